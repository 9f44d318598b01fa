using System.Diagnostics;
using System.Globalization;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using Play.Driving;
using Quarvel.Cars.DerbyCar.Tuning;
using Quarvel.GameModes;
using Quarvel.Garage;
using Quarvel.Gui.Garage;
using Quarvel.Gui.Menus;
using Quarvel.Profile;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;

namespace Play;

/// <summary>
/// The career as a player plays it, headless, in one host from a fresh profile kept in a temporary file: the
/// splash, the privacy policy (agreed), the main tutorial (declined), then the missions in the map's order, each
/// through the main menu's Start, the mission map, the garage (<see cref="CareerGarage"/>: upgrades, cars and
/// boosts bought by its policy), the match driven by the built-in player, the after-match menus and home. A
/// mission is played until it is won, at most <see cref="PlayOptions.CareerAttempts"/> times; when the dollars
/// do not cover its entry fee, the last mission won is replayed for money first (at most that many times). The
/// run stops at a mission the map keeps locked or whose fee cannot be earned. Prints a line per match and a
/// table per mission. Seeded and deterministic: game time only, and a device clock that starts at a fixed date
/// and runs with the host's time (moved on when the garage waits out an installation).
/// </summary>
internal sealed class CareerRun(PlayOptions options, TextWriter output)
{
    private static readonly DateTime ClockStart = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    private readonly List<CareerMission> rows = [];
    private CareerMission? playing;
    private string describedCar = "-";
    private TimeSpan clockOffset;
    private MenuTaps? taps;
    private CareerGarage? garage;
    private PlayerDriver? player;

    /// <summary>Game seconds after GO before the player gives up on a match that goes on and retires.</summary>
    public double MatchLimitSeconds { get; init; } = 300;

    /// <summary>The missions to play, from the first of the map; null for all of them.</summary>
    public int? MissionCount { get; init; }

    private MenuTaps Taps => taps!;

    private PlayerDriver Player => player!;

    private static PlayerProfile Profile => PlayerProfile.Instance ?? throw new InvalidOperationException("No player profile.");

    public int Run()
    {
        using var folder = RunFolder.Create("career");
        return Run(Path.Combine(folder.FullName, "profile.json"));
    }

