using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Gameplay;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

namespace UlvaneEngine.Props.Vehicles.BaseVehicle;

/// <summary>
/// Base of every physics vehicle: a controllable on the vehicle's root object, next to its rigid
/// body. It keeps the signed forward speed, collects and links its vehicle components at creation
/// (damage, visuals, then what the class chain adds) and raises the collision events. The root is
/// expected on the layer "Vehicles" with <see cref="COM"/> as a direct child. Main thread only.
/// </summary>
public abstract class Vehicle : Controllable
{
    /// <summary>The car's identifier; the garage stores it as the product identifier.</summary>
    public string ID = string.Empty;

    /// <summary>Centre-of-mass anchor: a direct child whose local position becomes the body's centre of mass.</summary>
    public Transform? COM;

    private readonly List<VehicleComponent> vehicleComponents = new(8);

    private int vehicleLayer;
    private float speedMs;
    private float speedKmh;
    private float absSpeedMs;
    private float absSpeedKmh;
    private VehicleDamage? vehicleDamage;
    private VehicleVisuals? vehicleVisuals;
    private Transform? cachedTransform;
    private Rigidbody? rigidbody;

    static Vehicle() => Host.Started += _ => CollisionLogger = new CollisionLogger(1f, 0.5f);

    public delegate void CollisionEventHandler(Vehicle vehicle, Collision collision);

    public delegate void VehicleCollisionEventHandler(Vehicle receiver, Vehicle inflicter, Collision collision);

    /// <summary>Raised for every collision that begins on the vehicle.</summary>
    public event CollisionEventHandler? OnCollision;

    /// <summary>Raised after <see cref="OnCollision"/> when the other body is a vehicle.</summary>
    public event VehicleCollisionEventHandler? OnVehicleCollision;

    /// <summary>The one log of recent vehicle-to-vehicle hits, shared by all vehicles of the run (new with each host).</summary>
    public static CollisionLogger CollisionLogger { get; private set; } = new(1f, 0.5f);

    /// <summary>Index of the layer "Vehicles", looked up at creation.</summary>
    public int VehicleLayer => vehicleLayer;

    /// <summary>Speed along the vehicle's forward axis, m/s; negative while rolling backwards.</summary>
    public float SpeedMs => speedMs;

    /// <summary><see cref="SpeedMs"/> in km/h.</summary>
    public float SpeedKmh => speedKmh;

    public float AbsSpeedMs => absSpeedMs;

    public float AbsSpeedKmh => absSpeedKmh;

    /// <summary>The damage component, or null.</summary>
    public VehicleDamage? VehicleDamage => vehicleDamage;

    /// <summary>The visuals component, or null.</summary>
    public VehicleVisuals? VehicleVisuals => vehicleVisuals;

    /// <summary>The components collected at creation, in collection (and linking) order.</summary>
    public IReadOnlyList<VehicleComponent> VehicleComponents => vehicleComponents;

    /// <summary>The root object's transform, cached at creation.</summary>
    public Transform CachedTransform => cachedTransform ?? Transform;

    /// <summary>The root object's rigid body, cached at creation; null when the template has none.</summary>
    public Rigidbody? Rigidbody => rigidbody;

    /// <summary>The component of type <typeparamref name="T"/> on the vehicle's object, or null; a found one joins the component list.</summary>
    public T? GetVehicleComponent<T>()
        where T : VehicleComponent
    {
        var component = SceneObject.GetComponent<T>();
        if (component.IsAlive())
        {
            vehicleComponents.Add(component!);
            return component;
        }

        return null;
    }

    /// <summary>Puts the body's centre of mass at the local position of <see cref="COM"/>.</summary>
    public void ResetCenterOfMass()
    {
        if (rigidbody.IsAlive() && COM.IsAlive())
        {
            rigidbody!.CenterOfMass = COM!.LocalPosition;
        }
    }

    /// <summary>Links every collected component to this vehicle, in list order.</summary>
    public void ActivateVehicleComponents()
    {
        foreach (var component in vehicleComponents)
        {
            component.Vehicle = this;
            component.OnVehicleSet();
        }
    }

    /// <summary>Reads the speeds from the body; the car calls it at the start of each physics step.</summary>
    public void UpdateSpeedCalculations()
    {
        if (!rigidbody.IsAlive())
        {
            return;
        }

        speedMs = Vector3.Dot(rigidbody!.Velocity, CachedTransform.Forward);
        speedKmh = speedMs * 3.6f;
        absSpeedMs = MathF.Abs(speedMs);
        absSpeedKmh = MathF.Abs(speedMs * 3.6f);
    }

    /// <summary>Whether this vehicle registered a hit by <paramref name="otherVehicle"/> within the log's entry lifetime.</summary>
    public bool HasRecentCollision(Vehicle otherVehicle) =>
        CollisionLogger.HasRecentCollision(SceneObject, otherVehicle.SceneObject, preserveOrder: true);

    /// <summary>Registers (this vehicle, the other) now in the shared log.</summary>
    public void RegisterCollision(Vehicle otherVehicle) => CollisionLogger.RegisterCollision(SceneObject, otherVehicle.SceneObject);

    /// <summary>
    /// Set-up when the engine creates the vehicle: caches the transform and body, places the centre of
    /// mass, finds the layer, collects damage and visuals, lets the class chain collect the rest, and
    /// links them all in that order.
    /// </summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        cachedTransform = Transform;
        rigidbody = SceneObject.GetComponent<Rigidbody>();
        ResetCenterOfMass();
        vehicleLayer = Layers.NameToLayer("Vehicles");
        vehicleDamage = GetVehicleComponent<VehicleDamage>();
        vehicleVisuals = GetVehicleComponent<VehicleVisuals>();
        AssignVehicleComponents();
        ActivateVehicleComponents();
    }

    protected override void OnFirstFrame() => ResetCenterOfMass();

    /// <summary>Collects the components the class knows, through <see cref="GetVehicleComponent{T}"/>.</summary>
    protected abstract void AssignVehicleComponents();

    protected override void OnContactBegin(Collision collision) => ProcessCollision(collision);

    /// <summary>Raises <see cref="OnCollision"/>, then, when the other body is a vehicle's, <see cref="OnVehicleCollision"/> and <see cref="OnBump"/>.</summary>
    protected virtual void ProcessCollision(Collision collision)
    {
        OnCollision?.Invoke(this, collision);
        var otherBody = collision.Rigidbody;
        if (!otherBody.IsAlive() || otherBody!.SceneObject.Layer != vehicleLayer)
        {
            return;
        }

        var otherVehicle = otherBody.SceneObject.GetComponent<Vehicle>();
        if (!otherVehicle.IsAlive())
        {
            return;
        }

        OnVehicleCollision?.Invoke(this, otherVehicle!, collision);
        OnBump(otherVehicle!, collision);
    }

    /// <summary>A collision of one of the vehicle's jointed parts, raised as the vehicle's own (<see cref="ProcessCollision"/>).</summary>
    internal void ProcessPartCollision(Collision collision) => ProcessCollision(collision);

    /// <summary>A hit by another vehicle; does nothing in the base.</summary>
    protected virtual void OnBump(Vehicle otherVehicle, Collision collision)
    {
    }

    protected override void OnDrawDebugShapes()
    {
        rigidbody ??= SceneObject.GetComponent<Rigidbody>();
        if (rigidbody.IsAlive())
        {
            DebugShapes.Color = Color.Red;
            DebugShapes.DrawSphere(rigidbody!.WorldCenterOfMass, 0.3f);
        }
    }
}
