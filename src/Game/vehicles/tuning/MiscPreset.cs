using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Quarvel.Cars.DerbyCar.Tuning;

/// <summary>Health, wheel health and the nitro.</summary>
public class MiscPreset
{
    /// <summary>The car's maximum health.</summary>
    public int Health = 100;

    /// <summary>Each wheel's maximum health.</summary>
    public int WheelHealth = 20;

    /// <summary>Authored; not applied to the car.</summary>
    public float AttackDamageMultiplier = 1f;

    /// <summary>Authored; not applied to the car.</summary>
    public float MaxDamagePerHit = 25f;

    /// <summary>Seconds of nitro.</summary>
    public float Nitro = 15f;

    /// <summary>Factor on the acceleration torque while the nitro runs (the authored name is lower case).</summary>
    public float nitroTorqueRatio = 1.75f;

    /// <summary>
    /// By the armour level: the maximum health (which refills the health) and the wheel health (which
    /// refills every intact wheel part; a broken wheel stays broken and gets it when repaired); by the
    /// engine level: the nitro's seconds and torque ratio.
    /// </summary>
    public static void Apply(DerbyCar car, MiscPreset from, MiscPreset to, UpgradeLevels upgradeLevels)
    {
        var armor = upgradeLevels.ArmorNormalized;
        if (((Vehicle)car).VehicleDamage is { } damage && damage.IsAlive())
        {
            damage.MaxHealth = Mathf.LerpUnclamped(from.Health, to.Health, armor);
        }

        if (((AdvancedCar)car).VehicleDamage is { } advancedDamage && advancedDamage.IsAlive())
        {
            var wheelHealth = Mathf.LerpUnclamped(from.WheelHealth, to.WheelHealth, armor);
            advancedDamage.WheelHealth = wheelHealth;
            foreach (var collider in car.WheelColliders)
            {
                if (collider.IsAlive() && collider.SceneObject.GetComponent<WheelPart>() is { } part && part.IsAlive())
                {
                    part.MaxHealth = wheelHealth;
                }
            }
        }

        var engine = upgradeLevels.EngineNormalized;
        car.NitroTimeMax = Mathf.LerpUnclamped(from.Nitro, to.Nitro, engine);
        car.NitroTorqueRatio = Mathf.LerpUnclamped(from.nitroTorqueRatio, to.nitroTorqueRatio, engine);
    }
}
