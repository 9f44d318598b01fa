using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Parts;
using UlvaneEngine.Tools;

namespace UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

/// <summary>
/// The damage component of a vehicle: turns the collisions that begin on the vehicle's body into a
/// <see cref="DamageInformation"/> and a loss of health, keeps the health and invincibility, and raises
/// the damage events. A rammed car takes a share of the rammer's squared speed; the rammer takes little.
/// After a damaging hit by another vehicle it ignores that vehicle for the shared collision log's entry
/// lifetime (0.5 s of game time). The vehicle links it at creation (<see cref="OnVehicleSet"/>), before
/// that the health is 0. Main thread only: the hits arrive in the physics callbacks.
/// </summary>
public class VehicleDamage : VehicleComponent
{
    // The share of the other vehicle's squared speed (m²/s²) that becomes health points.
    private const float VehicleTermScale = 0.08f;

    // From the relative velocity (m/s) to the contact force, whose squared length is the base term.
    private const float ContactForceScale = 0.1f;

    [Authored]
    private float maxHealth = 100f;

    private float health;

    // [0] the newer, [1] the older sample of the body's velocity, m/s, taken before each physics step.
    private readonly Vector3[] velocityHistory = new Vector3[2];

    /// <summary>The box-collider splitters of the body, one per box collider split into sections.</summary>
    public BoxColliderSplitter[] Colliders = [];

    private readonly Dictionary<BoxCollider, BoxColliderSplitter> boxColliderSplitters = new();

    private int propsLayer;
    private int vehicleLayer;
    private int ignoreDamageLayer;
    private int floorLayer;
    private Rigidbody? body;

    // The intact breakable parts by their collider; a part leaves when it breaks.
    private readonly Dictionary<Collider, VehiclePart> parts = new();

    // A broken loose part lives on for this long, s of scaled time, before it is destroyed.
    private const float BrokenPartLifetime = 5f;

    /// <summary>A damage event's handler; the record is a copy.</summary>
    public delegate void DamagedEventHandler(DamageInformation dmgInfo);

    /// <summary>A health change's handler, with the stored health.</summary>
    public delegate void HealthEventHandler(float newHealth);

    /// <summary>A broken part's handler, with the part and its vehicle.</summary>
    public delegate void PartBrokenEventhandler(VehiclePart part, Vehicle owner);

    /// <summary>Raised for every collision with another vehicle that is not ignored, whatever the damage, after the other events.</summary>
    public event DamagedEventHandler? OnVehicleContact;

    /// <summary>Raised for every hit worth more than 1, also while broken or invincible.</summary>
    public event DamagedEventHandler? OnDamaged;

    /// <summary>Raised after <see cref="OnDamaged"/> when the hit was by another vehicle.</summary>
    public event DamagedEventHandler? OnDamagedByVehicle;

    /// <summary>Raised when a hit takes the health to 0 (before <see cref="OnDamaged"/>), and by <see cref="Break"/>.</summary>
    public event DamagedEventHandler? OnBroken;

    /// <summary>Raised when a registered part breaks, once it has left the registry.</summary>
    public event PartBrokenEventhandler? OnPartBroken;

    /// <summary>Raised by every <see cref="SetHealth"/> that is not blocked by invincibility, also when the value stays.</summary>
    public event HealthEventHandler? OnHealthChanged;

    /// <summary>The intact breakable parts by their collider.</summary>
    public IReadOnlyDictionary<Collider, VehiclePart> Parts => parts;

    /// <summary>The maximum health; setting it stores it and then sets the health to it.</summary>
    public float MaxHealth
    {
        get => maxHealth;
        set
        {
            maxHealth = value;
            SetHealth(value);
        }
    }

    /// <summary>The health, 0..<see cref="MaxHealth"/>; setting goes through <see cref="SetHealth"/>.</summary>
    public float Health
    {
        get => health;
        set => SetHealth(value);
    }

    /// <summary>While set, <see cref="SetHealth"/> changes nothing; hits still raise <see cref="OnDamaged"/>.</summary>
    public bool IsInvincible { get; set; }

    /// <summary>Scales the vehicle term of the damage this vehicle inflicts on others (not what it receives).</summary>
    public float AttackDamageMultiplier { get; set; } = 1f;

    /// <summary>Health 0 or less: the vehicle is wrecked.</summary>
    public bool IsBroken => health <= 0f;

