using Platform.Mathematics;
using Platform.Scenes;

namespace UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

/// <summary>
/// The damage component of a vehicle: its health, which the car reads to know whether it is wrecked
/// (health 0 or less: no torque, no steering). Collisions, parts and damage events build on it.
/// </summary>
public class VehicleDamage : VehicleComponent
{
    [Authored]
    private float maxHealth = 100f;
    private float health;

    /// <summary>Setting the maximum also fills the health to it.</summary>
    public float MaxHealth
    {
        get => maxHealth;
        set
        {
            maxHealth = value;
            SetHealth(value);
        }
    }

    public float Health
    {
        get => health;
        set => SetHealth(value);
    }

    /// <summary>While set, <see cref="SetHealth"/> changes nothing.</summary>
    public bool IsInvincible { get; set; }

    /// <summary>Health 0 or less: the vehicle is wrecked.</summary>
    public bool IsBroken => health <= 0f;

    /// <summary>Fills the health at set-up.</summary>
    public override void OnVehicleSet() => SetHealth(maxHealth);

    /// <summary>Stores the health clamped to 0..<see cref="MaxHealth"/>, unless invincible.</summary>
    public virtual void SetHealth(float newHealth)
    {
        if (IsInvincible)
        {
            return;
        }

        health = Mathf.Clamp(newHealth, 0f, maxHealth);
    }

    public void ResetHealth() => SetHealth(maxHealth);
}
