using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Core.Pooling;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Parts;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

/// <summary>
/// An advanced car's damage component: every wheel is a breakable <see cref="WheelPart"/>. A broken wheel
/// shrinks its collider (the car sits lower on that corner), hides its model and throws a loose copy of
/// it that rolls away and is gone 5 s later; a repair puts the wheel back. Where the game's core runs, the
/// loose copies come from a pool of each wheel model made at set-up (with their body and collider) and go
/// back there, so a breaking wheel makes no new copy. Main thread only.
/// </summary>
public class AdvancedCarDamage : CarDamage
{
    // Local scale of a broken wheel's collider: the car rests on a small wheel.
    private static readonly Vector3 BrokenWheelScale = new(0.4f, 0.4f, 0.4f);

    // A loose wheel rolls away for this long, s of scaled time.
    private const float LooseWheelLifetime = 5f;

    // A wheel breaks once until it is repaired: one loose copy each (the pool grows for a second one).
    private const uint LooseWheelPoolSize = 1;

    /// <summary>Each wheel's health; the tuning overwrites it.</summary>
    public float WheelHealth = 10f;

    private AdvancedCar? car;

    public delegate void WheelBrokenHandler(WheelPart wheel, AdvancedCar owner);

    /// <summary>Raised last when a wheel breaks, with its part and the car.</summary>
    public event WheelBrokenHandler? OnWheelBroken;

    /// <summary>While set, wheels take no damage from hits; breaking all parts still breaks them. The wheels boost sets it.</summary>
    public bool AreWheelsInvulnerable { get; set; }

    /// <summary>The car, set at set-up.</summary>
    protected AdvancedCar? Car => car;

    /// <summary>The base set-up (layers, splitters, full health), then the car, then the parts.</summary>
    public override void OnVehicleSet()
    {
        base.OnVehicleSet();
        car = Vehicle as AdvancedCar;
        ConfigureParts();
    }

    /// <summary>The wheels.</summary>
    public virtual void ConfigureParts() => ConfigureWheels();

    /// <summary>A wheel part for every wheel of the car, in wheel order.</summary>
    public void ConfigureWheels()
    {
        if (car is null)
        {
            return;
        }

        foreach (var wheelData in car.WheelData)
        {
            if (wheelData.Collider.IsAlive())
            {
                AddWheelPart(wheelData);
            }
        }
    }

    /// <summary>Makes the wheel's collider object a wheel part with <see cref="WheelHealth"/> and registers it under the collider.</summary>
    public WheelPart AddWheelPart(WheelData wd)
    {
        ArgumentNullException.ThrowIfNull(wd);
        var collider = wd.Collider ?? throw new ArgumentException("The wheel has no collider.", nameof(wd));
        var part = collider.SceneObject.AddComponent<WheelPart>();
        part.Health = WheelHealth;
        part.WheelData = wd;
        part.OnWheelBroke += OnWheelBroke;
        if (Vehicle.IsAlive())
        {
            part.SetOwner(Vehicle!);
        }

        part.Collider = collider;
        RegisterPart(collider, part);
        PrepareLooseWheel(wd);
        return part;
    }

    /// <summary>
    /// A wheel broke: its collider shrinks, its model is hidden and thrown off as a loose copy, the part
    /// leaves the registry (the wheel object stays), and <see cref="OnWheelBroken"/> is raised.
    /// </summary>
    public virtual void OnWheelBroke(WheelData wd)
    {
        ArgumentNullException.ThrowIfNull(wd);
        var collider = wd.Collider;
        if (!collider.IsAlive())
        {
            return;
        }

        // The length of the scale vector (√3 for a unit scale), taken before the wheel shrinks.
        var s = collider!.Transform.LossyScale.Magnitude;
        collider.Transform.LocalScale = BrokenWheelScale;
        var looseWheel = ThrowLooseWheel(wd, collider.Radius / s);
        Parts.TryGetValue(collider, out var part);
        if (part.IsAlive())
        {
            OnPartBroke(part!, false);
        }

        if (looseWheel is not null)
        {
            if (PoolingManager.Running is { } pooler && pooler.ContainsInstance(looseWheel))
            {
                pooler.Dispose(looseWheel, LooseWheelLifetime);
            }
            else
            {
                Destroy(looseWheel, LooseWheelLifetime);
            }
        }

        if (part is WheelPart wheelPart && car is not null)
        {
            OnWheelBroken?.Invoke(wheelPart, car);
        }
    }

    /// <summary>The pools of the wheel models go with the car; loose wheels still rolling finish their time.</summary>
    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (car is null)
        {
            return;
        }

