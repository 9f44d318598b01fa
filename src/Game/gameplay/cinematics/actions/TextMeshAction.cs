using System.Collections;
using Platform.Rendering;
using Platform.Scenes;

namespace Quarvel.Cinematics.Actions;

/// <summary>Sets the text of a text mesh (referred to directly); without one it does nothing. Ends in the frame it starts.</summary>
public sealed class TextMeshAction : Action
{
    /// <summary>The text mesh to write.</summary>
    public TextMesh? Target;

    /// <summary>The text to show.</summary>
    public string Text = string.Empty;

    /// <inheritdoc/>
    public override IEnumerator Play()
    {
        if (Target.IsAlive())
        {
            Target.Text = Text ?? string.Empty;
        }

        yield break;
    }
}
