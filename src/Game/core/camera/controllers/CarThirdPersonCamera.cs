using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Platform.Timing;

namespace UlvaneEngine.Camera.CameraControllers;

/// <summary>
/// The damped chase camera: it stands <see cref="Distance"/> behind and <see cref="Height"/> above the target,
/// turns towards the target's direction of travel (or its heading), waits <see cref="BackwardsDelay"/> seconds
/// before turning round when the target moves backwards, and is pulled in to an obstacle between the target
/// and itself. Lengths in metres, angles in degrees, times in seconds, damping rates per second. It stands
/// still while the game is paused. Main thread only.
/// </summary>
public class CarThirdPersonCamera : CameraController
{
    // The obstacle ray starts this far above the target, so that the ground under the car does not stop it.
    private const float ObstacleRayRise = 1f;

    // At or below this flat speed (m/s) the direction of travel is too uncertain to turn towards.
    private const float MinimumFollowSpeed = 1f;

    /// <summary>Template setting: wait before turning to the rear when the target moves backwards.</summary>
    public bool UseBackwardsDelay = true;

    /// <summary>Template setting: the angle (degrees) between heading and travel beyond which the target counts as moving backwards.</summary>
    public float BackwardsDelayAngle = 90f;

    /// <summary>Template setting: seconds the camera keeps to the heading once the target moves backwards.</summary>
    public float BackwardsDelay = 2f;

    /// <summary>Template setting: the physics layers (a bit mask) that the obstacle ray hits; none by default.</summary>
    public int LayerMask;

    [Authored]
    private float distance = 5f;

    [Authored]
    private float height = 2f;

    [Authored]
    private float targetHeightRatio = 0.5f;

    [Authored]
    private float heightDamping = 4.25f;

    [Authored]
    private float rotationDamping = 3f;

    [Authored]
    private bool followVelocity = true;

    [Authored]
    private float velocityDamping = 8f;

    private float currentBackwardsDelay;
    private Vector3 lastPos;
    private Vector3 currentVelocity;
    private float wantedRotationAngle;
    private bool reset = true;
    private Rigidbody? targetRigidbody;

    /// <summary>How far behind the target the camera stands, m.</summary>
    [NotAuthored]
    public float Distance
    {
        get => distance;
        set => distance = value;
    }

    /// <summary>How far above the target's height the camera stands, m.</summary>
    [NotAuthored]
    public float Height
    {
        get => height;
        set => height = value;
    }

    /// <summary>The look-at point lies <see cref="Height"/> times this above the target.</summary>
    [NotAuthored]
    public float TargetHeightRatio
    {
        get => targetHeightRatio;
        set => targetHeightRatio = value;
    }

    /// <summary>Per-second rate of the height smoothing.</summary>
    [NotAuthored]
    public float HeightDamping
    {
        get => heightDamping;
        set => heightDamping = value;
    }

    /// <summary>Per-second rate of the turn smoothing.</summary>
    [NotAuthored]
    public float RotationDamping
    {
        get => rotationDamping;
        set => rotationDamping = value;
    }

    /// <summary>Turn towards the direction of travel (true) or the target's heading (false).</summary>
    [NotAuthored]
    public bool FollowVelocity
    {
        get => followVelocity;
        set => followVelocity = value;
    }

    /// <summary>Per-second rate of the travel-direction smoothing.</summary>
    [NotAuthored]
    public float VelocityDamping
    {
        get => velocityDamping;
        set => velocityDamping = value;
    }

    /// <summary>The yaw (degrees) the camera turns towards.</summary>
    public float WantedRotationAngle => wantedRotationAngle;

    /// <summary>Seconds the target has been moving backwards while the camera waited.</summary>
    public float CurrentBackwardsDelay => currentBackwardsDelay;

    /// <summary>True until the first frame with a target has placed the camera.</summary>
    public bool IsReset => reset;

    /// <summary>The target's rigid body when known (see <see cref="OnTargetChanged"/>); the look-at point is then its centre of mass.</summary>
    [NotAuthored]
    public Rigidbody? TargetRigidbody
    {
        get => targetRigidbody.OrNull();
        set => targetRigidbody = value;
    }

