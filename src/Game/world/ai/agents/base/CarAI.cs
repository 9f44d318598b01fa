using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

namespace Quarvel.AI.Agents.Base;

/// <summary>
/// Base of every computer driver: a component on the same object as a <see cref="DerbyCar"/> that drives
/// it only through the car's inputs. Each physics step it measures the bearing and distance of
/// <see cref="Target"/> and hands the decision to <see cref="UpdateAI"/>. It carries the shared steering
/// rule (<see cref="DriveToTarget"/>), the obstacle probes ahead of the car (on the world layer only, so
/// other cars on "Vehicles" are not seen) and switches itself off when its car is wrecked. Main thread
/// only, inside the physics step and the damage notifications.
/// </summary>
public abstract partial class CarAI : Behaviour
{
    /// <summary>Probe length up to <see cref="avoidanceSpeedKmhMin"/>, and whenever reversing, m.</summary>
    protected const float avoidanceDistanceMin = 10f;

    /// <summary>Probe length from <see cref="avoidanceSpeedKmhMax"/> up, m.</summary>
    protected const float avoidanceDistanceMax = 30f;

    protected const float avoidanceSpeedKmhMin = 20f;

    protected const float avoidanceSpeedKmhMax = 80f;

    // Both probes start this far above the driver's object, along world up, m: above kerbs and the floor.
    private const float ProbeHeight = 1f;

    // A wide turn gives way to reversing when something is this close ahead, m.
    private const float WideTurnClearance = 5f;

    /// <summary>The transform to drive at, or none. The subclasses, game modes and traffic set it.</summary>
    public Transform? Target;

    /// <summary>The turn chosen while the target is behind; <see cref="ReverseTurnAction.None"/> otherwise.</summary>
    protected ReverseTurnAction turnAction;

    [Authored]
    private bool useAvoidanceCapsule;

    [Authored]
    private float avoidanceCapsuleRadius = 2f;

    /// <summary>The single bit of the world layer; set at creation.</summary>
    protected int raycastLayerMask;

    // Kept so a step allocates nothing; the wide turn's probe writes into it.
    private RaycastHit wideTurnHit;
    private VehicleDamage? subscribedDamage;

    /// <summary>The target's bearing from the car's heading, degrees 0 ≤ a &lt; 360, clockwise seen from above; updated only while there is a target.</summary>
    public float AngleTowardsTarget { get; protected internal set; }

    /// <summary>The bearing folded to -180..180: positive to the right, the sign of the car's steering input.</summary>
    public float AcuteAngleTowardsTarget { get; protected internal set; }

    /// <summary>Straight-line distance from the driver's object to the target, m.</summary>
    public float DistanceToTarget { get; protected internal set; }

    /// <summary>The derby car on the same object, found at creation; null when the object has none.</summary>
    public DerbyCar? Car { get; private set; }

    /// <summary>The target lies more than 90° off the car's heading.</summary>
    public bool IsTargetBehind => MathF.Abs(AcuteAngleTowardsTarget) > 90f;

    /// <summary>The turn under way while the target is behind.</summary>
    [NotAuthored]
    public ReverseTurnAction TurnAction
    {
        get => turnAction;
        internal set => turnAction = value;
    }

    /// <summary>Whether the probes sweep a capsule instead of casting a ray (authored; off by default).</summary>
    [NotAuthored]
    public bool UseAvoidanceCapsule
    {
        get => useAvoidanceCapsule;
        set => useAvoidanceCapsule = value;
    }

    /// <summary>Radius of the capsule probe, m (authored; 2 by default).</summary>
    [NotAuthored]
    public float AvoidanceCapsuleRadius
    {
        get => avoidanceCapsuleRadius;
        set => avoidanceCapsuleRadius = value;
    }

    /// <summary>The layer mask the probes use unless a caller passes another.</summary>
    public int RaycastLayerMask => raycastLayerMask;

    /// <summary>The bearing of <paramref name="target"/>, degrees 0 ≤ a &lt; 360 (see <see cref="AngleTowardsTarget"/>).</summary>
    public float GetAngle(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var look = Quaternion.LookRotation(target.Position - Transform.Position, Vector3.Up);
        var relative = Quaternion.Inverse(Transform.Rotation) * look;
        var yaw = relative.EulerAngles.Y;

        // The decomposition wraps in double precision; a value just under 360 may round up to 360 in float.
        return yaw >= 360f ? yaw - 360f : yaw;
    }

    /// <summary>The folded bearing of <paramref name="target"/>, -180..180.</summary>
    public float GetAcuteAngle(Transform target) => AngleToAcuteAngle(GetAngle(target));

