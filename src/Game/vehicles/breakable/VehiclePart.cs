using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace UlvaneEngine.Props.Vehicles.BaseVehicle.Parts;

/// <summary>
/// A breakable piece of a vehicle (a door, a bumper, a wheel) on its own child object with a collider:
/// the vehicle's damage component keeps it in its registry under <see cref="Collider"/> while it is intact
/// and hands it the contacts on that collider. At 0 health it breaks: it leaves its parent when
/// <see cref="AutoDetach"/> is set and raises <see cref="OnPartBroke"/>; a broken part stays broken.
/// Main thread only; hits arrive in the physics callbacks.
/// </summary>
public class VehiclePart : Behaviour
{
    /// <summary>While set, the health can rise but not fall.</summary>
    public bool IsInvulnerable;

    [Authored]
    private float maxHealth = 100f;

    private float health;

    /// <summary>The part leaves its parent when it breaks.</summary>
    public bool AutoDetach = true;

    public delegate void PartEventHandler(VehiclePart carPart);

    /// <summary>Raised once, when the part breaks.</summary>
    public event PartEventHandler? OnPartBroke;

    /// <summary>The part's collider: its key in the damage component's registry.</summary>
    [NotAuthored]
    public Collider? Collider { get; set; }

    /// <summary>The vehicle the part belongs to.</summary>
    [NotAuthored]
    public Vehicle? Owner { get; private set; }

    /// <summary>The maximum health; setting it stores it and then sets the health to it (see <see cref="SetMaxHealth"/>).</summary>
    [NotAuthored]
    public float MaxHealth
    {
        get => maxHealth;
        set => SetMaxHealth(value);
    }

    /// <summary>The health, 0..<see cref="MaxHealth"/>; setting goes through <see cref="SetHealth"/>.</summary>
    [NotAuthored]
    public float Health
    {
        get => health;
        set => SetHealth(value);
    }

    /// <summary>Health 0: the part has broken.</summary>
    public bool IsBroken => health == 0f;

    /// <summary>
    /// Stores the maximum, then sets the health to it; a broken part keeps the new maximum for a repair
    /// and stays broken.
    /// </summary>
    public void SetMaxHealth(float newMaxHealth)
    {
        maxHealth = newMaxHealth;

        // Re-tuning sets every wheel's maximum. A broken wheel is shrunk, out of the damage registry and
        // marked broken until it is repaired: refilled here it would be a healthy part on a broken wheel,
        // which breaks (and reports it) a second time.
        if (IsBroken)
        {
            return;
        }

        SetHealth(newMaxHealth);
    }

    /// <summary>
    /// The health clamped to 0..<see cref="MaxHealth"/>, unless it would fall on an invulnerable part; reaching
    /// 0 breaks the part. A part that is already broken is not broken again.
    /// </summary>
    public void SetHealth(float newHealth)
    {
        if (newHealth < health && IsInvulnerable)
        {
            return;
        }

        var wasBroken = IsBroken;
        health = Mathf.Clamp(newHealth, 0f, maxHealth);
        if (health == 0f && !wasBroken)
        {
            Break();
        }
    }

    /// <summary>Stores the owning vehicle.</summary>
    public virtual void SetOwner(Vehicle owner) => Owner = owner;

    /// <summary>One contact of a collision on the part's collider; nothing in the base.</summary>
    public virtual void OnHit(Collision collision, ContactPoint contact)
    {
    }

    /// <summary>Leaves the parent (staying where it is in the world) when <see cref="AutoDetach"/>, then raises <see cref="OnPartBroke"/>.</summary>
    public virtual void Break()
    {
        if (AutoDetach)
        {
            Transform.SetParent(null, worldPositionStays: true);
        }

        OnPartBroke?.Invoke(this);
    }

    /// <summary>Full health at creation.</summary>
    protected override void OnCreated() => SetHealth(maxHealth);
}