    /// <summary>Takes the target's rigid body, when it has one.</summary>
    public override void OnTargetChanged()
    {
        base.OnTargetChanged();
        var target = Target;
        if (target is not null)
        {
            var body = target.SceneObject.GetComponent<Rigidbody>();
            if (body.IsAlive())
            {
                targetRigidbody = body;
            }
        }
    }

    /// <summary>
    /// The yaw to turn towards this frame: the target's heading when travel is not followed (or while the
    /// backwards wait runs), otherwise the smoothed flat direction of travel measured from the target's motion
    /// since the last frame; unchanged at a flat speed of <see cref="MinimumFollowSpeed"/> or less.
    /// </summary>
    public void UpdateWantedRotationAngle()
    {
        var target = Target;
        if (target is null)
        {
            return;
        }

        if (!followVelocity)
        {
            wantedRotationAngle = target.EulerAngles.Y;
            return;
        }

        var deltaTime = Time.DeltaTime;
        var position = target.Position;
        var velocity = (position - lastPos) / deltaTime;
        var flatVelocity = new Vector3(velocity.X, 0f, velocity.Z);
        lastPos = position;
        if (UseBackwardsDelay)
        {
            var angle = flatVelocity == Vector3.Zero ? 0f : Vector3.Angle(target.Forward, flatVelocity);
            if (angle > BackwardsDelayAngle)
            {
                currentBackwardsDelay += deltaTime;
                if (currentBackwardsDelay < BackwardsDelay)
                {
                    wantedRotationAngle = target.EulerAngles.Y;
                    return;
                }
            }
            else if (angle < BackwardsDelayAngle)
            {
                currentBackwardsDelay = 0f;
            }
        }

        if (flatVelocity.Magnitude > MinimumFollowSpeed)
        {
            currentVelocity = Vector3.Lerp(currentVelocity, flatVelocity, velocityDamping * deltaTime);
            wantedRotationAngle = Mathf.Atan2(currentVelocity.X, currentVelocity.Z) * Mathf.Rad2Deg;
        }
    }

    /// <summary>Places the camera behind the target, smoothed, kept out of obstacles, looking at the target.</summary>
    protected override void LateTick()
    {
        var deltaTime = Time.DeltaTime;
        var target = Target;
        var cameraTransform = CameraTransform;
        if (Time.TimeScale == 0f || deltaTime == 0f || target is null || cameraTransform is null)
        {
            return;
        }

        var targetPosition = target.Position;
        if (reset)
        {
            lastPos = targetPosition;
            wantedRotationAngle = target.EulerAngles.Y;
            currentVelocity = target.Forward * 2f;
            reset = false;
        }

        UpdateWantedRotationAngle();

        var wantedHeight = targetPosition.Y + height;
        var currentAngle = cameraTransform.EulerAngles.Y;
        var currentHeight = cameraTransform.Position.Y;
        currentAngle = Mathf.LerpAngle(currentAngle, wantedRotationAngle, rotationDamping * deltaTime);
        currentHeight = Mathf.Lerp(currentHeight, wantedHeight, heightDamping * deltaTime);

        var position = targetPosition - (Quaternion.Euler(0f, currentAngle, 0f) * Vector3.Forward * distance);
        var rayOrigin = targetPosition + (Vector3.Up * ObstacleRayRise);
        var rayDirection = position - targetPosition;
        var physics = Host.Current.Physics;
        if (rayDirection != Vector3.Zero && physics.Raycast(rayOrigin, rayDirection, out var hit, distance, LayerMask))
        {
            position = hit.Point;
        }

        position.Y = currentHeight;
        cameraTransform.Position = position;

        var lookAt = targetPosition;
        var body = targetRigidbody.OrNull();
        if (body is not null)
        {
            var scale = target.LocalScale;
            var centre = body.CenterOfMass;
            lookAt = target.TransformPoint(new Vector3(centre.X / scale.X, centre.Y / scale.Y, centre.Z / scale.Z));
        }

        cameraTransform.LookAt(lookAt + (Vector3.Up * (height * targetHeightRatio)));
    }
}
