using Platform.Mathematics;
using Platform.Rendering;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

/// <summary>
/// Speed-dependent steering: the speed within <see cref="SpeedRangeKmh"/> is mapped to 0..1, the curve
/// gives a blend c, and the maximum angle is <see cref="AngleRange"/> x + (y - x) c. The wheels move
/// towards their target angle by (step time x rate) of the way each step.
/// </summary>
public class SteeringSetup
{
    /// <summary>Blend between the two ends of <see cref="AngleRange"/> over the normalised speed.</summary>
    public AnimationCurve SpeedToAngleCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    /// <summary>km/h mapped to 0..1 for the curve.</summary>
    public Vector2 SpeedRangeKmh = new(20f, 100f);

    /// <summary>Degrees: x at curve value 0, y at curve value 1 (and the car's nominal maximum).</summary>
    public Vector2 AngleRange = new(20f, 40f);

    /// <summary>Per second, while steering input is given.</summary>
    public float SteeringRiseRate = 2.5f;

    /// <summary>Per second, while no steering input is given.</summary>
    public float SteeringFallRate = 5f;

    /// <summary>The maximum steering angle at a speed, degrees.</summary>
    public float GetMaxAngle(float absSpeedKmh)
    {
        var t = Mathf.InverseLerp(SpeedRangeKmh.X, SpeedRangeKmh.Y, absSpeedKmh);
        var c = Mathf.Clamp01(SpeedToAngleCurve?.Evaluate(t) ?? 1f);
        return Mathf.Lerp(AngleRange.X, AngleRange.Y, c);
    }
}
