/*
 * Checks where the first-person camera puts the main camera when its target does not belong to a
 * car. The constructor adds the controller to the bare "Open" scene but does not select it, so
 * each test chooses when activation happens relative to setting the target or the hood point.
 * After a stepped frame the camera's pose is compared with the target or with the authored mount.
 */
using Game.Tests.Core.Cameras.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Camera;
using UlvaneEngine.Camera.CameraControllers;

namespace Game.Tests.Core.Cameras;

public sealed class FirstPersonCameraTests : CameraTestBase
{
    private readonly CarFirstPersonCamera hood;

    public FirstPersonCameraTests()
    {
        Boot();
        Load(Open);
        hood = (CarFirstPersonCamera)Interface.AddCameraController(ControllerTemplate<CarFirstPersonCamera>("Hood", CameraType.FirstPerson));
    }

    [Fact]
    public void ATargetThatIsNoCarsGivesTheCameraItsOwnPoseEachFrame()
    {
        // The target has a parent that is not a car either, so a search up the hierarchy must also
        // end without a result.
        var target = new SceneObject("Target", new SceneObject("NotACar").Transform).Transform;
        target.SetPositionAndRotation(new Vector3(4f, 1f, -2f), Quaternion.Euler(0f, 45f, 0f));
        Interface.SetTarget(target);
        Interface.SetCameraByType(CameraType.FirstPerson);
        Assert.Null(hood.HoodTransform);

        Host.StepFrame();
        Assert.Equal(target.Position, Interface.Transform.Position);
        Assert.True(Quaternion.Angle(target.Rotation, Interface.Transform.Rotation) < 0.01f);

        // Moving the target after the first frame shows that the pose is taken again on later
        // frames, not just on activation.
        target.Position = new Vector3(8f, 1f, 0f);
        Host.StepFrame();
        Assert.Equal(target.Position, Interface.Transform.Position);
    }

    [Fact]
    public void AnAuthoredHoodPointIsKeptWhenTheTargetIsNoCarsAndWithoutATargetNothingMoves()
    {
        var mount = new SceneObject("Mount").Transform;
        mount.Position = new Vector3(0f, 3f, 3f);
        // Set before the controller is selected, so that activation finds a hood point already in
        // place.
        hood.HoodTransform = mount;
        Interface.SetCameraByType(CameraType.FirstPerson);
        var before = Interface.Transform.Position;

        // The mount alone is not enough: without a target the camera must not jump to it.
        Host.StepFrame();
        Assert.Equal(before, Interface.Transform.Position);

        Interface.SetTarget(new SceneObject("Target").Transform);
        // Selecting again with a target that has no car must not wipe the authored mount. The
        // target lies at the origin and the mount at (0, 3, 3), so the position below tells which
        // of them was used.
        Interface.SetCameraByType(CameraType.FirstPerson);
        Host.StepFrame();
        Assert.Same(mount, hood.HoodTransform);
        Assert.Equal(mount.Position, Interface.Transform.Position);
    }
}