    /// <summary>
    /// Set-up, run once by the vehicle after it linked its components: resolves the layers, enters each
    /// splitter (initialised first) under its box collider, a later one replacing an earlier one, and fills
    /// the health.
    /// </summary>
    public override void OnVehicleSet()
    {
        propsLayer = Layers.NameToLayer("Props");
        vehicleLayer = Layers.NameToLayer("Vehicles");
        ignoreDamageLayer = Layers.NameToLayer("IgnoreDamage");
        floorLayer = Layers.NameToLayer("Floor");
        body = SceneObject.GetComponent<Rigidbody>();
        boxColliderSplitters.Clear();
        foreach (var splitter in Colliders)
        {
            if (!splitter.IsAlive())
            {
                continue;
            }

            splitter.Initialize();
            if (splitter.BoxCollider.IsAlive())
            {
                boxColliderSplitters[splitter.BoxCollider] = splitter;
            }
        }

        SetHealth(maxHealth);
    }

    /// <summary>
    /// Stores <paramref name="newHealth"/> clamped to 0..<see cref="MaxHealth"/> and raises
    /// <see cref="OnHealthChanged"/> with it; does nothing while <see cref="IsInvincible"/>.
    /// </summary>
    public virtual void SetHealth(float newHealth)
    {
        if (IsInvincible)
        {
            return;
        }

        health = Mathf.Clamp(newHealth, 0f, maxHealth);
        OnHealthChanged?.Invoke(health);
    }

    public void ResetHealth() => SetHealth(maxHealth);

    /// <summary>
    /// The health to 0 for <see cref="Break"/>, whatever <see cref="IsInvincible"/> says, with
    /// <see cref="OnHealthChanged"/>. A derived damage that keeps more than the health (armour) empties that too.
    /// </summary>
    protected virtual void ClearHealthForWreck()
    {
        health = 0f;
        OnHealthChanged?.Invoke(health);
    }

    /// <summary>
    /// Wrecks the vehicle: health 0, then <see cref="OnBroken"/> with a record that names only the receiver,
    /// even when invincible or already broken (the pause menu's retire). The wreck goes past the
    /// invincibility and past any armour (see <see cref="ClearHealthForWreck"/>): whoever handles
    /// <see cref="OnBroken"/> finds the vehicle broken.
    /// </summary>
    public void Break()
    {
        ClearHealthForWreck();
        OnBroken?.Invoke(new DamageInformation { Receiver = Vehicle });
    }

    /// <summary>Debug: takes a quarter of the maximum health.</summary>
    public void TestInflictDamage() => SetHealth(health - (0.25f * maxHealth));

    /// <summary>Debug: back to full health.</summary>
    public void TestRestoreHealth() => SetHealth(maxHealth);

    /// <summary>The older velocity sample, m/s: the speed of one step before the latest, so a hit is judged by the speeds before the impact.</summary>
    public Vector3 GetCollisionVelocity() => velocityHistory[1];

    /// <summary>
    /// Lowers the health by the hit's damage and raises the events, unless the other body is a vehicle this
    /// one registered a hit by within the log's lifetime (then nothing happens). A hit counts when its damage
    /// is above 1: it is registered with an inflicter, lowers the health while above 0 (<see cref="OnBroken"/>
    /// when that reaches 0), raises <see cref="OnDamaged"/> and, with an inflicter, <see cref="OnDamagedByVehicle"/>;
    /// with an inflicter <see cref="OnVehicleContact"/> follows whatever the damage. Every handler gets the same record.
    /// </summary>
    public virtual void ProcessDamage(Collision collision)
    {
        var self = Vehicle;
        if (!self.IsAlive())
        {
            return;
        }

        var otherBody = collision.Rigidbody;
        if (otherBody.IsAlive())
        {
            var other = otherBody.SceneObject.GetComponent<Vehicle>();
            if (other.IsAlive() && self.HasRecentCollision(other))
            {
                return;
            }
        }

        var info = GetDamageInformation(collision);

        // Decided once: a handler may destroy the other car while the events are raised.
        var inflicter = info.Inflicter;
        var hasInflicter = inflicter is not null;
        if (info.Damage > 1f)
        {
            if (hasInflicter && inflicter.IsAlive())
            {
                self.RegisterCollision(inflicter);
            }

            if (health > 0f)
            {
                SetHealth(Mathf.Clamp(health - info.Damage, 0f, float.MaxValue));
                if (health <= 0f)
                {
                    OnBroken?.Invoke(info);
                }
            }

            OnDamaged?.Invoke(info);
            if (hasInflicter)
            {
                OnDamagedByVehicle?.Invoke(info);
            }
        }

        if (hasInflicter)
        {
            OnVehicleContact?.Invoke(info);
        }
    }

