/*
 * Follows the streaming manager from its start through queueing, loading, placing and deleting
 * chunks. BootCity starts it with the layout and the Configure changes set beforehand; a player or
 * another target then gives it a cell, and the cells visible from there are queued behind
 * placeholder colliders and loaded one per interval. As the target moves, props go live in its own
 * cell, cells out of view sleep and are later deleted, and objects registered for a cell follow
 * its chunk. Tests step the host and read this state from the manager, its events, the log and the
 * debug shapes.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Game.Tests.World.Streaming.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using static Game.Tests.World.Streaming.Fixtures.StreamingFixtures;

namespace Game.Tests.World.Streaming;

/// <summary>The streaming manager's start and its main path: a player appears, the cells it sees are queued and loaded one by one.</summary>
public sealed partial class ChunkStreamingManagerTests : StreamingTestBase
{
    [Fact]
    public void StartingBuildsTheLevelWithNoTargetAndSetsTheBackgroundLoadingPriority()
    {
        Configure = m => m.ChunkLoadPriority = LoadingPriority.Low;

        var manager = BootCity();
        Host.StepFrames(3);

        Assert.Equal(new Vector2(11f, 11f), manager.Level!.LevelSize);
        // Cell (-1, -1) lies outside the grid and marks that there is no target yet; until one
        // exists nothing is queued, however many frames pass.
        Assert.Equal(Cell(-1, -1), manager.TargetPosOnRaster);
        Assert.Null(manager.Target);
        Assert.Equal(LoadingPriority.Low, Application.BackgroundLoadingPriority);
        Assert.NotNull(manager.Transform.Find("Colliders"));
        Assert.Empty(manager.PendingChunkSpawns);
        Assert.False(manager.InitialChunksLoaded);
        Assert.Empty(LoadedScenes);
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// The first two rows stay silent: equal intervals are allowed, and a far clip of 170 m reaches
    /// 170 / cos 30° = 196.3 m, just inside the 200 m one sees ahead.
    /// </summary>
    public static TheoryData<float, float, float, string[]> StartWarnings => new()
    {
        { 0.2f, 0.5f, 170f, [] },
        { 0.5f, 0.5f, 170f, [] },
        {
            1f, 0.5f, 170f,
            ["Chunk deletion interval exceeds the chunk load interval. This can cause chunks to be deleted too slowly which could result in memory problems. Setting chunk deletion interval to 0.5."]
        },
        {
            // 300 / cos 30° = 346.41 m, beyond the 2 × 100 m one sees ahead.
            0.2f, 0.5f, 300f,
            ["Camera range (346.41016m) is larger than the forward visibility range (200m). Consider lowering the far clipping distance of the main camera to reduce pop-in."]
        },
    };

    [Theory]
    [MemberData(nameof(StartWarnings))]
    public void StartingWarnsOfADeletionIntervalAboveTheLoadIntervalAndOfACameraThatSeesPastTheVisibleCells(float deletion, float load, float farClip, string[] expected)
    {
        CameraFarClip = farClip;
        Configure = m =>
        {
            m.ChunkDeletionInterval = deletion;
            m.ChunkLoadInterval = load;
        };

        var manager = BootCity();

        Assert.Equal(expected, Warnings(), SameWarning);
        // A deletion interval above the load interval is lowered to it, from 1 to 0.5 in the third
        // row; otherwise it is left as set.
        Assert.Equal(Math.Min(deletion, load), manager.ChunkDeletionInterval);
    }

    // The camera range is the far clip over a cosine, printed in full: its last digits are the machine's
    // cosine's. It is read back and compared within a few ulps; the rest of the text exactly.
    private static bool SameWarning(string expected, string actual)
    {
        var e = CameraRange().Match(expected);
        var a = CameraRange().Match(actual);
        // Messages without a camera range have no machine-dependent digits and must match exactly.
        if (!e.Success)
        {
            return expected == actual;
        }

        // At 346 one float step is about 0.00003, so the tolerance of 0.0001 lets through about
        // three steps. The rest of the text, with its 200 m, is still compared exactly.
        return a.Success
            && e.Groups["rest"].Value == a.Groups["rest"].Value
            && float.TryParse(a.Groups["range"].ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out var range)
            && MathF.Abs(range - float.Parse(e.Groups["range"].ValueSpan, CultureInfo.InvariantCulture)) <= 1e-4f;
    }

    /// <summary>
    /// The range group stops at the first m, which is the unit after the number, and the rest group
    /// takes everything behind the closing bracket.
    /// </summary>
    [GeneratedRegex(@"^Camera range \((?<range>[^m]*)m\)(?<rest>.*)$")]
    private static partial Regex CameraRange();

    [Fact]
    public void AMalformedLayoutStopsTheStartAndTheManagerThenDoesNothing()
    {
        // The x in the second cell is no direction letter, so parsing throws. The exception is
        // logged and Level stays null, and a player who appears afterwards must not set off any
        // loading.
        Layout = "00n,00x";

        var manager = BootCity();
        AddPlayer(CellCentre(0, 0));
        Host.StepSeconds(2);

        Assert.Null(manager.Level);
        Assert.Contains(Host.Log.AtLeast(LogLevel.Error), e => e.Exception is FormatException);
        Assert.Empty(manager.PendingChunkSpawns);
        Assert.Empty(LoadedScenes);
    }

    [Fact]
    public void WithoutItsLevelAssetsTheManagerSaysSoAndStreamsNothing()
    {
        // A missing asset is reported as a warning and, as with a bad layout, leaves Level null,
        // so that the later player finds nothing to stream.
        Configure = m => m.LevelLayout = null;

        var manager = BootCity();
        AddPlayer(CellCentre(0, 0));
        Host.StepSeconds(1);

        Assert.Null(manager.Level);
        Assert.Contains("The chunk streaming manager needs its LevelLayout and ChunkMetadataDB; nothing streams in this scene.", Warnings());
        Assert.Empty(LoadedScenes);
    }

    [Fact]
    public void TheFirstFrameWithAMainPlayerQueuesTheVisibleCellsBehindPlaceholders()
    {
        var manager = BootCity();
        // Cells are 100 m wide, so 20 m east of the centre is still inside (5, 5).
        var player = AddPlayer(CellCentre(5, 5) + new Vector3(20f, 0f, 0f));
        Host.StepFrame();

        Assert.Same(player.Transform, manager.Target);
        Assert.Equal(Cell(5, 5), manager.TargetPosOnRaster);

        // North at heading 0: the cell, two ahead, one to each side and one behind.
        string[] visible = ["(4, 5)", "(5, 3)", "(5, 4)", "(5, 5)", "(5, 6)", "(6, 5)"];
        Assert.Equal(visible, Cells(manager.PendingChunkSpawns));
        Assert.All(manager.PendingChunkSpawns, c => Assert.True(manager.IsChunkLoadPending(c)));
        // Placeholders exist before any scene is loaded, so there is ground under each queued cell
        // from the first frame on.
        Assert.Equal(["Collider_4_5", "Collider_5_3", "Collider_5_4", "Collider_5_5", "Collider_5_6", "Collider_6_5"], Placeholders());

        var placeholder = manager.Transform.Find("Colliders")!.Find("Collider_5_3")!;
        Assert.Equal(CellCentre(5, 3), placeholder.Position);
        var box = placeholder.SceneObject.GetComponent<BoxCollider>()!;
        // The box covers the whole cell but is only 0.1 m thick. Its body is kinematic and without
        // gravity, so it stays in place while others stand on it.
        Assert.Equal(new Vector3(100f, 0.1f, 100f), box.Size);
        Assert.True(box.Enabled);
        var body = placeholder.SceneObject.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic && !body.UseGravity);
        Assert.Empty(LoadedScenes);
    }

    [Fact]
    public void OneCellLoadsEveryHalfSecondNearestToTheForwardDirectionFirstAndEachChunkIsPlacedInItsCell()
    {
        var manager = BootCity();
        var chunksLoaded = 0;
        manager.OnChunksLoaded += () => chunksLoaded++;

        // 20 m east of the centre of (5, 5), facing north: the two cells ahead lie at 5.7° and 11.3°, the
        // cell itself and its sides at 90°, the cell behind at 169°.
        AddPlayer(CellCentre(5, 5) + new Vector3(20f, 0f, 0f));
        var loadStarts = new List<(long Frame, Vector2 Cell)>();
        var cells = new[] { Cell(5, 3), Cell(5, 4), Cell(5, 5), Cell(4, 5), Cell(6, 5), Cell(5, 6) };
        Host.StepUntil(
            () =>
            {
                foreach (var cell in cells)
                {
                    // A cell is noted in the first frame in which it is seen loading, which keeps
                    // the list in start order without repeats.
                    if (manager.IsChunkLoading(cell) && !loadStarts.Exists(s => s.Cell == cell))
                    {
                        loadStarts.Add((Host.FrameCount, cell));
                    }
                }

                return manager.InitialChunksLoaded;
            },
            600,
            "the visible cells to load");

        Assert.Equal([Cell(5, 3), Cell(5, 4)], loadStarts.Take(2).Select(s => s.Cell));
        // These three tie at 90°, so their order among themselves is open and they are compared as
        // a set.
        Assert.Equal(Cells([Cell(5, 5), Cell(4, 5), Cell(6, 5)]), Cells(loadStarts.Skip(2).Take(3).Select(s => s.Cell)));
        Assert.Equal(Cell(5, 6), loadStarts[5].Cell);

        // Every 0.5 s (30 frames): the step after a load's end waits for the rest of its interval.
        Assert.All(loadStarts.Skip(1).Zip(loadStarts), pair => Assert.Equal(30, pair.First.Frame - pair.Second.Frame));
        Assert.Equal(6, LoadedScenes.Count);
        Assert.Equal(1, chunksLoaded);
        Assert.Empty(Placeholders());

        // Placement shows only after a physics step, which runs in the second of two frames.
        Host.StepFrames(2);
        var chunk = manager.GetChunk(Cell(5, 3))!;
        // The name holds the cell as column and row, followed by the chunk type.
        Assert.Equal("Chunk(5:3)-index0", chunk.Name);
        Assert.Equal(CellCentre(5, 3), chunk.EnvironmentMiscRoot!.Position);
        Assert.Equal(CellCentre(5, 3) + new Vector3(10f, 0.5f, 0f), Crate(chunk).Transform.Position);
        Assert.True(chunk.Floor!.Enabled);
        Assert.True(FloorCollider(chunk).Enabled);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void AChunkIsTurnedByItsCellsRotationBeforeItIsMoved()
    {
        Layout = "00n,00e\n00s,00w";
        // (1, 1) lies diagonally from the player and would not be visible, so all cells are loaded
        // to get a chunk for each of the four directions.
        Configure = m => m.TestLoadAllChunks = true;
        var manager = BootCity();
        AddPlayer(CellCentre(0, 0));
        StepUntilSettled();
        Host.StepFrames(2);

        // The crate stands 10 m east of a chunk's centre; a turn of r° clockwise takes east round towards south.
        // The target's own chunk has live props: its crate has settled on the floor.
        ChunkFixtures.AssertNear(new Vector3(10f, 0.5f, 0f), Crate(manager.GetChunk(Cell(0, 0))!).Transform.Position, 0.05f);
        // The letters n, e, s and w turn by 0, 90, 180 and 270 degrees. The crate's offset of (10,
        // 0, 0) becomes (0, 0, -10) for e, (-10, 0, 0) for s and (0, 0, 10) for w.
        ChunkFixtures.AssertNear(CellCentre(1, 0) + new Vector3(0f, 0.5f, -10f), Crate(manager.GetChunk(Cell(1, 0))!).Transform.Position);
        ChunkFixtures.AssertNear(CellCentre(0, 1) + new Vector3(-10f, 0.5f, 0f), Crate(manager.GetChunk(Cell(0, 1))!).Transform.Position);
        ChunkFixtures.AssertNear(CellCentre(1, 1) + new Vector3(0f, 0.5f, 10f), Crate(manager.GetChunk(Cell(1, 1))!).Transform.Position);
    }

    [Fact]
    public void OnlyTheChunkTheTargetStandsInHasLivePropsAndTheyFollowItAcrossCells()
    {
        var manager = BootCity();
        var player = AddPlayer(CellCentre(5, 5));
        StepUntilSettled();

        // Loaded while the target stood in it: live at once.
        var here = manager.GetChunk(Cell(5, 5))!;
        var ahead = manager.GetChunk(Cell(5, 4))!;
        Assert.False(Crate(here).IsKinematic);
        Assert.True(Crate(here).SceneObject.GetComponent<Collider>()!.Enabled);
        Assert.True(Crate(ahead).IsKinematic);

        // Both chunks are already loaded, so one frame is enough to hand the live props over:
        // those left behind turn kinematic and lose their colliders in the same step that frees
        // those ahead.
        player.Transform.Position = CellCentre(5, 4);
        Host.StepFrame();

        Assert.Equal(Cell(5, 4), manager.TargetPosOnRaster);
        Assert.True(Crate(here).IsKinematic);
        Assert.False(Crate(here).SceneObject.GetComponent<Collider>()!.Enabled);
        Assert.False(Crate(ahead).IsKinematic);
    }

    [Fact]
    public void ANewTargetInAnotherCellTakesTheLivePropsAndHasItsOwnSurroundingsLoaded()
    {
        var manager = BootCity();
        AddPlayer(CellCentre(2, 2));
        StepUntilSettled();
        var first = manager.GetChunk(Cell(2, 2))!;

        var car = new SceneObject("Car").Transform;
        car.Position = CellCentre(8, 8);
        // Following the player is switched off before the car is assigned, so that the manager
        // does not pick the main player as its target again.
        manager.TargetPlayer = false;
        manager.Target = car;

        // Assigning a target takes effect at once: the cell changes and the old chunk's props
        // freeze before any frame runs. Queueing the new surroundings waits for the next frame.
        Assert.Equal(Cell(8, 8), manager.TargetPosOnRaster);
        Assert.True(Crate(first).IsKinematic);
        Host.StepFrame();
        Assert.Equal(Cells([Cell(8, 8), Cell(8, 7), Cell(8, 6), Cell(9, 8), Cell(7, 8), Cell(8, 9)]), Cells(manager.PendingChunkSpawns));
        StepUntilSettled();
        Assert.False(Crate(manager.GetChunk(Cell(8, 8))!).IsKinematic);
        // Leaving (2, 2) far behind also removes its chunk, by the time the new cells have loaded.
        Assert.Null(manager.GetChunk(Cell(2, 2)));
    }

    [Fact]
    public void ChunksLoadedIsRaisedAgainWheneverALaterLoadEndsWithNothingQueued()
    {
        var manager = BootCity();
        var raised = new List<long>();
        manager.OnChunksLoaded += () => raised.Add(Host.FrameCount);
        var player = AddPlayer(CellCentre(5, 5));
        StepUntilSettled();
        Assert.Single(raised);

        // One step north: (5, 2) and the sides of (5, 4) come into view.
        player.Transform.Position = CellCentre(5, 4);
        Host.StepFrame();
        // From (5, 4) six cells are visible, of which (5, 3), (5, 4) and (5, 5) are already
        // loaded, so three are queued.
        Assert.Equal(["(4, 4)", "(5, 2)", "(6, 4)"], Cells(manager.PendingChunkSpawns));
        StepUntilSettled();
        Host.StepFrame();

        // Three further chunks raise the event once more, not three times, because it waits for
        // the queue to be empty.
        Assert.Equal(2, raised.Count);
        Assert.True(manager.InitialChunksLoaded);
        Assert.True(manager.HasChunk(Cell(5, 2)));
    }

    [Fact]
    public void ObjectsRegisteredForACellWaitForItsChunkAndGoWithIt()
    {
        var manager = BootCity();
        var lamp = new SceneObject("Lamp");
        // An offset of 30 m on both axes stays within the 50 m to the cell's edge, so the lamp
        // belongs to (5, 4).
        lamp.Transform.Position = CellCentre(5, 4) + new Vector3(30f, 0f, 30f);
        var sign = new SceneObject("Sign");
        sign.Transform.Position = CellCentre(5, 4);
        manager.AddSceneObject(lamp);
        manager.AddSceneObject(sign);
        manager.AddSceneObject(sign);
        // One removal undoes both additions. The sign stays inactive, as registering left it, and
        // the chunk's arrival does not wake it.
        manager.RemoveSceneObject(sign);
        Assert.False(lamp.ActiveSelf);
        Assert.False(sign.ActiveSelf);

        var deleted = new List<Vector2>();
        // The event passes the cell along, which lets the test wait for this one deletion among
        // those the move causes.
        manager.OnChunkDestroyPending += (_, cell) => deleted.Add(cell);
        var player = AddPlayer(CellCentre(5, 5));
        StepUntilActive(Cell(5, 4));
        Assert.True(lamp.ActiveSelf);
        Assert.False(sign.ActiveSelf);

        // Far away, the chunk of (5, 4) sleeps and is then deleted: its objects go inactive with it.
        player.Transform.Position = CellCentre(9, 9);
        Host.StepUntil(() => deleted.Contains(Cell(5, 4)), 600, "the chunk of (5, 4) to be deleted");
        Assert.False(lamp.ActiveSelf);
    }

    [Fact]
    public void DebugDrawingShowsTheCameraItsRangeAndTheSleepingCellsWhenAskedFor()
    {
        var manager = BootCity();
        var player = AddPlayer(CellCentre(5, 5));
        StepUntilSettled();
        // Moving two cells east leaves (6, 5) as the only cell in both visible sets, so 6 - 1 = 5
        // loaded chunks go to sleep.
        player.Transform.Position = CellCentre(7, 5);
        Host.StepFrame();
        // Both drawing switches are off by default, and the sleeping chunks already exist here, so
        // the absence of cubes is down to the switch.
        Assert.DoesNotContain(DebugShapes.CaptureFrame(), s => s.Kind is DebugShapeKind.Cube or DebugShapeKind.Sphere);

        manager.DrawTestSpheres = true;
        manager.DrawSleepingChunks = true;
        var shapes = DebugShapes.CaptureFrame();

        var spheres = shapes.Where(s => s.Kind == DebugShapeKind.Sphere).ToArray();
        // The range's sphere reaches the far plane's corners: the far distance over the cosine of half the field of view
        // (the cosine of a constant may be folded when the test is compiled, so its last bit is not asked for).
        Assert.Equal(2, spheres.Length);
        // The camera's own marker is drawn first with a radius of 2, then the range around it with
        // 170 / cos 30° = 196.3.
        Assert.Equal(2f, spheres[0].Radius);
        Assert.Equal(170f / MathF.Cos(30f * Mathf.Deg2Rad), spheres[1].Radius, 1e-3f);
        Assert.Equal([new Color(1f, 0f, 0f, 0.4f), new Color(0f, 1f, 0f, 0.1f)], spheres.Select(s => s.Color));
        var cubes = shapes.Where(s => s.Kind == DebugShapeKind.Cube).ToArray();
        Assert.Equal(5, cubes.Length);
        Assert.Contains(cubes, c => c.WorldFrom == CellCentre(5, 5));
        Assert.All(cubes, c =>
        {
            Assert.Equal(new Vector3(100f, 100f, 100f), c.Size);
            Assert.Equal(new Color(0f, 1f, 0f, 0.2f), c.Color);
        });
    }
}
