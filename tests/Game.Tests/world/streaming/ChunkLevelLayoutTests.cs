/*
 * Checks how the text of a level layout becomes a ChunkLevel: cells split by commas and rows by
 * line breaks, each cell two digits of chunk type and a rotation letter. Most tests go through
 * LevelFixtures.Build, which takes the layout text and the openings of each chunk type; the others
 * make the database and TextAsset themselves. Accepted layouts are read back from the level's
 * grids, refused ones through the exception message and the host's log.
 */
using Game.Tests.World.Streaming.Fixtures;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Quarvel.World.Streaming.Level;
using TestKit;

namespace Game.Tests.World.Streaming;

public sealed class ChunkLevelLayoutTests : HostTestBase
{
    // Chunk types 0 to 12, all closed: layouts here only test the reading.
    private static readonly string[] ClosedTypes = Enumerable.Repeat(string.Empty, 13).ToArray();

    /// <summary>
    /// The letters n, e, s and w give rotations 0 to 3. Characters after the third are ignored, so
    /// "12wxyz" is type 12 with rotation 3. A row shorter than the first is filled up with 0/0, as
    /// in the third case, and a carriage return does not count as part of a cell.
    /// </summary>
    public static TheoryData<string, int, int, string> Layouts => new()
    {
        // layout, columns, rows, every cell as "type/rotation" in row order
        { "00n,01e\n02s,03w", 2, 2, "0/0 1/1 2/2 3/3" },
        { "00n,01e\r\n02s,03w\r", 2, 2, "0/0 1/1 2/2 3/3" },
        { "00n,01e,02s\n03w,04n", 3, 2, "0/0 1/1 2/2 3/3 4/0 0/0" },
        { "12wxyz", 1, 1, "12/3" },
        { "10s,11e", 2, 1, "10/2 11/1" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void CellsBecomeTypesAndRotationsAtTheirColumnAndRow(string layout, int columns, int rows, string expected)
    {
        var level = LevelFixtures.Build(layout, ClosedTypes);

        Assert.Equal(new Vector2(columns, rows), level.LevelSize);
        var cells = new List<string>();
        // Rows form the outer loop to match the order of the expected text, while the grids are
        // indexed column first.
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns; x++)
            {
                cells.Add(level.ChunkIndices[x, y] + "/" + level.ChunkRotations[x, y]);
            }
        }

        Assert.Equal(expected, string.Join(" ", cells));
        Assert.Empty(Problems());
    }

