using System.Collections;

namespace Quarvel.Cinematics.Actions;

/// <summary>An action that ends at once without effect: a marker in a step.</summary>
public sealed class TriggerAction : Action
{
    /// <inheritdoc/>
    public override IEnumerator Play()
    {
        yield break;
    }
}
