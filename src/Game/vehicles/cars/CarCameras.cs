using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Camera;
using UlvaneEngine.Core;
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
    public List<CameraController> CameraControllers = new();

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
    /// Hands the controllers over to the camera manager's camera interface: a fresh copy of every template in
    /// <see cref="CameraControllers"/> (each replacing the interface's controller of its type), then the
    /// third-person camera, aimed at <see cref="CameraTarget"/>. In a scene without a camera interface there is
    /// nothing to hand them to, and a warning says so.
    /// </summary>
    public void ActivateCamera()
    {
        IsCameraActivated = true;
        var cameraInterface = Manager<CameraManager>.Instance?.CameraInterface;
        if (cameraInterface is null)
        {
            Log.Warning("The cameras of \"" + Name + "\" have no camera interface to go to: the scene has no camera manager or no main camera.", this);
            return;
        }

        foreach (var template in CameraControllers)
        {
            if (template.IsAlive())
            {
                cameraInterface.AddCameraController(template);
            }
        }

        cameraInterface.SetCameraByType(CameraType.ThirdPerson);
        cameraInterface.SetTarget(CameraTarget);
    }
}
