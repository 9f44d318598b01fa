/*
 * Checks how the camera manager gives a scene's main camera an interface, picks its starting
 * controller and fits the camera's viewport to the render area. Most tests boot "Level", and some
 * go on to load "Open" or "Dark" to see what a scene change does to the manager. Viewport tests
 * change the safe area on the fake screen and then invalidate the graphics manager's render area,
 * which is what carries the change to the camera. The call log is not cleared after booting,
 * because the calls made during start-up are themselves under test.
 */
using Game.Tests.Core.Cameras.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Camera;
using UlvaneEngine.Core;
using UlvaneEngine.Graphics;

namespace Game.Tests.Core.Cameras;

public sealed class CameraManagerTests : CameraTestBase
{
    /// <summary>
    /// Compared as a whole string, so a change to the logged wording must be made here too.
    /// </summary>
    private const string NoMainCamera = "[CameraManager] Could not create the main camera interface because no main camera could be found.";

    [Fact]
    public void TheMainCameraGetsAnInterfaceThatTakesItsControllerChildrenAndSelectsTheThirdPersonOne()
    {
        Boot();

        var cameraInterface = Interface;
        var camera = Platform.Rendering.Camera.Main!;
        Assert.Same(camera, cameraInterface.Camera);
        Assert.Same(cameraInterface, camera.GetComponent<CameraInterface>());
        Assert.False(Cameras.IsPersistentManager);

        // The later of two children of one type takes the slot; every controller child is linked and off but the active one.
        Assert.Equal(["Hood:off", "ChaseA:off", "ChaseB:on"], ChildStates());
        Assert.Equal(CameraType.ThirdPerson, cameraInterface.CameraType);
        Assert.Equal("ChaseB", cameraInterface.ActiveCamera!.Name);
        Assert.Equal("Hood", cameraInterface.GetCameraByType(CameraType.FirstPerson)!.Name);
        // Inactive children must be included, since "Hood" and "ChaseA" are off and would
        // otherwise escape the check.
        Assert.All(camera.SceneObject.GetComponentsInChildren<RecordingController>(includeInactive: true), c => Assert.Same(cameraInterface, c.CameraInterface));
        // "Lamp" has no controller, so the pass that switches controller objects off must leave it
        // on.
        Assert.True(camera.Transform.Find("Lamp")!.SceneObject.ActiveSelf);

        // The creation step and the scene step both configure the camera.
        Assert.Equal(["ChaseB.Activated", "ChaseB.Deactivated", "ChaseB.Activated"], Calls.Calls);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void TheViewportIsTheRenderAreaAndFollowsItsChanges()
    {
        Boot();
        var camera = Interface.Camera!;
        AssertRect(RenderArea, camera.Rect);

        // The new area runs from 240 to 240 + 2160 = 2400, the right edge, so the expected
        // viewport starts at 240 / 2400 = 0.1 and is 0.9 wide.
        Screen.SetSafeArea(new Rect(240f, 0f, 2160f, 1080f));
        // Setting the safe area is followed by this call so that the render area is worked out
        // again and the manager hears of it.
        Manager<GraphicsManager>.Instance!.InvalidateRenderArea();

        AssertRect(new Rect(240f / 2400f, 0f, 2160f / 2400f, 1f), camera.Rect);
    }

    [Fact]
    public void EverySceneGetsItsOwnManagerAndTheOldOneNoLongerFollowsTheRenderArea()
    {
        Boot();
        // Held so that it can be compared after the load, when the static accessor returns the new
        // scene's manager.
        var first = Cameras;

        Load(Open);

        var second = Cameras;
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive());
        var camera = Interface.Camera!;
        Assert.Equal(Open, camera.SceneObject.Scene!.Name);
        Assert.Equal(CameraType.None, Interface.CameraType);
        AssertRect(RenderArea, camera.Rect);

        // A second change after the switch shows that the new manager follows the render area: 160
        // / 2400 is about 0.067, with a width of about 0.933.
        Screen.SetSafeArea(new Rect(160f, 0f, 2240f, 1080f));
        Manager<GraphicsManager>.Instance!.InvalidateRenderArea();
        AssertRect(new Rect(160f / 2400f, 0f, 2240f / 2400f, 1f), camera.Rect);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void ASceneWithoutAMainCameraHasNoInterfaceAndSaysSoAtEachConfiguration()
    {
        Boot();

        Load(Dark);

        Assert.Null(Cameras.CameraInterface);
        // Two messages because the camera is configured twice per scene, once on creation and once
        // in the scene step.
        Assert.Equal([NoMainCamera, NoMainCamera], Warnings());

        // The render area still changes; there is nothing to fit.
        Manager<GraphicsManager>.Instance!.InvalidateRenderArea();
        // Neither the notification nor this direct call may throw or add a third warning when
        // there is no camera.
        Cameras.UpdateRenderArea();
        Assert.Equal(2, Warnings().Length);

        Load(Open);
        Assert.NotNull(Cameras.CameraInterface);
    }

    [Fact]
    public void WithoutAGraphicsManagerTheViewportStaysAsItIs()
    {
        // Must come before booting, which creates the managers from these files. The file removed
        // is the copy in this test's own content folder, not the shipped one.
        File.Delete(Path.Combine(ContentRootOf(), "EngineAssets", "Managers", "GraphicsManager.json"));
        Boot();

        Assert.Equal(new Rect(0f, 0f, 1f, 1f), Interface.Camera!.Rect);
        Assert.Empty(Warnings());
    }

    private string ContentRootOf() => Host.Options.ContentRoot!;

    /// <summary>
    /// Compares to five decimals, because the edges are quotients such as 80 / 2400 that floats
    /// cannot hold exactly.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
        Assert.Equal(expected.Width, actual.Width, 5);
        Assert.Equal(expected.Height, actual.Height, 5);
    }
}
