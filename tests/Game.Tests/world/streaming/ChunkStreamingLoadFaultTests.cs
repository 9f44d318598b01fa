/*
 * Drives the streaming manager through loads that bring no chunk, too many chunks, a chunk nobody
 * needs any more, or lightmaps already in the table. Each test sets Layout, Database and
 * ChunkScenes as it needs before BootCity, adds a player so that cells get queued, and steps until
 * the loads settle. The outcome is read from the manager's chunks, the placeholders, the warnings
 * and the global lightmap table. A failed load must still end, so that the queue behind it drains
 * and the loaded event is raised.
 */
using Game.Tests.World.Streaming.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace Game.Tests.World.Streaming;

/// <summary>
/// Chunk loads that do not go as planned, and the merging of the lightmaps they bring. Scene loads take 20
/// frames here, so that a load can be overtaken by the target.
/// </summary>
public sealed class ChunkStreamingLoadFaultTests : StreamingTestBase
{
    // One lightmap per chunk type's scene, the same texture objects at each of its loads.
    private readonly Texture2D colourA = new(4, 4, "ColourA");
    private readonly Texture2D directionA = new(4, 4, "DirectionA");
    private readonly Texture2D colourB = new(4, 4, "ColourB");

    protected override int LoadFrames => 20;

    [Fact]
    public void AChunkSceneWithoutAChunkIsAnErrorTheCellKeepsItsPlaceholderAsGroundAndTheLoadsGoOn()
    {
        // A street of three cells, the middle one of type 1, whose scene holds nothing.
        Layout = "00n\n01n\n00n";
        // The database has one entry per chunk type, here types 0 and 1, which the two digits in a
        // layout cell select.
        Database = LevelFixtures.Database("N S", "N S");
        ChunkScenes[1] = _ => new SceneObject("NotAChunk");
        var manager = BootCity();
        var raised = 0;
        manager.OnChunksLoaded += () => raised++;
        var player = AddPlayer(CellCentre(0, 2));
        StepUntilSettled();
        Host.StepFrame();

        Assert.Equal(["Unable to find chunk in scene \"Chunk1\"."], Warnings());
        // The failed cell still counts as finished: the event comes once, when the queue is empty,
        // and InitialChunksLoaded turns true with (0, 1) lacking a chunk.
        Assert.Equal(1, raised);
        Assert.True(manager.InitialChunksLoaded);
        Assert.True(manager.HasChunk(Cell(0, 0)) && manager.HasChunk(Cell(0, 2)));
        Assert.False(manager.HasChunk(Cell(0, 1)));
        Assert.Equal(["Collider_0_1"], Placeholders());

        // Seen again after a turn, the cell is tried once more behind a single placeholder.
        player.Transform.Rotation = Quaternion.Euler(0f, 180f, 0f);
        Host.StepFrame();
        player.Transform.Rotation = Quaternion.Identity;
        StepUntilSettled();
        Host.StepFrame();
        Assert.Equal(["Collider_0_1"], Placeholders());
        // The second warning proves that a second load ran, and the single name above proves that
        // it reused the placeholder or replaced it, not stacked another on top.
        Assert.Equal(2, Warnings().Length);
    }

    [Fact]
    public void ASceneWithTwoChunksWarnsOfTheDesyncTakesTheOldestAndTheOtherWaitsForTheNextLoad()
    {
        Layout = "00n\n00n";
        Database = LevelFixtures.Database("N S");
        // Each load of this scene registers two chunks where one is expected. The first load uses
        // one and leaves one over, and the second adds two more, so both loads warn.
        ChunkScenes[0] = _ =>
        {
            StreamingFixtures.BakedChunk("First");
            StreamingFixtures.BakedChunk("Second");
        };
        var manager = BootCity();
        AddPlayer(CellCentre(0, 1));
        StepUntilSettled();
        Host.StepFrame();

        Assert.Equal(["Chunk load desync detected. Did you manually add a Chunk to the scene?", "Chunk load desync detected. Did you manually add a Chunk to the scene?"], Warnings());
        // Two loads fill two cells: the surplus chunk starts no load of its own and leaves no cell
        // empty.
        Assert.Equal(2, LoadedScenes.Count);
        Assert.True(manager.HasChunk(Cell(0, 0)) && manager.HasChunk(Cell(0, 1)));
    }

