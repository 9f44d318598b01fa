using System.Collections;
using TestKit;
using CutsceneAction = Quarvel.Cinematics.Actions.Action;

namespace Game.Tests.Gameplay.Cinematics.Fixtures;

/// <summary>
/// An action that records "play X" (or "skip X" when its step skips), then waits <see cref="Frames"/> frames
/// unless skipping, then records "end X"; its stop records "stop X".
/// </summary>
public sealed class RecordingAction : CutsceneAction
{
    public CallLog Calls = new();

    public int Frames;

    public override IEnumerator Play()
    {
        Calls.Add((IsSkipping ? "skip " : "play ") + Name);
        if (!IsSkipping)
        {
            for (var i = 0; i < Frames; i++)
            {
                yield return null;
            }
        }

        Calls.Add("end " + Name);
    }

    public override void Stop()
    {
        Calls.Add("stop " + Name);
        base.Stop();
    }
}