    /// <summary>
    /// The record of a collision: contact force = relative velocity × 0.1; a base term of the contact force's
    /// squared length when a contact counts (not on one of this car's wheels, not against props, damage-free
    /// objects or the floor), the first counting contact being the contact point; the section of the box that
    /// was hit; and, against a vehicle on the "Vehicles" layer, the vehicle term
    /// max(|vo|² − |vs|² × alignment, 0) × 0.08 × the other's <see cref="AttackDamageMultiplier"/> with the
    /// other as inflicter. A body on that layer without a vehicle or damage component, or a vehicle this one
    /// registered a hit by within the log's lifetime, gives 0.
    /// </summary>
    public DamageInformation GetDamageInformation(Collision collision)
    {
        var info = new DamageInformation
        {
            Collision = collision,
            ContactForce = collision.RelativeVelocity * ContactForceScale,
            Damage = 0f,
            Receiver = Vehicle,
        };

        var contacts = collision.Contacts;
        if (contacts.Length > 0)
        {
            info.HasContactPoint = true;
            info.ContactPoint = contacts[0];
        }

        var baseTerm = info.ContactForce.SqrMagnitude;
        foreach (ref readonly var contact in contacts)
        {
            if (contact.ThisCollider is WheelCollider || IsDamageFree(contact.OtherCollider))
            {
                continue;
            }

            if (baseTerm > info.Damage)
            {
                info.Damage = baseTerm;
                info.ContactPoint = contact;
            }
        }

        if (info.HasContactPoint
            && info.ContactPoint.ThisCollider is BoxCollider box
            && boxColliderSplitters.TryGetValue(box, out var splitter)
            && splitter.IsAlive()
            && splitter.TryGetSection(info.ContactPoint.Point, out var section))
        {
            info.BoxColliderSection = section;
        }

        var otherBody = collision.Rigidbody;
        if (otherBody.IsAlive() && otherBody.SceneObject.Layer == vehicleLayer)
        {
            var other = otherBody.SceneObject.GetComponent<Vehicle>();
            var otherDamage = other.IsAlive() ? other.VehicleDamage : null;
            if (!other.IsAlive() || !otherDamage.IsAlive() || (Vehicle.IsAlive() && Vehicle.HasRecentCollision(other)))
            {
                info.Damage = 0f;
            }
            else
            {
                var vs = GetCollisionVelocity();
                var vo = otherDamage.GetCollisionVelocity();
                var alignment = 1f - Mathf.Clamp(Vector3.Angle(vs, vo) / 90f, 0f, 1f);
                var term = MathF.Max(vo.SqrMagnitude - (vs.SqrMagnitude * alignment), 0f) * VehicleTermScale * otherDamage.AttackDamageMultiplier;
                info.Damage += term;
                info.Inflicter = other;
            }
        }

        return info;
    }

    /// <summary>A breakable part with its own full health; see <see cref="AddPart(Transform?, float, bool, bool)"/>.</summary>
    public VehiclePart? AddPart(Transform? target, bool hasJoints, bool useMeshDeformation) => AddPart(target, -1f, hasJoints, useMeshDeformation);

    /// <summary>
    /// Makes <paramref name="target"/> a breakable part of this vehicle and registers it under its collider
    /// (its own, else the first direct child's). A jointed part keeps its joints and body; any other part
    /// loses them and joins the vehicle's body. With <paramref name="useMeshDeformation"/> and denting on in
    /// the visuals, the part dents like the body. <paramref name="health"/> -1 keeps the part's full health.
    /// A missing target or collider is warned about and gives no part.
    /// </summary>
    public VehiclePart? AddPart(Transform? target, float health, bool hasJoints, bool useMeshDeformation)
    {
        if (!target.IsAlive())
        {
            Log.Warning("Trying to add a null part. Ignoring.", this);
            return null;
        }

        var collider = FindPartCollider(target!);
        if (collider is null)
        {
            Log.Warning("Trying to add part \"" + target!.Name + "\" without a collider. Ignoring.", this);
            return null;
        }

        var partObject = target!.SceneObject;
        if (!hasJoints)
        {
            // At once, not at the end of the frame: the part must be in the vehicle's body at the next
            // physics step, and a joint left without its connected body would hold it to the world.
            var joints = partObject.GetComponents<Joint>();
            for (var i = joints.Length - 1; i >= 0; i--)
            {
                joints[i].ConnectedBody = null;
                DestroyImmediate(joints[i]);
            }

            DestroyImmediate(partObject.GetComponent<Rigidbody>());
        }

        VehiclePart part = hasJoints ? partObject.AddComponent<JointVehiclePart>() : partObject.AddComponent<StaticVehiclePart>();
        part.Collider = collider;
        var visuals = Vehicle.IsAlive() ? Vehicle!.VehicleVisuals : null;
        if (useMeshDeformation && visuals.IsAlive() && visuals!.DeformMeshes)
        {
            var deformer = partObject.AddComponent<MeshDeformer>();
            deformer.DeformNoise = visuals.DeformNoise;
            deformer.DeformRadius = visuals.DeformRadius;
            deformer.MaxDeform = visuals.MaxDeform;
        }

        if (health != -1f)
        {
            part.SetHealth(health);
        }

        if (Vehicle.IsAlive())
        {
            part.SetOwner(Vehicle!);
        }

        parts[collider] = part;
        part.OnPartBroke += OnPartBroke;
        return part;
    }

