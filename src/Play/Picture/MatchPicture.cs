/*
 * Turns a finished MatchSampler's samples, a LevelOutline and a PictureCaption into one raster
 * image with SkiaSharp and stores it as a file. Write leads: Frame settles the map's scale,
 * CarColours gives each track a colour, and then the drawing methods paint on one canvas in
 * back-to-front order, so a changed order changes what hides what. World positions go to pixels
 * through MapFrame and times and values through PlotFrame. The class keeps no state between calls
 * beyond its constants and colours, and Write returns a PictureLayout saying where the parts were
 * put.
 */
using System.Globalization;
using Platform.Storage;
using SkiaSharp;

namespace Play.Picture;

/// <summary>
/// Draws a sampled match as a PNG: the level from above to scale (floor, walls, props, spawn points, a race's
/// checkpoints cut to the track and numbered, and its ring) with each car's path in its colour, the others' fainter
/// the earlier and the player's in its own colour over them, where each car stood at the end (a dot) and over the
/// dots its wrecks (a cross) and respawns (a ring); a scale bar under the map; a legend with the cars and the
/// winner; and under it all each car's health and speed over the game time since GO, the wrecks marked on the axis.
/// </summary>
internal static class MatchPicture
{
    /// <summary>
    /// The map spans 20 to 1020, the legend starts at 1050 and the plots end at 1470, so a wider
    /// map or legend needs a wider picture.
    /// </summary>
    public const int Width = 1500;
    /// <summary>
    /// Fits the lowest text: the speed plot ends at 1440 + 200 = 1640 and its time caption has its
    /// baseline 38 lower, at 1678.
    /// </summary>
    public const int Height = 1680;

    private const float MapLeft = 20;
    /// <summary>
    /// Leaves room above the map for the title's two lines, whose baselines are at 34 and 60.
    /// </summary>
    private const float MapTop = 80;
    private const float MapSize = 1000;
    private const float MarginMetres = 3;
    private const float LegendLeft = 1050;
    private const float PlotLeft = 90;
    private const float PlotRight = Width - 30;
    /// <summary>
    /// The map ends at 1080 and the scale bar stands at 1104, so this plot's title, 12 above its
    /// top at 1148, comes clear of both.
    /// </summary>
    private const float HealthTop = 1160;
    /// <summary>
    /// The health plot ends at 1360 with its caption at 1398; this plot's title then stands at
    /// 1428.
    /// </summary>
    private const float SpeedTop = 1440;
    private const float PlotHeight = 200;
    private const float PathWidth = 3;
    private const float PlayerPathWidth = 4;
    /// <summary>
    /// One alpha holds for a whole stroke, so a smaller number fades more smoothly but makes more
    /// draw calls.
    /// </summary>
    private const int SegmentsPerStroke = 8;
    private const int CompactLegendCars = 8;
    /// <summary>
    /// Sets the disc's size, how far a number is moved in from its bar's end, and the radius told
    /// in the returned layout.
    /// </summary>
    private const float LabelRadius = 11;

    // The legend's lines of cars end where its marks must begin to end by the map's foot.
    private const float LegendCarsBottom = MapTop + MapSize - 270;

    /// <summary>The player's car's colour, which no other car has.</summary>
    public static readonly SKColor PlayerColour = new(0xE8, 0x10, 0x1E);

    // The other cars', in the order they come: far from the player's red, from the floor, the walls and the
    // checkpoints, and from one another (about 26 apart at the closest in CIE L*a*b*, the player's 55 from any).
    // The first ones, which a derby uses, are the most unlike; a sixteenth computer car takes the first's again.
    private static readonly SKColor[] OpponentPalette =
    [
        new(0x20, 0x60, 0xE0), new(0x30, 0xA0, 0x30), new(0xE0, 0x8C, 0x00), new(0x90, 0x30, 0xC0),
        new(0x00, 0xA0, 0xB0), new(0xF0, 0x50, 0xC0), new(0x80, 0x80, 0x10), new(0x10, 0x28, 0x80),
        new(0x60, 0xB0, 0xFF), new(0x00, 0x60, 0x40), new(0xA0, 0x80, 0xF0), new(0x80, 0x20, 0x60),
        new(0x60, 0x40, 0x00), new(0x80, 0x70, 0x80), new(0x20, 0xC0, 0xA0),
    ];

    public static readonly SKColor Background = new(0xFF, 0xFF, 0xFF);
    /// <summary>
    /// Shows inside the map square wherever no floor or other shape covers it.
    /// </summary>
    public static readonly SKColor Beyond = new(0xF6, 0xF6, 0xF4);
    public static readonly SKColor Floor = new(0xE4, 0xE2, 0xDC);
    public static readonly SKColor Wall = new(0x3C, 0x44, 0x4C);
    public static readonly SKColor Prop = new(0x8C, 0x6E, 0x4A);
    private static readonly SKColor Ink = new(0x20, 0x20, 0x20);
    private static readonly SKColor Grid = new(0xDD, 0xDD, 0xDD);
    private static readonly SKColor SpawnColour = new(0x70, 0x70, 0x70);
    /// <summary>
    /// Drawn half transparent for the bars' fill and nearly solid for their edges, so the floor
    /// still shows through.
    /// </summary>
    private static readonly SKColor CheckpointColour = new(0xF2, 0xC8, 0x1E);
    private static readonly SKColor RingColour = new(0x50, 0x80, 0xA8);

