using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>The state machine an <see cref="Animator"/> runs, authored as data: its parameters and its layers of states.</summary>
public sealed class AnimatorController : EngineObject
{
    /// <summary>An empty controller, as the content loader makes one before binding its fields.</summary>
    public AnimatorController()
        : base(string.Empty)
    {
    }

    public AnimatorController(string name)
        : base(name)
    {
    }

    public List<AnimatorParameter> Parameters { get; set; } = new();

    public List<AnimatorControllerLayer> Layers { get; set; } = new();
}
