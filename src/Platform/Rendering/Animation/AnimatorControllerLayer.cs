namespace Platform.Rendering;

/// <summary>A layer of an animator controller: its states, the state it starts in and its any-state transitions.</summary>
public sealed class AnimatorControllerLayer
{
    public string Name { get; set; } = "Base Layer";

    /// <summary>The state the layer starts in; empty for the first state.</summary>
    public string DefaultState { get; set; } = string.Empty;

    public List<AnimatorState> States { get; set; } = new();

    /// <summary>Transitions tried from whichever state plays, before that state's own.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; set; } = new();
}
