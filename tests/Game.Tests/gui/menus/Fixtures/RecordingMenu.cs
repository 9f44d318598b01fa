using Platform.Scenes;
using TestKit;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Gui.Menus.Fixtures;

/// <summary>A menu that writes its hooks to a log as "Type.Hook" (the type, since copies are named after their template).</summary>
public class RecordingMenu : Menu
{
    /// <summary>Set on a template: the copy's destruction hook throws.</summary>
    public bool ThrowOnDestroy;

    /// <summary>Where hooks are written; the current <see cref="DefaultLog"/> unless set.</summary>
    [NotAuthored]
    public CallLog Log { get; set; } = DefaultLog;

    /// <summary>The log of menus made from now on; each test sets its own.</summary>
    public static CallLog DefaultLog { get; set; } = new();

    /// <summary>Run by <see cref="OnStacked"/> after it is logged.</summary>
    [NotAuthored]
    public Action? WhenStacked { get; set; }

    private string Id => GetType().Name;

    protected override void OnCreated()
    {
        base.OnCreated();
        Log.Add(Id + ".Created");
        OnClosed += () => Log.Add(Id + ".Closed");
        OnDestroyed += _ => Log.Add(Id + ".Destroyed");
    }

    protected override void OnActivated() => Log.Add(Id + ".Activated");

    protected override void OnDeactivated() => Log.Add(Id + ".Deactivated");

    protected override void OnStacked()
    {
        Log.Add(Id + ".Stacked");
        WhenStacked?.Invoke();
    }

    protected override void OnUnstacked() => Log.Add(Id + ".Unstacked");

    protected override void OnGainedFocus() => Log.Add(Id + ".GainedFocus");

    protected override void OnLostFocus() => Log.Add(Id + ".LostFocus");

    protected override void OnTransitionStarted(TransitionEventArgs args) => Log.Add(Id + (args.IsOpening ? ".ShowStarted" : ".HideStarted"));

    protected override void OnTransitionEnded(TransitionEventArgs args) => Log.Add(Id + (args.IsOpening ? ".ShowEnded" : ".HideEnded"));

    protected override void OnBackPressed()
    {
        Log.Add(Id + ".BackPressed");
        base.OnBackPressed();
    }

    protected override void OnDestroyInternal()
    {
        Log.Add(Id + ".DestroyInternal");
        if (ThrowOnDestroy)
        {
            throw new InvalidOperationException(Id + " fails at destruction");
        }
    }
}
