using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Quarvel.GameModes;

/// <summary>
/// A camera rig placed in a level: activated, it puts the camera the mode gave it at the rig; each frame a
/// look-at rig turns the camera towards its target car and a first-person rig sits it on the target's
/// hood. Main thread only; the frame step allocates nothing.
/// </summary>
public partial class CinematicCamera : Behaviour
{
    private AdvancedCar? target;

    /// <summary>How the rig films.</summary>
    public CinematicCameraType CameraType;

    /// <summary>The engine camera the rig drives (set by the mode).</summary>
    [NotAuthored]
    public Camera? Camera;

    /// <summary>Turning speed of a look-at rig, per second (the factor of the normalised interpolation per second).</summary>
    public float LerpSpeed { get; set; }

    /// <summary>The car followed; setting it is <see cref="SetTarget"/>.</summary>
    [NotAuthored]
    public AdvancedCar? Target
    {
        get => target.OrNull();
        set => SetTarget(value);
    }

    /// <summary>Follows <paramref name="newTarget"/>; a look-at rig with a camera looks at it at once.</summary>
    public void SetTarget(AdvancedCar? newTarget)
    {
        target = newTarget;
        if (CameraType == CinematicCameraType.LookAt && Camera.OrNull() is { } camera && newTarget.IsAlive())
        {
            camera.Transform.Rotation = LookFrom(camera.Transform.Position, newTarget!.Transform.Position, camera.Transform.Rotation);
        }
    }

    /// <summary>Puts the camera at the rig's position and rotation.</summary>
    protected override void OnActivated()
    {
        if (Camera.OrNull() is { } camera)
        {
            camera.Transform.Position = Transform.Position;
            camera.Transform.Rotation = Transform.Rotation;
        }
    }

    /// <summary>Each frame: the first-person seat or the look-at turn; a static rig does nothing.</summary>
    protected override void Tick()
    {
        var camera = Camera.OrNull();
        var car = target.OrNull();
        if (camera is null || car is null)
        {
            return;
        }

        switch (CameraType)
        {
            case CinematicCameraType.FirstPerson:
                if (car.VehicleVisuals.OrNull()?.HoodCameraTransform.OrNull() is { } hood)
                {
                    camera.Transform.Position = hood.Position;
                    camera.Transform.Rotation = hood.Rotation;
                }

                break;
            case CinematicCameraType.LookAt:
                var wanted = LookFrom(camera.Transform.Position, car.Transform.Position, camera.Transform.Rotation);
                camera.Transform.Rotation = Quaternion.Lerp(camera.Transform.Rotation, wanted, Time.DeltaTime * LerpSpeed);
                break;
        }
    }

    // The rotation looking from one point to another; the current one when they coincide.
    private static Quaternion LookFrom(Vector3 from, Vector3 to, Quaternion current)
    {
        var direction = to - from;
        return direction.SqrMagnitude > 1e-8f ? Quaternion.LookRotation(direction) : current;
    }
}
