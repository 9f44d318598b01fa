/*
 * Checks how a camera interface keeps one controller per camera type, switches between them, hides
 * them, replaces them and shares a target with them. The constructor boots the "Level" scene,
 * where "ChaseB" ends up active, and empties the call log so that a test sees just the calls it
 * causes. Tests then act through the interface and compare two records: the ordered activation
 * calls in the log and the on/off state of the controller children. Where a controller is
 * destroyed, a frame is stepped before its absence is checked.
 */
using Game.Tests.Core.Cameras.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Camera;

namespace Game.Tests.Core.Cameras;

public sealed class CameraInterfaceTests : CameraTestBase
{
    public CameraInterfaceTests()
    {
        Boot();
        // Booting already activates "ChaseB" more than once; without this the exact call lists
        // below would begin with those entries.
        Calls.Clear();
    }

    /// <summary>
    /// "Open" has a camera without controllers, so neither the method nor the property setter finds
    /// anything to select. The type must stay None rather than take the requested value, which
    /// shows that it reports the active controller and not the last request.
    /// </summary>
    [Fact]
    public void SelectingATypeWithoutAControllerChangesNothing()
    {
        Load(Open);
        Assert.Equal(CameraType.None, Interface.CameraType);
        Assert.Null(Interface.ActiveCamera);

        Interface.SetCameraByType(CameraType.FirstPerson);
        Interface.CameraType = CameraType.ThirdPerson;

        Assert.Equal(CameraType.None, Interface.CameraType);
        Assert.Null(Interface.GetCameraByType(CameraType.FirstPerson));
        Assert.Empty(Calls.Calls);
    }

    [Fact]
    public void SwitchingDeactivatesTheOldControllerBeforeItHearsSoThenActivatesTheNewOne()
    {
        Interface.SetCameraByType(CameraType.FirstPerson);

        // The log is one ordered list shared by the recording controllers, so this fixes the order
        // across two objects: the old one hears first, then the new one.
        Assert.Equal(["ChaseB.Deactivated", "Hood.Activated"], Calls.Calls);
        Assert.Equal(["Hood:on", "ChaseA:off", "ChaseB:off"], ChildStates());
        Assert.Equal(CameraType.FirstPerson, Interface.CameraType);

        // A controller outside the map can be made active too; none is refused.
        var chaseA = (CameraController)Interface.Transform.Find("ChaseA")!.SceneObject.GetComponent<RecordingController>()!;
        // "ChaseA" lost its slot to "ChaseB", so no lookup by type can return it; it has to be
        // fetched from the scene and assigned directly.
        Interface.ActiveCamera = chaseA;
        Assert.Equal(["Hood:off", "ChaseA:on", "ChaseB:off"], ChildStates());
        Assert.Throws<ArgumentNullException>(() => Interface.SetCamera(null!));
    }

    [Fact]
    public void DisablingHidesTheActiveControllerAndEnablingShowsItAgainWithoutAnotherActivation()
    {
        Interface.SetEnabled(false);
        Assert.Equal(["Hood:off", "ChaseA:off", "ChaseB:off"], ChildStates());
        Assert.False(Interface.IsEnabled);

        // A switch while disabled keeps the new controller's object off; it still hears of its activation.
        Interface.SetCameraByType(CameraType.FirstPerson);
        Assert.Equal(["Hood:off", "ChaseA:off", "ChaseB:off"], ChildStates());

        Interface.IsEnabled = true;
        Assert.Equal(["Hood:on", "ChaseA:off", "ChaseB:off"], ChildStates());
        // One pair of calls covers the whole test: disabling and enabling change object states
        // without calling the controllers, and the pair comes from the switch made while disabled.
        Assert.Equal(["ChaseB.Deactivated", "Hood.Activated"], Calls.Calls);
    }

