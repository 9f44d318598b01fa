using System.Globalization;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.GameModes;
using Quarvel.Missions;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Gameplay.Modes;

/// <summary>
/// The shipped derby arena (one 0.02 s physics step per frame) with the shipped core, garage, profile and
/// drivers; the test makes the current mission and, where it needs other spawn points or settings, the
/// mode's template in code. <see cref="Boot"/> loads the arena, whose mission manager makes and starts the
/// mode as in a real match.
/// </summary>
public abstract class DerbyModeTestBase : HostTestBase
{
    protected const string ShippedModePath = "Assets/GameModes/DestructionDerby";

    private readonly string preferencesPath = TempFiles.NewPath("prefs.json");

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = preferencesPath,
        FrameDelta = 0.02f,
        Scenes = [new DocumentSceneSource("DerbyArena", "Scenes/DerbyArena")],
    };

    /// <summary>The mode the arena's mission made, as a destruction derby.</summary>
    protected static DestructionDerbyGameMode Mode =>
        Manager<GameModeManager>.Instance?.GetGameMode<DestructionDerbyGameMode>() ?? throw new InvalidOperationException("No destruction derby runs.");

    /// <summary>A derby mission made in code, playing <paramref name="mode"/> (the shipped one when null).</summary>
    protected static DerbyMission NewMission(GameMode? mode = null, int opponents = 5, Difficulty difficulty = Difficulty.Low, int[]? money = null, int[]? xp = null)
    {
        var mission = SceneObject.CreateTemplate("TestMission").AddComponent<DerbyMission>();
        mission.ID = "TEST_DERBY";
        mission.Name = "Test derby";
        mission.LevelName = "DerbyArena";
        mission.GameMode = mode ?? Platform.Content.Resources.Load<DestructionDerbyGameMode>(ShippedModePath);
        mission.Opponents = opponents;
        mission.Difficulty = difficulty;
        mission.AIDifficulty = 0.5f;
        mission.RewardMoneyPerRank = money ?? [800, 500, 300];
        mission.XPRewardPerRank = xp ?? [500, 300, 150];
        return mission;
    }

    /// <summary>A destruction derby template with <paramref name="spawnPoints"/> spawn points on a 30 m circle, each facing the centre.</summary>
    protected static DestructionDerbyGameMode ModeTemplate(int spawnPoints, Action<DestructionDerbyGameMode>? configure = null)
    {
        var template = SceneObject.CreateTemplate("TestDerby");
        var mode = template.AddComponent<DestructionDerbyGameMode>();
        mode.Enabled = false;
        var points = new Transform[spawnPoints];
        for (var i = 0; i < spawnPoints; i++)
        {
            var angle = i * 360f / Math.Max(1, spawnPoints);
            var point = new SceneObject("Spawn" + i.ToString(CultureInfo.InvariantCulture), template.Transform).Transform;
            point.Position = Quaternion.Euler(0f, angle, 0f) * new Vector3(0f, 0.05f, -30f);
            point.Rotation = Quaternion.Euler(0f, angle, 0f);
            points[i] = point;
        }

        mode.SpawnPoints = points;
        configure?.Invoke(mode);
        return mode;
    }

    /// <summary>Makes <paramref name="mission"/> current, loads the arena and starts the core: the mode is made and started.</summary>
    protected void Boot(DerbyMission mission)
    {
        MissionManager.SetMission(mission, true);
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
    }

    /// <summary>Runs physics steps of 0.02 s.</summary>
    protected void Steps(int count) => Host.StepFrames(count);

    /// <summary>Messages of the log that contain <paramref name="text"/>.</summary>
    protected string[] LogLines(string text) => Host.Log.Messages().Where(m => m.Contains(text, StringComparison.Ordinal)).ToArray();
}
