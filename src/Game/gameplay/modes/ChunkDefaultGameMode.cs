using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.World.Streaming;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Hud;

namespace Quarvel.GameModes;

/// <summary>
/// The base of modes in the streamed city: the player's car is spawned only once the chunks around the
/// start have loaded, and until then the mode does nothing. A derived mode adds the player before the
/// chunks report loaded. Main thread only.
/// </summary>
public abstract class ChunkDefaultGameMode : QvGameMode
{
    private readonly ChunkStreamingManager.StreamingEventHandler onChunksLoaded;
    private ChunkStreamingManager? subscribedStreaming;
    private bool areChunksLoaded;

    protected ChunkDefaultGameMode() => onChunksLoaded = OnChunksLoaded;

    /// <summary>True once the chunks around the start have loaded and the car is spawned.</summary>
    public bool AreChunksLoaded => areChunksLoaded;

    /// <summary>The game-mode base's creation step (layers, HUD off), then waits for the streaming manager's chunks-loaded report.</summary>
    public override void AwakeGameMode()
    {
        base.AwakeGameMode();
        var streaming = Manager<ChunkStreamingManager>.Instance;
        if (streaming is null)
        {
            Log.Warning("No ChunkStreamingManager found. The player car is not spawned until chunks report loaded.", this);
            return;
        }

        streaming.OnChunksLoaded += onChunksLoaded;
        subscribedStreaming = streaming;
    }

    /// <summary>Once the chunks have loaded: the props break.</summary>
    public override void UpdateGameMode()
    {
        if (areChunksLoaded)
        {
            base.UpdateGameMode();
        }
    }

    /// <summary>The chunks have loaded: stop listening (the car comes once), spawn the player's car and show the HUD.</summary>
    public virtual void OnChunksLoaded()
    {
        Unsubscribe();
        SpawnPlayerCar();
        areChunksLoaded = true;
        if (Manager<HudManager>.Instance is { } hud)
        {
            hud.IsHudEnabled = true;
        }
    }

    /// <summary>
    /// Builds "Waypoints" under the mode's object with one child per grid position, named by its index
    /// ("0", "1", ...) and placed at the streaming level's world position of that grid position.
    /// </summary>
    public Transform SetupWaypoints(Vector2[] waypointPositions)
    {
        ArgumentNullException.ThrowIfNull(waypointPositions);
        var root = new SceneObject("Waypoints", Transform);
        var level = Manager<ChunkStreamingManager>.Instance?.Level;
        if (level is null)
        {
            Log.Warning("No streaming level found. The waypoints are placed at the grid positions themselves.", this);
        }

        for (var i = 0; i < waypointPositions.Length; i++)
        {
            var waypoint = new SceneObject(i.ToString(CultureInfo.InvariantCulture), root.Transform);
            var grid = waypointPositions[i];
            waypoint.Transform.Position = level is not null ? level.GetWorldPosition(grid) : new Vector3(grid.X, 0f, grid.Y);
        }

        return root.Transform;
    }

    /// <summary>The subscription goes with the mode.</summary>
    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (!UlvaneCore.IsShuttingDown)
        {
            Unsubscribe();
        }
    }

    private void Unsubscribe()
    {
        if (subscribedStreaming is not null)
        {
            subscribedStreaming.OnChunksLoaded -= onChunksLoaded;
            subscribedStreaming = null;
        }
    }
}
