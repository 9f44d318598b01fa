/*
 * Boots a small core whose starting scene holds an active car and an inactive object, then works
 * on that scene through the level manager. One test runs a whole load, with and without
 * carry-over, and checks the event, the surviving objects and the log. The other calls the packing
 * and unpacking steps directly, so the container can be inspected while it is still full.
 */
using Platform.Hosting;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.World.Level;

namespace Game.Tests.Core.Level;

/// <summary>Loading a level directly, with and without carrying the current scene's objects into it.</summary>
public sealed class LevelManagerTests : MiniCoreTestBase
{
    public LevelManagerTests() => AddManagerTemplate("LevelManager", "UlvaneEngine.World.Level.LevelManager");

    private static LevelManager Levels => Manager<LevelManager>.Instance ?? throw new InvalidOperationException("No level manager.");

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        ContentRoot = ContentRoot,
        Scenes =
        [
            new CodeSceneSource("Level", scene =>
            {
                _ = new SceneObject("Car");
                new SceneObject("Parked").SetActive(false);
            }),
            new CodeSceneSource("Next", _ => new SceneObject("Arena").AddComponent<UlvaneEngine.World.Level.Level>()),
        ],
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALevelLoadsDirectlyAndItsNameIsAnnouncedOnceTheCoreHasFoundItsRootsAgain(bool carryOver)
    {
        Boot();
        var car = SceneObject.Find("/Car")!;
        var loaded = new List<string>();
        Levels.OnLevelLoaded += name =>
        {
            // The collected names prove that the handler ran exactly once; without the list, the
            // checks inside it could be skipped unnoticed.
            loaded.Add(name);
            Assert.Equal("Next", SceneManager.ActiveScene.Name);
            Assert.NotNull(UlvaneCore.GetTransform(CoreTransforms.Players));
        };

        Levels.LoadLevel("Next", carryOver);
        Host.StepFrames(4);

        Assert.Equal(["Next"], loaded);
        Assert.NotNull(SceneObject.Find("/Arena")?.GetComponent<UlvaneEngine.World.Level.Level>());
        // With carry-over the very same object must be alive at the top level again; without it
        // the car must be gone, so either half failing gives the expected false.
        Assert.Equal(carryOver, car.IsAlive() && SceneObject.Find("/Car") == car);
        Assert.Null(SceneObject.Find("/" + LevelManager.CarryOverContainerName));
        Assert.Equal(["Loading level \"Next\"...", "Done loading level \"Next\"."], Host.Log.Messages().Where(m => m.Contains("level \"Next\"", StringComparison.Ordinal)));
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void CarryingOverLeavesInactiveObjectsBehindAndMovesTheRestBackToTheTop()
    {
        Boot();
        var container = Levels.PutSceneInContainer();

        Assert.Equal(LevelManager.CarryOverContainerName, container.Name);
        Assert.Same(container.Transform, SceneObject.Find("/" + LevelManager.CarryOverContainerName + "/Car")!.Transform.Parent);
        var carried = Enumerable.Range(0, container.Transform.ChildCount).Select(i => container.Transform.GetChild(i).Name).ToArray();
        Assert.DoesNotContain("Parked", carried);
        // The names are copied out before this call because unpacking moves the children away from
        // the container.
        Levels.UnpackContainer(container);
        Host.StepFrame();

        Assert.Null(SceneObject.Find("/" + LevelManager.CarryOverContainerName));
        Assert.NotNull(SceneObject.Find("/Car"));
    }
}
