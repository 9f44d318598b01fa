/*
 * Runs the streaming manager over a small city made in code and checks which cells it wants for a
 * given target position and yaw. A test sets the layout, database or manager fields first, because
 * BootCity reads them while it builds the scene, then places a target and steps frames. The set of
 * visible cells is read through the spawn queue and the placeholder colliders, both compared as
 * sorted texts. Raster y grows to the south, so the cell two north of (5, 5) is (5, 3).
 */
using Game.Tests.World.Streaming.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;

namespace Game.Tests.World.Streaming;

/// <summary>What the target sees: its snapped heading, the level's ranges, the edges of the level, and the offsets the traffic asks for.</summary>
public sealed class ChunkStreamingVisibilityTests : StreamingTestBase
{
    /// <summary>
    /// The rows sit on both sides of the turning points: 44 still counts as north and 45 as east,
    /// 314 as west and 316 as north again. Each list must be in ordinal text order, since Cells
    /// sorts that way before the comparison.
    /// </summary>
    public static TheoryData<float, string[]> Headings => new()
    {
        // Yaw → the cells seen from (5, 5): two ahead, one to each side, one behind.
        { 0f, ["(4, 5)", "(5, 3)", "(5, 4)", "(5, 5)", "(5, 6)", "(6, 5)"] },
        { 44f, ["(4, 5)", "(5, 3)", "(5, 4)", "(5, 5)", "(5, 6)", "(6, 5)"] },
        { 45f, ["(4, 5)", "(5, 4)", "(5, 5)", "(5, 6)", "(6, 5)", "(7, 5)"] },
        { 180f, ["(4, 5)", "(5, 4)", "(5, 5)", "(5, 6)", "(5, 7)", "(6, 5)"] },
        { 314f, ["(3, 5)", "(4, 5)", "(5, 4)", "(5, 5)", "(5, 6)", "(6, 5)"] },
        { 316f, ["(4, 5)", "(5, 3)", "(5, 4)", "(5, 5)", "(5, 6)", "(6, 5)"] },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void TheHeadingSnapsToTheNearestQuarterTurnAndTheTargetSeesTwoCellsThatWay(float yaw, string[] visible)
    {
        var manager = BootCity();
        AddPlayer(CellCentre(5, 5), yaw);
        // One frame fills the queue, and no cell has left it yet, so the queue equals the visible
        // set here.
        Host.StepFrame();

        Assert.Equal(visible, Cells(manager.PendingChunkSpawns));
    }

    [Fact]
    public void TheVisibleSetFollowsATurnOnlyWhenTheSnappedHeadingChanges()
    {
        var manager = BootCity();
        var player = AddPlayer(CellCentre(5, 5), 10f);
        Host.StepFrame();
        var placeholders = Placeholders();

        // 10 and 40 degrees both snap to north, so nothing may change; 50 snaps to east and brings
        // in (7, 5).
        player.Transform.Rotation = Quaternion.Euler(0f, 40f, 0f);
        Host.StepFrame();
        Assert.Equal(placeholders, Placeholders());

        player.Transform.Rotation = Quaternion.Euler(0f, 50f, 0f);
        Host.StepFrame();
        Assert.Contains("(7, 5)", Cells(manager.PendingChunkSpawns));

        // The cell no longer seen leaves the queue, and its placeholder goes, at the next load step.
        Assert.Contains("Collider_5_3", Placeholders());
        Host.StepSeconds(0.5);
        Assert.DoesNotContain("(5, 3)", Cells(manager.PendingChunkSpawns));
        Assert.DoesNotContain("Collider_5_3", Placeholders());
    }

    [Fact]
    public void ARangeOfOneAheadShowsOnlyTheNextCellAndClosedSidesShowNothing()
    {
        // A north-south street: (0, 1) is open only to the south, so from (0, 2) one sees one cell north.
        Layout = "00n\n01n\n00n";
        // The position in the database is the type number in the layout: "00n" is the "N S" street
        // and "01n" the chunk open only to the south. That closed north side hides (0, 0), which
        // would otherwise be the second cell ahead.
        Database = LevelFixtures.Database("N S", "S");
        var manager = BootCity();
        AddPlayer(CellCentre(0, 2));
        Host.StepFrame();

        Assert.Equal(["(0, 1)", "(0, 2)"], Cells(manager.PendingChunkSpawns));
    }

    [Fact]
    public void ATargetOutsideTheLevelSeesNothingItsChunksSleepAndQueuedCellsAreDropped()
    {
        var manager = BootCity();
        var player = AddPlayer(CellCentre(5, 5));
        // Stopping as soon as (5, 3) is active leaves other cells queued, so the test covers both
        // a loaded chunk and waiting ones.
        StepUntilActive(Cell(5, 3));
        var loaded = LoadedScenes.Count;
        Assert.NotEmpty(manager.PendingChunkSpawns);

        player.Transform.Position = CellCentre(-4, 5);
        Host.StepFrame();

        Assert.Equal(Cell(-4, 5), manager.TargetPosOnRaster);
        Assert.Null(manager.GetChunk(Cell(5, 3)));
        Assert.NotEmpty(Placeholders());
        Host.StepSeconds(1);

        Assert.Empty(manager.PendingChunkSpawns);
        Assert.Empty(Placeholders());
        // Allows one more chunk scene to be built after the move, but not the rest of the queue.
        Assert.True(LoadedScenes.Count <= loaded + 1);
    }

    [Fact]
    public void WithTestLoadAllChunksTheWholeLevelLoadsAndNothingSleeps()
    {
        Layout = Grid(3, 3);
        Configure = m => m.TestLoadAllChunks = true;
        var manager = BootCity();
        var player = AddPlayer(CellCentre(1, 1));
        StepUntilSettled();

        Assert.Equal(9, LoadedScenes.Count);
        // Both the position, far off the raster, and the heading change, which would empty the
        // visible set if the flag were not set.
        player.Transform.SetPositionAndRotation(CellCentre(-10, -10), Quaternion.Euler(0f, 180f, 0f));
        Host.StepSeconds(2);

        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                var chunk = manager.GetChunk(Cell(x, y));
                Assert.True(chunk is not null && chunk.Floor!.Enabled, $"({x}, {y})");
            }
        }

        Assert.Equal(9, LoadedScenes.Count);
    }

    /// <summary>
    /// At yaw 30 the mask (0, 2) turns to about (1, 1.73), which rounds to (1, 2) and becomes (1,
    /// -2) because raster y runs south. A heading snapped to north would give (0, -2), so this row
    /// proves the yaw is used as it is.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Masks => new()
    {
        // yaw, mask (right, forward) → cell offset.
        { 0f, 0f, 2f, 0f, -2f },
        { 30f, 0f, 2f, 1f, -2f },
        { 90f, 0f, 1f, 1f, 0f },
        { 90f, 1f, 0f, 0f, 1f },
        { 180f, -1f, 1f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void ARasterMaskTurnsWithTheTargetsUnsnappedYaw(float yaw, float right, float forward, float x, float y)
    {
        var manager = BootCity();
        // Without a target there is no yaw to turn by, and the result is zero.
        Assert.Equal(Vector2.Zero, manager.ConvertRasterMask(new Vector2(0f, 2f)));

        var car = new SceneObject("Car").Transform;
        car.SetPositionAndRotation(CellCentre(5, 5), Quaternion.Euler(0f, yaw, 0f));
        manager.Target = car;

        // No frame is stepped after the target is set, so the conversion cannot rely on a
        // per-frame update.
        Assert.Equal(new Vector2(x, y), manager.ConvertRasterMask(new Vector2(right, forward)));
    }
}
