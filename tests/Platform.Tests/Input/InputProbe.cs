using Platform.Input;
using Platform.Scenes;
using Platform.Timing;

namespace Platform.Tests.Input;

/// <summary>Records, in every tick, what the game would read: this frame's touches as "frame:finger:phase".</summary>
public sealed class InputProbe : Behaviour
{
    public List<string> Frames { get; } = new();

    protected internal override void Tick()
    {
        var parts = new List<string>();
        foreach (var touch in DeviceInput.Touches)
        {
            parts.Add($"{touch.FingerId}:{touch.Phase}");
        }

        Frames.Add($"{Time.FrameCount}|{string.Join(" ", parts)}");
    }
}