    /// <summary>
    /// A running scene load is not cancelled when its cell goes out of view. The manager lets it
    /// end, then destroys the chunk that came and the placeholder that held its cell.
    /// </summary>
    [Fact]
    public void AChunkWhoseCellLeftTheVisibleSetDuringItsLoadIsDestroyedWithItsPlaceholder()
    {
        var manager = BootCity();
        var player = AddPlayer(CellCentre(5, 5));
        Host.StepUntil(() => manager.IsChunkLoading(Cell(5, 5)), 120, "the load of (5, 5)");
        Assert.Contains("Collider_5_5", Placeholders());

        // Gone far east while (5, 5) loads.
        player.Transform.Position = CellCentre(9, 5);
        Host.StepUntil(() => !manager.IsChunkLoading(Cell(5, 5)), 60, "the load of (5, 5) to end");
        Host.StepFrame();

        Assert.Null(manager.GetChunk(Cell(5, 5)));
        Assert.DoesNotContain("Collider_5_5", Placeholders());
        var roots = new List<SceneObject>();
        SceneManager.GetSceneByName("Chunk0")!.GetRootObjects(roots);
        // The scene itself can still be looked up; what matters is that no root object it lists is
        // alive.
        Assert.All(roots, r => Assert.False(r.IsAlive()));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void ChunkTypesLoadedSeveralTimesShareTheirLightmapsInsteadOfDuplicatingThem()
    {
        // Type 0's scene brings two lightmaps and draws its floor with the second; type 1's brings one of its own.
        Layout = "00n\n00n\n01n";
        Database = LevelFixtures.Database("N S", "N S");
        // Type 0 is loaded twice and type 1 once, bringing 2 + 2 + 1 = 5 entries. Type 1's
        // lightmap is the same texture as type 0's first, so only two distinct ones remain.
        ChunkScenes[0] = scene =>
        {
            LightmapSettings.SetSceneLightmaps(scene, [new LightmapData { LightmapColor = colourB }, new LightmapData { LightmapColor = colourA, LightmapDir = directionA }]);
            StreamingFixtures.BakedChunk("Chunk0", lightmapIndex: 1);
        };
        ChunkScenes[1] = scene =>
        {
            LightmapSettings.SetSceneLightmaps(scene, [new LightmapData { LightmapColor = colourB }]);
            StreamingFixtures.BakedChunk("Chunk1", lightmapIndex: 0);
        };
        var manager = BootCity();
        AddPlayer(CellCentre(0, 1));
        StepUntilSettled();

        var table = LightmapSettings.Lightmaps;
        Assert.Equal(2, table.Length);
        // The order is the same whichever type loads first, since both scenes list colourB first
        // and colourA can only come after it.
        Assert.Equal([colourB, colourA], table.Select(e => e.LightmapColor));
        Assert.Same(directionA, table[1].LightmapDir);
        // Dropping duplicates shifts the indices, so each floor has to be pointed at the entry
        // that was kept: colourA at 1 for both chunks of type 0, colourB at 0 for type 1.
        Assert.All(new[] { Cell(0, 0), Cell(0, 1) }, c => Assert.Equal(1, manager.GetChunk(c)!.Floor!.LightmapIndex));
        Assert.Equal(0, manager.GetChunk(Cell(0, 2))!.Floor!.LightmapIndex);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void AChunkWithoutCachedRenderersKeepsTheDuplicateLightmapsOfItsLoad()
    {
        Layout = "00n\n00n";
        Database = LevelFixtures.Database("N S");
        ChunkScenes[0] = scene =>
        {
            LightmapSettings.SetSceneLightmaps(scene, [new LightmapData { LightmapColor = colourA }]);
            // Merging has to rewrite the lightmap index of the chunk's cached renderers. With an
            // empty list there is nothing to rewrite, so the merge stops and both loads' entries
            // stay: 1 + 1 = 2.
            StreamingFixtures.BakedChunk("Chunk0", lightmapIndex: 0).Renderers = [];
        };
        BootCity();
        AddPlayer(CellCentre(0, 1));
        StepUntilSettled();

        Assert.Equal(["Chunk renderers are not cached. Aborting lightmap fix.", "Chunk renderers are not cached. Aborting lightmap fix."], Warnings());
        Assert.Equal(2, LightmapSettings.Count);
    }

    [Fact]
    public void AChunkSceneMissingFromTheBuildListEndsItsLoadWithTheError()
    {
        Layout = "00n,07n";
        // Eight entries give type 7 its metadata, so the cell passes the level's set-up and fails
        // only when its scene is loaded.
        Database = LevelFixtures.Database("E W", "E W", "E W", "E W", "E W", "E W", "E W", "E W");
        var manager = BootCity();
        // A heading of 90 degrees faces east, towards (1, 0), the cell whose scene is missing.
        AddPlayer(CellCentre(0, 0), 90f);
        StepUntilSettled();
        Host.StepFrame();

        // Two messages are expected: the error of the scene load itself, naming the build list,
        // and the manager's warning that the ended load left no chunk.
        Assert.Contains("Unable to find chunk in scene \"Chunk7\".", Warnings());
        Assert.Contains(Host.Log.AtLeast(LogLevel.Error), e => e.Message.Contains("Chunk7", StringComparison.Ordinal) && e.Message.Contains("build list", StringComparison.Ordinal));
        Assert.True(manager.HasChunk(Cell(0, 0)));
        Assert.True(manager.InitialChunksLoaded);
    }
}
