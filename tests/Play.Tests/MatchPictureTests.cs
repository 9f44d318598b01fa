using System.Globalization;
using System.Text.RegularExpressions;
using Platform.Hosting;
using Platform.Mathematics;
using Play.Driving;
using Play.Picture;
using SkiaSharp;
using TestKit;

namespace Play.Tests;

/// <summary>
/// The picture of a seeded match of the shipped missions: what it must show, found where this run's own samples
/// and the level's colliders say (a seed's match differs in its last bits between machines), and that following
/// a match for its picture changes nothing of the match and allocates nothing in its frames. Each match of the
/// table is played and drawn once and looked at by every test of the table.
/// </summary>
public sealed class MatchPictureTests(PlayedPictures played) : MatchTestBase, IClassFixture<PlayedPictures>
{
    private const double CutSeconds = 15;
    private const int FramesPerFingerprint = 50;

    // The first frames run code for the first time (type set-up, the first wreck's mark); the rest must allocate nothing.
    private const int WarmFrames = 150;

    // The first derby to its end (the README's picture, which ends on a crash that hurts the winner), an idle
    // player's, a race, and five minutes of the endless waves (about sixteen cars).
    public static TheoryData<string, int, PlayerDriverMode, double> Matches => new()
    {
        { "DERBY_001", 1, PlayerDriverMode.Attack, 60 },
        { "DERBY_004", 3, PlayerDriverMode.Idle, CutSeconds },
        { "RACE_001", 2, PlayerDriverMode.Attack, 60 },
        { "ENDLESS_001", 1, PlayerDriverMode.Attack, 300 },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void APictureShowsTheLevelsWallsEachCarAlongItsOwnPathTheWrecksAndItsText(string mission, int seed, PlayerDriverMode driver, double seconds)
    {
        var (level, samples, layout, picture, _, spawned) = Drawn(mission, seed, driver, seconds);
        var frame = layout.Map;

        // The arena's walls where the level's colliders have them (a wall is 2 m thick: its middle is wall colour).
        var walls = level.Shapes.Where(s => s.Kind == LevelShapeKind.Wall).ToArray();
        Assert.True(walls.Length >= 4, $"{walls.Length} walls");
        foreach (var wall in walls)
        {
            var (x, y) = frame.ToPixel(wall.Corners.Average(c => c.X), wall.Corners.Average(c => c.Y));
            Assert.Equal(MatchPicture.Wall, picture.GetPixel((int)x, (int)y));
        }

        // Every car of the match, each in its colour along the path this run sampled.
        // (The endless mode's opponents come with its waves, after the start.)
        var tracks = samples.Tracks.ToArray();
        Assert.All(spawned, car => Assert.Contains(tracks, t => ReferenceEquals(t.Car, car)));
        Assert.True(tracks.Length >= 4, $"{tracks.Length} cars");
        Assert.True(samples.Times.Length >= (samples.Times[^1] - samples.Times[0]) / 0.1 - 1, $"{samples.Times.Length} samples");
        foreach (var track in samples.Tracks)
        {
            var colour = layout.Colours[track.Index];
            var points = Enumerable.Range(track.First, track.Last - track.First + 1).Where(track.IsPresent).ToArray();
            Assert.True(points.Length >= 20, $"{track.Name}: {points.Length} samples");
            var shown = points.Count(i => ShowsColourNear(picture, frame.ToPixel(track.X[i], track.Z[i]), colour, 2));
            Assert.True(shown >= points.Length * 0.6, $"{track.Name}: its colour at {shown} of its {points.Length} sampled places");
        }

        foreach (var wreck in samples.Marks.ToArray().Where(m => m.Kind == MatchMarkKind.Wreck))
        {
            Assert.True(ShowsColourNear(picture, frame.ToPixel(wreck.Position.X, wreck.Position.Y), layout.Colours[wreck.Track], 10), $"the wreck of track {wreck.Track} at {wreck.Time}");
        }

        // The title and the legend are written (the program's own typeface, whatever fonts the machine has).
        Assert.True(DarkPixels(picture, new SKRectI(0, 0, MatchPicture.Width, 70)) > 500, "no title");
        var legend = DarkPixels(picture, new SKRectI(1050, 80, MatchPicture.Width, 400));
        Assert.True(legend > 300, $"no legend: {legend} dark pixels");
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void ThePlayersPathIsInItsOwnColourOverTheOthersAndEveryCarsColourIsToldApart(string mission, int seed, PlayerDriverMode driver, double seconds)
    {
        var (_, samples, layout, picture, _, _) = Drawn(mission, seed, driver, seconds);
        var player = Assert.Single(samples.Tracks.ToArray(), t => t.IsPlayer);

        // Along the whole path, early or late, the player's colour itself, whatever crossed it; only the dots and
        // marks drawn over the paths may hide it.
        var over = new CoverMask();
        foreach (var track in samples.Tracks)
        {
            if (track.Last >= 0)
            {
                over.Disc(layout.Map.ToPixel(track.X[track.Last], track.Z[track.Last]), 10);
            }
        }

        foreach (var mark in samples.Marks)
        {
            over.Disc(layout.Map.ToPixel(mark.Position.X, mark.Position.Y), 13);
        }

        foreach (var bar in layout.Checkpoints)
        {
            over.Disc(layout.Map.ToPixel(bar.Label.X, bar.Label.Y), layout.CheckpointLabelRadius + 2);
        }

        var places = Enumerable.Range(player.First, player.Last - player.First + 1).Where(player.IsPresent)
            .Select(i => layout.Map.ToPixel(player.X[i], player.Z[i])).Where(p => !over.Covers(p)).ToArray();
        Assert.True(places.Length >= 20, $"{places.Length} places of the player's path to look at");
        var shown = places.Count(p => IsNear(picture.GetPixel((int)p.X, (int)p.Y), MatchPicture.PlayerColour, 30));
        Assert.True(shown >= places.Length * 0.97, $"the player's colour at {shown} of {places.Length} places of its path");

        // The legend's swatches, as drawn: the player's the reserved colour, far from every other; the others
        // (up to sixteen cars, which the palette keeps apart) apart from one another.
        var swatches = samples.Tracks.ToArray().Where(t => layout.Swatches.ContainsKey(t.Index)).Take(16)
            .Select(t => (Track: t, Colour: picture.GetPixel((int)layout.Swatches[t.Index].X, (int)layout.Swatches[t.Index].Y))).ToArray();
        Assert.Equal(Math.Min(16, samples.Tracks.Length), swatches.Length);
        Assert.Equal(MatchPicture.PlayerColour, swatches.Single(s => s.Track.IsPlayer).Colour);
        foreach (var (a, b) in swatches.SelectMany((a, i) => swatches.Skip(i + 1).Select(b => (a, b))))
        {
            var apart = LabDistance(a.Colour, b.Colour);
            var needed = a.Track.IsPlayer || b.Track.IsPlayer ? 50 : 24;
            Assert.True(apart >= needed, $"{a.Track.Name} {a.Colour} and {b.Track.Name} {b.Colour}: {apart:0.0} apart");
        }
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void TheMapsLevelIsLeftUncoveredTheScaleBarStandsOutsideItAndTheCheckpointsStayOnTheTrack(string mission, int seed, PlayerDriverMode driver, double seconds)
    {
        var (level, samples, layout, picture, _, _) = Drawn(mission, seed, driver, seconds);
        var frame = layout.Map;

        // What the cars and the level's marks draw over the level, to be left out of the look.
        var drawn = new CoverMask();
        foreach (var track in samples.Tracks)
        {
            for (var i = Math.Max(track.First, 0); i <= track.Last; i++)
            {
                if (track.IsPresent(i))
                {
                    var from = i > 0 && track.IsPresent(i - 1) && !track.StartsStretch(i) ? i - 1 : i;
                    drawn.Segment(frame.ToPixel(track.X[from], track.Z[from]), frame.ToPixel(track.X[i], track.Z[i]), 6);
                }
            }

            if (track.Last >= 0)
            {
                drawn.Disc(frame.ToPixel(track.X[track.Last], track.Z[track.Last]), 10);
            }
        }

        foreach (var mark in samples.Marks)
        {
            drawn.Disc(frame.ToPixel(mark.Position.X, mark.Position.Y), 13);
        }

        foreach (var spawn in level.SpawnPoints)
        {
            drawn.Disc(frame.ToPixel(spawn.Position.X, spawn.Position.Y), 32);
        }

        for (var i = 0; i < level.Ring.Count; i++)
        {
            var next = level.Ring[(i + 1) % level.Ring.Count];
            drawn.Segment(frame.ToPixel(level.Ring[i].X, level.Ring[i].Y), frame.ToPixel(next.X, next.Y), 3);
        }

        // Every other pixel of a wall is the wall's colour, and every pixel beyond the level the map's ground: no
        // checkpoint bar runs past a wall and no scale bar stands on the arena.
        var margin = 2 / frame.PixelsPerMetre;
        var wrong = new List<string>();
        var pixels = picture.Pixels;
        for (var py = (int)frame.Top + 2; py < frame.Top + frame.SizePixels - 2; py++)
        {
            for (var px = (int)frame.Left + 2; px < frame.Left + frame.SizePixels - 2; px++)
            {
                if (drawn.Covers((px, py)))
                {
                    continue;
                }

                var world = new Vector2(frame.MinX + ((px + 0.5f - frame.Left) / frame.PixelsPerMetre), frame.MaxZ - ((py + 0.5f - frame.Top) / frame.PixelsPerMetre));
                var expected = level.Shapes.Any(s => s.Kind == LevelShapeKind.Wall && Inside(s, world, margin)) && !level.Shapes.Any(s => s.Kind == LevelShapeKind.Prop && Inside(s, world, -margin))
                    ? MatchPicture.Wall
                    : level.Shapes.All(s => Outside(s, world, margin)) ? MatchPicture.Beyond : (SKColor?)null;
                var pixel = pixels[(py * picture.Width) + px];
                if (expected is { } colour && pixel != colour && wrong.Count < 10)
                {
                    wrong.Add($"({px}, {py}) {pixel} for {colour}");
                }
            }
        }

        Assert.True(wrong.Count == 0, "the level covered at " + string.Join("; ", wrong));

        // The scale bar under the map, drawn.
        var map = new SKRect(frame.Left, frame.Top, frame.Left + frame.SizePixels, frame.Top + frame.SizePixels);
        Assert.False(layout.ScaleBar.IntersectsWith(map), $"the scale bar {layout.ScaleBar} on the map {map}");
        var row = (int)layout.ScaleBar.MidY;
        var bar = Enumerable.Range((int)layout.ScaleBar.Left + 2, (int)layout.ScaleBar.Width - 4).Count(x => IsDark(picture.GetPixel(x, row)));
        Assert.True(bar >= (layout.ScaleBar.Width - 4) * 0.95, $"the scale bar drawn at {bar} of its {layout.ScaleBar.Width - 4} pixels");

        // A race's checkpoints: each bar drawn along its middle where nothing covers it, and its number on the
        // track, clear to read (a white disc with the figure, over whatever passed there).
        Assert.Equal(level.Checkpoints.Count, layout.Checkpoints.Count);
        Assert.True(mission.StartsWith("RACE", StringComparison.Ordinal) == layout.Checkpoints.Count > 0, $"{layout.Checkpoints.Count} checkpoints");
        foreach (var (checkpoint, number) in layout.Checkpoints.Select((c, i) => (c, i + 1)))
        {
            var a = (checkpoint.Corners[0] + checkpoint.Corners[1]) * 0.5f;
            var b = (checkpoint.Corners[2] + checkpoint.Corners[3]) * 0.5f;
            var along = Enumerable.Range(0, 101).Select(k => frame.ToPixel(a.X + ((b.X - a.X) * k / 100), a.Y + ((b.Y - a.Y) * k / 100)))
                .Where(p => !drawn.Covers(p) && Distance(p, frame.ToPixel(checkpoint.Label.X, checkpoint.Label.Y)) > layout.CheckpointLabelRadius + 2).ToArray();
            Assert.True(along.Length >= 10, $"checkpoint {number}: {along.Length} places to look at");
            var yellow = along.Count(p => IsCheckpointOnFloor(picture.GetPixel((int)p.X, (int)p.Y)));
            Assert.True(yellow >= along.Length * 0.9, $"checkpoint {number}: drawn at {yellow} of {along.Length} places along it");

            Assert.True(level.Shapes.Any(s => s.Kind == LevelShapeKind.Floor && Inside(s, checkpoint.Label, 0)) && level.Shapes.All(s => s.Kind != LevelShapeKind.Wall || Outside(s, checkpoint.Label, 0)), $"checkpoint {number}'s number off the track");
            var (lx, ly) = frame.ToPixel(checkpoint.Label.X, checkpoint.Label.Y);
            var disc = new SKRectI((int)(lx - 7), (int)(ly - 7), (int)(lx + 7), (int)(ly + 7));
            var white = 0;
            for (var y = disc.Top; y < disc.Bottom; y++)
            {
                for (var x = disc.Left; x < disc.Right; x++)
                {
                    var c = picture.GetPixel(x, y);
                    white += c.Red > 240 && c.Green > 240 && c.Blue > 240 ? 1 : 0;
                }
            }

            var ink = DarkPixels(picture, disc);
            Assert.True(white > 80 && ink > 10, $"checkpoint {number}'s number: {white} white and {ink} dark pixels");
        }
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void EachCarsHealthCurveEndsWhereTheLegendsFigureSays(string mission, int seed, PlayerDriverMode driver, double seconds)
    {
        var (_, samples, layout, picture, go, _) = Drawn(mission, seed, driver, seconds);
        var times = samples.Times.ToArray();

        // In the order the ends are drawn (the player's last), each end not under a later one.
        var ends = samples.Tracks.ToArray().Where(t => t.Last >= 0 && t.IsPresent(t.Last)).OrderBy(t => t.IsPlayer).ThenBy(t => t.Index)
            .Select(t =>
            {
                var figure = float.Parse(Regex.Match(MatchPicture.Summary(t, samples, go, compact: true), @"^(\d+) %").Groups[1].Value, CultureInfo.InvariantCulture);
                return (Track: t, Figure: figure, Pixel: layout.Health.ToPixel(times[t.Last] - go, figure));
            }).ToArray();
        Assert.Contains(ends, e => e.Track.IsPlayer);
        var looked = 0;
        for (var k = 0; k < ends.Length; k++)
        {
            var (track, figure, (x, y)) = ends[k];
            if (ends.Skip(k + 1).Any(e => Distance(e.Pixel, (x, y)) < 10))
            {
                continue;
            }

            looked++;
            var colour = layout.Colours[track.Index];
            var spot = new List<SKColor>();
            for (var dy = -2; dy <= 2; dy++)
            {
                for (var dx = -2; dx <= 2; dx++)
                {
                    if ((dx * dx) + (dy * dy) <= 4)
                    {
                        spot.Add(picture.GetPixel((int)MathF.Round(x) + dx, (int)MathF.Round(y) + dy));
                    }
                }
            }

            var shown = spot.Count(c => IsNear(c, colour, 30));
            Assert.True(shown >= spot.Count - 2, $"{track.Name}: the legend's {figure} % drawn at the curve's end by {shown} of {spot.Count} pixels");
        }

        Assert.True(looked >= 2, $"{looked} curve ends to look at");
    }

    [Theory]
    [InlineData("DERBY_001", 4)]
    [InlineData("RACE_001", 2)]
    public void FollowingAMatchForItsPictureChangesNothingOfItAndItsFramesAllocateNothing(string mission, int seed)
    {
        var without = Play(mission, seed, withPicture: false, out _);
        var with = Play(mission, seed, withPicture: true, out var samplerBytes);

        Assert.Equal((without.Result, without.Frames), (with.Result, with.Frames));
        Assert.Equal(without.Fingerprints, with.Fingerprints);
        Assert.Equal(0, samplerBytes);
    }

    private PlayedPicture Drawn(string mission, int seed, PlayerDriverMode driver, double seconds)
        => played.Of(string.Create(CultureInfo.InvariantCulture, $"{mission} {seed} {driver} {seconds}"), () => PlayAndDraw(mission, seed, driver, seconds));

    private static PlayedPicture PlayAndDraw(string mission, int seed, PlayerDriverMode driver, double seconds)
    {
        using var host = new Host(CreateOptions(seed));
        var match = Start(host, mission);
        using var recorder = PictureRecorder.Start(match, seconds);
        using var player = new PlayerDriver(host, driver);
        var result = match.PlayToEnd(seconds);
        var file = TempFiles.NewPath("match.png");

        var layout = recorder.Write(file, result, PictureRecorder.DriverText(driver));

        var picture = SKBitmap.Decode(file);
        Assert.NotNull(picture);
        Assert.Equal((MatchPicture.Width, MatchPicture.Height), (picture.Width, picture.Height));
        return new PlayedPicture(recorder.Level, recorder.Sampler, layout, picture, (float)(match.GoTime ?? 0), [.. match.Mode.SpawnedCars]);
    }

    // The seeded match to its end or the cut, with the physics' fingerprint every 50 frames; with the picture, the
    // bytes the sampler's frames allocated after the first ones, read just before and just after it in each frame.
    private static Played Play(string mission, int seed, bool withPicture, out long samplerBytes)
    {
        using var host = new Host(CreateOptions(seed));
        var match = Start(host, mission);
        using var driver = new PlayerDriver(host, PlayerDriverMode.Attack);
        var fingerprints = new List<ulong>();
        long before = 0, bytes = 0;
        void Before(Host h)
        {
            if (h.FrameCount > 0 && h.FrameCount % FramesPerFingerprint == 0)
            {
                fingerprints.Add(PhysicsFingerprint.Of(h));
            }

            before = GC.GetAllocatedBytesForCurrentThread();
        }

        void After(Host h)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += h.FrameCount > WarmFrames ? allocated : 0;
        }

        host.FrameStarting += Before;
        using var recorder = withPicture ? PictureRecorder.Start(match, CutSeconds) : null;
        host.FrameStarting += After;
        var result = match.PlayToEnd(CutSeconds);
        var frames = host.FrameCount;
        host.FrameStarting -= Before;
        host.FrameStarting -= After;
        recorder?.Write(TempFiles.NewPath("match.png"), result, "driven");
        samplerBytes = bytes;
        Assert.Empty(host.Log.AtLeast(LogLevel.Error));
        return new Played(result, frames, fingerprints);
    }

    // A pixel within `radius` of the point whose colour lies between the floor's and the car's, at least half-way to the car's.
    private static bool ShowsColourNear(SKBitmap picture, (float X, float Y) point, SKColor colour, int radius)
    {
        var (cx, cy) = ((int)MathF.Round(point.X), (int)MathF.Round(point.Y));
        for (var y = cy - radius; y <= cy + radius; y++)
        {
            for (var x = cx - radius; x <= cx + radius; x++)
            {
                if (x >= 0 && y >= 0 && x < picture.Width && y < picture.Height && IsShadeOf(picture.GetPixel(x, y), colour))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // On the line from the floor's colour to the car's, past a quarter of the way (the faintest path), off it by a little.
    private static bool IsShadeOf(SKColor pixel, SKColor colour)
    {
        var floor = MatchPicture.Floor;
        float[] d = [colour.Red - floor.Red, colour.Green - floor.Green, colour.Blue - floor.Blue];
        float[] p = [pixel.Red - floor.Red, pixel.Green - floor.Green, pixel.Blue - floor.Blue];
        var share = ((p[0] * d[0]) + (p[1] * d[1]) + (p[2] * d[2])) / ((d[0] * d[0]) + (d[1] * d[1]) + (d[2] * d[2]));
        if (share < 0.2f || share > 1.05f)
        {
            return false;
        }

        var off = 0f;
        for (var i = 0; i < 3; i++)
        {
            off = MathF.Max(off, MathF.Abs(p[i] - (share * d[i])));
        }

        return off <= 12;
    }

    private static int DarkPixels(SKBitmap picture, SKRectI area)
    {
        var count = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                var c = picture.GetPixel(x, y);
                count += IsDark(c) ? 1 : 0;
            }
        }

        return count;
    }

    private static bool IsNear(SKColor pixel, SKColor colour, int tolerance)
        => Math.Abs(pixel.Red - colour.Red) <= tolerance && Math.Abs(pixel.Green - colour.Green) <= tolerance && Math.Abs(pixel.Blue - colour.Blue) <= tolerance;

    private static bool IsDark(SKColor c) => c.Red + c.Green + c.Blue < 200;

    // The checkpoints' translucent yellow over the floor: as light as the floor in red and green, far less blue.
    private static bool IsCheckpointOnFloor(SKColor c) => c.Red > 200 && c.Green > 180 && c.Blue < 175;

    private static float Distance((float X, float Y) a, (float X, float Y) b) => MathF.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Y - b.Y) * (a.Y - b.Y)));

    // CIE 1976 distance of two colours in L*a*b* (D65): about 2.3 is the least a viewer tells apart side by side.
    private static double LabDistance(SKColor a, SKColor b)
    {
        static (double L, double A, double B) Lab(SKColor c)
        {
            static double Linear(byte v) => v / 255.0 <= 0.04045 ? v / 255.0 / 12.92 : Math.Pow(((v / 255.0) + 0.055) / 1.055, 2.4);
            static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : ((24389.0 / 27 * t) + 16) / 116;
            var (r, g, bl) = (Linear(c.Red), Linear(c.Green), Linear(c.Blue));
            var fx = F(((0.4124 * r) + (0.3576 * g) + (0.1805 * bl)) / 0.95047);
            var fy = F((0.2126 * r) + (0.7152 * g) + (0.0722 * bl));
            var fz = F(((0.0193 * r) + (0.1192 * g) + (0.9505 * bl)) / 1.08883);
            return ((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));
        }

        var (p, q) = (Lab(a), Lab(b));
        return Math.Sqrt(((p.L - q.L) * (p.L - q.L)) + ((p.A - q.A) * (p.A - q.A)) + ((p.B - q.B) * (p.B - q.B)));
    }

    // A footprint holds the point at least `margin` metres inside its edges (a negative margin: within that of them).
    private static bool Inside(LevelShape shape, Vector2 point, float margin)
    {
        if (shape.IsCircle)
        {
            return (point - shape.Corners[0]).Magnitude <= shape.Radius - margin;
        }

        return EdgeDistances(shape, point).All(d => d <= -margin);
    }

    // The point lies at least `margin` metres outside the footprint.
    private static bool Outside(LevelShape shape, Vector2 point, float margin)
    {
        if (shape.IsCircle)
        {
            return (point - shape.Corners[0]).Magnitude >= shape.Radius + margin;
        }

        return EdgeDistances(shape, point).Max() >= margin;
    }

    // The point's distance past each edge of a convex footprint, outwards positive.
    private static IEnumerable<float> EdgeDistances(LevelShape shape, Vector2 point)
    {
        var corners = shape.Corners;
        var centre = new Vector2(corners.Average(c => c.X), corners.Average(c => c.Y));
        for (var i = 0; i < corners.Count; i++)
        {
            var edge = corners[(i + 1) % corners.Count] - corners[i];
            var normal = new Vector2(edge.Y, -edge.X) / edge.Magnitude;
            var sign = Vector2.Dot(normal, centre - corners[i]) > 0 ? -1 : 1;
            yield return sign * Vector2.Dot(normal, point - corners[i]);
        }
    }

    /// <summary>The pixels of the picture that something was drawn over: discs and thick segments.</summary>
    private sealed class CoverMask
    {
        private readonly bool[] covered = new bool[MatchPicture.Width * MatchPicture.Height];

        public bool Covers((float X, float Y) p)
        {
            var (x, y) = ((int)p.X, (int)p.Y);
            return x >= 0 && y >= 0 && x < MatchPicture.Width && y < MatchPicture.Height && covered[(y * MatchPicture.Width) + x];
        }

        public void Disc((float X, float Y) centre, float radius) => Segment(centre, centre, radius);

        public void Segment((float X, float Y) a, (float X, float Y) b, float radius)
        {
            var (dx, dy) = (b.X - a.X, b.Y - a.Y);
            var length = (dx * dx) + (dy * dy);
            for (var y = Math.Max(0, (int)(MathF.Min(a.Y, b.Y) - radius - 1)); y <= Math.Min(MatchPicture.Height - 1, (int)(MathF.Max(a.Y, b.Y) + radius + 1)); y++)
            {
                for (var x = Math.Max(0, (int)(MathF.Min(a.X, b.X) - radius - 1)); x <= Math.Min(MatchPicture.Width - 1, (int)(MathF.Max(a.X, b.X) + radius + 1)); x++)
                {
                    var (px, py) = (x + 0.5f, y + 0.5f);
                    var t = length > 0 ? Math.Clamp((((px - a.X) * dx) + ((py - a.Y) * dy)) / length, 0, 1) : 0;
                    var (ex, ey) = (px - (a.X + (t * dx)), py - (a.Y + (t * dy)));
                    if ((ex * ex) + (ey * ey) <= radius * radius)
                    {
                        covered[(y * MatchPicture.Width) + x] = true;
                    }
                }
            }
        }
    }

    private sealed record Played(MatchResult Result, long Frames, List<ulong> Fingerprints);
}
