/*
 * Checks how a car hands its own camera controllers to the scene's camera interface, either while
 * it is set up or later on request. Each test builds a car through the helper at the end, which
 * fills in a template and instantiates it, and then reads the result from the interface, the call
 * log and the warnings. The scene is "Level" unless a test loads "Dark", so the car's controllers
 * compete with scene controllers of the same types.
 */
using Game.Tests.Core.Cameras.Fixtures;
using Game.Tests.vehicles.Fixtures;
using Platform.Scenes;
using UlvaneEngine.Camera;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

namespace Game.Tests.Core.Cameras;

/// <summary>A code-built car whose cameras are two recording controllers, "CarHood" (first person) and "CarChase" (third person).</summary>
public sealed class CarCamerasTests : CameraTestBase
{
    public CarCamerasTests() => Boot();

    [Fact]
    public void SwitchedOnAtSetUpTheCarHandsItsControllersOverInListOrderAndAimsTheChaseAtItsCentreOfMass()
    {
        // Drops the activations logged while booting, leaving those that the car causes.
        Calls.Clear();

        var car = Car(activateOnAwake: true);

        Assert.True(car.CarCameras!.IsCameraActivated);
        Assert.Equal("CarHood(Clone)", Interface.GetCameraByType(CameraType.FirstPerson)!.Name);
        Assert.Equal("CarChase(Clone)", Interface.ActiveCamera!.Name);
        Assert.Same(car.COM, Interface.Target);

        // The scene's own third-person controller was the active one: it goes, so no controller hears it leave.
        Assert.Equal(["CarChase(Clone).Activated"], Calls.Calls);
        // Replaced scene controllers are destroyed at the end of the frame and would still be
        // listed before it.
        Host.StepFrame();

        // The scene's controllers of the car's types are gone; "ChaseA", never in the map, stays off.
        Assert.Equal(["ChaseA:off", "CarHood(Clone):off", "CarChase(Clone):on"], ChildStates());
    }

    [Fact]
    public void SwitchedOffAtSetUpNothingIsHandedOverUntilTheGameModeAsks()
    {
        // With the flag off, the scene's own controller stays active and the interface has no
        // target until the explicit call below makes the hand-off.
        var car = Car(activateOnAwake: false);

        Assert.False(car.CarCameras!.IsCameraActivated);
        Assert.Equal("ChaseB", Interface.ActiveCamera!.Name);
        Assert.Null(Interface.Target);

        car.CarCameras.ActivateCamera();
        Assert.Equal("CarChase(Clone)", Interface.ActiveCamera!.Name);
        Assert.Same(car.COM, Interface.Target);
    }

    [Fact]
    public void InASceneWithoutACameraInterfaceTheHandOffWarnsAndAddsNothing()
    {
        Load(Dark);
        // Loading "Dark" has already logged warnings of its own, so the car's message is checked
        // in the part after this count.
        var before = Warnings().Length;

        var car = Car(activateOnAwake: false);
        car.CarCameras!.ActivateCamera();

        Assert.Equal(
            ["The cameras of \"TestCar(Clone)\" have no camera interface to go to: the scene has no camera manager or no main camera."],
            Warnings()[before..]);
        // The cameras count as activated even though nothing was handed over, so this flag does
        // not prove that an interface received them.
        Assert.True(car.CarCameras.IsCameraActivated);
    }

    /// <summary>
    /// The flag and the list are set on the template before it is instantiated, because the copy
    /// may act on them during its set-up. The copies carry the "(Clone)" suffix the tests look for,
    /// and the hood is listed before the chase, the order in which they are handed over.
    /// </summary>
    private static AdvancedCar Car(bool activateOnAwake)
    {
        var template = CarTemplates.Build(components: [typeof(CarCameras)]);
        var cameras = template.GetComponent<CarCameras>()!;
        cameras.ActivateOnAwake = activateOnAwake;
        cameras.CameraControllers.Add(ControllerTemplate<RecordingController>("CarHood", CameraType.FirstPerson));
        cameras.CameraControllers.Add(ControllerTemplate<RecordingController>("CarChase", CameraType.ThirdPerson));
        return EngineObject.Instantiate(template).GetComponent<AdvancedCar>()!;
    }
}
