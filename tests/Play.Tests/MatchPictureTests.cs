using Platform.Hosting;
using Play.Driving;
using Play.Picture;
using SkiaSharp;
using TestKit;

namespace Play.Tests;

/// <summary>
/// The picture of a seeded match of the shipped missions: what it must show, found where this run's own samples
/// and the level's colliders say (a seed's match differs in its last bits between machines), and that following
/// a match for its picture changes nothing of the match and allocates nothing in its frames.
/// </summary>
public sealed class MatchPictureTests : MatchTestBase
{
    private const double CutSeconds = 15;
    private const int FramesPerFingerprint = 50;

    // The first frames run code for the first time (type set-up, the first wreck's mark); the rest must allocate nothing.
    private const int WarmFrames = 150;

    public static TheoryData<string, int, PlayerDriverMode> Matches => new()
    {
        { "DERBY_001", 1, PlayerDriverMode.Attack },
        { "DERBY_004", 3, PlayerDriverMode.Idle },
        { "RACE_001", 2, PlayerDriverMode.Attack },
        { "ENDLESS_001", 1, PlayerDriverMode.Attack },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void APictureShowsTheLevelsWallsEachCarAlongItsOwnPathTheWrecksAndItsText(string mission, int seed, PlayerDriverMode driver)
    {
        using var host = new Host(CreateOptions(seed));
        var match = Start(host, mission);
        using var recorder = PictureRecorder.Start(match, CutSeconds);
        using var player = new PlayerDriver(host, driver);
        var result = match.PlayToEnd(CutSeconds);
        var file = TempFiles.NewPath("match.png");

        var frame = recorder.Write(file, result, PictureRecorder.DriverText(driver));

        using var picture = SKBitmap.Decode(file);
        Assert.NotNull(picture);
        Assert.Equal((MatchPicture.Width, MatchPicture.Height), (picture.Width, picture.Height));

        // The arena's walls where the level's colliders have them (a wall is 2 m thick: its middle is wall colour).
        var walls = recorder.Level.Shapes.Where(s => s.Kind == LevelShapeKind.Wall).ToArray();
        Assert.True(walls.Length >= 4, $"{walls.Length} walls");
        foreach (var wall in walls)
        {
            var (x, y) = frame.ToPixel(wall.Corners.Average(c => c.X), wall.Corners.Average(c => c.Y));
            Assert.Equal(MatchPicture.Wall, picture.GetPixel((int)x, (int)y));
        }

        // Every car of the match, each in its colour along the path this run sampled.
        var samples = recorder.Sampler;
        // (The endless mode's opponents come with its waves, after the start.)
        var tracks = samples.Tracks.ToArray();
        Assert.All(match.Mode.SpawnedCars, car => Assert.Contains(tracks, t => ReferenceEquals(t.Car, car)));
        Assert.True(tracks.Length >= 4, $"{tracks.Length} cars");
        Assert.Equal(tracks.Length, tracks.Select(t => MatchPicture.CarColour(t.Index)).Distinct().Count());
        foreach (var track in samples.Tracks)
        {
            var colour = MatchPicture.CarColour(track.Index);
            var points = Enumerable.Range(track.First, track.Last - track.First + 1).Where(track.IsPresent).ToArray();
            Assert.True(points.Length > CutSeconds / 0.1 / 2, $"{track.Name}: {points.Length} samples");
            var shown = points.Count(i => ShowsColourNear(picture, frame.ToPixel(track.X[i], track.Z[i]), colour, 2));
            Assert.True(shown >= points.Length * 0.6, $"{track.Name}: its colour at {shown} of its {points.Length} sampled places");
        }

        foreach (var wreck in samples.Marks.ToArray().Where(m => m.Kind == MatchMarkKind.Wreck))
        {
            Assert.True(ShowsColourNear(picture, frame.ToPixel(wreck.Position.X, wreck.Position.Y), MatchPicture.CarColour(wreck.Track), 10), $"the wreck of track {wreck.Track} at {wreck.Time}");
        }

        // The title and the legend are written (the program's own typeface, whatever fonts the machine has).
        Assert.True(DarkPixels(picture, new SKRectI(0, 0, MatchPicture.Width, 70)) > 500, "no title");
        var legend = DarkPixels(picture, new SKRectI(1050, 80, MatchPicture.Width, 400));
        Assert.True(legend > 300, $"no legend: {legend} dark pixels");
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
                count += c.Red + c.Green + c.Blue < 200 ? 1 : 0;
            }
        }

        return count;
    }

    private sealed record Played(MatchResult Result, long Frames, List<ulong> Fingerprints);
}
