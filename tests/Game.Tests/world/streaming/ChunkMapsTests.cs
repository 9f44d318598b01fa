/*
 * Checks the two maps a ChunkLevel builds and the direction format they share. The connection map
 * turns each chunk type's openings by the cell's rotation, and the visibility map then follows
 * those turned openings from cell to cell to get a range per direction. Directions are raster
 * steps, so (0, 1) leads to the next row, which is south. ChunkVisibilityFormat gives each of the
 * eight steps an index and refuses other vectors.
 */
using Game.Tests.World.Streaming.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Quarvel.World.Streaming.Level;
using TestKit;

namespace Game.Tests.World.Streaming;

public sealed class ChunkMapsTests : HostTestBase
{
    /// <summary>
    /// Letters turn clockwise: with 'e', N becomes E and E becomes S. The expected text follows the
    /// format's indices, which start at south, so E (2) comes before N (4) in the first row.
    /// </summary>
    public static TheoryData<string, char, string> TurnedConnections => new()
    {
        // openings of the unturned chunk, rotation letter, open raster directions in index order
        { "N E", 'n', "E N" },
        { "N E", 'e', "S E" },
        { "N E", 's', "S W" },
        { "N E", 'w', "N W" },
        { "NE", 'e', "SE" },
        { "NE SW", 's', "NE SW" },
        { "N S E W", 'w', "S E N W" },
        { "", 'n', "" },
    };

    [Theory]
    [MemberData(nameof(TurnedConnections))]
    public void ConnectionsTurnWithTheCell(string openings, char rotation, string expected)
    {
        var level = LevelFixtures.Build("00" + rotation, openings);

        Assert.Equal(expected, LevelFixtures.OpenDirections(level.ConnectionMap.GetConnections(0, 0)));
        // The vector overload cuts the fraction off: (0.9, 0.9) is still cell (0, 0).
        Assert.Equal(expected, LevelFixtures.OpenDirections(level.ConnectionMap.GetConnections(new Vector2(0.9f, 0.9f))));
        Assert.Empty(Problems());
    }

