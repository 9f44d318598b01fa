using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;

/// <summary>
/// Widens the field of view of its object's camera with the target's flat speed: <see cref="MinimumFov"/> up
/// to <see cref="KmhLowerLimit"/>, then <see cref="FovPerKmh"/> degrees more per km/h, up to
/// <see cref="MaximumFov"/>, eased on scaled frame time. Does nothing without a target or without a rigid body
/// on it. The game switches it on and off together with the camera interface. Main thread only.
/// </summary>
public class FovTuner : Behaviour
{
    private const float MsToKmh = 3.6f;
    private const float MsToMph = 2.237f;

    [Authored]
    private float minimumFov = 60f;

    [Authored]
    private float maximumFov = 80f;

    [Authored]
    private float kmhLowerLimit = 75f;

    [Authored]
    private float fovPerKmh = 0.3f;

    [Authored]
    private float lerpSpeed = 0.5f;

    private Camera? thisCamera;
    private Rigidbody? targetRigidbody;
    private Transform? target;

    /// <summary>The transform whose speed widens the view; writing it is <see cref="SetTarget"/>.</summary>
    [NotAuthored]
    public Transform? Target
    {
        get => target.OrNull();
        set => SetTarget(value);
    }

    /// <summary>The narrowest field of view, degrees.</summary>
    [NotAuthored]
    public float MinimumFov
    {
        get => minimumFov;
        set => minimumFov = value;
    }

    /// <summary>The widest field of view, degrees.</summary>
    [NotAuthored]
    public float MaximumFov
    {
        get => maximumFov;
        set => maximumFov = value;
    }

    /// <summary>The speed, km/h, from which the view widens.</summary>
    [NotAuthored]
    public float KmhLowerLimit
    {
        get => kmhLowerLimit;
        set => kmhLowerLimit = value;
    }

    /// <summary>Degrees of field of view per km/h above <see cref="KmhLowerLimit"/>.</summary>
    [NotAuthored]
    public float FovPerKmh
    {
        get => fovPerKmh;
        set => fovPerKmh = value;
    }

    /// <summary>Per-second rate of the easing towards the wanted field of view.</summary>
    [NotAuthored]
    public float LerpSpeed
    {
        get => lerpSpeed;
        set => lerpSpeed = value;
    }

    /// <summary>The field of view the speed asks for, degrees, before the easing and the clamp.</summary>
    public float WantedFov => minimumFov + ((GetSpeedKmh() - kmhLowerLimit) * fovPerKmh);

    /// <summary>Sets the target and takes its rigid body (none without a target or body).</summary>
    public void SetTarget(Transform? newTarget)
    {
        target = newTarget;
        targetRigidbody = newTarget.IsAlive() ? newTarget.SceneObject.GetComponent<Rigidbody>() : null;
    }

    /// <summary>The target body's speed in its own horizontal plane (along its forward and right axes), m/s; 0 without a target body.</summary>
    public float GetSpeedMs()
    {
        var body = targetRigidbody.OrNull();
        var current = target.OrNull();
        if (body is null || current is null)
        {
            return 0f;
        }

        var velocity = body.Velocity;
        var forward = Vector3.Dot(velocity, current.Forward);
        var right = Vector3.Dot(velocity, current.Right);
        return MathF.Sqrt((forward * forward) + (right * right));
    }

    /// <summary><see cref="GetSpeedMs"/> in km/h.</summary>
    public float GetSpeedKmh() => GetSpeedMs() * MsToKmh;

    /// <summary><see cref="GetSpeedMs"/> in miles per hour.</summary>
    public float GetSpeedMph() => GetSpeedMs() * MsToMph;

    protected override void OnCreated() => thisCamera = GetComponent<Camera>();

    protected override void Tick()
    {
        var camera = thisCamera.OrNull();
        if (camera is null || !target.IsAlive() || !targetRigidbody.IsAlive())
        {
            return;
        }

        var fov = Mathf.Lerp(camera.FieldOfView, WantedFov, Time.DeltaTime * lerpSpeed);
        camera.FieldOfView = Mathf.Clamp(fov, minimumFov, maximumFov);
    }
}