    private int Run(string profilePath)
    {
        using var host = PlayHost.Start(options, options.Seed, profilePath, SceneBuildList.Load(options.ContentRoot), () => ClockStart.AddSeconds(Time.RealtimeSinceStartup) + clockOffset);
        var ads = new HeldBackAds();
        PlayHost.FollowLog(host, output, entry =>
        {
            // Every warning the summary counts is told; the routine ones the summary names with their reason.
            var isRoutine = ads.Follow(entry) is not null;
            if (options.Verbose || (!options.Quiet && !isRoutine && entry.Level >= LogLevel.Warning))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{Time.GameTime,7:0.00} s] {entry.Level}: {entry.Message}"));
            }
        });
        taps = new MenuTaps(host);
        garage = new CareerGarage(taps, wait => clockOffset += wait, options.CareerBoosts);
        using var driver = new PlayerDriver(host, PlayerDriverMode.Attack);
        player = driver;
        var clock = Stopwatch.StartNew();
        string stop;
        try
        {
            stop = Play();
        }
        catch (Exception ex) when (ex is StepLimitExceededException or UiDriverException)
        {
            stop = "stopped on a step that did not come: " + ex.Message;

            // The mission it stopped at keeps what was played of it: the matches counted, and the money as the summary gives it.
            if (playing is { } row)
            {
                Finish(row);
                row.Outcome = "stopped";
            }
        }

        clock.Stop();
        PrintTable();
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Summary: career {stop}; {Profile.Dollars} dollars, {Profile.VCAmount} diamonds, level {Profile.Level}; {host.FrameCount} frames, {Time.GameTime:0.0} s of game time in {clock.Elapsed.TotalSeconds:0.0} s; {ads.Problems(host.Log.AtLeast(LogLevel.Warning).Length)}."));
        return stop.StartsWith("stopped on", StringComparison.Ordinal) ? 1 : 0;
    }

    private string Play()
    {
        Taps.StartToMainMenu();
        var order = MapOrder();
        if (MissionCount is { } count)
        {
            order = order.Take(count).ToList();
        }

        foreach (var (id, fee, reward) in order)
        {
            rows.Add(new CareerMission(id, fee) { FirstPlaceReward = reward });
        }

        foreach (var row in rows)
        {
            playing = row;
            row.DollarsBefore = Profile.Dollars;
            row.DiamondsBefore = Profile.VCAmount;
            while (row.Attempts < options.CareerAttempts && row.Wins == 0)
            {
                var replays = 0;
                while (Profile.Dollars < row.Fee && replays < options.CareerAttempts && BestPaying() is { } earner)
                {
                    replays++;
                    PlayMatch(earner.Id, earner.Fee, row.Bought, replay => row.Bought.Add($"replayed {earner.Id} for the fee: {replay.Describe()}"));
                }

                if (Profile.Dollars < row.Fee)
                {
                    row.Outcome = string.Create(CultureInfo.InvariantCulture, $"fee {row.Fee} not there ({Profile.Dollars} dollars)");
                    Finish(row);
                    return $"stopped at {row.Id}: the entry fee could not be paid";
                }

                var locked = !PlayMatch(row.Id, row.Fee, row.Bought, place =>
                {
                    row.Attempts++;
                    row.Places.Add(place);
                    row.Car = describedCar;
                    if (place.IsWin)
                    {
                        row.Wins++;
                    }
                });
                if (locked)
                {
                    row.Outcome = "locked on the map";
                    Finish(row);
                    return $"ended at {row.Id}: locked on the map (its group opens when every mission before is finished in the top three)";
                }
            }

            Finish(row);
            playing = null;
            if (row.Wins > 0)
            {
                row.Outcome = "won";
            }
            else
            {
                row.Outcome = row.Places.Any(p => p.Place is >= 1 and <= MissionSlotGroup.FinishedPosition) ? "not won (top three)" : "not won";
            }
        }

        return "played every mission";
    }

    // The mission won already that pays most for a win over its fee, among those whose fee is there.
    private CareerMission? BestPaying() => rows
        .Where(r => r.Wins > 0 && r.Fee <= Profile.Dollars)
        .OrderByDescending(r => r.FirstPlaceReward - r.Fee)
        .FirstOrDefault();

    private static void Finish(CareerMission row)
    {
        row.DollarsAfter = Profile.Dollars;
        row.DiamondsAfter = Profile.VCAmount;
    }

    // The map's missions in its order (group by group), from the main menu and back to it.
    private List<(string Id, int Fee, int Reward)> MapOrder()
    {
        var map = OpenMap();
        var order = map.MissionSlots.Select(s => s.Mission.OrNull()).OfType<Quarvel.Missions.DerbyMission>()
            .Select(m => (m.ID, m.EntryFee, m.RewardMoneyPerRank.Length > 0 ? m.RewardMoneyPerRank[0] : 0)).ToList();
        Taps.Tap(map.ButtonBack!);
        Taps.Until<QvMainMenu>();
        return order;
    }

    private MissionSelectMenu OpenMap()
    {
        var main = Taps.Until<QvMainMenu>();
        Taps.Tap(main.StartButton!);
        return Taps.Until<MissionSelectMenu>();
    }

    // One match of a mission from the main menu back to it, told to `played` as soon as it has ended (before the
    // after-match menus, so that a career stopped in them still counts it); false when the mission is locked.
    private bool PlayMatch(string id, int fee, List<string> bought, Action<CareerPlace> played)
    {
        var map = OpenMap();
        var slot = map.MissionSlots.First(s => s.Mission.OrNull()?.ID == id);
        if (!slot.IsUnlocked)
        {
            Taps.Tap(map.ButtonBack!);
            Taps.Until<QvMainMenu>();
            return false;
        }

        if (!ReferenceEquals(map.SelectedMissionSlot, slot))
        {
            // The details of the slot the map chose cover part of the map: a tap beside them closes them first.
            if (map.SelectedMissionSlot is not null)
            {
                Taps.TapUncovered(map.BackgroundButton!);
            }

            Taps.DragIntoView(slot.Button!, map.BackgroundButton!);
            Taps.Tap(slot.Button!);
        }

        Taps.Host.StepUntil(() => ReferenceEquals(map.SelectedMissionSlot, slot), MenuTaps.MenuFrames, id + " to be selected");
        Taps.Tap(map.MissionDetailsPopupBox!.StartButton!);
        var dollarsBefore = garage!.ShopAndStart(fee, bought);

        var mission = MissionManager.Mission as Quarvel.Missions.DerbyMission ?? throw new InvalidOperationException("No mission was started.");
        Taps.UntilScene(mission.LevelName);
        Taps.Host.StepUntil(() => DerbyGameMode.Instance?.IsCountdownFinished == true, MenuTaps.SceneFrames, "the countdown to end");
        var mode = DerbyGameMode.Instance!;
        var go = Time.GameTime;
        Taps.Host.StepFrames(2);
        describedCar = DescribeCar(mode);
        while (!mode.HasFinished && Time.GameTime - go < MatchLimitSeconds)
        {
            Taps.Host.StepFrame();
        }

        // The built-in player retires a race its car can no longer finish; one still going at the limit is retired here.
        var retired = Player.RetireReason;
        if (!mode.HasFinished && Taps.Retire(mode))
        {
            retired = string.Create(CultureInfo.InvariantCulture, $"still going after {MatchLimitSeconds:0} s");
        }

        var seconds = Time.GameTime - go;
        Taps.Host.StepUntil(() => mode.HasFinished, MenuTaps.MenuFrames, "the match to end");
        var outcome = new CareerPlace(Math.Max(0, mode.FindPositionInRankings(mode.PlayerCar)), retired);
        played(outcome);
        var results = Taps.ToResults();
        var cause = mode.GameOverCause;
        var rewards = mode.Rewards.ToString();
        Taps.HomeFromResults(results);
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{id}: {outcome.Describe()} after {seconds:0.0} s ({cause}); {rewards}; dollars at the start {dollarsBefore}, fee {fee}, after {Profile.Dollars}; diamonds {Profile.VCAmount}; car {describedCar}."));
        return true;
    }

    private static string DescribeCar(DerbyGameMode mode)
    {
        var car = mode.PlayerCar;
        if (car is null)
        {
            return "-";
        }

        var levels = car.GetComponent<CarConfigurator>()?.UpgradeLevels ?? default;
        var damage = ((Quarvel.Cars.DerbyCar.DerbyCar)car).VehicleDamage;
        var name = Manager<GarageManager>.Instance?.SelectedCarSlot?.Car?.SceneObject.Name ?? "?";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{name} A{levels.Armor} B{levels.Brakes} E{levels.Engine} H{levels.Handling}, health {damage?.MaxHealth ?? 0:0}, armour {damage?.Armor ?? 0:0}");
    }

    private void PrintTable()
    {
        output.WriteLine();
        output.WriteLine("| Mission | Fee | Attempts | Wins | Places | Dollars before | Dollars after | Diamonds before, after | Bought | The player's car (levels, health, armour) | Outcome |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var row in rows)
        {
            var places = row.Places.Count == 0 ? "-" : string.Join(", ", row.Places.Select(p => p.ToString()));
            var bought = row.Bought.Count == 0 ? "-" : string.Join(", ", row.Bought.GroupBy(b => b).Select(g => g.Count() == 1 ? g.Key : string.Create(CultureInfo.InvariantCulture, $"{g.Key} x{g.Count()}")));
            var outcome = row.Attempts == 0 && row.Outcome == "-" ? "not played" : row.Outcome;
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"| `{row.Id}` | {row.Fee} | {row.Attempts} | {row.Wins} | {places} | {row.DollarsBefore} | {row.DollarsAfter} | {row.DiamondsBefore}, {row.DiamondsAfter} | {bought} | {row.Car} | {outcome} |"));
        }
    }
}