    [Fact]
    public void AConnectionThatTurnsIntoNoDirectionIsSkippedWithAWarning()
    {
        var database = LevelFixtures.Database("N");
        database.ChunkMetaData[0].Name = "Odd";
        // The bad openings go before and after the valid N, so the test shows that skipping one
        // does not end the loop. The warnings come in list order and name the unturned vector.
        database.ChunkMetaData[0].Connections.Insert(0, new Vector2(0f, 2f));
        database.ChunkMetaData[0].Connections.Add(Vector2.Zero);

        var level = new ChunkLevel(database, new Platform.Content.TextAsset("Layout", "00e"));

        Assert.Equal("E", LevelFixtures.OpenDirections(level.ConnectionMap.GetConnections(0, 0)));
        Assert.Equal(
            ["Unable to rotate connection (0.0, 2.0) of chunk Odd.", "Unable to rotate connection (0.0, 0.0) of chunk Odd."],
            Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message));
    }

    /// <summary>
    /// A cell counts while it is open in the scanned direction. From cell 3 westwards in
    /// "00n,03n,00n,00n", cells 3 and 2 count and cell 1, open east only, ends the scan at 2. A
    /// start cell that is closed that way gives 0, and seven open cells still give 5.
    /// </summary>
    public static TheoryData<string, int, string, int> Ranges => new()
    {
        // layout (types: 0 open east and west, 1 open west only, 2 closed, 3 open east only), cell x, direction, range
        { LevelFixtures.Row(4), 0, "E", 4 },
        { LevelFixtures.Row(4), 3, "E", 1 },
        { LevelFixtures.Row(4), 3, "W", 4 },
        { LevelFixtures.Row(3) + ",01n", 3, "E", 0 },
        { LevelFixtures.Row(3) + ",01n", 0, "E", 3 },
        { LevelFixtures.Row(7), 0, "E", 5 },
        { LevelFixtures.Row(7), 6, "W", 5 },
        { LevelFixtures.Row(7), 3, "E", 4 },
        // Only the scanned direction is tested: a cell closed to the west still counts when open east.
        { "00n,03n,00n,00n", 0, "E", 4 },
        { "00n,03n,00n,00n", 3, "W", 2 },
        { "02n,00n", 0, "E", 0 },
        { "02n,00n", 1, "W", 1 },
        { LevelFixtures.Row(4), 1, "N", 0 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void ARangeCountsTheCellItselfAndTheOpenCellsBeyondUpToFive(string layout, int x, string direction, int expected)
    {
        var level = LevelFixtures.Build(layout, "E W", "W", string.Empty, "E");

        Assert.Equal(expected, level.VisibilityMap.GetNode(x, 0).GetRange(LevelFixtures.Raster[direction]));
        Assert.Equal(expected, level.VisibilityMap.GetNode(new Vector2(x, 0f)).GetRange(LevelFixtures.Raster[direction]));
    }

    [Fact]
    public void EveryCellIsScannedInEveryDirection()
    {
        // A 3 × 3 block open everywhere: the centre sees one cell beyond itself in every direction.
        var level = LevelFixtures.Build("00n,00n,00n\n00n,00n,00n\n00n,00n,00n", "N NE E SE S SW W NW");

        foreach (var direction in ChunkVisibilityMap.ScanDirections)
        {
            Assert.Equal(2, level.VisibilityMap.GetNode(1, 1).GetRange(direction));
            // One minus the direction is the cell on the opposite edge, from which the scan
            // crosses the whole block: for (1, 1) it starts at (0, 0) and counts 3.
            Assert.Equal(3, level.VisibilityMap.GetNode(1 - (int)direction.X, 1 - (int)direction.Y).GetRange(direction));
        }

        // The order of the scan list is fixed here and differs from the index order of
        // ChunkVisibilityFormat, so a position in this list cannot serve as an index.
        Assert.Equal(
            [new(0f, 1f), new(0f, -1f), new(1f, 0f), new(-1f, 0f), new(-1f, 1f), new(1f, 1f), new(-1f, -1f), new(1f, -1f)],
            ChunkVisibilityMap.ScanDirections);
    }

    [Fact]
    public void ScanningWithoutADirectionLogsAnErrorAndGivesNothing()
    {
        var level = LevelFixtures.Build(LevelFixtures.Row(3), "E W");
        Host.Log.Clear();

        // A zero vector is logged and gives 0, while another vector that is no direction, such as
        // (2, 0) below, throws.
        Assert.Equal(0, level.VisibilityMap.FindNeighbourRecursive(Vector2.Zero, Vector2.Zero, 5));
        Assert.Equal(["Provided Vector2 is not a direction ((0.0, 0.0)). Aborting vismap scan."], Array.ConvertAll(Host.Log.AtLeast(LogLevel.Error), e => e.Message));

        Assert.Throws<ArgumentOutOfRangeException>(() => level.VisibilityMap.FindNeighbourRecursive(Vector2.Zero, new Vector2(2f, 0f), 5));
        // The last argument caps the count: three cells are open to the east, but 2 is the result.
        Assert.Equal(2, level.VisibilityMap.FindNeighbourRecursive(Vector2.Zero, new Vector2(1f, 0f), 2));
        // A start outside the level gives 0 rather than an exception, and the scan does not go on
        // into the open cell next to it.
        Assert.Equal(0, level.VisibilityMap.FindNeighbourRecursive(new Vector2(-1f, 0f), new Vector2(1f, 0f), 5));
    }

    /// <summary>
    /// Indices go round in eighths of a turn from (0, 1) at 0 through (1, 0) at 2 and (0, -1) at 4.
    /// The components must be exactly -1, 0 or 1, and not both 0.
    /// </summary>
    public static TheoryData<float, float, int> Directions => new()
    {
        { 0f, 1f, 0 },
        { 1f, 1f, 1 },
        { 1f, 0f, 2 },
        { 1f, -1f, 3 },
        { 0f, -1f, 4 },
        { -1f, -1f, 5 },
        { -1f, 0f, 6 },
        { -1f, 1f, 7 },
        { 0f, 0f, -1 },
        { 2f, 0f, -1 },
        { 0.5f, 1f, -1 },
        { -1f, 1.5f, -1 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void TheFormatIndexesTheEightDirectionsAndRejectsEveryOtherPair(float x, float y, int expected)
    {
        var direction = new Vector2(x, y);

        Assert.Equal(expected >= 0, ChunkVisibilityFormat.HasDirection(direction));
        if (expected >= 0)
        {
            Assert.Equal(expected, ChunkVisibilityFormat.GetIndexByDirection(direction));
            Assert.Equal(expected, ChunkVisibilityFormat.IndicesByVectors[direction]);
        }
        else
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => ChunkVisibilityFormat.GetIndexByDirection(direction));
            Assert.Throws<ArgumentOutOfRangeException>(() => new ChunkVisibilityNode(8).GetRange(direction));
            // Even a default node throws, so the direction is checked whatever the node holds; a
            // bad direction is not answered with false.
            Assert.Throws<ArgumentOutOfRangeException>(() => default(ChunkConnectionNode).HasConnection(direction));
        }

        Assert.Equal(8, ChunkVisibilityFormat.GetDirectionCount());
        Assert.Equal(8, ChunkVisibilityFormat.IndicesByVectors.Count);
    }
}