        foreach (var wheelData in car.WheelData)
        {
            if (wheelData.ModelAnchor.OrNull() is { } anchor)
            {
                PoolingManager.ReleaseSceneTemplate(anchor.SceneObject);
            }
        }
    }

    /// <summary>Repairs the car's wheel at <paramref name="index"/> (an index outside the wheel list throws).</summary>
    public void RepairWheel(int index)
    {
        var wheels = car?.WheelData ?? throw new InvalidOperationException("The damage component has no car.");
        RepairWheel(wheels[index]);
    }

    /// <summary>Shows the model again, gives the collider its starting scale, clears the broken flag, refills the part and registers it again.</summary>
    public void RepairWheel(WheelData wheelData)
    {
        ArgumentNullException.ThrowIfNull(wheelData);
        if (wheelData.ModelAnchor.IsAlive())
        {
            wheelData.ModelAnchor!.SceneObject.SetActive(true);
        }

        var collider = wheelData.Collider;
        if (!collider.IsAlive())
        {
            return;
        }

        collider!.Transform.LocalScale = wheelData.ColliderStartingScale;
        wheelData.IsBroken = false;
        var part = collider.SceneObject.GetComponent<VehiclePart>();
        if (part.IsAlive())
        {
            part!.Health = part.MaxHealth;
            RegisterPart(collider, part);
        }
    }

    /// <summary>Repairs every wheel in order, broken or not.</summary>
    public void RepairWheels()
    {
        if (car is null)
        {
            return;
        }

        foreach (var wheelData in car.WheelData)
        {
            RepairWheel(wheelData);
        }
    }

    private SceneObject? ThrowLooseWheel(WheelData wd, float radius)
    {
        var anchor = wd.ModelAnchor;
        if (!anchor.IsAlive())
        {
            return null;
        }

        // The copy starts where its model is drawn: on the wheel's pose while the visuals pose the wheels, at
        // the anchor's place in the car while they do not. It is the one drawn pose the simulation takes in,
        // so a match with the posing off plays the same until its first wheel breaks, and not after.
        var model = anchor!.SceneObject;
        var pooler = PoolingManager.Running;
        SceneObject copy;
        if (pooler is not null && pooler.ContainsTemplate(model) && pooler.GetInstance(model, anchor.Position, anchor.Rotation) is { } pooled)
        {
            // Made at set-up, before the car's skin went on: it takes the model's look as it is now.
            copy = pooled;
            CopyLook(model.Transform, copy.Transform);
        }
        else
        {
            copy = EngineObject.Instantiate(model, anchor.Position, anchor.Rotation);
        }

        anchor.SceneObject.SetActive(false);
        var parentScale = copy.Transform.Parent is { } parent ? parent.LossyScale : Vector3.One;
        var scale = anchor.LossyScale;
        copy.Transform.LocalScale = new Vector3(scale.X / parentScale.X, scale.Y / parentScale.Y, scale.Z / parentScale.Z);
        var body = ReadyLooseWheel(copy);
        body.Velocity = car is not null && car.Rigidbody is { } carBody && carBody.IsAlive() ? carBody.Velocity : Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        copy.GetComponent<SphereCollider>()!.Radius = radius;
        OnLooseWheelThrown(copy);
        return copy;
    }

    /// <summary>A loose wheel copy has just been made, body and collider on it; nothing in the base.</summary>
    protected virtual void OnLooseWheelThrown(SceneObject looseWheel)
    {
    }

    // The pool of the wheel's model, each copy with its body and collider while still inactive.
    private static void PrepareLooseWheel(WheelData wd)
    {
        if (wd.ModelAnchor.OrNull() is not { } anchor || PoolingManager.PrepareSceneTemplate(anchor.SceneObject, LooseWheelPoolSize) is not { } pool)
        {
            return;
        }

        foreach (var copy in pool.Available)
        {
            ReadyLooseWheel(copy);
        }
    }

    // A loose wheel's body and sphere collider, added when missing.
    private static Rigidbody ReadyLooseWheel(SceneObject copy)
    {
        var body = copy.GetComponent<Rigidbody>() ?? copy.AddComponent<Rigidbody>();
        if (copy.GetComponent<SphereCollider>() is null)
        {
            copy.AddComponent<SphereCollider>();
        }

        return body;
    }

    // The model's meshes, materials (a skin put on after set-up) and shown renderers, onto a copy of the same shape.
    private static void CopyLook(Transform model, Transform copy)
    {
        if (model.SceneObject.GetComponent<MeshFilter>() is { } filter && copy.SceneObject.GetComponent<MeshFilter>() is { } copyFilter)
        {
            copyFilter.SharedMesh = filter.SharedMesh;
        }

        if (model.SceneObject.GetComponent<MeshRenderer>() is { } renderer && copy.SceneObject.GetComponent<MeshRenderer>() is { } copyRenderer)
        {
            if (renderer.MaterialCount == 1 && copyRenderer.MaterialCount == 1)
            {
                copyRenderer.SharedMaterial = renderer.SharedMaterial;
            }
            else
            {
                copyRenderer.SharedMaterials = renderer.SharedMaterials;
            }

            copyRenderer.Enabled = renderer.Enabled;
        }

        var count = Math.Min(model.ChildCount, copy.ChildCount);
        for (var i = 0; i < count; i++)
        {
            CopyLook(model.GetChild(i), copy.GetChild(i));
        }
    }
}
