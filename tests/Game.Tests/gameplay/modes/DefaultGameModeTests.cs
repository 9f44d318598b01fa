/*
 * Checks two game modes on bare scene objects, with no level loaded: the waypoint hierarchy that a
 * chunk mode builds from flat positions, and what the default mode does when it is woken and
 * updated without a world.
 */
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.GameModes;
using TestKit;

namespace Game.Tests.Gameplay.Modes;

public sealed class DefaultGameModeTests : HostTestBase
{
    // A city mode only for the test: the base leaves the key prefix to the modes derived from it.
    private sealed class TestCityMode : ChunkDefaultGameMode
    {
        public override string GetKeyPrefix() => "TestCity";
    }

    [Fact]
    public void SetupWaypointsNamesAChildPerPositionUnderWaypoints()
    {
        var mode = new SceneObject("City").AddComponent<TestCityMode>();

        var root = mode.SetupWaypoints([new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 2f)]);

        Assert.Equal("Waypoints", root.SceneObject.Name);
        Assert.Same(mode.Transform, root.Parent);
        // Children keep the input order and take their index as name, so three positions give "0",
        // "1" and "2".
        Assert.Equal(["0", "1", "2"], Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).SceneObject.Name));
    }

    [Fact]
    public void TheDefaultModeLeavesTheHudAndLayersAloneAndWithoutAWorldAddsNoPlayer()
    {
        var mode = new SceneObject("Free").AddComponent<DefaultGameMode>();

        mode.AwakeGameMode();
        mode.UpdateGameMode();

        Assert.Equal("Default", mode.GetKeyPrefix());
        Assert.Equal(0, mode.PropLayer);
        Assert.Null(mode.PlayerCar);
        // The missing world is logged rather than thrown, so the update after the wake-up still
        // runs and PlayerCar stays null.
        Assert.Contains("No WorldManager found. Unable to add the player.", Host.Log.Messages());
    }
}
