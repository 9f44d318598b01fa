using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;

namespace Quarvel.World.Streaming;

/// <summary>
/// The city scene's loading overlay: its bar takes over from the scene-loading bar at
/// <see cref="LoadingProgressOffset"/> and fills as the first queued cells leave the streaming manager's
/// queue; the first time the queue drains (<see cref="ChunkStreamingManager.OnChunksLoaded"/>) the overlay
/// and this component's object are destroyed. Main thread only.
/// </summary>
public class ChunkStreamingLoadingScreen : Behaviour
{
    /// <summary>The overlay to remove once the first chunks are in (authored).</summary>
    public Transform? LoadingScreenRoot;

    /// <summary>The progress bar (authored).</summary>
    public Bar? BarFill;

    private bool csmStarted;
    private int target;

    [Authored]
    private float loadingProgressOffset = 0.25f;

    private ChunkStreamingManager? manager;
    private ChunkStreamingManager.StreamingEventHandler? onChunksLoaded;

    /// <summary>The bar's value when the overlay is created; the scene-loading bar hands over at this value (0.25 unless authored).</summary>
    public float LoadingProgressOffset
    {
        get => loadingProgressOffset;
        set => loadingProgressOffset = value;
    }

    /// <summary>Follows the streaming manager's first drained queue and sets the bar's target to the offset.</summary>
    protected override void OnCreated()
    {
        manager = Manager<ChunkStreamingManager>.Instance;
        if (manager is not null)
        {
            manager.OnChunksLoaded += onChunksLoaded ??= OnChunksLoaded;
        }
        else
        {
            Log.Warning("The chunk streaming loading screen found no ChunkStreamingManager; its overlay stays until the scene changes.", this);
        }

        var bar = BarFill.OrNull();
        if (bar is not null)
        {
            bar.Progress = loadingProgressOffset;
        }
    }

    /// <summary>
    /// Fills the bar from the offset towards 1 as the cells queued when loading was first seen leave the
    /// queue; while nothing is queued the bar keeps its value.
    /// </summary>
    protected override void Tick()
    {
        var bar = BarFill.OrNull();
        var streaming = manager.OrNull();
        if (bar is null || streaming is null)
        {
            return;
        }

        var queued = streaming.PendingChunkSpawns.Count;
        if (queued > 0 && !csmStarted)
        {
            csmStarted = true;
            target = queued;
        }

        if (csmStarted && queued > 0)
        {
            // Cells queued after the first count (the target moved on) hold the bar, never push it below the offset.
            var done = Math.Clamp(1f - ((float)queued / target), 0f, 1f);
            bar.Progress = loadingProgressOffset + ((1f - loadingProgressOffset) * done);
        }
    }

    protected override void OnTeardown() => Unsubscribe();

    private void OnChunksLoaded()
    {
        Unsubscribe();
        var root = LoadingScreenRoot.OrNull();
        if (root is not null)
        {
            Destroy(root.SceneObject);
        }

        Enabled = false;
        Destroy(SceneObject);
    }

    private void Unsubscribe()
    {
        var streaming = manager.OrNull();
        if (streaming is not null && onChunksLoaded is not null)
        {
            streaming.OnChunksLoaded -= onChunksLoaded;
        }

        manager = null;
    }
}
