using Platform.Scenes;

namespace TestKit;

/// <summary>A behaviour that records every lifecycle call it receives as "Label.Call".</summary>
public class RecordingBehaviour : Behaviour
{
    /// <summary>Where calls are written; set before the component is created (a static default serves copies).</summary>
    [NotAuthored]
    public CallLog Log { get; set; } = DefaultLog;

    /// <summary>Written by copies made through instantiation, which cannot be handed a log before they exist.</summary>
    public static CallLog DefaultLog { get; set; } = new();

    /// <summary>Names this recorder in the log; the object's name when empty.</summary>
    public string Label = string.Empty;

    private string Id => Label.Length > 0 ? Label : SceneObject.Name;

    protected internal override void OnCreated() => Log.Add(Id + ".OnCreated");

    protected internal override void OnActivated() => Log.Add(Id + ".OnActivated");

    protected internal override void OnDeactivated() => Log.Add(Id + ".OnDeactivated");

    protected internal override void OnFirstFrame() => Log.Add(Id + ".OnFirstFrame");

    protected internal override void Tick() => Log.Add(Id + ".Tick");

    protected internal override void LateTick() => Log.Add(Id + ".LateTick");

    protected internal override void PhysicsTick() => Log.Add(Id + ".PhysicsTick");

    protected internal override void OnTeardown() => Log.Add(Id + ".OnTeardown" + (SceneObject.IsAlive() ? "(alive)" : "(gone)"));
}
