/*
 * Checks picture paths in two directions: refusals go through the option parser and then the
 * program's entry point, while accepted paths run short real matches and the resulting images are
 * decoded. The refusal tests share one helper, which adds a profile path of its own and requires
 * the parser to reject the arguments before the program is run with them. The tests work in new
 * temporary folders, apart from the rows that name a kernel folder.
 */
using System.Runtime.Versioning;
using Platform.Tests.Preferences;
using Play.Picture;
using SkiaSharp;
using TestKit;

namespace Play.Tests;

/// <summary>
/// <c>--picture</c> on the command line: where it may write, refused before anything is played or paid, and the
/// pictures the program writes with it.
/// </summary>
public sealed class PictureOptionsTests
{
    public static TheoryData<string[], string> BadPictures()
    {
        // These two files hold plain text under .png names, which is what triggers the "is not a
        // PNG" rows. The second sits where a series would write: three runs from seed 1 use seeds
        // 1, 2 and 3, so only the last picture's name is taken, and the refusal must still come
        // before the first match.
        var folder = TempFiles.NewFolder();
        var notAPicture = Path.Combine(folder, "notes.png");
        File.WriteAllText(notAPicture, "my notes");
        File.WriteAllText(Path.Combine(folder, "match-derby-001-seed-3.png"), "kept");
        var rows = new TheoryData<string[], string>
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

        // A folder that takes no new file whoever asks, root too: the kernel's own.
        if (OperatingSystem.IsLinux() && Directory.Exists("/sys"))
        {
            rows.Add(["--derby", "--picture", "/sys/m.png"], "no file can be written in the folder /sys");
            rows.Add(["--derby", "--runs", "2", "--picture", "/sys/"], "no file can be written in the folder /sys");
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void APictureThatCannotBeWrittenWhereAskedIsRefusedWithExitCodeTwoAndNothingIsOverwritten(string[] args, string expected)
    {
        // Only arguments that are themselves existing files are remembered; folders and missing
        // paths drop out, so for those rows there is nothing to compare.
        var kept = args.Where(File.Exists).ToDictionary(a => a, File.ReadAllText);
        AssertRefusedBeforeTheMatch(args, expected);
        Assert.All(kept, k => Assert.Equal(k.Value, File.ReadAllText(k.Key)));
    }

    [NotPrivilegedFact]
    [UnsupportedOSPlatform("windows")]
    public void AFolderWithoutWritePermissionIsRefusedBeforeTheFirstMatch()
    {
        var folder = TempFiles.NewFolder();
        var mode = File.GetUnixFileMode(folder);
        // Read and execute stay on so the folder can still be listed and paths in it looked up;
        // only creating files is denied. The finally block puts the old mode back even when an
        // assertion fails.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            AssertRefusedBeforeTheMatch(["--derby", "--picture", Path.Combine(folder, "m.png")], $"no file can be written in the folder {folder} (permission denied).");
            AssertRefusedBeforeTheMatch(["--derby", "--runs", "2", "--picture", folder + "/"], "(permission denied).");
            Assert.Empty(Directory.GetFiles(folder));
        }
        finally
        {
            File.SetUnixFileMode(folder, mode);
        }
    }

    [Fact]
    public void OneMatchWritesItsPictureOverItsEarlierOneAndRunsWriteOnePerMatchNamedByMissionAndSeed()
    {
        var folder = TempFiles.NewFolder();
        var file = Path.Combine(folder, "match.png");
        string[] one = ["--derby", "DERBY_002", "--seed", "5", "--seconds", "2", "--quiet", "--picture", file, "--profile", TempFiles.NewPath("profile.json")];
        Assert.Equal(0, Program.Main(one));
        // The same arguments again: the file now exists but is a PNG, so it is replaced and not
        // refused.
        Assert.Equal(0, Program.Main(one));
        AssertPicture(file);

        string[] runs = ["--derby", "RACE_001", "--runs", "2", "--seed", "7", "--seconds", "2", "--idle", "--quiet", "--picture", folder + "/", "--profile", TempFiles.NewPath("profile.json")];
        Assert.Equal(0, Program.Main(runs));
        // Directory listings come in no guaranteed order, hence the sort. In ordinal order '-'
        // comes before '.', which puts match.png last; its presence also shows the series left it
        // in place.
        Assert.Equal(
            ["match-race-001-seed-7.png", "match-race-001-seed-8.png", "match.png"],
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        AssertPicture(Path.Combine(folder, "match-race-001-seed-7.png"));
        AssertPicture(Path.Combine(folder, "match-race-001-seed-8.png"));
    }

    // Refused in one line with exit code 2, before a match is played or paid: the profile is not even made.
    private static void AssertRefusedBeforeTheMatch(string[] args, string expected)
    {
        var profile = TempFiles.NewPath("profile.json");
        // The rows must not bring their own --profile, since an option given twice is refused with
        // a different message.
        string[] all = [.. args, "--profile", profile];

        Assert.Null(PlayOptions.Parse(all, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error!);
        Assert.Equal(2, Program.Main(all));
        Assert.False(File.Exists(profile), "the profile was written");
    }

    private static void AssertPicture(string file)
    {
        // Decode gives null for data it cannot read as an image, so the null check comes before
        // the size is compared.
        using var picture = SKBitmap.Decode(file);
        Assert.NotNull(picture);
        Assert.Equal((MatchPicture.Width, MatchPicture.Height), (picture.Width, picture.Height));
    }
}
