using Platform.Preferences;
using Quarvel.Tutorials;
using TestKit;

namespace Game.Tests.Progression.Tutorials.Fixtures;

/// <summary>
/// A tutorial that keeps its completion as 1 or 0 under its properties key and writes its hooks to a log as
/// "tut:Id.Hook(arguments)". With <see cref="IsCompletedAtStart"/> it records itself as done the moment it
/// starts, as a tutorial that must never be offered twice does.
/// </summary>
public sealed class RecordingTutorial : Tutorial
{
    public RecordingTutorial(string id, string messagesFileName, CallLog log, params TutorialStep[] steps)
        : base(id, messagesFileName, steps)
        => Log = log;

    public CallLog Log { get; }

    public bool IsCompletedAtStart { get; set; }

    public override bool HasBeenCompleted() => Prefs.GetInt(GetPropertiesKey()) == 1;

    public override void SetCompleted(bool hasBeenCompleted, bool saveProfile)
    {
        Log.Add($"tut:{Id}.SetCompleted({hasBeenCompleted},{saveProfile})");
        Prefs.SetInt(GetPropertiesKey(), hasBeenCompleted ? 1 : 0);
        if (saveProfile)
        {
            Prefs.Save();
        }
    }

    public override void OnStarted()
    {
        Log.Add("tut:" + Id + ".Started");
        if (IsCompletedAtStart)
        {
            SetCompleted(true, true);
        }
    }

    public override void OnEnded(bool isCompleted)
    {
        Log.Add($"tut:{Id}.Ended({isCompleted})");
        base.OnEnded(isCompleted);
    }
}
