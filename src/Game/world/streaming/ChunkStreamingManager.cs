using System.Collections;
using System.Globalization;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.World.Streaming.Level;
using Quarvel.World.Streaming.Meta;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using EngineLog = Platform.Hosting.Log;

namespace Quarvel.World.Streaming;

/// <summary>
/// Keeps the city around one target (the main player's car) present while the rest of the level stays out
/// of memory. Each frame it works out which cells the target can see, from its cell, its heading snapped to
/// 90° and the level's visibility ranges; visible cells without a chunk are queued behind a flat placeholder
/// collider, and every load interval the queued cell nearest to the target's forward direction is loaded,
/// one additive chunk scene at a time. Cells that stop being visible put their chunk to sleep (hidden);
/// sleeping chunks far from the target are deleted, one per deletion interval. A transient manager of the
/// city scene. Main thread only: the load routine resumes on the main thread.
/// </summary>
public partial class ChunkStreamingManager : Manager<ChunkStreamingManager>
{
    private const string CollidersChildName = "Colliders";
    private const string ChunkScenePrefix = "Chunk";

    // Metres: the placeholder is a thin slab the size of a cell.
    private const float PlaceholderThickness = 0.1f;

    // No heading yet: the first visibility update always runs.
    private const int UnsetLookDir = 255;

    private static readonly Vector2 NoCell = new(-1f, -1f);

    // Debug drawing: the camera marker and its range, and the cell boxes.
    private static readonly Color CameraMarkerColour = new(1f, 0f, 0f, 0.4f);
    private static readonly Color CameraRangeColour = new(0f, 1f, 0f, 0.1f);
    private static readonly Color ChunkGizmoColour = new(0f, 1f, 0f, 0.2f);

    /// <summary>The level layout text (authored): per cell a two-digit chunk type and a rotation letter.</summary>
    public TextAsset? LevelLayout;

    /// <summary>The chunk metadata database (authored): the chunk size and each chunk type's connections.</summary>
    public ChunkMetadataDB? ChunkMetadataDB;

    private ChunkLevel? level;

    /// <summary>Seconds of scaled time between load steps.</summary>
    public float ChunkLoadInterval = 0.5f;

    /// <summary>The engine's background loading priority, set when the manager starts.</summary>
    public LoadingPriority ChunkLoadPriority = LoadingPriority.Normal;

    /// <summary>Cells: a sleeping chunk farther than this from the target's cell (rounded up) is deleted.</summary>
    public int ChunkDeletionDistance = 2;

    /// <summary>Seconds of scaled time between two deletions of sleeping chunks; never longer than <see cref="ChunkLoadInterval"/>.</summary>
    public float ChunkDeletionInterval = 0.2f;

    /// <summary>Whether the target follows the main player's controlled object.</summary>
    public bool TargetPlayer = true;

    private Transform? target;

    /// <summary>Editor drawing of the main camera and its range.</summary>
    public bool DrawTestSpheres;

    /// <summary>Editor drawing of the sleeping chunks' cells.</summary>
    public bool DrawSleepingChunks;

    /// <summary>Every cell of the level counts as visible: the whole city loads and nothing sleeps.</summary>
    public bool TestLoadAllChunks;

    private float currentChunkLoadTime;
    private bool chunkLoadLocked;
    private float currentDestroyTime;
    private bool chunkDestroyReady;

    private readonly HashSet<Vector2> pendingChunkSpawns = new();
    private readonly Queue<Chunk> newlyRegisteredChunks = new();
    private readonly HashSet<Vector2> chunksCurrentlyLoading = new();
    private Dictionary<Vector2, Chunk> activeChunks = new(20);
    private readonly Dictionary<Vector2, Chunk> sleepingChunks = new();
    private Dictionary<Vector2, Chunk> activeChunksBuffer = new(20);
    private readonly List<Vector2> pendingChunkCleanupBuffer = new(20);
    private readonly Dictionary<int, LightmapData> lightmapDiffBuffer = new(5);
    private readonly Dictionary<int, int> lightmapIndexTranslationBuffer = new(30);

    private float lastCamFov;
    private float lastCamFarClip;
    private float circularCameraRange;
    private Transform? transformColliders;