    /// <summary>Folds a bearing of 0..360: values above 180 become value - 360 (180 itself stays).</summary>
    public static float AngleToAcuteAngle(float angle) => angle > 180f ? angle - 360f : angle;

    /// <summary>The speed-scaled probe length at the car's speed: 10 m up to 20 km/h (and reversing), 30 m from 80 km/h up.</summary>
    public float ProbeLength => GetProbeLength(avoidanceDistanceMin, avoidanceDistanceMax, avoidanceSpeedKmhMin, avoidanceSpeedKmhMax);

    /// <summary>Probes ahead for the speed-scaled length (10 m to 30 m) on the world layer.</summary>
    public bool IsObjectInWay()
    {
        var hit = default(RaycastHit);
        return IsObjectInWay(ref hit);
    }

    /// <summary>Probes ahead for <paramref name="distance"/> metres on the world layer.</summary>
    public bool IsObjectInWay(float distance)
    {
        var hit = default(RaycastHit);
        return IsObjectInWay(ref hit, distance, raycastLayerMask);
    }

    /// <summary>Probes ahead for the speed-scaled length on the world layer; the hit is returned in <paramref name="hit"/>.</summary>
    public bool IsObjectInWay(ref RaycastHit hit) => IsObjectInWay(ref hit, raycastLayerMask);

    /// <summary>Probes ahead for the speed-scaled length against <paramref name="layerMask"/>.</summary>
    public bool IsObjectInWay(ref RaycastHit hit, int layerMask) =>
        IsObjectInWay(avoidanceDistanceMin, avoidanceDistanceMax, avoidanceSpeedKmhMin, avoidanceSpeedKmhMax, ref hit, layerMask);

    /// <summary>Probes ahead for <paramref name="distance"/> metres: the capsule when <see cref="UseAvoidanceCapsule"/> is set, else the ray.</summary>
    public bool IsObjectInWay(ref RaycastHit hit, float distance, int layerMask) =>
        useAvoidanceCapsule ? IsObjectInWayCapsule(ref hit, distance, layerMask) : IsObjectInWayRaycast(ref hit, distance, layerMask);

    /// <summary>Probes ahead for a length scaled by the car's signed forward speed between the given bounds (see <see cref="GetProbeLength(float, float, float, float)"/>).</summary>
    public bool IsObjectInWay(float minDistance, float maxDistance, float minKmh, float maxKmh, ref RaycastHit hit, int layerMask) =>
        IsObjectInWay(ref hit, GetProbeLength(minDistance, maxDistance, minKmh, maxKmh), layerMask);

    /// <summary>
    /// The probe length at the car's signed forward speed V (km/h): <paramref name="minDistance"/> below
    /// <paramref name="minKmh"/> (and so whenever reversing), rising linearly to <paramref name="maxDistance"/>
    /// at <paramref name="maxKmh"/> and staying there above it, m.
    /// </summary>
    public float GetProbeLength(float minDistance, float maxDistance, float minKmh, float maxKmh) =>
        GetProbeLength(Car.IsAlive() ? Car!.SpeedKmh : 0f, minDistance, maxDistance, minKmh, maxKmh);

    /// <summary>The probe length at the signed forward speed <paramref name="speedKmh"/>, as <see cref="GetProbeLength(float, float, float, float)"/>, m.</summary>
    public static float GetProbeLength(float speedKmh, float minDistance, float maxDistance, float minKmh, float maxKmh)
    {
        if (speedKmh < minKmh)
        {
            return minDistance;
        }

        var t = Mathf.Clamp01(1f - (MathF.Max(0f, maxKmh - speedKmh) / (maxKmh - minKmh)));
        return minDistance + ((maxDistance - minDistance) * t);
    }

    /// <summary>A ray from 1 m above the driver's object along its forward axis, for <paramref name="distance"/> metres.</summary>
    public bool IsObjectInWayRaycast(ref RaycastHit hit, float distance, int layerMask)
    {
        var world = PhysicsWorld.Active;
        if (world is null)
        {
            return false;
        }

        var found = world.Raycast(ProbeOrigin(), Transform.Forward, out var probeHit, distance, layerMask);
        hit = probeHit;
        return found;
    }

    /// <summary>
    /// A capsule whose sphere centres are 1 m above the driver's object and 1 m ahead of that, with
    /// <see cref="AvoidanceCapsuleRadius"/>, swept along the forward axis for <paramref name="distance"/> metres.
    /// </summary>
    public bool IsObjectInWayCapsule(ref RaycastHit hit, float distance, int layerMask)
    {
        var world = PhysicsWorld.Active;
        if (world is null)
        {
            return false;
        }

        var origin = ProbeOrigin();
        var forward = Transform.Forward;
        var found = world.CapsuleCast(origin, origin + forward, avoidanceCapsuleRadius, forward, out var probeHit, distance, layerMask);
        hit = probeHit;
        return found;
    }

