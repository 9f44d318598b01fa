using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.GameModes;
using Quarvel.Missions;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Game.Tests.Gameplay.Modes;

/// <summary>
/// The shipped race track with the shipped race mode (one 0.02 s physics step per frame), and a bare
/// "MenuRace" scene (a main camera and the two managers) for the main-menu race, whose mode carries its
/// own track. The race mission is made in code with the laps and opponents a test needs.
/// </summary>
public abstract class RaceModeTestBase : HostTestBase
{
    private readonly string preferencesPath = TempFiles.NewPath("prefs.json");

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = preferencesPath,
        FrameDelta = 0.02f,
        Scenes =
        [
            new DocumentSceneSource("RaceTrack", "Scenes/RaceTrack"),
            new CodeSceneSource("MenuRace", _ => BuildMenuRaceScene()),
        ],
    };

    protected static T RunningMode<T>()
        where T : GameMode
        => Manager<GameModeManager>.Instance?.GetGameMode<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name + " runs.");

    /// <summary>Plays a race mission of <paramref name="laps"/> laps and <paramref name="opponents"/> bots on <paramref name="level"/> with the shipped <paramref name="modePath"/>.</summary>
    protected void Boot(int laps, int opponents, string level = "RaceTrack", string modePath = "Assets/GameModes/DerbyRace")
    {
        var mission = SceneObject.CreateTemplate("TestRace").AddComponent<DerbyMission>();
        mission.ID = "TEST_RACE";
        mission.LevelName = level;
        mission.GameMode = Resources.Load<GameMode>(modePath);
        mission.Laps = laps;
        mission.Opponents = opponents;
        mission.AIDifficulty = 0.5f;
        mission.RewardMoneyPerRank = [1200, 700, 400];
        mission.XPRewardPerRank = [700, 400, 200];
        MissionManager.SetMission(mission, true);
        Platform.Scenes.SceneManager.LoadScene(level);
        Host.StepFrame();
        UlvaneCore.Kickstart();
    }

    /// <summary>Puts a car in the middle of a checkpoint's volume (standing still) and runs a few physics steps.</summary>
    protected void DriveInto(AdvancedCar car, Checkpoint checkpoint)
    {
        var body = car.Rigidbody!;
        body.Position = checkpoint.Transform.Position + new Vector3(0f, -0.9f, 0f);
        body.Rotation = checkpoint.Transform.Rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        Host.StepFrames(3);
    }

    protected string[] LogLines(string text) => Host.Log.Messages().Where(m => m.Contains(text, StringComparison.Ordinal)).ToArray();

    private static void BuildMenuRaceScene()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var managers = new SceneObject("Managers");
        new SceneObject("WorldManager", managers.Transform).AddComponent<WorldManager>().IsGameplayScene = true;
        new SceneObject("GameModeManager", managers.Transform).AddComponent<GameModeManager>();
    }
}