    private readonly Dictionary<Vector2, BoxCollider> colliders = new();
    private readonly Dictionary<Vector2, List<SceneObject>> cellObjects = new();
    private readonly Dictionary<SceneObject, Vector2> objectCells = new();
    private readonly HashSet<Vector2> visibilityMap = new();
    private int targetLookDir = UnsetLookDir;

    // Local directions (right, forward) and how many cells the target sees along each, in this order.
    private readonly KeyValuePair<Vector2, int>[] visibilityDirections =
    [
        new(new Vector2(1f, 0f), 1),
        new(new Vector2(-1f, 0f), 1),
        new(new Vector2(0f, 1f), 2),
        new(new Vector2(0f, -1f), 1),
    ];

    /// <summary>Raised when a chunk load ends with nothing else queued (the first time sets <see cref="InitialChunksLoaded"/>).</summary>
    public event StreamingEventHandler? OnChunksLoaded;

    /// <summary>Raised just before a sleeping chunk is deleted, with the chunk and its cell.</summary>
    public event DestroyEventHandler? OnChunkDestroyPending;

    /// <summary>The level built when the manager started; null before, or when it could not be built.</summary>
    public ChunkLevel? Level => level;

    /// <summary>
    /// The followed transform. Setting it moves <see cref="TargetPosOnRaster"/> to the cell of its position,
    /// hands the live props from the chunk of the old cell to the chunk of the new one, and has the visible
    /// set rebuilt around it at the next frame step.
    /// </summary>
    [NotAuthored]
    public Transform? Target
    {
        get => target.OrNull();
        set
        {
            target = value;
            if (!value.IsAlive() || level is null)
            {
                return;
            }

            var previousCell = TargetPosOnRaster;
            TargetPosOnRaster = level.GetRasterPosition(value.Position);
            if (previousCell != TargetPosOnRaster)
            {
                GetChunk(previousCell)?.SetPropPhysicsEnabled(false);
            }

            // A new target may stand anywhere with any heading: what it sees is worked out afresh.
            targetLookDir = UnsetLookDir;
            OnTargetChanged();
        }
    }

    /// <summary>False until the load queue first drains; then true for good. The traffic waits for it.</summary>
    public bool InitialChunksLoaded { get; private set; }

    /// <summary>The cells queued for loading (each with its placeholder), not yet picked by a load step.</summary>
    public IReadOnlySet<Vector2> PendingChunkSpawns => pendingChunkSpawns;

    /// <summary>The target's cell; (-1, -1) until there is a target.</summary>
    [NotAuthored]
    public Vector2 TargetPosOnRaster { get; set; } = NoCell;

    public override bool IsPersistentManager => false;

    /// <summary>The active chunk of the cell, or null (sleeping chunks are not returned).</summary>
    public Chunk? GetChunk(Vector2 rasterPos)
        => activeChunks.TryGetValue(rasterPos, out var chunk) && chunk.IsAlive() ? chunk : null;

    /// <summary>Whether the cell has an active chunk.</summary>
    public bool HasChunk(Vector2 rasterPos) => GetChunk(rasterPos) is not null;

    /// <summary>
    /// The cell offset of a local offset mask (right, forward) for the target's current yaw (not snapped),
    /// each component rounded half to even; add it to <see cref="TargetPosOnRaster"/>. (0, 0) without a target.
    /// </summary>
    public Vector2 ConvertRasterMask(Vector2 mask)
    {
        var current = target.OrNull();
        if (current is null)
        {
            return Vector2.Zero;
        }

        var turned = ChunkLevel.GetCoordinateSystemRotation(current.EulerAngles.Y) * new Vector3(mask.X, 0f, mask.Y);
        return RoundToCell(turned);
    }

    /// <summary>Queues a chunk that has just been created by a chunk scene load; the load routine places it.</summary>
    public void RegisterNewChunkInstance(Chunk chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        newlyRegisteredChunks.Enqueue(chunk);
    }

    /// <summary>Whether the cell is queued for loading.</summary>
    public bool IsChunkLoadPending(Vector2 chunkPos) => pendingChunkSpawns.Contains(chunkPos);

    /// <summary>Whether the cell's chunk scene is being loaded.</summary>
    public bool IsChunkLoading(Vector2 chunkPos) => chunksCurrentlyLoading.Contains(chunkPos);

