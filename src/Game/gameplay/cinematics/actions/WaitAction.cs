using System.Collections;
using Platform.Scenes;

namespace Quarvel.Cinematics.Actions;

/// <summary>Waits <see cref="Time"/> seconds of game time; ends at once while the step skips.</summary>
public sealed class WaitAction : Action
{
    /// <summary>Seconds of game time to wait.</summary>
    public float Time;

    /// <inheritdoc/>
    public override IEnumerator Play()
    {
        if (IsSkipping)
        {
            yield break;
        }

        yield return new WaitForSeconds(Time);
    }
}
