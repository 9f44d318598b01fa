using System.Diagnostics;
using System.Globalization;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using Play.Driving;
using Quarvel.GameModes;
using Quarvel.Gui.Garage;
using Quarvel.Profile;
using UlvaneEngine.Gameplay.Mission;

namespace Play;

/// <summary>
/// The career path as a new player taps it, headless: from the splash to the main menu (agreeing to the
/// privacy policy and declining the main tutorial on a fresh profile), the mission map's first unplayed
/// mission, the car selection, the boost shop, the match driven by the built-in player through the car HUD's
/// controls to its end whatever the place (a match still going after five minutes is retired from the pause
/// menu, as a player would), the after-match menus in their order, and home to the main menu. Prints the
/// account of the run (<see cref="PlayAccount"/>) with each step and the profile's money before and after; a
/// step that does not come within its frame limit ends the run with exit code 1. The host is the one of every
/// way of playing (<see cref="PlayHost"/>), the taps those of <see cref="MenuTaps"/>.
/// </summary>
internal sealed class PlaythroughSession(PlayOptions options, TextWriter output)
{
    private MenuTaps? taps;
    private PlayAccount? account;

    /// <summary>Game seconds after GO before the player gives up on a match that goes on and retires.</summary>
    public double MatchLimitSeconds { get; init; } = 300;

    private MenuTaps Taps => taps!;

    public int Run()
    {
        using var host = PlayHost.Start(options, options.Seed, options.ProfilePath, SceneBuildList.Load(options.ContentRoot));
        using var told = new PlayAccount(host, options, output);
        account = told;
        taps = new MenuTaps(host, Step);
        using var player = new PlayerDriver(host, PlayerDriverMode.Attack);

        var clock = Stopwatch.StartNew();
        var reached = false;
        try
        {
            Play();
            reached = true;
        }
        catch (Exception ex) when (ex is StepLimitExceededException or UiDriverException)
        {
            Step("Playthrough stopped: " + ex.Message);
        }

        clock.Stop();
        told.Follow();
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Summary: playthrough {(reached ? "completed" : "incomplete")}, {host.FrameCount} frames, {Time.GameTime:0.00} s of game time in {clock.Elapsed.TotalSeconds:0.00} s; scene \"{SceneManager.ActiveScene.Name}\"; {told.Problems(host.Log.AtLeast(LogLevel.Warning).Length)}."));
        return reached ? 0 : 1;
    }

    private void Play()
    {
        var mainMenu = Taps.StartToMainMenu();
        var profile = PlayerProfile.Instance;
        var dollarsBefore = profile?.Dollars ?? 0;
        var xpBefore = profile?.XP ?? 0;
        Step(string.Create(CultureInfo.InvariantCulture, $"Main menu: {dollarsBefore} dollars, level {profile?.Level ?? 0}, {xpBefore} experience."));

        Taps.Tap(mainMenu.StartButton!, "Start");
        var map = Taps.Until<MissionSelectMenu>();
        var details = map.MissionDetailsPopupBox!;
        Step($"Mission map: \"{details.MissionNameText?.Text}\" selected ({map.SelectedMission?.ID}), entry fee {details.EntryFeeText?.Text}.");
        Taps.Tap(details.StartButton!, "Start");

        var cars = Taps.Until<CarSelectionMenu>();
        Step($"Car selection for {MissionManager.Mission?.ID}: next.");
        Taps.TapWorld(cars.ButtonNext!, "Next");
        var shop = Taps.Until<BoostShopMenu>();
        Step("Boost shop: start.");
        Taps.TapWorld(shop.ButtonStart!, "Start");

        Taps.UntilScene(MissionManager.Mission?.LevelName ?? "DerbyArena");
        Taps.Host.StepUntil(() => DerbyGameMode.Instance?.IsCountdownFinished == true, MenuTaps.SceneFrames, "the countdown to end");
        var mode = DerbyGameMode.Instance!;
        Step($"Match in \"{SceneManager.ActiveScene.Name}\": GO with {string.Join(", ", mode.SpawnedCars.Select(c => c.SceneObject.Name))}; the built-in player drives.");
        var go = Time.GameTime;
        while (!mode.HasFinished && Time.GameTime - go < MatchLimitSeconds)
        {
            Taps.Host.StepFrame();
        }

        if (!mode.HasFinished)
        {
            // What a player does in a match that goes on and on: pause, then retire.
            Step(string.Create(CultureInfo.InvariantCulture, $"The match is still going after {MatchLimitSeconds:0} s: pause and retire."));
            Taps.Retire(mode);
        }

        var results = Taps.ToResults(_ => Step(string.Create(CultureInfo.InvariantCulture, $"End position: place {mode.FindPositionInRankings(mode.PlayerCar)} after {Time.GameTime - go:0.0} s; rewards: {mode.Rewards}")));
        Step($"Results: position {results.TextPosition?.Text}, {results.TextRankMoney?.Text} + {results.TextCrashMoney?.Text} dollars, {results.TextXPGained?.Text} experience: home.");
        Taps.HomeFromResults(results);
        Step(string.Create(CultureInfo.InvariantCulture, $"Main menu again: {profile?.Dollars ?? 0} dollars (was {dollarsBefore}), level {profile?.Level ?? 0}, {profile?.XP ?? 0} experience (was {xpBefore})."));
    }

    private void Step(string line) => account!.Step(line);
}
