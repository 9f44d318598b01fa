/*
 * Follows the loading overlay from the city's start until the first queue of cells has drained, by
 * comparing the bar's target with the number of cells still pending. The constructor sets the
 * screen and a small grid before BootCity reads them; a test may replace the grid.
 */
using Game.Tests.World.Streaming.Fixtures;
using Platform.Scenes;

namespace Game.Tests.World.Streaming;

/// <summary>The city's loading overlay: its bar takes over at a quarter, fills as the first queued cells go, and the overlay goes at the first drained queue.</summary>
public sealed class ChunkStreamingLoadingScreenTests : StreamingTestBase
{
    public ChunkStreamingLoadingScreenTests()
    {
        HasLoadingScreen = true;

        // Two columns, three rows: from (0, 1) facing north one sees the cell, (1, 1), (0, 0) and (0, 2).
        Layout = Grid(2, 3);
    }

    [Fact]
    public void TheBarFillsFromAQuarterAsTheFourFirstCellsLeaveTheQueueAndTheOverlayGoesWhenTheyAreIn()
    {
        var manager = BootCity();
        var bar = LoadingBar!;
        var overlay = LoadingOverlay!;
        Assert.Equal(0.25f, bar.TargetProgress);

        AddPlayer(CellCentre(0, 1));
        var shown = new SortedDictionary<int, float>();
        Host.StepUntil(
            () =>
            {
                var queued = manager.PendingChunkSpawns.Count;
                // The queue is empty both before the player's cells arrive and after they are
                // gone. Requiring an earlier sample keeps the first kind of zero out, and the bar
                // is read only while it is alive.
                if (bar.IsAlive() && !shown.ContainsKey(queued) && (queued > 0 || shown.Count > 0))
                {
                    shown[queued] = bar.TargetProgress;
                }

                return !overlay.IsAlive();
            },
            600,
            "the overlay to go");

        // The target is 0.25 + 0.75 x (1 - queued / 4), so each cell that leaves adds 0.1875.
        Assert.Equal(0.25f, shown[4], 0.0001f);
        Assert.Equal(0.4375f, shown[3], 0.0001f);
        Assert.Equal(0.625f, shown[2], 0.0001f);
        Assert.Equal(0.8125f, shown[1], 0.0001f);
        // With the queue empty the last cell is still loading; the bar keeps its value and does
        // not jump to 1 before the overlay goes.
        Assert.Equal(0.8125f, shown[0], 0.0001f);
        Assert.True(manager.InitialChunksLoaded);
        Assert.False(bar.IsAlive());
        Assert.Empty(Warnings());
    }

    [Fact]
    public void CellsQueuedAfterTheFirstCountHoldTheBarAtTheOffsetAndLaterLoadsFindNoOverlay()
    {
        Layout = Grid(5, 5);
        var manager = BootCity();
        var bar = LoadingBar!;
        var player = AddPlayer(CellCentre(2, 4));
        Host.StepFrames(2);
        // On the southern edge the cell behind does not exist, which leaves five: (2, 4), (2, 3),
        // (2, 2), (1, 4) and (3, 4).
        Assert.Equal(5, manager.PendingChunkSpawns.Count);

        // Moved three cells north before anything loaded: nine cells wait, more than the five first counted.
        player.Transform.Position = CellCentre(2, 1);
        Host.StepFrames(2);
        // From (2, 1) five cells are visible too, and (2, 2) is in both sets: 5 + 5 - 1 = 9.
        Assert.Equal(9, manager.PendingChunkSpawns.Count);
        // Measured against the first count of five, nine would give 0.25 + 0.75 x (1 - 9 / 5) =
        // -0.35, so the bar has to be held at its offset.
        Assert.Equal(0.25f, bar.TargetProgress);

        Host.StepUntil(() => !LoadingOverlay!.IsAlive(), 600, "the overlay to go");
        player.Transform.Position = CellCentre(2, 3);
        Host.StepSeconds(2);
        Assert.True(manager.HasChunk(Cell(2, 3)));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void WithoutAStreamingManagerTheOverlayWarnsAndStays()
    {
        var screen = new SceneObject("Overlay").AddComponent<Quarvel.World.Streaming.ChunkStreamingLoadingScreen>();

        Assert.Equal(["The chunk streaming loading screen found no ChunkStreamingManager; its overlay stays until the scene changes."], Warnings());
        Host.StepFrames(3);
        Assert.True(screen.IsAlive());
    }
}
