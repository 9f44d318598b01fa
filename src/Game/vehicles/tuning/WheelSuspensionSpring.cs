using Platform.Mathematics;
using Platform.Physics;

namespace Quarvel.Cars.DerbyCar.Tuning;

/// <summary>A wheel's suspension spring as authored in a preset.</summary>
public class WheelSuspensionSpring
{
    /// <summary>N/m.</summary>
    public float Spring = 35000f;

    /// <summary>N s/m.</summary>
    public float Damper = 4500f;

    /// <summary>0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition = 0.5f;

    /// <summary>The spring between the two, unclamped.</summary>
    public static JointSpring Lerp(WheelSuspensionSpring from, WheelSuspensionSpring to, float t) => new()
    {
        Spring = Mathf.LerpUnclamped(from.Spring, to.Spring, t),
        Damper = Mathf.LerpUnclamped(from.Damper, to.Damper, t),
        TargetPosition = Mathf.LerpUnclamped(from.TargetPosition, to.TargetPosition, t),
    };
}
