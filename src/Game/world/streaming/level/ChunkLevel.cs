using System.Globalization;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Quarvel.World.Streaming.Meta;

namespace Quarvel.World.Streaming.Level;

/// <summary>
/// The streamed city as data: which chunk type stands in which cell of the raster and how it is turned,
/// the connection map and the visibility map, and the conversions between world positions and cells.
/// The raster's columns x grow east and its rows y grow south; cell (x, y) is centred at world
/// (x · ChunkSize.x, 0, −y · ChunkSize.z). Built once from the layout text and the metadata database,
/// read-only afterwards. Main thread only.
/// </summary>
public sealed class ChunkLevel
{
    // The target platform's newline; a carriage return left by a CR LF text falls after a cell's third character.
    private const char RowSeparator = '\n';
    private const char CellSeparator = ',';

    /// <summary>
    /// The most columns, and the most rows, a layout may have: far above any city streamed on a phone, and
    /// small enough that building the maps stays a fraction of a second (they grow faster than the cells).
    /// </summary>
    public const int MaxCellsPerSide = 128;

    private static readonly Dictionary<char, int> CardinalLetters = new()
    {
        ['n'] = 0,
        ['e'] = 1,
        ['s'] = 2,
        ['w'] = 3,
    };

    private static readonly Quaternion[] PresetRotations =
    [
        Quaternion.Euler(0f, 0f, 0f),
        Quaternion.Euler(0f, 90f, 0f),
        Quaternion.Euler(0f, 180f, 0f),
        Quaternion.Euler(0f, 270f, 0f),
    ];

    /// <summary>
    /// Reads the layout, then builds the connection map and after it the visibility map.
    /// </summary>
    /// <param name="metadataDB">The chunk metadata database: the chunk size and each chunk type's connections.</param>
    /// <param name="levelLayoutFile">The layout text: per cell a two-digit chunk type and a rotation letter, cells separated by ",", rows by line feeds.</param>
    /// <exception cref="FormatException">A cell of the layout is malformed, a row has more cells than the first, or the layout has more than <see cref="MaxCellsPerSide"/> columns or rows.</exception>
    /// <exception cref="InvalidDataException">A cell holds a chunk type the database does not list.</exception>
    public ChunkLevel(ChunkMetadataDB metadataDB, TextAsset levelLayoutFile)
    {
        ArgumentNullException.ThrowIfNull(metadataDB);
        ArgumentNullException.ThrowIfNull(levelLayoutFile);
        ChunkMetadataDB = metadataDB;
        LayoutFile = levelLayoutFile.File;
        ChunkSize = metadataDB.ChunkSize;
        ChunkIndices = new int[0, 0];
        ChunkRotations = new int[0, 0];
        ReadLevelLayout(levelLayoutFile);
        ConnectionMap = new ChunkConnectionMap(this);
        ConnectionMap.Build();
        VisibilityMap = new ChunkVisibilityMap(this);
        VisibilityMap.Build();
    }

    /// <summary>The number of columns (x) and rows (y).</summary>
    public Vector2 LevelSize { get; private set; }

    /// <summary>The size of a chunk in metres, copied from the database; x is the width (east-west), z the depth (north-south).</summary>
    public Vector3 ChunkSize { get; private set; }

    /// <summary>The chunk type of each cell, indexed [x, y].</summary>
    public int[,] ChunkIndices { get; private set; }

    /// <summary>The rotation number of each cell (0 to 3: 0°, 90°, 180°, 270° about the up axis), indexed [x, y].</summary>
    public int[,] ChunkRotations { get; private set; }

    /// <summary>The content file of the layout text the level was read from, for messages about it.</summary>
    public string LayoutFile { get; }

    /// <summary>The database the level was built from.</summary>
    public ChunkMetadataDB ChunkMetadataDB { get; private set; }

    /// <summary>Per cell, the raster directions in which its chunk is open.</summary>
    public ChunkConnectionMap ConnectionMap { get; private set; }

    /// <summary>Per cell and raster direction, how many cells can be seen.</summary>
    public ChunkVisibilityMap VisibilityMap { get; private set; }

    /// <summary>
    /// The rotation with Euler angles (0°, 180° − <paramref name="rotationY"/>, 180°). Applied to a local
    /// offset (right, 0, forward) of a viewer whose heading is <paramref name="rotationY"/> degrees (0 facing
    /// north, 90 east), its x and z are the raster step: x = right · cos h + forward · sin h,
    /// y = right · sin h − forward · cos h. Callers round both components half to even.
    /// </summary>
    public static Quaternion GetCoordinateSystemRotation(float rotationY) => Quaternion.Euler(0f, 180f - rotationY, 180f);

