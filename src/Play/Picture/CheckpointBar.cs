using Platform.Mathematics;

namespace Play.Picture;

/// <summary>
/// A race checkpoint as the picture draws it: its trigger volume cut to the track along its long side (from its
/// middle to the first wall each way, and no further than the floor under its middle), and the place of its
/// number, at the end of the bar further from the drivers' ring, clear of the respawn point in its middle.
/// Metres, x and z.
/// </summary>
internal sealed record CheckpointBar(IReadOnlyList<Vector2> Corners, Vector2 Label)
{
    /// <summary>The bar of <paramref name="checkpoint"/> in <paramref name="level"/>, its number <paramref name="labelInset"/> metres in from its end.</summary>
    public static CheckpointBar Of(LevelShape checkpoint, LevelOutline level, float labelInset)
    {
        ArgumentNullException.ThrowIfNull(checkpoint);
        ArgumentNullException.ThrowIfNull(level);
        var middle = Middle(checkpoint.Corners);
        if (checkpoint.IsCircle || checkpoint.Corners.Count != 4)
        {
            return new CheckpointBar(checkpoint.Corners, middle);
        }

        // A box's footprint goes round its corners: sides 0-1 and 0-3 are its two axes.
        var side = checkpoint.Corners[1] - checkpoint.Corners[0];
        var across = checkpoint.Corners[3] - checkpoint.Corners[0];
        if (across.Magnitude > side.Magnitude)
        {
            (side, across) = (across, side);
        }

        var halfLength = side.Magnitude / 2;
        if (halfLength < 1e-4f)
        {
            return new CheckpointBar(checkpoint.Corners, middle);
        }

        var along = side / side.Magnitude;
        var halfAcross = across * 0.5f;
        var ahead = Reach(middle, along, halfLength, level);
        var behind = Reach(middle, -along, halfLength, level);
        Vector2[] corners =
        [
            middle + (along * ahead) - halfAcross, middle + (along * ahead) + halfAcross,
            middle - (along * behind) + halfAcross, middle - (along * behind) - halfAcross,
        ];
        var aheadEnd = middle + (along * ahead);
        var behindEnd = middle - (along * behind);
        var label = DistanceToRing(aheadEnd, level.Ring) >= DistanceToRing(behindEnd, level.Ring)
            ? middle + (along * MathF.Max(0, ahead - labelInset))
            : middle - (along * MathF.Max(0, behind - labelInset));
        return new CheckpointBar(corners, label);
    }

    private static Vector2 Middle(IReadOnlyList<Vector2> corners)
    {
        var sum = Vector2.Zero;
        foreach (var corner in corners)
        {
            sum += corner;
        }

        return sum / corners.Count;
    }

    // How far from the middle the bar reaches along `direction`: up to its end, the first wall it meets and the
    // edge of the floor under its middle. A wall or floor that does not hold the middle as expected is no bound.
    private static float Reach(Vector2 middle, Vector2 direction, float halfLength, LevelOutline level)
    {
        var reach = halfLength;
        var floorExit = float.NaN;
        foreach (var shape in level.Shapes)
        {
            if (shape.Kind is not (LevelShapeKind.Wall or LevelShapeKind.Floor) || Crossing(shape, middle, direction) is not { } crossing)
            {
                continue;
            }

            var (enter, leave) = crossing;
            if (shape.Kind == LevelShapeKind.Wall && enter > 0)
            {
                reach = MathF.Min(reach, enter);
            }
            else if (shape.Kind == LevelShapeKind.Floor && enter <= 0 && leave > 0)
            {
                floorExit = float.IsNaN(floorExit) ? leave : MathF.Max(floorExit, leave);
            }
        }

        return float.IsNaN(floorExit) ? reach : MathF.Min(reach, floorExit);
    }

    // Where the ray from `origin` along the unit `direction` is inside the shape: (enter, leave) in metres along
    // it, negative behind the origin; null when it misses. A footprint is convex (a box's corners or a circle).
    private static (float Enter, float Leave)? Crossing(LevelShape shape, Vector2 origin, Vector2 direction)
    {
        if (shape.IsCircle)
        {
            var offset = origin - shape.Corners[0];
            var b = Vector2.Dot(direction, offset);
            var disc = (b * b) - (offset.SqrMagnitude - (shape.Radius * shape.Radius));
            return disc < 0 ? null : (-b - MathF.Sqrt(disc), -b + MathF.Sqrt(disc));
        }

        var corners = shape.Corners;
        var centre = Middle(corners);
        float enter = float.NegativeInfinity, leave = float.PositiveInfinity;
        for (var i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var edge = corners[(i + 1) % corners.Count] - a;
            var normal = new Vector2(edge.Y, -edge.X);
            if (Vector2.Dot(normal, centre - a) > 0)
            {
                normal = -normal;
            }

            // Outward normal: inside is where Dot(normal, p - a) <= 0.
            var distance = Vector2.Dot(normal, a - origin);
            var rate = Vector2.Dot(normal, direction);
            if (MathF.Abs(rate) < 1e-9f)
            {
                if (distance < 0)
                {
                    return null;
                }

                continue;
            }

            var t = distance / rate;
            if (rate < 0)
            {
                enter = MathF.Max(enter, t);
            }
            else
            {
                leave = MathF.Min(leave, t);
            }
        }

        return enter <= leave ? (enter, leave) : null;
    }

    private static float DistanceToRing(Vector2 point, IReadOnlyList<Vector2> ring)
    {
        var nearest = float.PositiveInfinity;
        for (var i = 0; i < ring.Count; i++)
        {
            var a = ring[i];
            var ab = ring[(i + 1) % ring.Count] - a;
            var length = ab.SqrMagnitude;
            var t = length > 0 ? Math.Clamp(Vector2.Dot(point - a, ab) / length, 0, 1) : 0;
            nearest = MathF.Min(nearest, (point - (a + (ab * t))).Magnitude);
        }

        return nearest;
    }
}
