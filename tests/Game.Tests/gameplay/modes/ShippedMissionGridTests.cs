using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Quarvel.GameModes;
using Quarvel.Missions;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Gameplay.Modes;

/// <summary>
/// The shipped missions that ask the most cars of their arenas, started as the mission start does on the
/// shipped arena and mode: every opponent gets a place of its own on the level.
/// </summary>
public sealed class ShippedMissionGridTests : HostTestBase
{
    // Centre to centre: a derby car is about 4.5 m long and 2 m wide.
    private const float MinimumSpacing = 6f;

    // Inside the 2 m walls of the 124 m square floor, with room for a car.
    private const float WallClearance = 57f;

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        FrameDelta = 0.02f,
        Scenes =
        [
            new DocumentSceneSource("DerbyArena", "Scenes/DerbyArena"),
            new DocumentSceneSource("RaceTrack", "Scenes/RaceTrack"),
        ],
    };

    [Theory]
    [InlineData("DERBY_004")]
    [InlineData("RACE_003")]
    public void EveryOpponentTheMissionAsksForStartsOnASpawnPointOfItsOwn(string missionId)
    {
        var database = Resources.Load<MissionDatabase>("Assets/Gameplay/MissionDatabase")!;
        var mission = (DerbyMission)database.Missions.Single(m => m.ID == missionId);
        MissionManager.SetMission(mission, true);
        Platform.Scenes.SceneManager.LoadScene(mission.LevelName);
        Host.StepFrame();
        UlvaneCore.Kickstart();
        var mode = Manager<GameModeManager>.Instance!.GetGameMode<DerbyGameMode>()!;
        Host.StepUntil(() => mode.IsCountdownFinished, 400, "GO");

        Assert.Empty(Problems());
        Assert.Equal(mission.Opponents, mode.SpawnedCars.Count(c => c != mode.PlayerCar));
        Assert.NotNull(mode.PlayerCar);
        var cars = mode.SpawnedCars;
        for (var i = 0; i < cars.Count; i++)
        {
            var position = cars[i].Transform.Position;
            Assert.True(MathF.Abs(position.X) < WallClearance && MathF.Abs(position.Z) < WallClearance, $"{cars[i].Name} at {position}");
            Assert.True(cars[i].IsGrounded && cars[i].Transform.Up.Y > 0.99f, $"{cars[i].Name} at GO: up {cars[i].Transform.Up}, grounded {cars[i].IsGrounded}");
            for (var j = i + 1; j < cars.Count; j++)
            {
                var spacing = Vector3.Distance(position, cars[j].Transform.Position);
                Assert.True(spacing >= MinimumSpacing, $"{cars[i].Name} and {cars[j].Name} {spacing} m apart");
            }
        }
    }
}
