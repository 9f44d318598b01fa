/*
 * Checks the conversion between world positions and raster cells, the test for cells inside the
 * level, and the turning of a viewer's offset into a raster step. Columns grow with world x and
 * rows grow against world z, so a step forward along z lowers the row. Conversions are not limited
 * to the level's own cells; IsPositionOnRaster is the separate check for that.
 */
using Game.Tests.World.Streaming.Fixtures;
using Platform.Mathematics;
using Quarvel.World.Streaming.Level;
using TestKit;

namespace Game.Tests.World.Streaming;

public sealed class ChunkLevelRasterTests : HostTestBase
{
    /// <summary>
    /// Each axis is divided by the chunk size and rounded, z with its sign turned, and height plays
    /// no part. 150 / 100 = 1.5 and 250 / 100 = 2.5 both give 2, the even neighbour; z = 180 gives
    /// -1.8 and so row -2.
    /// </summary>
    public static TheoryData<float, float, float, float, float> WorldToRaster => new()
    {
        // world x, y, z → raster x, y; chunks of 100 × 100 m, halves to even
        { 150f, 0f, 0f, 2f, 0f },
        { 250f, 0f, 0f, 2f, 0f },
        { 0f, 0f, -150f, 0f, 2f },
        { 0f, 0f, -250f, 0f, 2f },
        { 0f, 0f, 0f, 0f, 0f },
        { 0f, 0f, 40f, 0f, 0f },
        { 49f, 30f, -51f, 0f, 1f },
        { -120f, 0f, 180f, -1f, -2f },
    };

    [Theory]
    [MemberData(nameof(WorldToRaster))]
    public void WorldPositionsMapToTheNearestCellHalvesToEven(float wx, float wy, float wz, float rx, float ry)
    {
        var level = LevelFixtures.Build("00n", string.Empty);

        var raster = level.GetRasterPosition(new Vector3(wx, wy, wz));

        Assert.Equal(new Vector2(rx, ry), raster);
        // Never a negative zero: cells are printed and used as keys.
        Assert.Equal("(" + rx.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + ", " + ry.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + ")", raster.ToString("F1"));
    }

    [Fact]
    public void CellCentresLieAtWidthTimesColumnAndMinusDepthTimesRow()
    {
        var database = LevelFixtures.Database(string.Empty);
        var level = LevelFixtures.Build("00n", string.Empty);
        Assert.Equal(new Vector3(300f, 0f, -200f), level.GetWorldPosition(new Vector2(3f, 2f)));

        database.ChunkSize = new Vector3(40f, 7f, 60f);
        var narrow = new ChunkLevel(database, new Platform.Content.TextAsset("Layout", "00n"));
        Assert.Equal(new Vector3(40f, 7f, 60f), narrow.ChunkSize);
        // The level has a single cell, so nearly all of these cells lie outside it, negative ones
        // included; the conversion must hold there too.
        for (var x = -2; x <= 4; x++)
        {
            for (var y = -2; y <= 4; y++)
            {
                var cell = new Vector2(x, y);
                var centre = narrow.GetWorldPosition(cell);
                Assert.Equal(new Vector3(x * 40f, 0f, -y * 60f), centre);
                // The offset stays just inside the cell: 19 is under half of the width 40, and 29
                // under half of the depth 60. A larger one would round to a neighbour.
                Assert.Equal(cell, narrow.GetRasterPosition(centre + new Vector3(19f, 5f, -29f)));
            }
        }
    }

    /// <summary>
    /// Three columns and two rows: x runs from 0 to 2 and y from 0 to 1, so the counts themselves
    /// are already outside.
    /// </summary>
    public static TheoryData<float, float, bool> RasterBounds => new()
    {
        { 0f, 0f, true },
        { 2f, 1f, true },
        { 3f, 1f, false },
        { 2f, 2f, false },
        { -1f, 0f, false },
        { 0f, -1f, false },
    };

    [Theory]
    [MemberData(nameof(RasterBounds))]
    public void OnlyCellsInsideTheColumnsAndRowsAreOnTheRaster(float x, float y, bool expected)
    {
        var level = LevelFixtures.Build("00n,00n,00n\n00n,00n,00n", string.Empty);

        Assert.Equal(expected, level.IsPositionOnRaster(new Vector2(x, y)));
    }

    /// <summary>
    /// At heading 30 a forward offset of 2 turns into 2 × sin 30° = 1 column and -2 × cos 30° =
    /// -1.73, rounded to -2 rows.
    /// </summary>
    public static TheoryData<float, float, float, float, float> ViewerSteps => new()
    {
        // heading, local right, local forward → raster step (rounded half to even)
        { 0f, 0f, 1f, 0f, -1f },
        { 0f, 1f, 0f, 1f, 0f },
        { 90f, 0f, 1f, 1f, 0f },
        { 90f, 1f, 0f, 0f, 1f },
        { 180f, 0f, 1f, 0f, 1f },
        { 270f, 0f, 1f, -1f, 0f },
        { 270f, -1f, 0f, 0f, 1f },
        { 30f, 0f, 2f, 1f, -2f },
        { 0f, 0f, 2f, 0f, -2f },
    };

    [Theory]
    [MemberData(nameof(ViewerSteps))]
    public void TheCoordinateSystemRotationTurnsAViewersOffsetIntoARasterStep(float heading, float right, float forward, float rx, float ry)
    {
        var turned = ChunkLevel.GetCoordinateSystemRotation(heading) * new Vector3(right, 0f, forward);

        // The turned vector's Z is the row step. Adding 0f makes a plain zero of a negative zero
        // left by the rounding.
        Assert.Equal(new Vector2(rx, ry), new Vector2(Mathf.Round(turned.X) + 0f, Mathf.Round(turned.Z) + 0f));
    }
}