    /// <summary>Sets every intact part that is not invulnerable to 0 health; each leaves the registry through its own break.</summary>
    public void BreakAllParts()
    {
        if (parts.Count == 0)
        {
            return;
        }

        foreach (var part in parts.Values.ToArray())
        {
            if (part.IsAlive())
            {
                part.SetHealth(0f);
            }
        }
    }

    /// <summary>
    /// Hands every contact on a registered part's collider to that part, in contact order; a part that has
    /// no health left afterwards leaves the registry, so later contacts no longer reach it.
    /// </summary>
    public void ProcessPartCollisions(Collision collision)
    {
        if (parts.Count == 0)
        {
            return;
        }

        foreach (ref readonly var contact in collision.Contacts)
        {
            var collider = contact.ThisCollider;
            if (collider is null || !parts.TryGetValue(collider, out var part))
            {
                continue;
            }

            if (!part.IsAlive())
            {
                parts.Remove(collider);
                continue;
            }

            part.OnHit(collision, contact);
            if (part.Health == 0f)
            {
                parts.Remove(collider);
            }
        }
    }

    /// <summary>A hit on a part's own body: the vehicle's collision events (never its damage).</summary>
    public virtual void OnPartCollision(VehiclePart part, Collision collision)
    {
        if (Vehicle.IsAlive())
        {
            Vehicle!.ProcessPartCollision(collision);
        }
    }

    /// <summary>A registered part broke: it is handled as a loose part, destroyed 5 s later.</summary>
    public virtual void OnPartBroke(VehiclePart part) => OnPartBroke(part, true);

    /// <summary>
    /// Takes the broken part out of the registry, destroys its object 5 s later when
    /// <paramref name="autoDestroy"/>, and raises <see cref="OnPartBroken"/>.
    /// </summary>
    public virtual void OnPartBroke(VehiclePart part, bool autoDestroy)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (part.Collider is { } collider && parts.TryGetValue(collider, out var registered) && registered == part)
        {
            parts.Remove(collider);
        }

        if (autoDestroy)
        {
            Destroy(part.SceneObject, BrokenPartLifetime);
        }

        OnPartBroken?.Invoke(part, Vehicle!);
    }

    /// <summary>Enters <paramref name="part"/> in the registry under <paramref name="collider"/>, replacing an entry for it.</summary>
    protected void RegisterPart(Collider collider, VehiclePart part) => parts[collider] = part;

    private static Collider? FindPartCollider(Transform target)
    {
        if (target.SceneObject.GetComponent<Collider>() is { } own && own.IsAlive())
        {
            return own;
        }

        for (var i = 0; i < target.ChildCount; i++)
        {
            if (target.GetChild(i).SceneObject.GetComponent<Collider>() is { } childCollider && childCollider.IsAlive())
            {
                return childCollider;
            }
        }

        return null;
    }

    /// <summary>Samples the body's velocity before the physics step: the newer sample becomes the older.</summary>
    protected override void PhysicsTick()
    {
        if (!body.IsAlive())
        {
            body = SceneObject.GetComponent<Rigidbody>();
            if (!body.IsAlive())
            {
                return;
            }
        }

        velocityHistory[1] = velocityHistory[0];
        velocityHistory[0] = body.Velocity;
    }

    /// <summary>The engine's callback for a collision that begins on the vehicle's body: the part hits, then the damage processing.</summary>
    protected override void OnContactBegin(Collision collision)
    {
        ProcessPartCollisions(collision);
        ProcessDamage(collision);
    }

    private bool IsDamageFree(Collider? other)
    {
        if (!other.IsAlive())
        {
            return false;
        }

        var layer = other.SceneObject.Layer;
        return layer == propsLayer || layer == ignoreDamageLayer || layer == floorLayer;
    }
}
