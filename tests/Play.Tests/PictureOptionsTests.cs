using Play.Picture;
using SkiaSharp;
using TestKit;

namespace Play.Tests;

/// <summary><c>--picture</c> on the command line: where it may write, and the pictures the program writes with it.</summary>
public sealed class PictureOptionsTests
{
    public static TheoryData<string[], string> BadPictures()
    {
        var folder = TempFiles.NewFolder();
        var notAPicture = Path.Combine(folder, "notes.png");
        File.WriteAllText(notAPicture, "my notes");
        File.WriteAllText(Path.Combine(folder, "match-derby-001-seed-3.png"), "kept");
        return new()
        {
            { ["--picture", Path.Combine(folder, "m.png")], "--picture goes with --derby." },
            { ["--derby", "--picture", Path.Combine(folder, "no-such-folder", "m.png")], "does not exist" },
            { ["--derby", "--picture", Path.Combine(folder, "m.jpg")], "give a FILE.png" },
            { ["--derby", "--picture", folder + "/"], "takes a FILE.png" },
            { ["--derby", "--picture", folder], "takes a FILE.png" },
            { ["--derby", "--picture", notAPicture], "exists and is not a PNG" },
            { ["--derby", "--runs", "2", "--picture", Path.Combine(folder, "m.png")], "takes a folder, written DIR/" },
            { ["--derby", "--runs", "2", "--picture", Path.Combine(folder, "no-such-folder") + "/"], "does not exist" },
            { ["--derby", "--runs", "3", "--seed", "1", "--picture", folder + "/"], "match-derby-001-seed-3.png exists and is not a PNG" },
        };
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void APictureThatCannotBeWrittenWhereAskedIsRefusedWithExitCodeTwoAndNothingIsOverwritten(string[] args, string expected)
    {
        var kept = args.Where(File.Exists).ToDictionary(a => a, File.ReadAllText);

        Assert.Null(PlayOptions.Parse(args, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Equal(2, Program.Main(args));
        Assert.All(kept, k => Assert.Equal(k.Value, File.ReadAllText(k.Key)));
    }

    [Fact]
    public void OneMatchWritesItsPictureOverItsEarlierOneAndRunsWriteOnePerMatchNamedByMissionAndSeed()
    {
        var folder = TempFiles.NewFolder();
        var file = Path.Combine(folder, "match.png");
        string[] one = ["--derby", "DERBY_002", "--seed", "5", "--seconds", "2", "--quiet", "--picture", file, "--profile", TempFiles.NewPath("profile.json")];
        Assert.Equal(0, Program.Main(one));
        Assert.Equal(0, Program.Main(one));
        AssertPicture(file);

        string[] runs = ["--derby", "RACE_001", "--runs", "2", "--seed", "7", "--seconds", "2", "--idle", "--quiet", "--picture", folder + "/", "--profile", TempFiles.NewPath("profile.json")];
        Assert.Equal(0, Program.Main(runs));
        Assert.Equal(
            ["match-race-001-seed-7.png", "match-race-001-seed-8.png", "match.png"],
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        AssertPicture(Path.Combine(folder, "match-race-001-seed-7.png"));
        AssertPicture(Path.Combine(folder, "match-race-001-seed-8.png"));
    }

    private static void AssertPicture(string file)
    {
        using var picture = SKBitmap.Decode(file);
        Assert.NotNull(picture);
        Assert.Equal((MatchPicture.Width, MatchPicture.Height), (picture.Width, picture.Height));
    }
}
