using System.Globalization;
using Platform.Mathematics;
using SkiaSharp;

namespace Play.Picture;

/// <summary>
/// Draws a sampled match as a PNG: the level from above to scale (floor, walls, props, spawn points, a race's
/// checkpoints and ring) with each car's path in its colour, fainter the earlier, where it stood at the end (a
/// dot) and over the dots its wrecks (a cross) and respawns (a ring); a legend with the cars, the winner and the scale;
/// and under the map each car's health and speed over the game time since GO, the wrecks marked on the axis.
/// </summary>
internal static class MatchPicture
{
    public const int Width = 1500;
    public const int Height = 1640;

    private const float MapLeft = 20;
    private const float MapTop = 80;
    private const float MapSize = 1000;
    private const float MarginMetres = 3;
    private const float LegendLeft = 1050;
    private const float PlotLeft = 90;
    private const float PlotRight = Width - 30;
    private const float HealthTop = 1120;
    private const float SpeedTop = 1400;
    private const float PlotHeight = 200;
    private const float PathWidth = 3;
    private const int SegmentsPerStroke = 8;
    private const int CompactLegendCars = 8;

    // Distinct on the light floor and on one another; a car's colour is its track's place.
    private static readonly SKColor[] Palette =
    [
        new(0xE6, 0x19, 0x4B), new(0x43, 0x63, 0xD8), new(0x3C, 0xB4, 0x4B), new(0xF5, 0x82, 0x31),
        new(0x91, 0x1E, 0xB4), new(0x00, 0xA0, 0xB0), new(0xF0, 0x32, 0xE6), new(0x80, 0x80, 0x00),
        new(0x9A, 0x63, 0x24), new(0x00, 0x00, 0x75), new(0x80, 0x00, 0x00), new(0x46, 0x99, 0x90),
        new(0x6A, 0xA8, 0x00), new(0xC0, 0x00, 0x60), new(0x00, 0x60, 0x30), new(0x70, 0x50, 0xC0),
        new(0xD0, 0x60, 0x80), new(0x20, 0x80, 0xFF), new(0xB0, 0x40, 0x00), new(0x50, 0x50, 0x50),
    ];

    public static readonly SKColor Background = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor Floor = new(0xE4, 0xE2, 0xDC);
    public static readonly SKColor Wall = new(0x3C, 0x44, 0x4C);
    public static readonly SKColor Prop = new(0x8C, 0x6E, 0x4A);
    private static readonly SKColor Ink = new(0x20, 0x20, 0x20);
    private static readonly SKColor Grid = new(0xDD, 0xDD, 0xDD);
    private static readonly SKColor SpawnColour = new(0x70, 0x70, 0x70);
    private static readonly SKColor CheckpointColour = new(0xF2, 0xC8, 0x1E);
    private static readonly SKColor RingColour = new(0x50, 0x80, 0xA8);

    /// <summary>The colour of the track at <paramref name="index"/>.</summary>
    public static SKColor CarColour(int index) => Palette[index % Palette.Length];

    /// <summary>Where the map stands in the picture of these samples: the level's shapes and every car's samples, with a margin, but no more than the level's size beyond it on any side.</summary>
    public static MapFrame Frame(LevelOutline level, MatchSampler samples)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(samples);
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        void Take(float x, float z)
        {
            if (float.IsFinite(x) && float.IsFinite(z))
            {
                minX = MathF.Min(minX, x);
                maxX = MathF.Max(maxX, x);
                minZ = MathF.Min(minZ, z);
                maxZ = MathF.Max(maxZ, z);
            }
        }

        foreach (var shape in level.Shapes)
        {
            foreach (var corner in shape.Corners)
            {
                Take(corner.X - shape.Radius, corner.Y - shape.Radius);
                Take(corner.X + shape.Radius, corner.Y + shape.Radius);
            }
        }

        if (!float.IsFinite(minX))
        {
            (minX, maxX, minZ, maxZ) = (-10, 10, -10, 10);
        }

        var levelSize = MathF.Max(maxX - minX, maxZ - minZ);
        var (lowX, highX, lowZ, highZ) = (minX - levelSize, maxX + levelSize, minZ - levelSize, maxZ + levelSize);
        foreach (var track in samples.Tracks)
        {
            for (var i = track.First; i >= 0 && i <= track.Last; i++)
            {
                if (track.IsPresent(i))
                {
                    Take(Math.Clamp(track.X[i], lowX, highX), Math.Clamp(track.Z[i], lowZ, highZ));
                }
            }
        }

