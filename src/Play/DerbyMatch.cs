using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Timing;
using Play.Driving;
using Quarvel.GameModes;
using Quarvel.Missions;
using Quarvel.Profile;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;

namespace Play;

/// <summary>
/// One match of a derby or race mission (the endless waves among the derbies), headless: a host whose build list holds the mission's level and the
/// loading scene (through which a restart goes), the mission made current and its level loaded straight away
/// (no menus, no entry fee), and its mode set up with the computer drivers and the player's car. The host is the
/// caller's (<see cref="PlayHost"/>: one frame is one physics step); stepping is the caller's or <see cref="PlayToEnd"/>'s.
/// </summary>
internal sealed class DerbyMatch
{
    /// <summary>Game seconds from the start within which the countdown must have ended (it takes three).</summary>
    public const double CountdownAllowanceSeconds = 30;

    private const string DatabasePath = "Assets/Gameplay/MissionDatabase";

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

    /// <summary>
    /// Sets up <paramref name="missionId"/>'s match on <paramref name="host"/>, a fresh host with an empty
    /// build list; null with the reason when its match could not be set up. <paramref name="opponents"/>, when
    /// given, takes the place of the mission's number of computer drivers for this host's run.
    /// </summary>
    /// <exception cref="BadOptionException">The mission is not a derby or race of the mission database; nothing of the match was set up.</exception>
    public static DerbyMatch? Start(Host host, string missionId, out string? error, int? opponents = null)
    {
        ContentTypes.RegisterAssembly(typeof(DerbyGameMode).Assembly);
        var mission = Find(Resources.Load<MissionDatabase>(DatabasePath), missionId);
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

    /// <summary>
    /// Why <paramref name="missionId"/> is no derby or race of the mission database in the content folder
    /// <paramref name="contentRoot"/> (the shipped one when null), or null when it is one: read from the content
    /// alone, with no host, so that a mission that cannot be played is refused before the run holds or makes
    /// anything. Null as well when the database itself cannot be read: the run then fails on it as it loads.
    /// </summary>
    public static string? Refusal(string missionId, string? contentRoot)
    {
        ContentTypes.RegisterAssembly(typeof(DerbyGameMode).Assembly);
        MissionDatabase? database;
        try
        {
            database = new ContentLoader(contentRoot ?? ContentLoader.DefaultRoot).LoadDocument(DatabasePath).Asset as MissionDatabase;
        }
        catch (ContentException)
        {
            return null;
        }

        if (database is null)
        {
            return null;
        }

        try
        {
            Find(database, missionId);
            return null;
        }
        catch (BadOptionException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>The ids of the derby and race missions of a database, in its order.</summary>
    public static IEnumerable<string> DerbyMissionIds(MissionDatabase database)
        => database.Missions.OfType<DerbyMission>().Where(m => m.GameMode.OrNull() is (DestructionDerbyGameMode or DerbyRaceGameMode)).Select(m => m.ID);

    // The mission of that id when it is a derby or a race (the endless waves among the derbies).
    private static DerbyMission Find(MissionDatabase? database, string missionId)
    {
        var mission = database?.Missions.FirstOrDefault(m => m.IsAlive() && m.ID == missionId) as DerbyMission;
        if (mission is null || mission.GameMode.OrNull() is not (DestructionDerbyGameMode or DerbyRaceGameMode))
        {
            var known = database is null ? "" : " The derbies and races are " + string.Join(", ", DerbyMissionIds(database)) + ".";
            throw new BadOptionException($"--derby: \"{missionId}\" is no derby or race mission of the mission database.{known}");
        }

        return mission;
    }

    /// <summary>
    /// Steps frames until the match ends or <paramref name="limitSeconds"/> of game time have passed since GO,
    /// calling <paramref name="onGo"/> at GO, and tells how it went (see <see cref="Result"/>). A countdown that
    /// never ends is cut off <see cref="CountdownAllowanceSeconds"/> after the start. Game time stands still while
    /// the game is paused, so frames are counted as well: a match left paused is cut off after twice the frames
    /// its limits take.
    /// </summary>
    public MatchResult PlayToEnd(double limitSeconds, PlayerDriver? driver = null, Action? onGo = null)
    {
        var start = Time.GameTime;
        var frameLimit = (long)Math.Ceiling(2 * (CountdownAllowanceSeconds + limitSeconds) / Host.Options.FrameDelta);
        for (long frames = 0; frames < frameLimit && !Mode.HasFinished && !Host.IsQuitRequested
               && (GoTime is { } go ? Time.GameTime - go < limitSeconds : Time.GameTime - start < CountdownAllowanceSeconds); frames++)
        {
            Host.StepFrame();
            if (GoTime is null && Mode.IsCountdownFinished)
            {
                GoTime = Time.GameTime;
                onGo?.Invoke();
            }
        }

        return Result(driver);
    }

    /// <summary>
    /// How the match stands: ended or not, its time since GO, the winner, the player's place and the money paid,
    /// and how the player lost: the game's cause, or why <paramref name="driver"/> retired the match from the pause
    /// menu. In the endless waves, which only the player's loss ends, also the wave reached and the score.
    /// </summary>
    public MatchResult Result(PlayerDriver? driver = null)
    {
        var ended = Mode.HasFinished;
        var player = Mode.PlayerCar;
        var rankings = Mode.Rankings;
        var winner = ended && rankings.Count > 0 && rankings[0].IsAlive() ? rankings[0].SceneObject.Name : null;
        var place = ended && player is not null ? Math.Max(0, Mode.FindPositionInRankings(player)) : 0;
        var paid = (PlayerProfile.Instance?.Dollars ?? 0) - DollarsBefore;
        var seconds = Time.GameTime - (GoTime ?? Time.GameTime);
        var endless = Mode as EndlessGameMode;
        var retired = ended ? driver?.RetireReason : null;
        var cause = !ended ? "-"
            : retired is not null ? "retired: " + retired
            : Mode.GameOverCause != GameOverCause.None ? Mode.GameOverCause.ToString()
            : endless is not null ? nameof(GameOverCause.PlayerWrecked)
            : "-";
        return new MatchResult(Host.Options.Seed, ended, seconds, winner, place, paid, cause)
        {
            RetireReason = retired,
            WaveReached = endless?.CurrentWave,
            Score = endless?.ScoreTracker.Score,
        };
    }
}
