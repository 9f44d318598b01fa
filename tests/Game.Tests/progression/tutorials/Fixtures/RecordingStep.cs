using Quarvel.Tutorials;
using TestKit;

namespace Game.Tests.Progression.Tutorials.Fixtures;

/// <summary>A step that writes its hooks to a log as "tut:Id.Hook", then runs what the test hung on them.</summary>
public sealed class RecordingStep : TutorialStep
{
    public RecordingStep(string id, Type? menuType, CallLog log)
        : base(id, menuType)
        => Log = log;

    public CallLog Log { get; }

    /// <summary>Run by <see cref="OnActivated"/> after it is logged.</summary>
    public Action? WhenActivated { get; set; }

    /// <summary>Run by <see cref="OnEnteredContext"/> after it is logged.</summary>
    public Action? WhenEntered { get; set; }

    /// <summary>Run by <see cref="OnDeactivated"/> after it is logged.</summary>
    public Action? WhenDeactivated { get; set; }

    public override void OnActivated()
    {
        base.OnActivated();
        Log.Add("tut:" + Id + ".Activated");
        WhenActivated?.Invoke();
    }

    public override void OnDeactivated()
    {
        Log.Add("tut:" + Id + ".Deactivated");
        WhenDeactivated?.Invoke();
    }

    public override void OnEnteredContext()
    {
        Log.Add("tut:" + Id + ".Entered");
        WhenEntered?.Invoke();
    }

    public override void OnLeftContext() => Log.Add("tut:" + Id + ".Left");

    public override void ForceContext()
    {
        Log.Add("tut:" + Id + ".ForceContext");
        base.ForceContext();
    }
}