    /// <summary>The world centre, at height 0, of the cell at <paramref name="rasterPos"/>; any pair, also off the raster.</summary>
    public Vector3 GetWorldPosition(Vector2 rasterPos)
        => new(rasterPos.X * ChunkSize.X, 0f, (-rasterPos.Y * ChunkSize.Z) + 0f);

    /// <summary>
    /// The cell whose centre is nearest to <paramref name="worldPosition"/> (each axis rounded half to even;
    /// the height is ignored). Positions outside the level give cells off the raster.
    /// </summary>
    public Vector2 GetRasterPosition(Vector3 worldPosition)
    {
        // Adding 0 turns the -0 of the northernmost row into 0, so cells print and hash as whole numbers.
        return new Vector2(
            Mathf.Round(worldPosition.X / ChunkSize.X) + 0f,
            -Mathf.Round(worldPosition.Z / ChunkSize.Z) + 0f);
    }

    /// <summary>Whether the cell lies inside the level: 0 ≤ x &lt; columns and 0 ≤ y &lt; rows.</summary>
    public bool IsPositionOnRaster(Vector2 chunkPos)
        => chunkPos.X >= 0f && chunkPos.X < LevelSize.X && chunkPos.Y >= 0f && chunkPos.Y < LevelSize.Y;

    /// <summary>The preset rotation of cell (<paramref name="x"/>, <paramref name="y"/>), which must be on the raster.</summary>
    public Quaternion GetChunkRotation(int x, int y) => PresetRotations[ChunkRotations[x, y]];

    /// <summary>The preset rotation of the cell at <paramref name="chunkPos"/> (components truncated), which must be on the raster.</summary>
    public Quaternion GetChunkRotation(Vector2 chunkPos) => GetChunkRotation((int)chunkPos.X, (int)chunkPos.Y);

    private void ReadLevelLayout(TextAsset levelLayoutFile)
    {
        var text = levelLayoutFile.Text;
        if (text.Length == 0)
        {
            Log.Warning(levelLayoutFile.File + ": Level layout file is empty!", levelLayoutFile);
            LevelSize = Vector2.Zero;
            return;
        }

        // Counted before splitting, so an oversized text costs one pass and no allocation per cell.
        var rowCount = text.AsSpan().Count(RowSeparator) + 1;
        var firstRowEnd = text.IndexOf(RowSeparator);
        var columnCount = text.AsSpan(0, firstRowEnd < 0 ? text.Length : firstRowEnd).Count(CellSeparator) + 1;
        if (rowCount > MaxCellsPerSide || columnCount > MaxCellsPerSide)
        {
            throw new FormatException(string.Create(
                CultureInfo.InvariantCulture,
                $"Level layout \"{levelLayoutFile.File}\": {columnCount} columns and {rowCount} rows; a layout may have at most {MaxCellsPerSide} of each."));
        }

        var rows = text.Split(RowSeparator);
        var columns = rows[0].Split(CellSeparator).Length;
        LevelSize = new Vector2(columns, rows.Length);
        ChunkIndices = new int[columns, rows.Length];
        ChunkRotations = new int[columns, rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var cells = rows[i].Split(CellSeparator);
            if (cells.Length > columns)
            {
                throw new FormatException(string.Create(
                    CultureInfo.InvariantCulture,
                    $"Level layout \"{levelLayoutFile.File}\": row {i} has {cells.Length} cells, more than the {columns} of the first row."));
            }

            for (var j = 0; j < cells.Length; j++)
            {
                ReadCell(levelLayoutFile.File, cells[j], j, i);
            }
        }
    }

    private void ReadCell(string layoutName, string cell, int x, int y)
    {
        if (cell.Length < 3)
        {
            throw MalformedCell(layoutName, cell, x, y, "a cell needs a two-digit chunk type and a rotation letter, such as \"07e\"");
        }

        if (!char.IsAsciiDigit(cell[0]) || !char.IsAsciiDigit(cell[1]))
        {
            throw MalformedCell(layoutName, cell, x, y, "the first two characters must be the chunk type's two decimal digits");
        }

        if (!CardinalLetters.TryGetValue(cell[2], out var rotation))
        {
            throw MalformedCell(layoutName, cell, x, y, "the third character must be the rotation letter 'n', 'e', 's' or 'w'");
        }

        ChunkIndices[x, y] = ((cell[0] - '0') * 10) + (cell[1] - '0');
        ChunkRotations[x, y] = rotation;
    }

    private static FormatException MalformedCell(string layoutName, string cell, int x, int y, string reason)
        => new(string.Create(
            CultureInfo.InvariantCulture,
            $"Level layout \"{layoutName}\": cell {x} of row {y} (\"{cell.TrimEnd('\r')}\") is malformed: {reason}."));
}
