using Platform.Scenes;
using TestKit;

namespace Platform.Tests.UI;

/// <summary>Records "Name.Resized" whenever its object's UI rectangle changes size.</summary>
internal sealed class RectResizeRecorder : Behaviour
{
    [NotAuthored]
    public CallLog Log { get; set; } = new();

    protected internal override void OnRectResized() => Log.Add(Name + ".Resized");
}