    /// <summary>Each track's colour, by its index: the player's its own, the others the palette's in the order they came.</summary>
    public static SKColor[] CarColours(ReadOnlySpan<CarTrack> tracks)
    {
        // Filled by Index and not by place in the span, so the indices must be distinct and lie
        // from 0 to Length - 1.
        var colours = new SKColor[tracks.Length];
        var opponents = 0;
        for (var i = 0; i < tracks.Length; i++)
        {
            // The counter moves only for cars that are not the player's, so the player takes up no
            // palette entry wherever it stands; the sixteenth opponent has 15 % 15 = 0 and gets
            // the first colour.
            colours[tracks[i].Index] = tracks[i].IsPlayer ? PlayerColour : OpponentPalette[opponents++ % OpponentPalette.Length];
        }

        return colours;
    }

    /// <summary>Where the map stands in the picture of these samples: the level's shapes and every car's samples, with a margin, but no more than the level's size beyond it on any side.</summary>
    public static MapFrame Frame(LevelOutline level, MatchSampler samples)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(samples);
        // The bounds start inside out, so the first finite point taken sets all four.
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        void Take(float x, float z)
        {
            // One NaN or infinite coordinate would spoil the whole map's scale, so such a point is
            // left out entirely.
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
                // For a circle the two calls take opposite corners of the square around it; a box
                // has radius 0, so both take the corner itself.
                Take(corner.X - shape.Radius, corner.Y - shape.Radius);
                Take(corner.X + shape.Radius, corner.Y + shape.Radius);
            }
        }

        // The four bounds are only ever set together, so testing one tells whether any point was
        // taken. Without a shape, the map starts from 20 m by 20 m around the origin.
        if (!float.IsFinite(minX))
        {
            (minX, maxX, minZ, maxZ) = (-10, 10, -10, 10);
        }

        // Measured before any car is taken, so the limits below depend on the level alone and do
        // not grow as cars widen the bounds.
        var levelSize = MathF.Max(maxX - minX, maxZ - minZ);
        // A level from -50 to 50 each way has size 100, so a car thrown to x = 1000 counts as
        // standing at 150 and cannot shrink the level to a speck.
        var (lowX, highX, lowZ, highZ) = (minX - levelSize, maxX + levelSize, minZ - levelSize, maxZ + levelSize);
        foreach (var track in samples.Tracks)
        {
            // A track whose car was never seen has First at -1, and the loop does not start.
            for (var i = track.First; i >= 0 && i <= track.Last; i++)
            {
                if (track.IsPresent(i))
                {
                    // Clamping brings an infinite position to the limit but leaves NaN as it is,
                    // which Take then drops.
                    Take(Math.Clamp(track.X[i], lowX, highX), Math.Clamp(track.Z[i], lowZ, highZ));
                }
            }
        }

        // The longer extent sets both sides, so that a metre is as long across as up. A level of
        // 100 m by 60 m gives 106 m and about 9.43 pixels per metre; the margins also keep the
        // size above 0 for the division below.
        var size = MathF.Max(maxX - minX, maxZ - minZ) + (2 * MarginMetres);
        var centreX = (minX + maxX) / 2;
        var centreZ = (minZ + maxZ) / 2;
        // Placed around the middle of the bounds, so the shorter extent gets equal empty room on
        // both sides.
        return new MapFrame(MapLeft, MapTop, MapSize, centreX - (size / 2), centreZ - (size / 2), MapSize / size);
    }

    /// <summary>Draws the picture and writes it to <paramref name="path"/> as a PNG, replacing an earlier one only once it is whole; returns where its parts stand.</summary>
    public static PictureLayout Write(string path, LevelOutline level, MatchSampler samples, PictureCaption caption)
    {
        // Only the caption is checked here; Frame checks the level and the samples before they are
        // used.
        ArgumentNullException.ThrowIfNull(caption);
        // Comes first because all that is drawn on the map, and the checkpoint labels' inset in
        // metres, depend on its scale.
        var frame = Frame(level, samples);
        var colours = CarColours(samples.Tracks);
        // The inset is 15 pixels turned into metres, so a number's disc of radius 11 ends 4 pixels
        // short of its bar's end at any scale, if the bar is long enough. The bars keep the
        // level's order, from which their numbers come.
        var checkpoints = level.Checkpoints.Select(c => CheckpointBar.Of(c, level, (LabelRadius + 4) / frame.PixelsPerMetre)).ToArray();
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("No drawing surface could be made for the picture.");
        var canvas = surface.Canvas;
        canvas.Clear(Background);
        using var font = new SKFont(PictureTypeface.Typeface, 15);
        using var titleFont = new SKFont(PictureTypeface.Typeface, 24);
        var title = DrawTitle(canvas, titleFont, font, caption);
        DrawLevel(canvas, font, frame, level, checkpoints);
        // Positions are clamped to the map's edge, but dots, crosses and thick lines around them
        // would still spill over it; the clip cuts them.
        canvas.Save();
        canvas.ClipRect(MapRect(frame));
        DrawPaths(canvas, frame, samples, colours);
        DrawMarks(canvas, frame, samples, colours);
        DrawCheckpointNumbers(canvas, frame, checkpoints);
        // The clip must go before the scale bar, legend and plots, which lie outside the map and
        // would otherwise not appear.
        canvas.Restore();
        var scaleBar = DrawScale(canvas, font, frame);
        var swatches = DrawLegend(canvas, font, samples, colours, caption);
        // Zero on the plots' time axis; without a GO time it is the first sample's time, and with
        // no samples 0.
        var go = (float)(caption.GoTime ?? (samples.Times.Length > 0 ? samples.Times[0] : 0));
        var (from, to) = TimeRange(samples, go);
        // Starts at 10 km/h, so a match in which nothing moved still gets a speed axis with some
        // height.
        var fastest = 10f;
        foreach (var track in samples.Tracks)
        {
            for (var i = Math.Max(track.First, 0); i <= track.Last; i++)
            {
                // Samples hold m/s, and 3.6 makes km/h as in the speed plot's own values; a sample
                // without the car counts as 0, whatever its buffer holds.
                fastest = MathF.Max(fastest, track.IsPresent(i) ? track.Speed[i] * 3.6f : 0);
            }
        }

        var health = new PlotFrame(PlotLeft, PlotRight, HealthTop, PlotHeight, from, to, 100);
        // Copied from the health plot, so both share their sides and time range and a moment
        // stands at the same x in each.
        var speed = health with { Top = SpeedTop, Highest = NiceCeiling(fastest) };
        // The last samples get dots only here, since the legend tells the end health and no end
        // speed.
        DrawPlot(canvas, font, health, "Health (% of the car's maximum)", samples, colours, go, (t, i) => t.Health[i] * 100, markEnds: true);
        DrawPlot(canvas, font, speed, "Speed (km/h)", samples, colours, go, (t, i) => t.Speed[i] * 3.6f, markEnds: false);
        // Taken after the last drawing call, as the image holds the surface as it is at this
        // moment.
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException("The picture could not be encoded as a PNG.");
        // The earlier picture or the whole new one, at every moment; through a link, at the file it ends at.
        DurableFile.Replace(path, data.AsSpan());
        // Hands back the very frames, colours and bars used for drawing, so a caller can find a
        // car or a time in the image without working them out again.
        return new PictureLayout(title, frame, health, speed, scaleBar, colours, swatches, checkpoints, LabelRadius);
    }

    /// <summary>What the legend says of the car of <paramref name="track"/> in the match of <paramref name="caption"/>, as it is drawn.</summary>
    public static string Summary(CarTrack track, MatchSampler samples, PictureCaption caption, bool compact)
    {
        ArgumentNullException.ThrowIfNull(track);
        ArgumentNullException.ThrowIfNull(caption);
        // The retire reason belongs to the match's result, not to a track, so only the player's
        // car can be told as retired.
        return Summary(track, samples, caption.GoTime, compact, retired: track.IsPlayer && caption.Result.RetireReason is not null);
    }

    /// <summary>
    /// What the legend says of the car of <paramref name="track"/>: its health at the end (as its plot ends; a car
    /// with any health left shows at least 1 %), its wrecks and respawns. With <paramref name="retired"/>, the
    /// car's last wreck was the retire from the pause menu, and is told as that.
    /// </summary>
    public static string Summary(CarTrack track, MatchSampler samples, double? goTime, bool compact, bool retired = false)
    {
        ArgumentNullException.ThrowIfNull(track);
        ArgumentNullException.ThrowIfNull(samples);
        // Wreck times are told relative to this; with no GO time they stay game time.
        var go = (float)(goTime ?? 0);
        var wrecks = new List<string>();
        var respawns = 0;
        foreach (var mark in samples.Marks)
        {
            if (mark.Track == track.Index)
            {
                if (mark.Kind == MatchMarkKind.Wreck)
                {
                    // Wrecks are kept in the order of the marks, and the retire below takes the
                    // last of them, so the marks must come in time order.
                    wrecks.Add(string.Create(CultureInfo.InvariantCulture, $"{mark.Time - go:0.0} s"));
                }
                else
                {
                    respawns++;
                }
            }
        }

        // Read from the last sample that has the car, or 0 for a car never seen.
        var health = track.Last >= 0 ? track.Health[track.Last] * 100 : 0;
        // A share of 0.004 is 0.4 %, which would round to 0 and read as wrecked, so it is raised
        // to 1; only a health of exactly 0 or less shows 0.
        var figure = health > 0 ? Math.Max(1, MathF.Round(health)) : 0;
        var text = string.Create(CultureInfo.InvariantCulture, $"{(compact ? "" : "health at the end ")}{figure:0} %");
        // The retire wrecks the car: its wreck is the last, at the retire's time.
        var retire = retired && wrecks.Count > 0 ? " " + wrecks[^1] : "";
        // Taken off the list so that it is not told twice: wrecks at 12.0 s and 40.5 s with a
        // retire give "; wrecked 12.0 s; retired 40.5 s".
        if (retire.Length > 0)
        {
            wrecks.RemoveAt(wrecks.Count - 1);
        }

        if (wrecks.Count > 0)
        {
            text += "; wrecked " + string.Join(", ", wrecks);
        }

        // Told even when no wreck was marked, then without a time.
        if (retired)
        {
            text += "; retired" + retire;
        }

        if (respawns > 0)
        {
            text += string.Create(CultureInfo.InvariantCulture, $"; {respawns} respawn{(respawns == 1 ? "" : "s")}");
        }

        return text;
    }

    /// <summary>
    /// The one rectangle for the map's clip, ground and border, so the three agree.
    /// </summary>
    private static SKRect MapRect(MapFrame frame) => new(frame.Left, frame.Top, frame.Left + frame.SizePixels, frame.Top + frame.SizePixels);

    // The title's two lines, as written: the match, then who drove and how it went.
    private static string[] DrawTitle(SKCanvas canvas, SKFont titleFont, SKFont font, PictureCaption caption)
    {
        using var ink = Fill(Ink);
        var r = caption.Result;
        var heading = $"{caption.MissionId} \"{caption.MissionName}\" in {caption.LevelName}, seed {caption.Seed.ToString(CultureInfo.InvariantCulture)}";
        canvas.DrawText(heading, MapLeft, 34, SKTextAlign.Left, titleFont, ink);
        // The first case that holds wins: an error hides all else, an endless match is told by its
        // wave whether or not it ended, and only then do a normal end and a cut-off differ. A
        // missing winner reads as nobody, and a cause of "-" is left out.
        var outcome = r.Error is not null
            ? "stopped on an error"
            : r.WaveReached is { } wave
                ? r.EndlessOutcome(wave, caption.LimitSeconds)
            : r.Ended
                ? string.Create(CultureInfo.InvariantCulture, $"ended {r.SecondsToEnd:0.0} s after GO, won by {r.Winner ?? "nobody"}; the player placed {r.Place}{(r.Cause == "-" ? "" : " (" + r.Cause + ")")}")
                : string.Create(CultureInfo.InvariantCulture, $"cut off {r.SecondsToEnd:0.0} s after GO, not ended");
        var told = $"The player's car {caption.PlayerDriver}; {outcome}.";
        canvas.DrawText(told, MapLeft, 60, SKTextAlign.Left, font, ink);
        // The same strings that were drawn, so the layout tells exactly what stands in the
        // picture.
        return [heading, told];
    }

    // The floor, then the checkpoints on it, then the walls and props over their ends.
    private static void DrawLevel(SKCanvas canvas, SKFont font, MapFrame frame, LevelOutline level, IReadOnlyList<CheckpointBar> checkpoints)
    {
        // A clip of its own, undone before the border is drawn; the caller sets another for the
        // cars.
        canvas.Save();
        canvas.ClipRect(MapRect(frame));
        using (var beyond = Fill(Beyond))
        {
            canvas.DrawRect(MapRect(frame), beyond);
        }

        using var floor = Fill(Floor);
        foreach (var shape in level.Shapes)
        {
            if (shape.Kind == LevelShapeKind.Floor)
            {
                DrawShape(canvas, frame, shape, floor);
            }
        }

        using var checkpointFill = Fill(CheckpointColour.WithAlpha(110));
        using var checkpointEdge = Stroke(CheckpointColour.WithAlpha(230), 2);
        foreach (var bar in checkpoints)
        {
            // Wrapped as a shape only so that DrawShape can draw it; its name is not used there.
            var shape = new LevelShape(LevelShapeKind.Checkpoint, "", bar.Corners, 0);
            DrawShape(canvas, frame, shape, checkpointFill);
            DrawShape(canvas, frame, shape, checkpointEdge);
        }

        foreach (var shape in level.Shapes)
        {
            // The second round over the same shapes draws what is not floor, so that it covers the
            // checkpoints' ends; a kind other than Prop gets the wall's colour.
            if (shape.Kind != LevelShapeKind.Floor)
            {
                using var paint = Fill(shape.Kind == LevelShapeKind.Prop ? Prop : Wall);
                DrawShape(canvas, frame, shape, paint);
            }
        }

        // A single node has no line to draw.
        if (level.Ring.Count > 1)
        {
            using var ring = Stroke(RingColour, 2);
            using var dash = SKPathEffect.CreateDash([10, 7], 0);
            // 10 pixels drawn, 7 left out. The effect is declared after the paint that uses it,
            // and both live until the method ends.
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

            // Adds the line from the last node back to the first, which makes the path a loop.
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
            // Pixel y grows downwards while z grows upwards, so the second part changes sign. A
            // facing with hardly any flat part cannot be scaled to length 1, and the triangle then
            // points up.
            var (fx, fy) = length > 1e-4f ? (point.Facing.X / length, -point.Facing.Y / length) : (0f, -1f);
            using var triangle = new SKPathBuilder();
            // The tip is 11 pixels ahead and the base corners 7 behind and 7 to either side.
            // Facing along +z gives (fx, fy) = (0, -1): the tip at (x, y - 11) and the base at (x
            // + 7, y + 7) and (x - 7, y + 7).
            triangle.MoveTo(x + (fx * 11), y + (fy * 11));
            triangle.LineTo(x - (fx * 7) - (fy * 7), y - (fy * 7) + (fx * 7));
            triangle.LineTo(x - (fx * 7) + (fy * 7), y - (fy * 7) - (fx * 7));
            triangle.Close();
            DrawPath(canvas, triangle, spawnFill);
            // The number stands 20 pixels behind the triangle, out of the way it points; the 5
            // lowers the baseline so that the digits are centred there.
            canvas.DrawText((i + 1).ToString(CultureInfo.InvariantCulture), x - (fx * 20), y - (fy * 20) + 5, SKTextAlign.Center, font, spawnInk);
        }

        // Undone before the border, whose line lies half outside the map square and would lose
        // that half to the clip.
        canvas.Restore();
        using var edge = Stroke(Ink, 1);
        canvas.DrawRect(MapRect(frame), edge);
    }

    // Over everything on the map, so that no path or respawn ring hides them.
    private static void DrawCheckpointNumbers(SKCanvas canvas, MapFrame frame, IReadOnlyList<CheckpointBar> checkpoints)
    {
        using var back = Fill(SKColors.White);
        using var rim = Stroke(new SKColor(0xB0, 0x8A, 0x00), 2);
        using var ink = Fill(Ink);
        using var bold = new SKFont(PictureTypeface.Typeface, 14) { Embolden = true };
        for (var i = 0; i < checkpoints.Count; i++)
        {
            var (x, y) = frame.ToPixel(checkpoints[i].Label.X, checkpoints[i].Label.Y);
            canvas.DrawCircle(x, y, LabelRadius, back);
            canvas.DrawCircle(x, y, LabelRadius - 1, rim);
            canvas.DrawText((i + 1).ToString(CultureInfo.InvariantCulture), x, y + 5, SKTextAlign.Center, bold, ink);
        }
    }

    /// <summary>
    /// Fills or outlines as the given paint says, and leaves the paint to its caller.
    /// </summary>
    private static void DrawShape(SKCanvas canvas, MapFrame frame, LevelShape shape, SKPaint paint)
    {
        if (shape.IsCircle)
        {
            var (x, y) = frame.ToPixel(shape.Corners[0].X, shape.Corners[0].Y);
            // The centre goes through the frame, but the radius only needs the scale.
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

        // A fill would close itself, but the checkpoints' outline needs this last side.
        path.Close();
        DrawPath(canvas, path, paint);
    }

    // The other cars' paths first, each in strokes of a few segments, the earliest faintest (the alpha goes from a
    // quarter to full over the match); then the player's, whole and full, on a light edge, so it can be followed.
    private static void DrawPaths(SKCanvas canvas, MapFrame frame, MatchSampler samples, SKColor[] colours)
    {
        var times = samples.Times;
        // A path needs two samples; the end dots are drawn elsewhere and still appear.
        if (times.Length < 2)
        {
            return;
        }

        var start = times[0];
        // At least a thousandth of a second, so the alpha's division below cannot be by 0.
        var span = MathF.Max(times[^1] - start, 1e-3f);
        foreach (var track in samples.Tracks)
        {
            if (track.IsPlayer)
            {
                continue;
            }

            // Starts at the second sample because a segment runs from i - 1 to i; for a track
            // never seen this gives 1, past its Last of -1.
            var i = Math.Max(track.First, 0) + 1;
            while (i <= track.Last)
            {
                using var path = new SKPathBuilder();
                var segments = 0;
                // Only joined segments count towards the stroke, while every sample moves i on, so
                // gaps are passed over and the outer loop always ends.
                for (; i <= track.Last && segments < SegmentsPerStroke; i++)
                {
                    if (Joins(track, i))
                    {
                        var (x0, y0) = frame.ToPixel(track.X[i - 1], track.Z[i - 1]);
                        var (x1, y1) = frame.ToPixel(track.X[i], track.Z[i]);
                        // Each segment starts anew, so a stroke that holds a gap or a respawn
                        // draws no line across it.
                        path.MoveTo(x0, y0);
                        path.LineTo(x1, y1);
                        segments++;
                    }
                }

                // Here i is one past the last sample looked at, so the stroke takes the alpha of
                // its latest time. Halfway through the match that is 0.25 + 0.75 * 0.5 = 0.625, a
                // byte of 159.
                var alpha = 0.25f + (0.75f * (times[Math.Min(i - 1, times.Length - 1)] - start) / span);
                using var paint = Stroke(colours[track.Index].WithAlpha((byte)Math.Clamp((int)MathF.Round(alpha * 255), 0, 255)), PathWidth);
                // The segments are separate lines, and round ends fill the notches where they meet
                // at an angle.
                paint.StrokeCap = SKStrokeCap.Round;
                if (segments > 0)
                {
                    DrawPath(canvas, path, paint);
                }
            }
        }

        foreach (var track in samples.Tracks)
        {
            if (!track.IsPlayer)
            {
                continue;
            }

            using var path = new SKPathBuilder();
            // Tells whether the line is being continued: a break clears it, and the next joined
            // segment starts from its own first point.
            var open = false;
            for (var i = Math.Max(track.First, 0) + 1; i <= track.Last; i++)
            {
                if (!Joins(track, i))
                {
                    open = false;
                    continue;
                }

                if (!open)
                {
                    var (x0, y0) = frame.ToPixel(track.X[i - 1], track.Z[i - 1]);
                    path.MoveTo(x0, y0);
                    open = true;
                }

                var (x1, y1) = frame.ToPixel(track.X[i], track.Z[i]);
                path.LineTo(x1, y1);
            }

            // 7 wide under a line of 4, which leaves 1.5 pixels of white showing on each side.
            using var edge = Stroke(SKColors.White.WithAlpha(220), PlayerPathWidth + 3);
            using var line = Stroke(colours[track.Index], PlayerPathWidth);
            // The edge is drawn along the whole path before the line, so where the path crosses
            // itself no white cuts through the colour.
            foreach (var paint in (ReadOnlySpan<SKPaint>)[edge, line])
            {
                paint.StrokeCap = SKStrokeCap.Round;
                paint.StrokeJoin = SKStrokeJoin.Round;
                DrawPath(canvas, path, paint);
            }
        }
    }

    // Whether sample i continues the path from sample i - 1 (both there, and no respawn between them).
    private static bool Joins(CarTrack track, int i) => track.IsPresent(i) && track.IsPresent(i - 1) && !track.StartsStretch(i);

    // The other cars' marks first, the player's over them.
    private static void DrawMarks(SKCanvas canvas, MapFrame frame, MatchSampler samples, SKColor[] colours)
    {
        // 6 wide under a coloured line of 3, so each mark has a black rim of 1.5 pixels and shows
        // on any ground.
        using var outline = Stroke(SKColors.Black, 6);
        using var white = Stroke(SKColors.White, 2.5f);
        // Each round draws its dots before its marks, so the player's dot also lies over the
        // others' crosses and rings.
        foreach (var player in (ReadOnlySpan<bool>)[false, true])
        {
            foreach (var track in samples.Tracks)
            {
                if (track.IsPlayer != player || track.Last < 0)
                {
                    continue;
                }

                // Last is a sample that has the car, so this is a read position even for a car
                // gone before the match's end.
                var (x, y) = frame.ToPixel(track.X[track.Last], track.Z[track.Last]);
                using var fill = Fill(colours[track.Index]);
                canvas.DrawCircle(x, y, 7, fill);
                canvas.DrawCircle(x, y, 7, white);
            }

            foreach (var mark in samples.Marks)
            {
                // A mark's Track is used both as a place in Tracks and as an index into the
                // colours, which go by the tracks' Index; the two must be the same number.
                if (samples.Tracks[mark.Track].IsPlayer != player)
                {
                    continue;
                }

                var (x, y) = frame.ToPixel(mark.Position.X, mark.Position.Y);
                using var colour = Stroke(colours[mark.Track], 3);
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
    }

    /// <summary>
    /// Draws the two diagonals of a square around (x, y) whose side is twice the given half.
    /// </summary>
    private static void DrawCross(SKCanvas canvas, float x, float y, float half, SKPaint paint)
    {
        canvas.DrawLine(x - half, y - half, x + half, y + half, paint);
        canvas.DrawLine(x - half, y + half, x + half, y - half, paint);
    }

    // Under the map's lower-left corner, outside it, so that it covers nothing of the level.
    private static SKRect DrawScale(SKCanvas canvas, SKFont font, MapFrame frame)
    {
        // Asks for a round length of at least 150 pixels. At 9.43 pixels per metre that is 15.9 m,
        // which becomes 20 m and a bar of about 189 pixels; rounding up can make it at most 2.5
        // times as long as asked.
        var metres = NiceStep(150 / frame.PixelsPerMetre);
        var pixels = metres * frame.PixelsPerMetre;
        var x = frame.Left;
        var y = frame.Top + frame.SizePixels + 24;
        using var bar = Stroke(Ink, 3);
        canvas.DrawLine(x, y, x + pixels, y, bar);
        canvas.DrawLine(x, y - 6, x, y + 6, bar);
        canvas.DrawLine(x + pixels, y - 6, x + pixels, y + 6, bar);
        using var ink = Fill(Ink);
        var scale = string.Create(CultureInfo.InvariantCulture, $"{metres:0.##} m; the map has x to the right, z up, and 1 px = {1 / frame.PixelsPerMetre:0.###} m.");
        canvas.DrawText(scale, x + pixels + 12, y + 5, SKTextAlign.Left, font, ink);
        // Widened by 1.5, half the line's width, around the bar and its end ticks; the text beside
        // it is not included.
        return new SKRect(x - 1.5f, y - 7.5f, x + pixels + 1.5f, y + 7.5f);
    }

    // The player first; returns where each listed car's swatch stands, by track.
    private static Dictionary<int, SKPoint> DrawLegend(SKCanvas canvas, SKFont font, MatchSampler samples, SKColor[] colours, PictureCaption caption)
    {
        using var ink = Fill(Ink);
        using var grey = Fill(new SKColor(0x60, 0x60, 0x60));
        using var bold = new SKFont(PictureTypeface.Typeface, 18) { Embolden = true };
        // The baseline of the next line, moved down after each one; all further parts of the
        // legend follow from it.
        var y = MapTop + 20;
        canvas.DrawText("Cars", LegendLeft, y, SKTextAlign.Left, bold, ink);
        y += 30;

        // Many cars (the endless waves) get a line each, as many as there is room for; a few, two.
        var compact = samples.Tracks.Length > CompactLegendCars;
        // The rest go by Index, the order in which their colours were given out.
        var order = samples.Tracks.ToArray().OrderBy(t => t.IsPlayer ? 0 : 1).ThenBy(t => t.Index).ToArray();
        // From 130 to 810 there is room for 35 lines of 19 pixels. Only the compact form can reach
        // that: the two-line form has at most 8 cars of 48 pixels each.
        var room = (int)((LegendCarsBottom - y) / 19);
        // When the cars do not fit, one line is kept for telling how many are missing: of 40 cars,
        // 34 are listed and the line says 6 more.
        var listed = order.Length > room ? room - 1 : order.Length;
        var swatches = new Dictionary<int, SKPoint>();
        using var small = new SKFont(PictureTypeface.Typeface, 13);
        foreach (var track in order.AsSpan(0, listed))
        {
            using var swatch = Stroke(colours[track.Index], 5);
            canvas.DrawLine(LegendLeft, y - 5, LegendLeft + 34, y - 5, swatch);
            // The middle of the 34-pixel colour line, where a reader of the picture finds the
            // car's plain colour.
            swatches[track.Index] = new SKPoint(LegendLeft + 17, y - 5);
            // Matched by name, and only in a match that ended.
            var winner = caption.Result.Ended && caption.Result.Winner == track.Name ? ", the winner" : "";
            // A player's car already called "Player" needs no addition; a wave of 0 means the car
            // came in none.
            var name = track.Name + (track.IsPlayer && track.Name != "Player" ? " (the player)" : "")
                + (track.Wave > 0 && !track.IsPlayer ? string.Create(CultureInfo.InvariantCulture, $" (wave {track.Wave})") : "");
            if (compact)
            {
                canvas.DrawText(name + ": " + Summary(track, samples, caption, compact: true), LegendLeft + 44, y, SKTextAlign.Left, small, ink);
                y += 19;
                continue;
            }

            canvas.DrawText(name + winner, LegendLeft + 44, y, SKTextAlign.Left, winner.Length > 0 ? bold : font, ink);
            y += 20;
            canvas.DrawText(Summary(track, samples, caption, compact: false), LegendLeft + 44, y, SKTextAlign.Left, small, grey);
            y += 28;
        }

        if (listed < order.Length)
        {
            canvas.DrawText(string.Create(CultureInfo.InvariantCulture, $"{order.Length - listed} more cars, not listed"), LegendLeft, y, SKTextAlign.Left, font, grey);
            y += 22;
        }

        if (samples.CarsLeftOut > 0)
        {
            canvas.DrawText(string.Create(CultureInfo.InvariantCulture, $"{samples.CarsLeftOut} later cars not drawn"), LegendLeft, y, SKTextAlign.Left, font, grey);
            y += 28;
        }

        // At the fullest, with both notes on missing cars, y is 826 here and the last line below
        // stands at 1072, just above the map's foot at 1080. A line added below needs
        // LegendCarsBottom raised up the page by as much.
        y += 16;
        canvas.DrawText("Marks", LegendLeft, y, SKTextAlign.Left, bold, ink);
        y += 30;
        using var outline = Stroke(SKColors.Black, 6);
        // Grey stands for whatever colour the car has; the shapes and black rims are those of the
        // marks on the map.
        using var mark = Stroke(new SKColor(0x90, 0x90, 0x90), 3);
        DrawCross(canvas, LegendLeft + 17, y - 5, 8, outline);
        DrawCross(canvas, LegendLeft + 17, y - 5, 8, mark);
        canvas.DrawText("wrecked or retired (health 0)", LegendLeft + 44, y, SKTextAlign.Left, font, ink);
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
        // Points up, as a spawn point facing along +z does on the map.
        triangle.MoveTo(LegendLeft + 17, y - 15);
        triangle.LineTo(LegendLeft + 10, y + 2);
        triangle.LineTo(LegendLeft + 24, y + 2);
        triangle.Close();
        DrawPath(canvas, triangle, spawn);
        canvas.DrawText("spawn point (numbered, facing)", LegendLeft + 44, y, SKTextAlign.Left, font, ink);
        y += 28;
        canvas.DrawText("The player's path red, whole, over the others;", LegendLeft, y, SKTextAlign.Left, font, grey);
        y += 22;
        canvas.DrawText("the others' faint early, full late.", LegendLeft, y, SKTextAlign.Left, font, grey);
        y += 22;
        canvas.DrawText("Walls dark, props brown, floor light.", LegendLeft, y, SKTextAlign.Left, font, grey);
        y += 22;
        canvas.DrawText("Race: checkpoints yellow, numbered;", LegendLeft, y, SKTextAlign.Left, font, grey);
        y += 22;
        canvas.DrawText("the drivers' ring dashed.", LegendLeft, y, SKTextAlign.Left, font, grey);
        return swatches;
    }

    // To the last sample and a little beyond, so that the curves' last points stand clear of the plot's edge.
    private static (float From, float To) TimeRange(MatchSampler samples, float go)
    {
        var times = samples.Times;
        // Without samples the axis gets a second's length, since a range of 0 could not be scaled
        // to pixels.
        if (times.Length == 0)
        {
            return (0, 1);
        }

        // With samples from 10 to 73 and GO at 13, the range is -3 to 60, and the addition below
        // makes the end 60.945. The end is kept at least a second after the start, so a match of
        // one sample has a width too.
        var (from, to) = (times[0] - go, MathF.Max(times[^1] - go, times[0] - go + 1));
        return (from, to + ((to - from) * 0.015f));
    }

    // The grid, the wrecks' dashed lines under the curves, the curves (the player's over the others), the wrecks'
    // crosses on the time axis, and with `markEnds` a dot at each curve's last point, where the legend's figure is.
    private static void DrawPlot(SKCanvas canvas, SKFont font, PlotFrame plot, string title, MatchSampler samples, SKColor[] colours, float go, Func<CarTrack, int, float> value, bool markEnds)
    {
        using var ink = Fill(Ink);
        using var gridLine = Stroke(Grid, 1);
        using var axis = Stroke(Ink, 1.5f);
        canvas.DrawText(title, plot.Left, plot.Top - 12, SKTextAlign.Left, font, ink);
        // For a health axis of 100, a quarter is 25 and the step 50, so lines stand at 0, 50 and
        // 100.
        var yStep = NiceStep(plot.Highest / 4);
        // The small addition keeps the top line when repeated adding ends slightly above the
        // highest value.
        for (var v = 0f; v <= plot.Highest + 1e-3f; v += yStep)
        {
            var y = plot.ToPixel(plot.From, v).Y;
            canvas.DrawLine(plot.Left, y, plot.Right, y, gridLine);
            canvas.DrawText(v.ToString("0", CultureInfo.InvariantCulture), plot.Left - 8, y + 5, SKTextAlign.Right, font, ink);
        }

        var tStep = NiceStep((plot.To - plot.From) / 12);
        // Counts whole multiples of the step, so the lines stand at round times and one falls on
        // GO. A range from -3 with a step of 10 starts at k = 0; multiplying also keeps rounding
        // errors from adding up.
        for (var k = (int)MathF.Ceiling(plot.From / tStep); k * tStep <= plot.To + 1e-3f; k++)
        {
            var t = k * tStep;
            var x = plot.ToPixel(t, 0).X;
            canvas.DrawLine(x, plot.Top, x, plot.Bottom, gridLine);
            canvas.DrawText((k == 0 ? 0 : t).ToString("0.#", CultureInfo.InvariantCulture), x, plot.Bottom + 18, SKTextAlign.Center, font, ink);
        }

        canvas.DrawText("game seconds since GO", plot.Right, plot.Bottom + 38, SKTextAlign.Right, font, ink);
        // One dash effect serves all the lines below, so it is disposed only after the last of
        // them.
        using (var dash = SKPathEffect.CreateDash([6, 4], 0))
        {
            foreach (var mark in samples.Marks)
            {
                if (mark.Kind == MatchMarkKind.Wreck)
                {
                    var x = plot.ToPixel(mark.Time - go, 0).X;
                    using var line = Stroke(colours[mark.Track].WithAlpha(170), 2);
                    line.PathEffect = dash;
                    canvas.DrawLine(x, plot.Top, x, plot.Bottom, line);
                }
            }
        }

        var times = samples.Times;
        // Two rounds over the tracks, so the player's curve comes last wherever its track stands.
        foreach (var player in (ReadOnlySpan<bool>)[false, true])
        {
            foreach (var track in samples.Tracks)
            {
                if (track.IsPlayer != player)
                {
                    continue;
                }

                using var line = Stroke(colours[track.Index], player ? 2.5f : 2);
                using var path = new SKPathBuilder();
                var open = false;
                for (var i = Math.Max(track.First, 0); i <= track.Last && i < times.Length; i++)
                {
                    // A sample without the car lifts the pen. A respawn does not, unlike on the
                    // map: health and speed run on over it.
                    if (!track.IsPresent(i))
                    {
                        open = false;
                        continue;
                    }

                    // The caller's function picks the value and its unit, which must be that of
                    // the plot's Highest.
                    var (x, y) = plot.ToPixel(times[i] - go, value(track, i));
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
        }

        canvas.DrawLine(plot.Left, plot.Top, plot.Left, plot.Bottom, axis);
        canvas.DrawLine(plot.Left, plot.Bottom, plot.Right, plot.Bottom, axis);
        // Drawn after the axes, as the crosses are centred on the time axis and would be struck
        // through by it.
        using var outline = Stroke(SKColors.Black, 5);
        foreach (var mark in samples.Marks)
        {
            if (mark.Kind == MatchMarkKind.Wreck)
            {
                var x = plot.ToPixel(mark.Time - go, 0).X;
                using var colour = Stroke(colours[mark.Track], 2.5f);
                DrawCross(canvas, x, plot.Bottom, 6, outline);
                DrawCross(canvas, x, plot.Bottom, 6, colour);
            }
        }

        if (!markEnds)
        {
            return;
        }

        using var rim = Stroke(SKColors.White, 1.5f);
        foreach (var player in (ReadOnlySpan<bool>)[false, true])
        {
            foreach (var track in samples.Tracks)
            {
                if (track.IsPlayer == player && track.Last >= 0 && track.Last < times.Length && track.IsPresent(track.Last))
                {
                    // The same sample from which Summary reads its figure, so the dot's height and
                    // the legend agree.
                    var (x, y) = plot.ToPixel(times[track.Last] - go, value(track, track.Last));
                    using var dot = Fill(colours[track.Index]);
                    canvas.DrawCircle(x, y, 4.5f, dot);
                    canvas.DrawCircle(x, y, 5.25f, rim);
                }
            }
        }
    }

    // 1, 2 or 5 times a power of ten, the smallest at least the value.
    private static float NiceStep(float value)
    {
        // Written as a negation so that NaN is caught along with 0 and negative values, none of
        // which has a usable logarithm.
        if (!(value > 0))
        {
            return 1;
        }

        // The power of ten at or below the value, which leaves a unit from 1 up to 10. For 25 it
        // is 10 with unit 2.5, so the result is 50; for 0.03 it is 0.01 with unit 3, so 0.05.
        var power = MathF.Pow(10, MathF.Floor(MathF.Log10(value)));
        var unit = value / power;
        return power * (unit <= 1 ? 1 : unit <= 2 ? 2 : unit <= 5 ? 5 : 10);
    }

    private static float NiceCeiling(float value)
    {
        // Gives an axis end of a few round steps at or above the value: 137 / 5 = 27.4 makes the
        // step 50, and 137 is raised to 150.
        var step = NiceStep(value / 5);
        return MathF.Ceiling(value / step) * step;
    }

    private static void DrawPath(SKCanvas canvas, SKPathBuilder builder, SKPaint paint)
    {
        // The canvas draws a finished path, not a builder. The snapshot is disposed here, while
        // the builder stays with the caller, who may draw it again with another paint.
        using var path = builder.Snapshot();
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Makes a new paint at each call, which the caller owns and must dispose.
    /// </summary>
    private static SKPaint Fill(SKColor colour) => new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// The width is in pixels and lies half on each side of the line, on which the rims' radii and
    /// widths above depend.
    /// </summary>
    private static SKPaint Stroke(SKColor colour, float width) => new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };
}
