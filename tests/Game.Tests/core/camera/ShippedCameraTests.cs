/*
 * Puts the real stock car into the real arena and checks what the main camera does with the car's
 * own camera controllers. The constructor loads the scene and then kickstarts the core. Each test
 * spawns a car, activates its cameras, lets frames pass and reads the outcome through the shared
 * camera interface. Positions are compared with tolerances because they come out of a running
 * physics simulation.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Camera;
using UlvaneEngine.Camera.CameraControllers;
using UlvaneEngine.Core;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Game.Tests.Core.Cameras;

/// <summary>The shipped car handing its cameras to the shipped arena's main camera, with the shipped managers, one physics step of 0.02 s a frame.</summary>
public sealed class ShippedCameraTests : HostTestBase
{
    private const string CarPath = "Assets/Vehicles/StockCar";

    public ShippedCameraTests()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
    }

    /// <summary>
    /// Looked up afresh on each access, so a missing manager or interface stops the test with a
    /// clear message instead of a null reference.
    /// </summary>
    private static CameraInterface Interface => Manager<CameraManager>.Instance?.CameraInterface ?? throw new InvalidOperationException("No camera interface.");

    /// <summary>
    /// At 0.02 s a frame, 50 frames make one simulated second; the step counts in the tests rest on
    /// this.
    /// </summary>
    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        FrameDelta = 0.02f,
        Scenes = [new DocumentSceneSource("Arena", "Scenes/Arena")],
    };

    [Fact]
    public void TheCarsChaseCameraFollowsItDownTheArenaAndItsHoodCameraSitsAtTheHoodPoint()
    {
        var car = Spawn(new Vector3(0f, 0.05f, -450f));

        car.CarCameras!.ActivateCamera();

        var chase = Assert.IsType<CarThirdPersonCamera>(Interface.ActiveCamera);
        Assert.Equal(CameraType.ThirdPerson, Interface.CameraType);
        Assert.IsType<CarFirstPersonCamera>(Interface.GetCameraByType(CameraType.FirstPerson));
        Assert.Same(car.COM, Interface.Target);
        Assert.Equal(257, chase.LayerMask);

        // 250 steps are 5 s of full throttle, enough to pass the 50 km/h asserted below.
        Drive(car, steps: 250);
        var com = car.COM!.Position;
        var camera = Interface.Transform.Position;
        // The chase camera is expected 5 units behind the centre of mass. Height is zeroed on both
        // sides of the distance, as it has a check of its own.
        var behind = com - car.Transform.Forward * 5f;
        Assert.True(car.SpeedKmh > 50f, $"{car.SpeedKmh} km/h");
        Assert.True(Vector3.Distance(new Vector3(behind.X, 0f, behind.Z), new Vector3(camera.X, 0f, camera.Z)) < 1f, $"camera at {camera}, car's centre of mass at {com}");
        // Precision 0 rounds both heights to whole units before comparing, so 2.4 and 1.6 would
        // count as equal.
        Assert.Equal(com.Y + 2f, camera.Y, 0);

        Interface.SetCameraByType(CameraType.FirstPerson);
        Host.StepFrame();
        var hood = car.VehicleVisuals!.HoodCameraTransform!;
        Assert.Same(hood, ((CarFirstPersonCamera)Interface.ActiveCamera!).HoodTransform);
        Assert.Equal(hood.Position, Interface.Transform.Position);
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void BackedAgainstTheSouthWallTheChaseCameraIsPulledInToTheWall()
    {
        var car = Spawn(new Vector3(0f, 0.05f, -497f));
        car.CarCameras!.ActivateCamera();

        Host.StepFrames(100);

        // The wall's inner face is at z = -500; unpulled, the camera would stand at -502.
        var camera = Interface.Transform.Position;
        // The lower bound leaves 0.01 for rounding at the wall, and the upper one shows the camera
        // is pulled in by no more than it needs.
        Assert.True(camera.Z > -500.01f && camera.Z < -499.5f, $"camera at {camera}");
    }

    [Fact]
    public void EachCarSetUpGivesTheCameraFreshControllersInPlaceOfTheLastCarsAndTheTunerFollowsTheCar()
    {
        var first = Spawn(new Vector3(-5f, 0.05f, -450f));
        first.CarCameras!.ActivateCamera();
        var oldChase = Interface.ActiveCamera!;
        Host.StepFrames(5);
        // Frames have cleared the old controller's reset flag, so finding it set on the new one,
        // before any frame, proves a fresh controller.
        Assert.False(((CarThirdPersonCamera)oldChase).IsReset);

        var second = Spawn(new Vector3(5f, 0.05f, -450f));
        second.CarCameras!.ActivateCamera();

        var chase = Assert.IsType<CarThirdPersonCamera>(Interface.ActiveCamera);
        Assert.NotSame(oldChase, chase);
        Assert.True(chase.IsReset);
        Assert.Same(second.COM, Interface.Target);
        // The old controller is gone only once a frame has passed, so its removal is checked after
        // this step.
        Host.StepFrame();
        Assert.False(oldChase.IsAlive());
        Assert.Equal(2, Interface.Transform.ChildCount);

        var tuner = Interface.GetComponent<FovTuner>()!;
        tuner.Target = second.Transform;
        Drive(second, steps: 500);
        // Speed is asserted first, so that a car that failed to accelerate is not mistaken for a
        // tuner that failed to widen the view.
        Assert.True(second.SpeedKmh > 80f, $"{second.SpeedKmh} km/h");
        Assert.True(Interface.Camera!.FieldOfView > 60.5f, $"field of view {Interface.Camera.FieldOfView}");
    }

    private AdvancedCar Spawn(Vector3 position)
    {
        var template = Resources.Load<AdvancedCar>(CarPath) ?? throw new InvalidOperationException($"{CarPath} did not load.");
        var car = EngineObject.Instantiate(template, position, Quaternion.Identity);
        // Half a second passes before the car is handed out.
        Host.StepFrames(25);
        return car;
    }

    private void Drive(AdvancedCar car, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            // Input is cleared and set again before each frame, so the throttle is the only input
            // the car gets.
            car.ResetInput();
            car.SetMotorInput(1f);
            Host.StepFrame();
        }
    }
}
