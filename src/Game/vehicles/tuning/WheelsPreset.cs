using Platform.Scenes;

namespace Quarvel.Cars.DerbyCar.Tuning;

/// <summary>The wheel colliders' settings: one for the front pair (wheels 0 and 1), one for the others.</summary>
public class WheelsPreset
{
    public WheelColliderPreset FrontWheels = new();

    public WheelColliderPreset RearWheels = new();

    /// <summary>Every wheel collider of the car, in order, by the handling level.</summary>
    public static void Apply(DerbyCar car, WheelsPreset from, WheelsPreset to, UpgradeLevels upgradeLevels)
    {
        var t = upgradeLevels.HandlingNormalized;
        var colliders = car.WheelColliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!collider.IsAlive())
            {
                continue;
            }

            if (i is 0 or 1)
            {
                WheelColliderPreset.Apply(collider, from.FrontWheels, to.FrontWheels, t);
            }
            else
            {
                WheelColliderPreset.Apply(collider, from.RearWheels, to.RearWheels, t);
            }
        }
    }
}
