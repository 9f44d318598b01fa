namespace Platform.Rendering;

/// <summary>
/// A key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (dy/dx) with which the
/// curve arrives (<see cref="InTangent"/>) and leaves (<see cref="OutTangent"/>). An infinite tangent makes
/// the segment a step.
/// </summary>
public struct Keyframe : IEquatable<Keyframe>
{
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public float Time { get; set; }

    public float Value { get; set; }

    /// <summary>The slope of the curve arriving at this key.</summary>
    public float InTangent { get; set; }

    /// <summary>The slope of the curve leaving this key.</summary>
    public float OutTangent { get; set; }

    public readonly bool Equals(Keyframe other)
        => Time.Equals(other.Time) && Value.Equals(other.Value) && InTangent.Equals(other.InTangent) && OutTangent.Equals(other.OutTangent);

    public override readonly bool Equals(object? obj) => obj is Keyframe other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Time, Value, InTangent, OutTangent);

    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);

    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);
}
