namespace Platform.Rendering;

/// <summary>
/// A state of an animator layer: a name, a length in seconds (the clip's when a clip is set and no
/// positive length is), whether it loops, its speed and its outgoing transitions (tried in order).
/// </summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = string.Empty;

    /// <summary>The state's length in seconds; 0 or less takes the clip's length (a state of no length ends at once).</summary>
    public float Length { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>How fast the state's time runs (times the animator's speed).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>An optional clip whose curves the state applies to the animator's object and those below it.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>An optional tag, tested by <see cref="AnimatorStateInfo.IsTag"/>.</summary>
    public string Tag { get; set; } = string.Empty;

    public List<AnimatorTransition> Transitions { get; set; } = new();
}
