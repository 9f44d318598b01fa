using System.Globalization;
using System.Text;
using Platform.Mathematics;
using Platform.Rendering;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Drive;

/// <summary>
/// The engine of a drive train: its state is one number, the rpm as a fraction of the rev range
/// (<see cref="RpmProgress"/>), and its torque is <see cref="TorqueCurve"/> at that fraction times
/// <see cref="MaxTorque"/>. The car overwrites <see cref="MaxTorque"/> and <see cref="MaxSpeedKmh"/>
/// before every update.
/// </summary>
public abstract class Engine : DriveComponent
{
    /// <summary>Torque at a normalised torque of 1, N m.</summary>
    public float MaxTorque = 2000f;

    /// <summary>Speed at a gear speed fraction of 1, km/h.</summary>
    public float MaxSpeedKmh = 150f;

    /// <summary>Idle rpm; only <see cref="IdleRpm"/> / <see cref="MaxRpm"/> is used, as the lowest rpm progress.</summary>
    public float IdleRpm = 800f;

    /// <summary>Highest rpm.</summary>
    public float MaxRpm = 7500f;

    /// <summary>Normalised torque (0..1) over rpm progress (0..1).</summary>
    public AnimationCurve TorqueCurve = DefaultTorqueCurve();

    /// <summary>Current rpm as a fraction 0..1 of the rev range.</summary>
    protected float rpmProgress;

    /// <summary>Current rpm as a fraction 0..1 of the rev range.</summary>
    public float RpmProgress
    {
        get => rpmProgress;
        set => rpmProgress = value;
    }

    /// <summary>The rpm progress the engine idles at: <see cref="IdleRpm"/> / <see cref="MaxRpm"/>.</summary>
    public float IdleRpmProgress => MaxRpm != 0f ? IdleRpm / MaxRpm : 0f;

    /// <summary>The curve at the current rpm progress, clamped to 0..1.</summary>
    public float GetNormalizedTorque() => GetNormalizedTorque(rpmProgress);

    /// <summary>The curve at <paramref name="targetRpmProgress"/>, clamped to 0..1.</summary>
    public float GetNormalizedTorque(float targetRpmProgress) => Mathf.Clamp01(TorqueCurve?.Evaluate(targetRpmProgress) ?? 0f);

    /// <summary>Torque at the current rpm progress, N m.</summary>
    public float GetTorque() => GetNormalizedTorque() * MaxTorque;

    /// <summary>Torque at <paramref name="targetRpmProgress"/>, N m.</summary>
    public float GetTorque(float targetRpmProgress) => GetNormalizedTorque(targetRpmProgress) * MaxTorque;

    /// <summary>Replaces <see cref="TorqueCurve"/> with the default curve.</summary>
    public void CreateDefaultTorqueCurve() => TorqueCurve = DefaultTorqueCurve();

    /// <summary>Follows the rpm progress; runs in every update.</summary>
    public override void Update() => UpdateRpmProgress();

    public override void ApplyDefaults() => CreateDefaultTorqueCurve();

    public override void AppendDebug(StringBuilder sb)
    {
        sb.Append("RPM progress: ").Append(rpmProgress.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("Max torque: ").Append(MaxTorque.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("Max speed (km/h): ").Append(MaxSpeedKmh.ToString(CultureInfo.InvariantCulture)).Append('\n');
    }

    /// <summary>Moves <see cref="rpmProgress"/> for this step.</summary>
    protected abstract void UpdateRpmProgress();

    /// <summary>
    /// Low torque off idle, full torque from 0.18 to 0.43 of the rev range (the flat segment), then
    /// falling to 15 % at the limiter.
    /// </summary>
    private static AnimationCurve DefaultTorqueCurve() => new(
        new Keyframe(0f, 0.15f, 0f, 5f),
        new Keyframe(0.18f, 1f, 0f, 0f),
        new Keyframe(0.43f, 1f, 0f, -0.5f),
        new Keyframe(0.75f, 0.75f, -1f, -2.5f),
        new Keyframe(1f, 0.15f, -3f, 0f));
}
