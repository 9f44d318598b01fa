using UlvaneEngine.Core;

namespace Game.Tests.Core.Fixtures;

/// <summary>A manager that records its steps in <see cref="FixtureCalls"/> and runs what a test set for its creation step.</summary>
public abstract class RecordingManager<T> : Manager<T>, IRecordingManager
    where T : ManagerHandle
{
    /// <summary>Which folder's template made it ("framework", "game"), or empty.</summary>
    public string Source { get; set; } = string.Empty;

    protected override void AwakeManager()
    {
        FixtureCalls.Record(this, "Awake");
        if (FixtureCalls.OnAwake.TryGetValue(GetType(), out var action))
        {
            action(this);
        }
    }

    protected override void OnSceneChanged() => FixtureCalls.Record(this, "SceneChanged");

    protected override void StartManager() => FixtureCalls.Record(this, "Start");
}