    [Fact]
    public void EachRotationNumberGivesItsQuarterTurnAboutUp()
    {
        var level = LevelFixtures.Build("00n,00e,00s,00w", ClosedTypes);

        for (var x = 0; x < 4; x++)
        {
            Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 90f * x, 0f), level.GetChunkRotation(x, 0)) < 0.01f);
            // The vector overload drops the fraction: x + 0.7 still means column x, where rounding
            // would give the next one.
            Assert.Equal(level.GetChunkRotation(x, 0), level.GetChunkRotation(new Vector2(x + 0.7f, 0.2f)));
        }
    }

    /// <summary>
    /// The first row sets the width: later rows may be shorter but not longer. A closing line break
    /// starts another row with one empty cell, which is refused. A sign or a space is not accepted
    /// as a digit, and the rotation letter has to be lower case.
    /// </summary>
    public static TheoryData<string, string> MalformedLayouts => new()
    {
        // layout, what the message points at
        { "00n,01e\n02s,03w\n", "cell 0 of row 2 (\"\")" },
        { "00n,0n", "cell 1 of row 0 (\"0n\")" },
        { "00n,,01e", "cell 1 of row 0 (\"\")" },
        { "a1n", "two decimal digits" },
        { "-1n", "two decimal digits" },
        { " 1n", "two decimal digits" },
        { "01N", "rotation letter" },
        { "01x", "rotation letter" },
        { "00n\n01e,02s", "row 1 has 2 cells, more than the 1 of the first row" },
    };

    [Theory]
    [MemberData(nameof(MalformedLayouts))]
    public void AMalformedLayoutThrowsAndNamesTheCell(string layout, string expected)
    {
        var error = Assert.Throws<FormatException>(() => LevelFixtures.Build(layout, ClosedTypes));

        Assert.Contains("Level layout \"Layout\"", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The limit is inclusive and holds for each side on its own: a single row of MaxCellsPerSide +
    /// 1 columns is already too large.
    /// </summary>
    public static TheoryData<int, int, bool> LayoutSizes => new()
    {
        // columns, rows, accepted
        { ChunkLevel.MaxCellsPerSide, 1, true },
        { 1, ChunkLevel.MaxCellsPerSide, true },
        { ChunkLevel.MaxCellsPerSide + 1, 1, false },
        { 1, ChunkLevel.MaxCellsPerSide + 1, false },
        { 300, 300, false },
    };

    [Theory]
    [MemberData(nameof(LayoutSizes))]
    public void ALayoutBeyondTheSizeLimitIsRefusedNamingItsFileBeforeAnyMapIsBuilt(int columns, int rows, bool isAccepted)
    {
        var row = string.Join(",", Enumerable.Repeat("00n", columns));
        var layout = new TextAsset("Layout", string.Join("\n", Enumerable.Repeat(row, rows)));
        var database = LevelFixtures.Database(ClosedTypes);

        if (isAccepted)
        {
            Assert.Equal(new Vector2(columns, rows), new ChunkLevel(database, layout).LevelSize);
            return;
        }

        var error = Assert.Throws<FormatException>(() => new ChunkLevel(database, layout));
        Assert.Contains($"Level layout \"Layout\": {columns} columns and {rows} rows", error.Message, StringComparison.Ordinal);
        // This is the first message a build logs, so its absence shows that the size check comes
        // before the maps.
        Assert.DoesNotContain("Building chunk connection map...", Host.Log.Messages());
    }

    [Fact]
    public void AChunkTypeTheDatabaseDoesNotListWarnsAndThrows()
    {
        // Two openings list types 0 and 1, so type 2 in column 0 of row 1 is unknown. The
        // exception names the cell and the warning names the type.
        var error = Assert.Throws<InvalidDataException>(() => LevelFixtures.Build("00n,01n\n02n,00n", "N", "S"));

        Assert.Contains("Cell (0, 1) of the level holds chunk type 2", error.Message, StringComparison.Ordinal);
        Assert.Equal(["Tried to access meta data of unknown chunk index 2."], Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message));
    }

    [Fact]
    public void AnEmptyTextWarnsAndMakesALevelWithoutCells()
    {
        var level = LevelFixtures.Build(string.Empty, ClosedTypes);

        Assert.Equal(Vector2.Zero, level.LevelSize);
        // An empty text is no error: the level exists with size 0 by 0, and even cell (0, 0) is
        // off its raster.
        Assert.Empty(level.ChunkIndices);
        Assert.Empty(level.VisibilityMap.Nodes);
        Assert.False(level.IsPositionOnRaster(Vector2.Zero));
        Assert.Equal(["Layout: Level layout file is empty!"], Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message));
    }

    [Fact]
    public void BuildingLogsBothMapsInOrderWithInvariantNumbers()
    {
        LevelFixtures.Build("00n,01e\n02s,03w", ClosedTypes);

        // The exact sequence matters: the connection map is finished before the visibility map
        // starts, because ranges are scanned through the connections.
        Assert.Equal(
            ["Building chunk connection map...", "Chunk connection map built in 0 ms.", "Building visibility map (level size (2.0, 2.0))...", "Visibility map built in 0 ms."],
            Host.Log.Messages());
    }

    [Fact]
    public void TheBuilderAidBuildsItsLayoutAndReportsItsFailures()
    {
        var builder = new Platform.Scenes.SceneObject("Builder").AddComponent<ChunkVisibilityMapBuilder>();
        builder.ChunkMetadataDB = LevelFixtures.Database("N");
        builder.LevelLayout = new TextAsset("Layout", "00n,00e");

        builder.Build();
        Assert.Contains("Visibility map built in 0 ms.", Host.Log.Messages());

        // The database lists type 0 alone, so 01e makes the build throw. The same builder is used
        // three times, which shows that Build reads LevelLayout afresh on each call.
        builder.LevelLayout = new TextAsset("Layout", "00n,01e");
        Assert.Throws<InvalidDataException>(builder.Build);
        builder.LevelLayout = null;
        Assert.Throws<InvalidOperationException>(builder.Build);
    }
}
