namespace Platform.Rendering;

/// <summary>
/// A curve of an <see cref="AnimationClip"/> bound to one value of an object below the animated one:
/// <see cref="Path"/> names the object by its path of names from the animated object ("" for itself,
/// "Body/Door" for a grandchild) and <see cref="Property"/> the value: "localPosition.x" (.y, .z),
/// "localEulerAngles.x" (.y, .z; "localRotation.x" means the same, in degrees), "localScale.x" (.y, .z), or
/// "active" (the object is active while the curve is at 0.5 or more).
/// </summary>
public sealed class ClipCurve
{
    public string Path { get; set; } = string.Empty;

    public string Property { get; set; } = string.Empty;

    public AnimationCurve? Curve { get; set; }
}
