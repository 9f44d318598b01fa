using Platform.Mathematics;

namespace Quarvel.World.Streaming.Level;

/// <summary>
/// The eight raster directions and their indices in connection and visibility nodes. A direction is a
/// raster step (dx, dy), dy growing towards the south: 0 south, 1 south-east, 2 east, 3 north-east,
/// 4 north, 5 north-west, 6 west, 7 south-west.
/// </summary>
public static class ChunkVisibilityFormat
{
    private const int DirectionCount = 8;

    // [dx + 1, dy + 1] → index; -1 for the zero step.
    private static readonly int[,] IndexGrid =
    {
        { 5, 6, 7 },
        { 4, -1, 0 },
        { 3, 2, 1 },
    };

    /// <summary>The eight raster directions and their indices.</summary>
    public static readonly IReadOnlyDictionary<Vector2, int> IndicesByVectors = new Dictionary<Vector2, int>
    {
        [new Vector2(0f, 1f)] = 0,
        [new Vector2(1f, 1f)] = 1,
        [new Vector2(1f, 0f)] = 2,
        [new Vector2(1f, -1f)] = 3,
        [new Vector2(0f, -1f)] = 4,
        [new Vector2(-1f, -1f)] = 5,
        [new Vector2(-1f, 0f)] = 6,
        [new Vector2(-1f, 1f)] = 7,
    };

    /// <summary>The number of raster directions: 8.</summary>
    public static int GetDirectionCount() => DirectionCount;

    /// <summary>Whether <paramref name="direction"/> is one of the eight raster directions (whole components, not both zero).</summary>
    public static bool HasDirection(Vector2 direction) => TryGetIndex(direction, out _);

    /// <summary>The index of <paramref name="direction"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The pair is not one of the eight raster directions.</exception>
    public static int GetIndexByDirection(Vector2 direction)
    {
        if (!TryGetIndex(direction, out var index))
        {
            throw new ArgumentOutOfRangeException(
                nameof(direction), direction, "Not a raster direction: each component must be -1, 0 or 1, and not both 0.");
        }

        return index;
    }

    private static bool TryGetIndex(Vector2 direction, out int index)
    {
        index = -1;
        if (!IsUnitStep(direction.X) || !IsUnitStep(direction.Y))
        {
            return false;
        }

        index = IndexGrid[(int)direction.X + 1, (int)direction.Y + 1];
        return index >= 0;
    }

    private static bool IsUnitStep(float value) => value is -1f or 0f or 1f;
}
