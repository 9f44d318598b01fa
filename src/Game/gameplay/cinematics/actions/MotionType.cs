namespace Quarvel.Cinematics.Actions;

/// <summary>How a <see cref="TransformAction"/> reaches its destination.</summary>
public enum MotionType
{
    Instant = 0,
    Curve = 1,
}
