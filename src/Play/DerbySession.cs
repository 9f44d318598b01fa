using System.Diagnostics;
using System.Globalization;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.GameModes;
using Quarvel.Missions;
using Quarvel.Profile;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;

namespace Play;

/// <summary>
/// A destruction derby in the derby arena: the mission is made current, the arena loads and its mode sets
/// the match up; the computer drivers fight it out around the player's car (which nobody steers) until the
/// match finishes. Prints the match's events, the rankings, the rewards and the profile afterwards.
/// </summary>
internal sealed class DerbySession(PlayOptions options, string missionId, TextWriter output)
{
    public const string ArenaScene = "DerbyArena";

    private const float StepSeconds = 0.02f;

    private const double DefaultSeconds = 180;

    // Lines of the match worth printing: the mode's own and the garage's and profile's around the finish.
    private static readonly string[] EventWords =
        ["Remaining cars", "Player reward", "Player car immobilized", "Applied boost", "Player profile saved", "best position", "Not enough", "Unable to spawn", "bots"];

    public int Run()
    {
        var hostOptions = new HostOptions
        {
            Seed = options.Seed,
            FrameDelta = StepSeconds,
            RealTime = options.RealTime,
            PreferencesPath = options.ProfilePath,
            ContentRoot = options.ContentRoot,
            Scenes = [new DocumentSceneSource(ArenaScene, SceneBuildList.SceneFolder + "/" + ArenaScene)],
        };

        using var host = new Host(hostOptions);
        host.Log.Written += entry =>
        {
            if (!options.Quiet && (entry.Level >= LogLevel.Warning || EventWords.Any(w => entry.Message.Contains(w, StringComparison.Ordinal))))
            {
                Print(string.Create(CultureInfo.InvariantCulture, $"[{Time.GameTime,7:0.00} s] {entry.Message}"));
            }
        };

        ContentTypes.RegisterAssembly(typeof(DerbyGameMode).Assembly);
        var database = Resources.Load<MissionDatabase>("Assets/Gameplay/MissionDatabase");
        var mission = database?.Missions.FirstOrDefault(m => m.IsAlive() && m.ID == missionId) as DerbyMission;
        if (mission is null || mission.GameMode.OrNull() is not DestructionDerbyGameMode)
        {
            output.WriteLine($"Derby: \"{missionId}\" is no destruction-derby mission of the mission database.");
            return 1;
        }

        MissionManager.SetMission(mission, true);
        host.LoadFirstScene();
        UlvaneCore.Kickstart();
        var mode = Manager<GameModeManager>.Instance?.GetGameMode<DestructionDerbyGameMode>();
        if (mode is null || mode.PlayerCar is null)
        {
            output.WriteLine("Derby: the match could not be set up (see the log).");
            return 1;
        }

        var profile = PlayerProfile.Instance;
        var dollarsBefore = profile?.Dollars ?? 0;
        Print($"Derby: \"{mission.Name}\" ({mission.ID}) in \"{ArenaScene}\": {string.Join(", ", mode.SpawnedCars.Select(c => c.SceneObject.Name))}.");
        var clock = Stopwatch.StartNew();
        var limit = options.Seconds ?? DefaultSeconds;
        var wasCounting = true;
        while (!mode.HasFinished && Time.GameTime < limit && !host.IsQuitRequested)
        {
            host.StepFrame();
            if (wasCounting && mode.IsCountdownFinished)
            {
                wasCounting = false;
                Print(string.Create(CultureInfo.InvariantCulture, $"[{Time.GameTime,7:0.00} s] GO"));
            }
        }

        clock.Stop();
        if (!mode.HasFinished)
        {
            Print(string.Create(CultureInfo.InvariantCulture, $"The match did not finish within {limit:0.##} s of game time; {mode.RemainingCars.Count} cars remain."));
        }
        else
        {
            Print($"Result: {mode.GameOverCause}; rankings: {string.Join(", ", mode.Rankings.Select((c, i) => (i + 1).ToString(CultureInfo.InvariantCulture) + ". " + c.SceneObject.Name))}.");
            Print($"Rewards: {mode.Rewards}");
            Print(string.Create(CultureInfo.InvariantCulture, $"Profile: {dollarsBefore} dollars before, {profile?.Dollars ?? 0} after; level {profile?.Level ?? 0}, {profile?.XP ?? 0} experience."));
        }

        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Summary: {host.FrameCount} frames, {Time.GameTime:0.00} s of game time in {clock.Elapsed.TotalSeconds:0.00} s; {host.Log.AtLeast(LogLevel.Warning).Length} warnings or errors."));
        return 0;
    }

    private void Print(string line) => output.WriteLine(line);
}
