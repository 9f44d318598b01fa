using Platform.Rendering;
using Platform.Scenes;

namespace Quarvel.Gui.Menus;

/// <summary>One line of the wave result: a score multiplier's display name and its factor, or "FAILED".</summary>
public class MultiplierTextEntry : Behaviour
{
    /// <summary>The multiplier's display name.</summary>
    public TextMesh? TextMultiplier;

    /// <summary>The multiplier's factor ("x1.50") or "FAILED".</summary>
    public TextMesh? TextMultiplication;
}