    /// <summary>
    /// The engine's creation step: finds the car, follows its wreck, and takes the world manager's layer
    /// as the probes' mask. Subclasses call it first. A driver on an object without a derby car reports
    /// it and switches itself off.
    /// </summary>
    protected override void OnCreated()
    {
        Car = SceneObject.GetComponent<DerbyCar>();
        if (!Car.IsAlive())
        {
            Car = null;
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Computer driver \"{0}\" has no DerbyCar on its object and stays switched off.", SceneObject.Name), this);
            Enabled = false;
        }
        else
        {
            var damage = ((Vehicle)Car!).VehicleDamage;
            if (damage.IsAlive())
            {
                damage!.OnBroken += OnBroken;
                subscribedDamage = damage;
            }
        }

        raycastLayerMask = 1 << (WorldLayer() & 31);
    }

    /// <summary>The engine's destruction step: stops following the car's wreck.</summary>
    protected override void OnTeardown()
    {
        if (subscribedDamage is not null)
        {
            subscribedDamage.OnBroken -= OnBroken;
            subscribedDamage = null;
        }
    }

    /// <summary>Each physics step: the target's bearing, folded bearing and distance (only while there is a target), then <see cref="UpdateAI"/>.</summary>
    protected override void PhysicsTick()
    {
        var target = Target;
        if (target.IsAlive())
        {
            AngleTowardsTarget = GetAngle(target!);
            AcuteAngleTowardsTarget = AngleToAcuteAngle(AngleTowardsTarget);
            DistanceToTarget = Vector3.Distance(Transform.Position, target!.Position);
        }

        UpdateAI();
    }

    /// <summary>The subclass decides this step's inputs; called also when there is no target.</summary>
    protected abstract void UpdateAI();

    /// <summary>
    /// The shared steering rule: at the target at full throttle (0.75 while it lies outside the steering
    /// range); while it is behind, a wide forward turn at full lock (three times in four) or a reversing
    /// turn, the wide turn giving way to reversing once something is within 5 m ahead. Without a target
    /// the inputs stay as they are.
    /// </summary>
    public virtual void DriveToTarget()
    {
        var car = Car;
        if (!Target.IsAlive() || !car.IsAlive())
        {
            return;
        }

        var maxAngle = car!.MaxSteeringAngle;
        var acute = AcuteAngleTowardsTarget;
        var steerAngle = acute;
        var motor = MathF.Abs(acute) > maxAngle ? 0.75f : 1f;
        if (IsTargetBehind)
        {
            if (turnAction == ReverseTurnAction.None)
            {
                turnAction = RandomSource.Range(0, 4) == 0 ? ReverseTurnAction.Turn180 : ReverseTurnAction.WideTurn;
            }

            if (turnAction == ReverseTurnAction.WideTurn)
            {
                if (IsObjectInWay(ref wideTurnHit, WideTurnClearance, raycastLayerMask))
                {
                    turnAction = ReverseTurnAction.Turn180;
                }
                else
                {
                    steerAngle = SignOf(acute) * maxAngle;
                }
            }

            if (turnAction == ReverseTurnAction.Turn180)
            {
                motor = -motor;
                steerAngle = -steerAngle;
            }
        }
        else
        {
            turnAction = ReverseTurnAction.None;
        }

        car.BrakeInput = 0f;
        car.SetMotorInput(motor);
        car.SteerInput = steerAngle / maxAngle;
    }

    /// <summary>The car is wrecked: every input to 0, the driver switched off (it never switches itself on again) and the target dropped.</summary>
    public virtual void OnBroken(DamageInformation dmgInfo)
    {
        if (Car.IsAlive())
        {
            Car!.ResetInput();
        }

        Enabled = false;
        Target = null;
    }

    /// <summary>The sign with 0 counted as positive, as the steering rules want it.</summary>
    protected static float SignOf(float value) => value >= 0f ? 1f : -1f;

    private Vector3 ProbeOrigin() => Transform.Position + (Vector3.Up * ProbeHeight);

    // Without a world manager (a bare test scene) the engine's "Default" layer is the world.
    private static int WorldLayer()
    {
        var world = WorldManager.Instance;
        return world.IsAlive() ? world!.WorldLayer : Layers.NameToLayer("Default");
    }
}
