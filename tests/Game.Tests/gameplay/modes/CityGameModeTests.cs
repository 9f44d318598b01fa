/*
 * Checks that a chunk-based city mode spawns the player's car a single time, even when loading is
 * reported again. The nested mode counts calls to SpawnPlayerCar and passes each on to its base.
 * The test reads that count once the chunks around a first player are loaded, and again after a
 * second player is added at another cell.
 */
using Game.Tests.World.Streaming.Fixtures;
using Platform.Scenes;
using Quarvel.GameModes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Game.Tests.Gameplay.Modes;

public sealed class CityGameModeTests : StreamingTestBase
{
    // A city mode only for the test: the base leaves the key prefix to the modes derived from it.
    private sealed class TestCityMode : ChunkDefaultGameMode
    {
        public int CarSpawns { get; private set; }

        public override string GetKeyPrefix() => "TestCity";

        public override AdvancedCar? SpawnPlayerCar()
        {
            CarSpawns++;
            return base.SpawnPlayerCar();
        }
    }

    [Fact]
    public void ACityModeSpawnsThePlayersCarOnceAfterTheChunksReportLoadedEvenWhenTheyReportTwice()
    {
        var streaming = BootCity();
        var mode = new SceneObject("City").AddComponent<TestCityMode>();
        mode.AwakeGameMode();
        Assert.False(mode.AreChunksLoaded);

        AddPlayer(CellCentre(1, 1));
        Host.StepUntil(() => mode.AreChunksLoaded, 1200, "the chunks around the start");
        Assert.Equal(1, mode.CarSpawns);

        AddPlayer(CellCentre(3, 3));
        // Gives a second loaded report 300 frames to arrive; the count read next must still be 1.
        Host.StepFrames(300);
        Assert.Equal(1, mode.CarSpawns);
        _ = streaming;
    }
}