    [Fact]
    public void AnAddedControllerIsAnInactiveLinkedCopyAtTheCameraAndReplacesTheOneOfItsType()
    {
        // The camera is moved and turned away from its starting pose so that a copy left at the
        // template's pose, or at the camera's old one, would fail the checks below.
        Interface.Transform.SetPositionAndRotation(new Vector3(3f, 4f, 5f), Quaternion.Euler(10f, 20f, 0f));
        var template = ControllerTemplate<RecordingController>("NewHood", CameraType.FirstPerson);
        // Fetched before the replacement, because afterwards the lookup for this type returns the
        // new copy.
        var oldHood = Interface.GetCameraByType(CameraType.FirstPerson)!;

        var added = Interface.AddCameraController(template);

        Assert.NotSame(template, added);
        Assert.Same(Interface.Transform, added.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(3f, 4f, 5f), added.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Angle(Quaternion.Euler(10f, 20f, 0f), added.Transform.Rotation) < 0.01f);
        Assert.False(added.SceneObject.ActiveSelf);
        Assert.Same(Interface, added.CameraInterface);
        Assert.Same(added, Interface.GetCameraByType(CameraType.FirstPerson));
        // Filling the first-person slot must not disturb the active third-person controller.
        Assert.Equal(CameraType.ThirdPerson, Interface.CameraType);

        // The replaced controller is destroyed at the end of the frame, so its death can be seen
        // once a frame has run.
        Host.StepFrame();
        Assert.False(oldHood.IsAlive());

        Interface.SetCameraByType(CameraType.FirstPerson);
        Assert.True(added.SceneObject.ActiveSelf);
        // The copy logs under the name "NewHood(Clone)", which also proves that the template
        // itself was not the one activated.
        Assert.Equal(["ChaseB.Deactivated", "NewHood(Clone).Activated"], Calls.Calls);
    }

    [Fact]
    public void ReplacingTheActiveControllerLeavesNoneActiveUntilOneIsSelected()
    {
        var active = Interface.ActiveCamera!;

        var added = Interface.AddCameraController(ControllerTemplate<RecordingController>("NewChase", CameraType.ThirdPerson));

        // Gone from the moment it is replaced, though its object goes at the end of the frame.
        Assert.Equal(CameraType.None, Interface.CameraType);
        Assert.Null(Interface.ActiveCamera);
        Assert.False(active.SceneObject.ActiveSelf);
        Assert.False(added.SceneObject.ActiveSelf);
        Host.StepFrame();
        Assert.False(active.IsAlive());

        // The new copy was registered but left off, so it takes an explicit selection to make it
        // active.
        Interface.SetCameraByType(CameraType.ThirdPerson);
        Assert.Same(added, Interface.ActiveCamera);
        // The replaced controller gets no deactivation call, although it was active; code that
        // relies on that call for clean-up would not run on this path.
        Assert.Empty(Calls.Where("ChaseB."));
    }

    [Fact]
    public void TheTargetIsSharedByTheInterfaceAndItsControllers()
    {
        var target = new SceneObject("Target").Transform;
        var controller = Interface.ActiveCamera!;

        Interface.SetTarget(target);
        Assert.Same(target, controller.Target);
        Assert.Same(Interface.Transform, controller.CameraTransform);

        // Writing through the controller must reach the interface, so the two cannot hold
        // different targets.
        controller.Target = null;
        Assert.Null(Interface.Target);

        Interface.Target = target;
        // Immediate destruction leaves a reference to a dead object behind. Both getters must turn
        // it into a real null, since the assertion tests the reference itself and not whether the
        // object is alive.
        EngineObject.DestroyImmediate(target.SceneObject);
        Assert.Null(Interface.Target);
        Assert.Null(controller.Target);
    }

    [Fact]
    public void DestroyingAControllerByTypeUnregistersItAndAnUnknownTypeIsNothing()
    {
        // No controller is registered under None, so this call must do nothing; the state checks
        // at the end would show any side effect.
        Interface.DestroyCameraController(CameraType.None);
        Interface.DestroyCameraController(CameraType.FirstPerson);
        Host.StepFrame();

        Assert.Null(Interface.GetCameraByType(CameraType.FirstPerson));
        // "Hood" is missing from the list rather than "off", because its object is gone from under
        // the camera.
        Assert.Equal(["ChaseA:off", "ChaseB:on"], ChildStates());
        Assert.Equal(CameraType.ThirdPerson, Interface.CameraType);
    }
}