        var size = MathF.Max(maxX - minX, maxZ - minZ) + (2 * MarginMetres);
        var centreX = (minX + maxX) / 2;
        var centreZ = (minZ + maxZ) / 2;
        return new MapFrame(MapLeft, MapTop, MapSize, centreX - (size / 2), centreZ - (size / 2), MapSize / size);
    }

    /// <summary>Draws the picture and writes it to <paramref name="path"/> as a PNG; returns where its map stands.</summary>
    public static MapFrame Write(string path, LevelOutline level, MatchSampler samples, PictureCaption caption)
    {
        ArgumentNullException.ThrowIfNull(caption);
        var frame = Frame(level, samples);
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("No drawing surface could be made for the picture.");
        var canvas = surface.Canvas;
        canvas.Clear(Background);
        using var font = new SKFont(PictureTypeface.Typeface, 15);
        using var titleFont = new SKFont(PictureTypeface.Typeface, 24);
        DrawTitle(canvas, titleFont, font, caption);
        DrawLevel(canvas, font, frame, level);
        DrawPaths(canvas, frame, samples);
        DrawMarks(canvas, frame, samples);
        DrawScale(canvas, font, frame);
        DrawLegend(canvas, font, frame, samples, caption);
        var go = (float)(caption.GoTime ?? (samples.Times.Length > 0 ? samples.Times[0] : 0));
        var (from, to) = TimeRange(samples, go);
        DrawPlot(canvas, font, HealthTop, "Health (% of the car's maximum)", 100, samples, go, from, to, (t, i) => t.Health[i] * 100);
        var fastest = 10f;
        foreach (var track in samples.Tracks)
        {
            for (var i = Math.Max(track.First, 0); i <= track.Last; i++)
            {
                fastest = MathF.Max(fastest, track.IsPresent(i) ? track.Speed[i] * 3.6f : 0);
            }
        }

        DrawPlot(canvas, font, SpeedTop, "Speed (km/h)", NiceCeiling(fastest), samples, go, from, to, (t, i) => t.Speed[i] * 3.6f);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using (var file = File.Create(path))
        {
            data.SaveTo(file);
        }

        return frame;
    }

    private static void DrawTitle(SKCanvas canvas, SKFont titleFont, SKFont font, PictureCaption caption)
    {
        using var ink = Fill(Ink);
        var r = caption.Result;
        canvas.DrawText($"{caption.MissionId} \"{caption.MissionName}\" in {caption.LevelName}, seed {caption.Seed.ToString(CultureInfo.InvariantCulture)}", MapLeft, 34, SKTextAlign.Left, titleFont, ink);
        var outcome = r.Error is not null
            ? "stopped on an error"
            : r.Ended
                ? string.Create(CultureInfo.InvariantCulture, $"ended {r.SecondsToEnd:0.0} s after GO, won by {r.Winner ?? "nobody"}; the player placed {r.Place}{(r.Cause == "-" ? "" : " (" + r.Cause + ")")}")
                : string.Create(CultureInfo.InvariantCulture, $"cut off {r.SecondsToEnd:0.0} s after GO, not ended");
        canvas.DrawText($"The player's car {caption.PlayerDriver}; {outcome}.", MapLeft, 60, SKTextAlign.Left, font, ink);
    }

    private static void DrawLevel(SKCanvas canvas, SKFont font, MapFrame frame, LevelOutline level)
    {
        canvas.Save();
        canvas.ClipRect(new SKRect(frame.Left, frame.Top, frame.Left + frame.SizePixels, frame.Top + frame.SizePixels));
        using (var beyond = Fill(new SKColor(0xF6, 0xF6, 0xF4)))
        {
            canvas.DrawRect(frame.Left, frame.Top, frame.SizePixels, frame.SizePixels, beyond);
        }

        foreach (var shape in level.Shapes)
        {
            using var paint = Fill(shape.Kind switch { LevelShapeKind.Floor => Floor, LevelShapeKind.Prop => Prop, _ => Wall });
            DrawShape(canvas, frame, shape, paint);
        }

        using var checkpointFill = Fill(CheckpointColour.WithAlpha(110));
        using var checkpointEdge = Stroke(CheckpointColour.WithAlpha(230), 2);
        using var ink = Fill(Ink);
        for (var i = 0; i < level.Checkpoints.Count; i++)
        {
            var shape = level.Checkpoints[i];
            DrawShape(canvas, frame, shape, checkpointFill);
            DrawShape(canvas, frame, shape, checkpointEdge);
            var centre = Centre(shape);
            var (x, y) = frame.ToPixel(centre.X, centre.Y);
            canvas.DrawText((i + 1).ToString(CultureInfo.InvariantCulture), x, y + 5, SKTextAlign.Center, font, ink);
        }

        if (level.Ring.Count > 1)
        {
            using var ring = Stroke(RingColour, 2);
            using var dash = SKPathEffect.CreateDash([10, 7], 0);
            ring.PathEffect = dash;
            using var path = new SKPathBuilder();
            for (var i = 0; i < level.Ring.Count; i++)
            {
                var (x, y) = frame.ToPixel(level.Ring[i].X, level.Ring[i].Y);
                if (i == 0)
                {
                    path.MoveTo(x, y);
                }
                else
                {
                    path.LineTo(x, y);
                }
            }

            path.Close();
            DrawPath(canvas, path, ring);
        }

        using var spawnFill = Fill(SpawnColour.WithAlpha(200));
        using var spawnInk = Fill(SpawnColour);
        for (var i = 0; i < level.SpawnPoints.Count; i++)
        {
            var point = level.SpawnPoints[i];
            var (x, y) = frame.ToPixel(point.Position.X, point.Position.Y);
            var length = MathF.Sqrt((point.Facing.X * point.Facing.X) + (point.Facing.Y * point.Facing.Y));
            var (fx, fy) = length > 1e-4f ? (point.Facing.X / length, -point.Facing.Y / length) : (0f, -1f);
            using var triangle = new SKPathBuilder();
            triangle.MoveTo(x + (fx * 11), y + (fy * 11));
            triangle.LineTo(x - (fx * 7) - (fy * 7), y - (fy * 7) + (fx * 7));
            triangle.LineTo(x - (fx * 7) + (fy * 7), y - (fy * 7) - (fx * 7));
            triangle.Close();
            DrawPath(canvas, triangle, spawnFill);
            canvas.DrawText((i + 1).ToString(CultureInfo.InvariantCulture), x - (fx * 20), y - (fy * 20) + 5, SKTextAlign.Center, font, spawnInk);
        }

        canvas.Restore();
        using var edge = Stroke(Ink, 1);
        canvas.DrawRect(frame.Left, frame.Top, frame.SizePixels, frame.SizePixels, edge);
    }

    private static Vector2 Centre(LevelShape shape)
    {
        float x = 0, z = 0;
        foreach (var corner in shape.Corners)
        {
            x += corner.X;
            z += corner.Y;
        }

        return new Vector2(x / shape.Corners.Count, z / shape.Corners.Count);
    }

    private static void DrawShape(SKCanvas canvas, MapFrame frame, LevelShape shape, SKPaint paint)
    {
        if (shape.IsCircle)
        {
            var (x, y) = frame.ToPixel(shape.Corners[0].X, shape.Corners[0].Y);
            canvas.DrawCircle(x, y, shape.Radius * frame.PixelsPerMetre, paint);
            return;
        }

        using var path = new SKPathBuilder();
        for (var i = 0; i < shape.Corners.Count; i++)
        {
            var (x, y) = frame.ToPixel(shape.Corners[i].X, shape.Corners[i].Y);
            if (i == 0)
            {
                path.MoveTo(x, y);
            }
            else
            {
                path.LineTo(x, y);
            }
        }

        path.Close();
        DrawPath(canvas, path, paint);
    }

    // Each path in strokes of a few segments, the earliest faintest: the alpha goes from a quarter to full over the match.
    private static void DrawPaths(SKCanvas canvas, MapFrame frame, MatchSampler samples)
    {
        var times = samples.Times;
        if (times.Length < 2)
        {
            return;
        }

        var start = times[0];
        var span = MathF.Max(times[^1] - start, 1e-3f);
        canvas.Save();
        canvas.ClipRect(new SKRect(frame.Left, frame.Top, frame.Left + frame.SizePixels, frame.Top + frame.SizePixels));
        foreach (var track in samples.Tracks)
        {
            var colour = CarColour(track.Index);
            var i = Math.Max(track.First, 0) + 1;
            while (i <= track.Last)
            {
                using var path = new SKPathBuilder();
                var segments = 0;
                var first = i;
                for (; i <= track.Last && segments < SegmentsPerStroke; i++)
                {
                    if (!track.IsPresent(i) || !track.IsPresent(i - 1) || track.StartsStretch(i))
                    {
                        continue;
                    }

                    var (x0, y0) = frame.ToPixel(track.X[i - 1], track.Z[i - 1]);
                    var (x1, y1) = frame.ToPixel(track.X[i], track.Z[i]);
                    path.MoveTo(x0, y0);
                    path.LineTo(x1, y1);
                    segments++;
                }

                var alpha = 0.25f + (0.75f * (times[Math.Min(i - 1, times.Length - 1)] - start) / span);
                using var paint = Stroke(colour.WithAlpha((byte)Math.Clamp((int)MathF.Round(alpha * 255), 0, 255)), PathWidth);
                paint.StrokeCap = SKStrokeCap.Round;
                if (segments > 0 && first <= track.Last)
                {
                    DrawPath(canvas, path, paint);
                }
            }
        }

        canvas.Restore();
    }

    private static void DrawMarks(SKCanvas canvas, MapFrame frame, MatchSampler samples)
    {
        using var outline = Stroke(SKColors.Black, 6);
        using var white = Stroke(SKColors.White, 2.5f);
        foreach (var track in samples.Tracks)
        {
            if (track.Last < 0)
            {
                continue;
            }

            var (x, y) = frame.ToPixel(track.X[track.Last], track.Z[track.Last]);
            using var fill = Fill(CarColour(track.Index));
            canvas.DrawCircle(x, y, 7, fill);
            canvas.DrawCircle(x, y, 7, white);
        }

        foreach (var mark in samples.Marks)
        {
            var (x, y) = frame.ToPixel(mark.Position.X, mark.Position.Y);
            using var colour = Stroke(CarColour(mark.Track), 3);
            if (mark.Kind == MatchMarkKind.Wreck)
            {
                DrawCross(canvas, x, y, 9, outline);
                DrawCross(canvas, x, y, 9, colour);
            }
            else
            {
                canvas.DrawCircle(x, y, 8, outline);
                canvas.DrawCircle(x, y, 8, colour);
            }
        }
    }

    private static void DrawCross(SKCanvas canvas, float x, float y, float half, SKPaint paint)
    {
        canvas.DrawLine(x - half, y - half, x + half, y + half, paint);
        canvas.DrawLine(x - half, y + half, x + half, y - half, paint);
    }

    private static void DrawScale(SKCanvas canvas, SKFont font, MapFrame frame)
    {
        var metres = NiceStep(150 / frame.PixelsPerMetre);
        var pixels = metres * frame.PixelsPerMetre;
        var x = frame.Left + 20;
        var y = frame.Top + frame.SizePixels - 22;
        using var back = Fill(SKColors.White.WithAlpha(210));
        canvas.DrawRect(x - 8, y - 24, pixels + 16, 34, back);
        using var bar = Stroke(Ink, 3);
        canvas.DrawLine(x, y, x + pixels, y, bar);
        canvas.DrawLine(x, y - 6, x, y + 6, bar);
        canvas.DrawLine(x + pixels, y - 6, x + pixels, y + 6, bar);
        using var ink = Fill(Ink);
        canvas.DrawText(string.Create(CultureInfo.InvariantCulture, $"{metres:0.##} m"), x + (pixels / 2), y - 8, SKTextAlign.Center, font, ink);
    }

    private static void DrawLegend(SKCanvas canvas, SKFont font, MapFrame frame, MatchSampler samples, PictureCaption caption)
    {
        using var ink = Fill(Ink);
        using var grey = Fill(new SKColor(0x60, 0x60, 0x60));
        using var bold = new SKFont(PictureTypeface.Typeface, 18) { Embolden = true };
        var y = MapTop + 20;
        canvas.DrawText("Cars", LegendLeft, y, SKTextAlign.Left, bold, ink);
        y += 30;
        // Many cars (the endless waves) get a line each; a few, two.
        var compact = samples.Tracks.Length > CompactLegendCars;
        using var small = new SKFont(PictureTypeface.Typeface, 13);
        foreach (var track in samples.Tracks)
        {
            using var swatch = Stroke(CarColour(track.Index), 5);
            canvas.DrawLine(LegendLeft, y - 5, LegendLeft + 34, y - 5, swatch);
            var winner = caption.Result.Ended && caption.Result.Winner == track.Name ? ", the winner" : "";
            var name = track.Name + (track.IsPlayer && track.Name != "Player" ? " (the player)" : "")
                + (track.Wave > 0 && !track.IsPlayer ? string.Create(CultureInfo.InvariantCulture, $" (wave {track.Wave})") : "");
            if (compact)
            {
                canvas.DrawText(name + ": " + Summary(track, samples, caption.GoTime, compact: true), LegendLeft + 44, y, SKTextAlign.Left, small, ink);
                y += 19;
                continue;
            }

            canvas.DrawText(name + winner, LegendLeft + 44, y, SKTextAlign.Left, winner.Length > 0 ? bold : font, ink);
            y += 20;
            canvas.DrawText(Summary(track, samples, caption.GoTime, compact: false), LegendLeft + 44, y, SKTextAlign.Left, small, grey);
            y += 28;
        }

        if (samples.CarsLeftOut > 0)
        {
            canvas.DrawText(string.Create(CultureInfo.InvariantCulture, $"{samples.CarsLeftOut} later cars not drawn"), LegendLeft, y, SKTextAlign.Left, font, grey);
            y += 28;
        }

        y += 16;
        canvas.DrawText("Marks", LegendLeft, y, SKTextAlign.Left, bold, ink);
        y += 30;
        using var outline = Stroke(SKColors.Black, 6);
        using var mark = Stroke(new SKColor(0x90, 0x90, 0x90), 3);
        DrawCross(canvas, LegendLeft + 17, y - 5, 8, outline);
        DrawCross(canvas, LegendLeft + 17, y - 5, 8, mark);
        canvas.DrawText("wrecked (health 0)", LegendLeft + 44, y, SKTextAlign.Left, font, ink);
        y += 28;
        canvas.DrawCircle(LegendLeft + 17, y - 5, 8, outline);
        canvas.DrawCircle(LegendLeft + 17, y - 5, 8, mark);
        canvas.DrawText("respawned (moved over 5 m in a frame)", LegendLeft + 44, y, SKTextAlign.Left, font, ink);
        y += 28;
        using var dot = Fill(new SKColor(0x90, 0x90, 0x90));
        using var white = Stroke(SKColors.White, 2.5f);
        canvas.DrawCircle(LegendLeft + 17, y - 5, 7, dot);
        canvas.DrawCircle(LegendLeft + 17, y - 5, 7, white);
        canvas.DrawText("where the car stood at the end", LegendLeft + 44, y, SKTextAlign.Left, font, ink);
        y += 28;
        using var spawn = Fill(SpawnColour);
        using var triangle = new SKPathBuilder();
        triangle.MoveTo(LegendLeft + 17, y - 15);
        triangle.LineTo(LegendLeft + 10, y + 2);
        triangle.LineTo(LegendLeft + 24, y + 2);
        triangle.Close();
        DrawPath(canvas, triangle, spawn);
        canvas.DrawText("spawn point (numbered, facing)", LegendLeft + 44, y, SKTextAlign.Left, font, ink);
        y += 28;
        canvas.DrawText("A path is faint early, full late.", LegendLeft, y, SKTextAlign.Left, font, grey);
        y += 22;
        canvas.DrawText("Walls dark, props brown, floor light.", LegendLeft, y, SKTextAlign.Left, font, grey);
        y += 22;
        canvas.DrawText("Race: checkpoints yellow, the drivers' ring dashed.", LegendLeft, y, SKTextAlign.Left, font, grey);
        y += 22;
        canvas.DrawText("Map: x to the right, z up; 1 px = " + (1 / frame.PixelsPerMetre).ToString("0.###", CultureInfo.InvariantCulture) + " m.", LegendLeft, y, SKTextAlign.Left, font, grey);
    }

    private static string Summary(CarTrack track, MatchSampler samples, double? goTime, bool compact)
    {
        var go = (float)(goTime ?? 0);
        var wrecks = new List<string>();
        var respawns = 0;
        foreach (var mark in samples.Marks)
        {
            if (mark.Track == track.Index)
            {
                if (mark.Kind == MatchMarkKind.Wreck)
                {
                    wrecks.Add(string.Create(CultureInfo.InvariantCulture, $"{mark.Time - go:0.0} s"));
                }
                else
                {
                    respawns++;
                }
            }
        }

        var health = track.Last >= 0 ? track.Health[track.Last] * 100 : 0;
        var text = string.Create(CultureInfo.InvariantCulture, $"{(compact ? "" : "health at the end ")}{health:0} %");
        if (wrecks.Count > 0)
        {
            text += "; wrecked " + string.Join(", ", wrecks);
        }

        if (respawns > 0)
        {
            text += string.Create(CultureInfo.InvariantCulture, $"; {respawns} respawn{(respawns == 1 ? "" : "s")}");
        }

        return text;
    }

    private static (float From, float To) TimeRange(MatchSampler samples, float go)
    {
        var times = samples.Times;
        return times.Length == 0 ? (0, 1) : (times[0] - go, MathF.Max(times[^1] - go, times[0] - go + 1));
    }

    private static void DrawPlot(SKCanvas canvas, SKFont font, float top, string title, float yMax, MatchSampler samples, float go, float from, float to, Func<CarTrack, int, float> value)
    {
        var width = PlotRight - PlotLeft;
        float X(float t) => PlotLeft + ((t - from) / (to - from) * width);
        float Y(float v) => top + PlotHeight - (Math.Clamp(v / yMax, 0, 1) * PlotHeight);
        using var ink = Fill(Ink);
        using var gridLine = Stroke(Grid, 1);
        using var axis = Stroke(Ink, 1.5f);
        canvas.DrawText(title, PlotLeft, top - 12, SKTextAlign.Left, font, ink);
        var yStep = NiceStep(yMax / 4);
        for (var v = 0f; v <= yMax + 1e-3f; v += yStep)
        {
            canvas.DrawLine(PlotLeft, Y(v), PlotRight, Y(v), gridLine);
            canvas.DrawText(v.ToString("0", CultureInfo.InvariantCulture), PlotLeft - 8, Y(v) + 5, SKTextAlign.Right, font, ink);
        }

        var tStep = NiceStep((to - from) / 12);
        for (var k = (int)MathF.Ceiling(from / tStep); k * tStep <= to + 1e-3f; k++)
        {
            var t = k * tStep;
            canvas.DrawLine(X(t), top, X(t), top + PlotHeight, gridLine);
            canvas.DrawText((k == 0 ? 0 : t).ToString("0.#", CultureInfo.InvariantCulture), X(t), top + PlotHeight + 18, SKTextAlign.Center, font, ink);
        }

        canvas.DrawText("game seconds since GO", PlotRight, top + PlotHeight + 38, SKTextAlign.Right, font, ink);
        canvas.DrawLine(PlotLeft, top, PlotLeft, top + PlotHeight, axis);
        canvas.DrawLine(PlotLeft, top + PlotHeight, PlotRight, top + PlotHeight, axis);

        var times = samples.Times;
        foreach (var track in samples.Tracks)
        {
            using var line = Stroke(CarColour(track.Index), 2);
            using var path = new SKPathBuilder();
            var open = false;
            for (var i = Math.Max(track.First, 0); i <= track.Last && i < times.Length; i++)
            {
                if (!track.IsPresent(i))
                {
                    open = false;
                    continue;
                }

                var (x, y) = (X(times[i] - go), Y(value(track, i)));
                if (open)
                {
                    path.LineTo(x, y);
                }
                else
                {
                    path.MoveTo(x, y);
                    open = true;
                }
            }

            DrawPath(canvas, path, line);
        }

        using var outline = Stroke(SKColors.Black, 5);
        foreach (var mark in samples.Marks)
        {
            if (mark.Kind != MatchMarkKind.Wreck)
            {
                continue;
            }

            var x = X(mark.Time - go);
            using var colour = Stroke(CarColour(mark.Track), 2);
            using var dash = SKPathEffect.CreateDash([6, 4], 0);
            colour.PathEffect = dash;
            canvas.DrawLine(x, top, x, top + PlotHeight, colour);
            colour.PathEffect = null;
            colour.StrokeWidth = 2.5f;
            DrawCross(canvas, x, top + PlotHeight, 6, outline);
            DrawCross(canvas, x, top + PlotHeight, 6, colour);
        }
    }

    // 1, 2 or 5 times a power of ten, the smallest at least the value.
    private static float NiceStep(float value)
    {
        if (!(value > 0))
        {
            return 1;
        }

        var power = MathF.Pow(10, MathF.Floor(MathF.Log10(value)));
        var unit = value / power;
        return power * (unit <= 1 ? 1 : unit <= 2 ? 2 : unit <= 5 ? 5 : 10);
    }

    private static float NiceCeiling(float value)
    {
        var step = NiceStep(value / 5);
        return MathF.Ceiling(value / step) * step;
    }

    private static void DrawPath(SKCanvas canvas, SKPathBuilder builder, SKPaint paint)
    {
        using var path = builder.Snapshot();
        canvas.DrawPath(path, paint);
    }

    private static SKPaint Fill(SKColor colour) => new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(SKColor colour, float width) => new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };
}
