namespace Platform.Rendering;

/// <summary>
/// A transition from a state (or from any state) to <see cref="Destination"/>: taken when all its
/// conditions hold and, with an exit time, once the state's normalised time reaches
/// <see cref="ExitTime"/> (in every loop for a looping state when it is below 1). The cross-fade takes
/// <see cref="Duration"/> seconds, or that many lengths of the source state without a fixed duration.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The name of the state the transition goes to.</summary>
    public string Destination { get; set; } = string.Empty;

    public List<AnimatorCondition> Conditions { get; set; } = new();

    public bool HasExitTime { get; set; }

    /// <summary>The source state's normalised time at which the transition may be taken.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>The length of the cross-fade: seconds with <see cref="HasFixedDuration"/>, else lengths of the source state.</summary>
    public float Duration { get; set; }

    public bool HasFixedDuration { get; set; } = true;

    /// <summary>The destination's normalised time at the start of the transition.</summary>
    public float Offset { get; set; }

    /// <summary>For any-state transitions: whether it may be taken while its destination is already playing.</summary>
    public bool CanTransitionToSelf { get; set; }
}
