using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.GameModes;
using Quarvel.Missions;
using Quarvel.Profile;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;

namespace Play;

/// <summary>
/// One match of a derby or race mission (the endless waves among the derbies), headless: a host whose build list holds the mission's level and the
/// loading scene (through which a restart goes), the mission made current and its level loaded straight away
/// (no menus, no entry fee), and its mode set up with the computer drivers and the player's car. Stepping is the caller's or
/// <see cref="PlayToEnd"/>'s; one frame is one physics step.
/// </summary>
internal sealed class DerbyMatch
{
    /// <summary>One frame is one physics step of 0.02 s.</summary>
    public const float StepSeconds = 0.02f;

    /// <summary>Game seconds from the start within which the countdown must have ended (it takes three).</summary>
    public const double CountdownAllowanceSeconds = 30;

    private DerbyMatch(Host host, DerbyMission mission, DerbyGameMode mode)
    {
        Host = host;
        Mission = mission;
        Mode = mode;
        DollarsBefore = PlayerProfile.Instance?.Dollars ?? 0;
    }

    public Host Host { get; }

    public DerbyMission Mission { get; }

    public DerbyGameMode Mode { get; }

    /// <summary>The profile's dollars when the match was set up.</summary>
    public int DollarsBefore { get; }

    /// <summary>The game time of GO, once the countdown is over.</summary>
    public double? GoTime { get; private set; }

    /// <summary>The host options of a match: seeded, one physics step a frame, the given profile and content, memory given back at each scene change.</summary>
    public static HostOptions CreateHostOptions(PlayOptions options, int seed, string? profilePath) => new()
    {
        Seed = seed,
        FrameDelta = StepSeconds,
        RealTime = options.RealTime,
        PreferencesPath = profilePath,
        ContentRoot = options.ContentRoot,
        CollectOnSceneChange = true,
    };

    /// <summary>
    /// Sets up <paramref name="missionId"/>'s match on <paramref name="host"/>, a fresh host with an empty
    /// build list; null with the reason when the mission is not a derby or race of the mission database or
    /// its match could not be set up. <paramref name="opponents"/>, when given, takes the place of the mission's
    /// number of computer drivers for this host's run.
    /// </summary>
    public static DerbyMatch? Start(Host host, string missionId, out string? error, int? opponents = null)
    {
        ContentTypes.RegisterAssembly(typeof(DerbyGameMode).Assembly);
        var database = Resources.Load<MissionDatabase>("Assets/Gameplay/MissionDatabase");
        var mission = database?.Missions.FirstOrDefault(m => m.IsAlive() && m.ID == missionId) as DerbyMission;
        if (mission is null || mission.GameMode.OrNull() is not (DestructionDerbyGameMode or DerbyRaceGameMode))
        {
            var known = database is null ? "" : " The derbies and races are " + string.Join(", ", DerbyMissionIds(database)) + ".";
            error = $"\"{missionId}\" is no derby or race mission of the mission database.{known}";
            return null;
        }

        if (opponents is { } count)
        {
            mission.Opponents = count;
        }

        host.AddScene(new DocumentSceneSource(mission.LevelName, SceneBuildList.SceneFolder + "/" + mission.LevelName));
        host.AddScene(new DocumentSceneSource(UlvaneCore.DefaultLoadingScene, SceneBuildList.SceneFolder + "/" + UlvaneCore.DefaultLoadingScene));
        MissionManager.SetMission(mission, true);
        host.LoadFirstScene();
        UlvaneCore.Kickstart();
        var mode = DerbyGameMode.Instance;
        if (mode is null || mode.PlayerCar is null)
        {
            error = $"The match of \"{missionId}\" could not be set up (see the log).";
            return null;
        }

        error = null;
        return new DerbyMatch(host, mission, mode);
    }

    /// <summary>The ids of the derby and race missions of a database, in its order.</summary>
    public static IEnumerable<string> DerbyMissionIds(MissionDatabase database)
        => database.Missions.OfType<DerbyMission>().Where(m => m.GameMode.OrNull() is (DestructionDerbyGameMode or DerbyRaceGameMode)).Select(m => m.ID);

    /// <summary>
    /// Steps frames until the match ends or <paramref name="limitSeconds"/> of game time have passed since GO,
    /// calling <paramref name="onGo"/> at GO, and tells how it went. A countdown that never ends is cut off
    /// <see cref="CountdownAllowanceSeconds"/> after the start.
    /// </summary>
    public MatchResult PlayToEnd(double limitSeconds, Action? onGo = null)
    {
        var start = Time.GameTime;
        while (!Mode.HasFinished && !Host.IsQuitRequested
               && (GoTime is { } go ? Time.GameTime - go < limitSeconds : Time.GameTime - start < CountdownAllowanceSeconds))
        {
            Host.StepFrame();
            if (GoTime is null && Mode.IsCountdownFinished)
            {
                GoTime = Time.GameTime;
                onGo?.Invoke();
            }
        }

        return Result();
    }

    /// <summary>How the match stands: ended or not, its time since GO, the winner, the player's place and the money paid.</summary>
    public MatchResult Result()
    {
        var ended = Mode.HasFinished;
        var player = Mode.PlayerCar;
        var rankings = Mode.Rankings;
        var winner = ended && rankings.Count > 0 && rankings[0].IsAlive() ? rankings[0].SceneObject.Name : null;
        var place = ended && player is not null ? Mode.FindPositionInRankings(player) : 0;
        var paid = (PlayerProfile.Instance?.Dollars ?? 0) - DollarsBefore;
        var seconds = Time.GameTime - (GoTime ?? Time.GameTime);
        return new MatchResult(Host.Options.Seed, ended, seconds, winner, place, paid, ended && Mode.GameOverCause != GameOverCause.None ? Mode.GameOverCause.ToString() : "-");
    }
}
