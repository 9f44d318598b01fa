using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace UlvaneEngine.Camera.CameraControllers;

/// <summary>
/// The camera fixed to the car's hood: each frame the camera takes the world pose of the hood camera point
/// of the car's visuals, or of the target itself when the car has none. Main thread only.
/// </summary>
public class CarFirstPersonCamera : CameraController
{
    private Transform? hoodTransform;

    /// <summary>The point whose pose the camera takes; found on activation, null for none.</summary>
    [NotAuthored]
    public Transform? HoodTransform
    {
        get => hoodTransform.OrNull();
        set => hoodTransform = value;
    }

    /// <summary>
    /// When the target's parent object carries an advanced car, takes that car's hood camera point (none when
    /// the car has no visuals); otherwise <see cref="HoodTransform"/> keeps its value.
    /// </summary>
    public override void OnCameraActivated()
    {
        base.OnCameraActivated();
        var parent = Target?.Parent.OrNull();
        var car = parent?.SceneObject.GetComponent<AdvancedCar>();
        if (car.IsAlive())
        {
            hoodTransform = car.VehicleVisuals.OrNull()?.HoodCameraTransform.OrNull();
        }
    }

    /// <summary>Puts the camera at the hood point's (or the target's) world position and rotation; nothing without a target.</summary>
    protected override void LateTick()
    {
        var target = Target;
        var cameraTransform = CameraTransform;
        if (target is null || cameraTransform is null)
        {
            return;
        }

        var mount = HoodTransform ?? target;
        cameraTransform.SetPositionAndRotation(mount.Position, mount.Rotation);
    }
}
