using System.Collections;
using Platform.Scenes;

namespace Platform.Tests.UI;

/// <summary>Opens (activates) a menu a number of frames after its first frame, as a menu transition would.</summary>
internal sealed class MenuOpener : Behaviour
{
    [NotAuthored]
    public SceneObject? Menu { get; set; }

    public int DelayFrames { get; set; }

    protected internal override void OnFirstFrame() => StartRoutine(Open());

    private IEnumerator Open()
    {
        for (var i = 0; i < DelayFrames; i++)
        {
            yield return null;
        }

        Menu!.SetActive(true);
    }
}
