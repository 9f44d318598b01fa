using Game.Tests.World.Streaming.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.World.Streaming;

namespace Game.Tests.World.Streaming;

/// <summary>Chunks that leave the visible set sleep; far ones are deleted at a paced rate; near ones wake without a load.</summary>
public sealed class ChunkStreamingSleepTests : StreamingTestBase
{
    [Fact]
    public void ChunksOutOfSightSleepAndThoseMoreThanTwoCellsAwayAreDeletedOnePerInterval()
    {
        var manager = BootCity();
        var deleted = new List<(long Frame, Vector2 Cell, Chunk Chunk)>();
        manager.OnChunkDestroyPending += (chunk, cell) => deleted.Add((Host.FrameCount, cell, chunk));
        var player = AddPlayer(CellCentre(5, 5));
        StepUntilSettled();
        var kept = manager.GetChunk(Cell(5, 5))!;
        var far = manager.GetChunk(Cell(5, 4))!;

        // Two cells east: (6, 5) stays in view, the other five go out of it.
        player.Transform.Position = CellCentre(7, 5);
        Host.StepFrame();

        Assert.Null(manager.GetChunk(Cell(5, 5)));
        Assert.False(manager.HasChunk(Cell(5, 4)));
        Assert.True(manager.HasChunk(Cell(6, 5)));
        Assert.False(kept.Floor!.Enabled);
        Assert.False(far.Floor!.Enabled);
        Assert.True(kept.IsAlive());

        Host.StepSeconds(3);

        // (5, 5) lies two cells straight away and stays; (5, 4) and (5, 6) at (2, 1), (5, 3) at (2, 2) and (4, 5) at 3 go.
        Assert.Equal(Cells([Cell(5, 4), Cell(5, 3), Cell(4, 5), Cell(5, 6)]), Cells(deleted.Select(d => d.Cell)));
        Assert.All(deleted.Skip(1).Zip(deleted), pair => Assert.True(pair.First.Frame - pair.Second.Frame >= 12, "more than one deletion in 0.2 s"));
        Assert.All(deleted, d => Assert.False(d.Chunk.IsAlive()));
        Assert.True(kept.IsAlive());
        Assert.Empty(Warnings());
    }

    [Fact]
    public void AChunkSeenAgainWakesWithoutASceneLoadOrChunksLoadedAndLeavesNoPlaceholder()
    {
        var manager = BootCity();
        var raised = 0;
        manager.OnChunksLoaded += () => raised++;
        var player = AddPlayer(CellCentre(5, 5));
        StepUntilSettled();
        var north = manager.GetChunk(Cell(5, 3))!;

        // Facing east, (5, 3) goes out of sight and (7, 5) comes in; back north, (5, 3) is seen again.
        player.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        StepUntilSettled();
        Assert.False(north.Floor!.Enabled);
        var loads = LoadedScenes.Count;
        var raisedBefore = raised;

        player.Transform.Rotation = Quaternion.Identity;
        Host.StepFrame();
        Assert.Equal(["Collider_5_3"], Placeholders());
        Assert.True(manager.IsChunkLoadPending(Cell(5, 3)));
        StepUntilActive(Cell(5, 3));
        Host.StepFrame();

        Assert.Same(north, manager.GetChunk(Cell(5, 3)));
        Assert.True(north.Floor.Enabled);
        Assert.Equal(loads, LoadedScenes.Count);
        Assert.Equal(raisedBefore, raised);
        Assert.Empty(Placeholders());
        Assert.Null(manager.GetChunk(Cell(7, 5)));
    }

    [Fact]
    public void AChunkDestroyedByOthersCountsAsAbsentAndItsCellLoadsAgain()
    {
        var manager = BootCity();
        var player = AddPlayer(CellCentre(5, 5));
        StepUntilSettled();
        var loads = LoadedScenes.Count;

        EngineObject.Destroy(manager.GetChunk(Cell(5, 4))!.SceneObject);
        Host.StepFrame();
        Assert.False(manager.HasChunk(Cell(5, 4)));

        // The next rebuild of the visible set finds the cell without a chunk.
        player.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        Host.StepFrame();
        player.Transform.Rotation = Quaternion.Identity;
        StepUntilActive(Cell(5, 4));

        Assert.True(LoadedScenes.Count > loads);
        Assert.True(manager.GetChunk(Cell(5, 4))!.Floor!.Enabled);
        Assert.Empty(Warnings());
    }
}
