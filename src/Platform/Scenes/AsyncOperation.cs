using Platform.Hosting;

namespace Platform.Scenes;

/// <summary>
/// An asynchronous engine operation (a scene load or unload). Yield it from a routine to wait until it
/// is done. Progress rises over several frames; a load held by <see cref="AllowSceneActivation"/> = false
/// stops at 0.9 until activation is allowed.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string description)
    {
        Description = description;
    }

    /// <summary>What is being done, for messages.</summary>
    public string Description { get; }

    /// <summary>Progress from 0 to 1; 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>True when the operation has finished (successfully or not).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Null on success; the reason when the operation could not be done.</summary>
    public string? Error { get; internal set; }

    /// <summary>When false, a scene load waits at 0.9 progress without activating the scene.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Relative priority of background loads; recorded, it does not change the order here.</summary>
    public int Priority { get; set; }

    /// <summary>Raised once, on the main thread, when the operation is done.</summary>
    public event Action<AsyncOperation>? Completed;

    internal void Complete(string? error)
    {
        if (IsDone)
        {
            return;
        }

        Error = error;
        Progress = 1f;
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
