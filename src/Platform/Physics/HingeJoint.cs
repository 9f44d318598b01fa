using Platform.Physics.Simulation;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// Lets the body turn about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/> only.
/// <see cref="Angle"/> is 0 at the pose where the joint took hold and grows as this object's body
/// turns positively about the axis relative to the connected body.
/// </summary>
public sealed class HingeJoint : Joint
{
    // Settings live in authored fields: copies of templates and scene documents copy fields, not properties.
    [Authored]
    private bool useLimits;

    [Authored]
    private JointLimits limits;

    /// <summary>Whether <see cref="Limits"/> bound the angle.</summary>
    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            PushSettings();
        }
    }

    /// <summary>Lowest and highest angle (degrees) and the bounciness at them.</summary>
    public JointLimits Limits
    {
        get => limits;
        set
        {
            limits = value;
            PushSettings();
        }
    }

    /// <summary>Hinge angle of the last step, degrees.</summary>
    public float Angle => World is not null && JointIndex >= 0 ? World.Core.Joints[JointIndex].Angle * (180f / MathF.PI) : 0f;

    /// <summary>Rate of the hinge angle, degrees per second.</summary>
    public float Velocity => World is not null && JointIndex >= 0 ? World.Core.Joints[JointIndex].AngularSpeed * (180f / MathF.PI) : 0f;

    internal override JointKind Kind => JointKind.Hinge;

    internal override void PushSettings()
    {
        base.PushSettings();
        if (World is null || JointIndex < 0)
        {
            return;
        }

        ref var j = ref World.Core.Joints[JointIndex];
        j.UseLimits = useLimits;
        var min = Math.Clamp(MathF.Min(limits.Min, limits.Max), -180f, 180f);
        var max = Math.Clamp(MathF.Max(limits.Min, limits.Max), -180f, 180f);
        j.LimitMin = min * (MathF.PI / 180f);
        j.LimitMax = max * (MathF.PI / 180f);
        j.LimitBounciness = Math.Clamp(limits.Bounciness, 0f, 1f);
    }
}
