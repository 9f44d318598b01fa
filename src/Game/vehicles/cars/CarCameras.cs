using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

namespace UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

/// <summary>
/// Hands a car's camera controllers to the scene's camera: its controller templates, the camera type
/// to select first and the point to follow (the car's centre-of-mass anchor). The game mode calls
/// <see cref="ActivateCamera"/> for the player's car right after spawning it.
/// </summary>
public class CarCameras : VehicleComponent
{
    /// <summary>Hand the cameras over as soon as the car is set up.</summary>
    public bool ActivateOnAwake;

    /// <summary>Camera controller templates, added to the camera in list order.</summary>
    public List<SceneObject> CameraControllers = new();

    /// <summary>Whether <see cref="ActivateCamera"/> has run for this car.</summary>
    public bool IsCameraActivated { get; private set; }

    /// <summary>What the camera follows: the vehicle's centre-of-mass anchor (null before set-up).</summary>
    public Transform? CameraTarget => Vehicle?.COM;

    public override void OnVehicleSet()
    {
        if (ActivateOnAwake)
        {
            ActivateCamera();
        }
    }

    /// <summary>
    /// Hands the controllers over: every template in <see cref="CameraControllers"/>, then the
    /// third-person camera, aimed at <see cref="CameraTarget"/>. Until a scene has a camera manager
    /// to take them, this only marks the hand-off as done.
    /// </summary>
    public void ActivateCamera() => IsCameraActivated = true;
}