    /// <summary>
    /// Registers a scene object for the cell of its position and deactivates it: it is activated when that
    /// cell's chunk is placed after a scene load and deactivated when the chunk is deleted. A second call for
    /// the same object does nothing. Needs the level.
    /// </summary>
    public void AddSceneObject(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (objectCells.ContainsKey(sceneObject))
        {
            return;
        }

        if (level is null)
        {
            EngineLog.Warning("Unable to register \"" + sceneObject.Name + "\" for a chunk because the streaming manager has no level.", sceneObject);
            return;
        }

        sceneObject.SetActive(false);
        var cell = level.GetRasterPosition(sceneObject.Transform.Position);
        if (!cellObjects.TryGetValue(cell, out var list))
        {
            list = [];
            cellObjects[cell] = list;
        }

        list.Add(sceneObject);
        objectCells[sceneObject] = cell;
    }

    /// <summary>Forgets a scene object registered with <see cref="AddSceneObject"/>; its active state is left as it is.</summary>
    public void RemoveSceneObject(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (objectCells.TryGetValue(sceneObject, out var cell) && cellObjects.TryGetValue(cell, out var list))
        {
            list.Remove(sceneObject);
            objectCells.Remove(sceneObject);
        }
    }

    /// <summary>Recomputes the camera range: the far clip distance (m) over the cosine of half the vertical field of view.</summary>
    public void OnCameraPropertiesChanged(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        circularCameraRange = camera.FarClipPlane / MathF.Cos(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
    }

    /// <summary>Editor drawing of a cell in translucent green.</summary>
    public void DrawChunkGizmo(Vector2 pos) => DrawChunkGizmo(pos, ChunkGizmoColour);

    /// <summary>Editor drawing of a cell: a solid box of (width, width, depth) on the cell's centre in <paramref name="colour"/>.</summary>
    public void DrawChunkGizmo(Vector2 pos, Color colour)
    {
        if (level is null)
        {
            return;
        }

        var size = level.ChunkSize;
        var previous = DebugShapes.Color;
        DebugShapes.Color = colour;
        DebugShapes.DrawCube(level.GetWorldPosition(pos), new Vector3(size.X, size.X, size.Z));
        DebugShapes.Color = previous;
    }

    /// <summary>The creation step: the base's, then <see cref="Initialize"/>.</summary>
    protected override void AwakeManager()
    {
        base.AwakeManager();
        Initialize();
    }

    /// <summary>
    /// The manager's own start, run once from its creation step: the camera range and its warning, the
    /// deletion interval clamped to the load interval, the placeholders' parent "Colliders", the engine's
    /// background loading priority, and the level. A malformed layout or database throws from here.
    /// </summary>
    protected new virtual void Initialize()
    {
        var camera = Camera.Main;
        if (camera is not null)
        {
            OnCameraPropertiesChanged(camera);
        }
        else
        {
            EngineLog.Warning("No main camera exists while the chunk streaming manager starts; the camera range is not checked.", this);
        }

        if (ChunkDeletionInterval > ChunkLoadInterval)
        {
            EngineLog.Warning(
                "Chunk deletion interval exceeds the chunk load interval. This can cause chunks to be deleted too slowly which could result in memory problems. Setting chunk deletion interval to "
                + ChunkLoadInterval.ToString(CultureInfo.InvariantCulture) + ".",
                this);
            ChunkDeletionInterval = ChunkLoadInterval;
        }

        if (ChunkMetadataDB is not null)
        {
            var forwardRange = ChunkMetadataDB.ChunkSize.Z * ForwardBudget;
            if (circularCameraRange > forwardRange)
            {
                EngineLog.Warning(
                    "Camera range (" + circularCameraRange.ToString(CultureInfo.InvariantCulture) + "m) is larger than the forward visibility range ("
                    + forwardRange.ToString(CultureInfo.InvariantCulture) + "m). Consider lowering the far clipping distance of the main camera to reduce pop-in.",
                    this);
            }
        }

        transformColliders = VerifyTransformChild(Transform, CollidersChildName);
        Application.BackgroundLoadingPriority = ChunkLoadPriority;
        if (ChunkMetadataDB is null || LevelLayout is null)
        {
            EngineLog.Error("The chunk streaming manager needs its LevelLayout and ChunkMetadataDB; nothing streams in this scene.", this);
            return;
        }

        level = new ChunkLevel(ChunkMetadataDB, LevelLayout);
        TargetPosOnRaster = NoCell;
    }

    /// <summary>The frame step: deletion of sleeping chunks, then the target and its visible set, then the load step, on scaled time.</summary>
    protected override void Tick()
    {
        if (level is null)
        {
            return;
        }

        UpdateSleepingChunks();
        UpdateVisibilityInterval();
        UpdateChunkInterval();
    }

    /// <summary>Editor drawing: the main camera and its range, and the sleeping chunks' cells, when asked for.</summary>
    protected override void OnDrawDebugShapes()
    {
        if (DrawTestSpheres && Camera.Main is { } camera)
        {
            var previous = DebugShapes.Color;
            DebugShapes.Color = CameraMarkerColour;
            DebugShapes.DrawSphere(camera.Transform.Position, 2f);
            DebugShapes.Color = CameraRangeColour;
            DebugShapes.DrawSphere(camera.Transform.Position, circularCameraRange);
            DebugShapes.Color = previous;
        }

        if (DrawSleepingChunks)
        {
            foreach (var cell in sleepingChunks.Keys)
            {
                DrawChunkGizmo(cell);
            }
        }
    }

    private int ForwardBudget => visibilityDirections[2].Value;

    // Rounds a turned offset's x and z to a cell step; adding 0 turns -0 into 0, so steps compare and hash as whole numbers.
    private static Vector2 RoundToCell(Vector3 turned) => new(Mathf.Round(turned.X) + 0f, Mathf.Round(turned.Z) + 0f);

    // Yaw in degrees (0 facing north) snapped to 0, 90, 180 or 270; exactly 315 gives 360, which turns like 0.
    private static int SnapHeading(float yaw)
    {
        var a = yaw + 45f;
        if (a > 360f)
        {
            a -= 360f;
        }

        var whole = (int)a;
        return 90 * (whole / 90);
    }

    private static string CellText(Vector2 cell) => cell.ToString("F1");

    private static string Whole(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    private void UpdateSleepingChunks()
    {
        if (!chunkDestroyReady)
        {
            currentDestroyTime += Time.DeltaTime;
            if (currentDestroyTime >= ChunkDeletionInterval)
            {
                chunkDestroyReady = true;
                currentDestroyTime = 0f;
            }
        }

        if (sleepingChunks.Count == 0)
        {
            return;
        }

        pendingChunkCleanupBuffer.Clear();
        foreach (var (cell, chunk) in sleepingChunks)
        {
            if (!chunk.IsAlive())
            {
                // Destroyed by someone else: the cell simply has no chunk any more.
                pendingChunkCleanupBuffer.Add(cell);
                continue;
            }

            if (chunkDestroyReady && Mathf.Ceil(Vector2.Distance(TargetPosOnRaster, cell)) > ChunkDeletionDistance)
            {
                DestroyChunk(cell, chunk);
                chunkDestroyReady = false;
                pendingChunkCleanupBuffer.Add(cell);
            }
        }

        foreach (var cell in pendingChunkCleanupBuffer)
        {
            sleepingChunks.Remove(cell);
        }

        pendingChunkCleanupBuffer.Clear();
    }

    private void DestroyChunk(Vector2 cell, Chunk chunk)
    {
        OnChunkDestroyPending?.Invoke(chunk, cell);
        Destroy(chunk.SceneObject);
        OnChunkDestroyed(cell);
    }

    private void OnChunkDestroyed(Vector2 cell) => SetCellObjectsActive(cell, false);

    private void SetCellObjectsActive(Vector2 cell, bool active)
    {
        if (!cellObjects.TryGetValue(cell, out var list))
        {
            return;
        }

        foreach (var sceneObject in list)
        {
            if (sceneObject.IsAlive())
            {
                sceneObject.SetActive(active);
            }
        }
    }

    private void UpdateVisibilityInterval()
    {
        if (TargetPlayer)
        {
            var player = Manager<WorldManager>.Instance?.MainPlayer;
            if (player is not null)
            {
                var followed = player.GetTransform();
                if (followed.IsAlive() && followed != target)
                {
                    Target = followed;
                }
            }
        }

        var current = target.OrNull();
        if (current is null)
        {
            return;
        }

        var cell = level!.GetRasterPosition(current.Position);
        var heading = SnapHeading(current.EulerAngles.Y);
        var headingChanged = heading != targetLookDir;
        targetLookDir = heading;
        if (headingChanged || cell != TargetPosOnRaster)
        {
            UpdateVisibility(cell);
        }

        if (cell != TargetPosOnRaster)
        {
            var old = TargetPosOnRaster;
            TargetPosOnRaster = cell;
            OnChunkEntered(cell, old);
        }
    }

    private void OnTargetChanged() => GetChunk(TargetPosOnRaster)?.SetPropPhysicsEnabled(true);

    private void OnChunkEntered(Vector2 cell, Vector2 old)
    {
        GetChunk(old)?.SetPropPhysicsEnabled(false);
        GetChunk(cell)?.SetPropPhysicsEnabled(true);
    }

    private void UpdateVisibility(Vector2 cell)
    {
        visibilityMap.Clear();
        if (target.IsAlive())
        {
            UpdateCameraRelated();
            UpdateVisibilityMap(cell);
        }

        CompareVisibilityMaps();
    }

    private void UpdateCameraRelated()
    {
        var camera = Camera.Main;
        if (camera is null || (camera.FieldOfView == lastCamFov && camera.FarClipPlane == lastCamFarClip))
        {
            return;
        }

        OnCameraPropertiesChanged(camera);
        lastCamFov = camera.FieldOfView;
        lastCamFarClip = camera.FarClipPlane;
    }

    private void UpdateVisibilityMap(Vector2 cell)
    {
        var grid = level!;
        if (TestLoadAllChunks)
        {
            for (var x = 0; x < (int)grid.LevelSize.X; x++)
            {
                for (var y = 0; y < (int)grid.LevelSize.Y; y++)
                {
                    RegisterVisibilityMapPosition(new Vector2(x, y));
                }
            }

            return;
        }

        if (!grid.IsPositionOnRaster(cell))
        {
            return;
        }

        RegisterVisibilityMapPosition(cell);
        var node = grid.VisibilityMap.GetNode(cell);
        var rotation = ChunkLevel.GetCoordinateSystemRotation(targetLookDir);
        foreach (var (local, budget) in visibilityDirections)
        {
            var direction = RoundToCell(rotation * new Vector3(local.X, 0f, local.Y));
            var steps = Math.Min(node.GetRange(direction), budget);
            for (var i = 1; i <= steps; i++)
            {
                RegisterVisibilityMapPosition(cell + (direction * i));
            }
        }
    }

    private void RegisterVisibilityMapPosition(Vector2 cell)
    {
        if (level!.IsPositionOnRaster(cell))
        {
            visibilityMap.Add(cell);
        }
    }

    private void CompareVisibilityMaps()
    {
        foreach (var cell in visibilityMap)
        {
            if (activeChunks.Remove(cell, out var chunk) && chunk.IsAlive())
            {
                activeChunksBuffer[cell] = chunk;
                continue;
            }

            if (!pendingChunkSpawns.Contains(cell) && !chunksCurrentlyLoading.Contains(cell))
            {
                EnqueueChunkForLoading(cell);
            }
        }

        foreach (var cell in activeChunks.Keys)
        {
            EnqueueSleepingChunk(cell);
        }

        activeChunks.Clear();
        (activeChunks, activeChunksBuffer) = (activeChunksBuffer, activeChunks);
    }

    private void EnqueueChunkForLoading(Vector2 cell)
    {
        if (pendingChunkSpawns.Contains(cell))
        {
            EngineLog.Warning("Ignoring chunk load because it is already loading (" + CellText(cell) + ").", this);
            return;
        }

        // A cell whose scene held no chunk kept its placeholder as ground; the new one takes its place.
        if (colliders.TryGetValue(cell, out var previous) && previous.IsAlive())
        {
            Destroy(previous.SceneObject);
        }

        var size = level!.ChunkSize;
        var placeholder = new SceneObject("Collider_" + Whole(cell.X) + "_" + Whole(cell.Y), transformColliders.OrNull());
        placeholder.Transform.Position = level.GetWorldPosition(cell);
        var body = placeholder.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = placeholder.AddComponent<BoxCollider>();
        box.Center = Vector3.Zero;
        box.Size = new Vector3(size.X, PlaceholderThickness, size.Z);
        colliders[cell] = box;
        pendingChunkSpawns.Add(cell);
    }

    private void EnqueueSleepingChunk(Vector2 cell)
    {
        if (sleepingChunks.ContainsKey(cell))
        {
            EngineLog.Warning("Trying to put chunk at " + CellText(cell) + " to sleep but it's already sleeping!", this);
            return;
        }

        if (activeChunks.TryGetValue(cell, out var chunk) && chunk.IsAlive())
        {
            chunk.SetVisible(false);
            sleepingChunks[cell] = chunk;
            return;
        }

        EngineLog.Info("Trying to put chunk at " + CellText(cell) + " to sleep but it's not registered as an active chunk. Ignoring sleep.", this);
    }

    private void UpdateChunkInterval()
    {
        currentChunkLoadTime += Time.DeltaTime;
        if (currentChunkLoadTime >= ChunkLoadInterval && !chunkLoadLocked)
        {
            currentChunkLoadTime = 0f;
            UpdateChunkLoading();
        }
    }

    private void UpdateChunkLoading()
    {
        CleanupPendingChunks();
        if (pendingChunkSpawns.Count == 0)
        {
            return;
        }

        // Without a target the cells still queued (visible when it was last seen) load in queue order.
        var current = target.OrNull();
        var best = NoCell;
        var bestAngle = float.PositiveInfinity;
        foreach (var cell in pendingChunkSpawns)
        {
            if (current is null)
            {
                best = cell;
                break;
            }

            var angle = Vector3.Angle(current.Forward, level!.GetWorldPosition(cell) - current.Position);
            if (angle < bestAngle)
            {
                bestAngle = angle;
                best = cell;
            }
        }

        pendingChunkSpawns.Remove(best);
        LoadChunk(best);
    }

    private void CleanupPendingChunks()
    {
        pendingChunkCleanupBuffer.Clear();
        foreach (var cell in pendingChunkSpawns)
        {
            if (!visibilityMap.Contains(cell))
            {
                pendingChunkCleanupBuffer.Add(cell);
            }
        }

        foreach (var cell in pendingChunkCleanupBuffer)
        {
            RemoveFromPendingChunks(cell);
        }

        pendingChunkCleanupBuffer.Clear();
    }

    private void RemoveFromPendingChunks(Vector2 cell)
    {
        pendingChunkSpawns.Remove(cell);
        if (colliders.Remove(cell, out var placeholder) && placeholder.IsAlive())
        {
            placeholder.Enabled = false;
            Destroy(placeholder.SceneObject);
        }
    }

    private void LoadChunk(Vector2 cell)
    {
        if (sleepingChunks.TryGetValue(cell, out var sleeping) && sleeping.IsAlive())
        {
            AwakeSleepingChunk(cell);
            return;
        }

        sleepingChunks.Remove(cell);
        chunksCurrentlyLoading.Add(cell);
        StartRoutine(AsyncLoadChunk(cell));
    }

    private void AwakeSleepingChunk(Vector2 cell)
    {
        if (!sleepingChunks.Remove(cell, out var chunk) || !chunk.IsAlive())
        {
            EngineLog.Warning("Trying to awake a sleeping chunk at " + CellText(cell) + " but no chunk was found.", this);
            return;
        }

        activeChunks[cell] = chunk;
        chunk.SetVisible(true);
        RemoveFromPendingChunks(cell);
        LiveIfTargetCell(cell, chunk);
    }

    private IEnumerator AsyncLoadChunk(Vector2 cell)
    {
        chunkLoadLocked = true;
        var type = level!.ChunkIndices[(int)cell.X, (int)cell.Y];
        var sceneName = ChunkScenePrefix + type.ToString(CultureInfo.InvariantCulture);
        var oldLightmaps = LightmapSettings.Lightmaps;
        yield return SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);

        // A chunk destroyed before its load ended never counts.
        while (newlyRegisteredChunks.Count > 0 && !newlyRegisteredChunks.Peek().IsAlive())
        {
            newlyRegisteredChunks.Dequeue();
        }

        if (newlyRegisteredChunks.Count > 1)
        {
            EngineLog.Warning("Chunk load desync detected. Did you manually add a Chunk to the scene?", this);
        }

        if (newlyRegisteredChunks.Count > 0)
        {
            var chunk = newlyRegisteredChunks.Dequeue();
            RemoveFromPendingChunks(cell);
            if (visibilityMap.Contains(cell))
            {
                OnChunkLoaded(chunk, cell);
                FixLightmaps(chunk, oldLightmaps);
                activeChunks[cell] = chunk;
            }
            else
            {
                Destroy(chunk.SceneObject);
            }
        }
        else
        {
            EngineLog.Error("Unable to find chunk in scene \"" + sceneName + "\".", this);
        }

        chunksCurrentlyLoading.Remove(cell);
        chunkLoadLocked = false;
        if (pendingChunkSpawns.Count == 0)
        {
            InitialChunksLoaded = true;
            RaiseChunksLoaded();
        }
    }

    private void RaiseChunksLoaded()
    {
        try
        {
            OnChunksLoaded?.Invoke();
        }
        catch (Exception ex)
        {
            // The load itself is over and unlocked; a listener's fault must not end the streaming routine's bookkeeping.
            EngineLog.Exception(ex, this);
        }
    }

    private void OnChunkLoaded(Chunk chunk, Vector2 cell)
    {
        var grid = level!;
        chunk.SetRotation(grid.GetChunkRotation(cell));
        chunk.SetPosition(grid.GetWorldPosition(cell));
        var type = grid.ChunkIndices[(int)cell.X, (int)cell.Y];
        chunk.SceneObject.Name = "Chunk(" + Whole(cell.X) + ":" + Whole(cell.Y) + ")-index" + type.ToString(CultureInfo.InvariantCulture);
        chunk.SetVisible(true);
        chunk.SetEnvironmentPhysicsEnabled(true);
        SetCellObjectsActive(cell, true);
        LiveIfTargetCell(cell, chunk);
    }

    // The chunk the target already stands in gets its live props at once rather than when the target next enters it.
    private void LiveIfTargetCell(Vector2 cell, Chunk chunk)
    {
        if (target.IsAlive() && cell == TargetPosOnRaster)
        {
            chunk.SetPropPhysicsEnabled(true);
        }
    }

    private void FixLightmaps(Chunk chunk, LightmapData[] oldLightmaps)
    {
        if (chunk.Renderers.Count == 0)
        {
            EngineLog.Warning("Chunk renderers are not cached. Aborting lightmap fix.", this);
            return;
        }

        var current = LightmapSettings.Lightmaps;
        lightmapDiffBuffer.Clear();
        lightmapIndexTranslationBuffer.Clear();
        for (var i = oldLightmaps.Length; i < current.Length; i++)
        {
            lightmapDiffBuffer[i] = current[i];
        }

        var merged = new List<LightmapData>(current.Length);
        merged.AddRange(oldLightmaps);
        for (var i = oldLightmaps.Length; i < current.Length; i++)
        {
            var entry = lightmapDiffBuffer[i];
            var index = -1;
            for (var j = 0; j < merged.Count; j++)
            {
                // The same texture objects: a chunk type loaded again brings the very lightmaps it brought before.
                if (ReferenceEquals(merged[j].LightmapDir, entry.LightmapDir) && ReferenceEquals(merged[j].LightmapColor, entry.LightmapColor))
                {
                    index = j;
                    break;
                }
            }

            if (index < 0)
            {
                merged.Add(entry);
                index = merged.Count - 1;
            }

            lightmapIndexTranslationBuffer[i] = index;
        }

        LightmapSettings.Lightmaps = [.. merged];
        foreach (var renderer in chunk.Renderers)
        {
            if (renderer.IsAlive() && renderer.LightmapIndex != -1 && lightmapIndexTranslationBuffer.TryGetValue(renderer.LightmapIndex, out var translated))
            {
                renderer.LightmapIndex = translated;
            }
        }

        lightmapDiffBuffer.Clear();
        lightmapIndexTranslationBuffer.Clear();
    }
}
