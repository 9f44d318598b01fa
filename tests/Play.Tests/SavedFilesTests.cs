using System.Globalization;
using Platform.Preferences;
using Platform.Storage;
using Platform.Tests.Storage;
using SkiaSharp;
using TestKit;

namespace Play.Tests;

/// <summary>
/// The profile and the picture as the program saves them: under any name the folder takes, through symbolic links,
/// and a run that ends on a failed save says so and exits with 1, so that exit 0 means the progress is on the disk.
/// Each run plays DERBY_001 to its end, where the game saves the profile.
/// </summary>
public sealed class SavedFilesTests
{
    private const string NotKept = "The progress was not kept: the last save of the profile failed.";

    // 255 bytes: the longest name the common file systems take.
    [Theory]
    [InlineData(250)]
    [InlineData(255)]
    public void AProfileAndAPictureWithNamesOfUpTo255BytesAreWrittenAndTheNextRunGoesOn(int nameBytes)
    {
        var folder = TempFiles.NewFolder();
        var profile = Path.Combine(folder, new string('p', nameBytes - ".json".Length) + ".json");
        var picture = Path.Combine(folder, new string('m', nameBytes - ".png".Length) + ".png");

        var first = Run("--seed", "1", "--profile", profile, "--picture", picture);
        var second = Run("--seed", "2", "--profile", profile);

        Assert.Equal((1000, 0), (first.Before, first.Code));
        Assert.Equal((first.After, 0), (second.Before, second.Code));
        AssertPicture(picture);
        Assert.Equal(new[] { picture, profile, FileHold.LockPathOf(profile) }.Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal));
    }

    [SymbolicLinkTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AProfileAndAPictureGivenAsLinksAreSavedAtTheFilesTheyEndAtAndTheLinksStay(bool isLinkToALink)
    {
        var folder = TempFiles.NewFolder();
        var saves = Directory.CreateDirectory(Path.Combine(folder, "saves")).FullName;
        var realProfile = Path.Combine(saves, "p.json");
        var realPicture = Path.Combine(saves, "m.png");
        var first = Run("--seed", "1", "--profile", realProfile, "--picture", realPicture);
        var earlierPicture = File.ReadAllBytes(realPicture);
        var profile = Path.Combine(folder, "profile.json");
        var picture = Path.Combine(folder, "match.png");
        if (isLinkToALink)
        {
            File.CreateSymbolicLink(Path.Combine(folder, "middle.json"), realProfile);
            File.CreateSymbolicLink(Path.Combine(folder, "middle.png"), realPicture);
            File.CreateSymbolicLink(profile, "middle.json");
            File.CreateSymbolicLink(picture, "middle.png");
        }
        else
        {
            File.CreateSymbolicLink(profile, Path.Combine("saves", "p.json"));
            File.CreateSymbolicLink(picture, realPicture);
        }

        var links = Directory.GetFileSystemEntries(folder).Where(e => new FileInfo(e).LinkTarget is not null).ToDictionary(e => e, e => new FileInfo(e).LinkTarget);
        var second = Run("--seed", "2", "--profile", profile, "--picture", picture);
        var third = Run("--seed", "3", "--profile", profile);

        Assert.Equal((first.After, 0), (second.Before, second.Code));
        Assert.Equal((second.After, 0), (third.Before, third.Code));
        Assert.Equal(third.After, new PreferenceFile(realProfile).GetInt("PROFILE_DOLLARS"));
        Assert.All(links, link => Assert.Equal(link.Value, new FileInfo(link.Key).LinkTarget));
        Assert.NotEqual(earlierPicture, File.ReadAllBytes(realPicture));
        AssertPicture(realPicture);
        Assert.Equal(new[] { realPicture, realProfile, FileHold.LockPathOf(realProfile) }.Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(saves).Order(StringComparer.Ordinal));
    }

    // Rows: what keeps the profile from being saved, each seen before the match by a save tried then.
    public static TheoryData<string> UnsavableProfiles()
    {
        var rows = new TheoryData<string> { "a file where its folder should be", "a folder" };
        if (SymbolicLinkTheoryAttribute.CanMakeLinks)
        {
            rows.Add("a link to no file");
        }

        // Modes bind neither a privileged process nor Windows.
        if (!Environment.IsPrivilegedProcess && !OperatingSystem.IsWindows())
        {
            rows.Add("in a read-only folder");
        }

        // A folder that takes no new file whoever asks, root too: the kernel's own.
        if (OperatingSystem.IsLinux() && Directory.Exists("/sys"))
        {
            rows.Add("in a folder of the kernel's");
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(UnsavableProfiles))]
    public void AProfileThatCannotBeSavedIsRefusedBeforeTheMatch(string profileIs)
    {
        var folder = TempFiles.NewFolder();
        var profile = Path.Combine(folder, "p.json");
        switch (profileIs)
        {
            case "a file where its folder should be":
                File.WriteAllText(Path.Combine(folder, "saves"), "not a folder");
                profile = Path.Combine(folder, "saves", "p.json");
                break;
            case "a folder":
                Directory.CreateDirectory(profile);
                break;
            case "a link to no file":
                File.CreateSymbolicLink(profile, Path.Combine("gone", "p.json"));
                break;
            case "in a read-only folder" when !OperatingSystem.IsWindows():
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            case "in a folder of the kernel's":
                profile = "/sys/quarvel-p.json";
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(profileIs), profileIs, "no such row");
        }

        var before = Directory.GetFileSystemEntries(folder);
        try
        {
            var (code, output, error) = Play("--seed", "1", "--profile", profile);

            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.True(code == 2, output + error);
            Assert.Equal(string.Empty, output);
            Assert.StartsWith("--profile: ", line, StringComparison.Ordinal);
            Assert.EndsWith(", so the progress could not be kept.", line, StringComparison.Ordinal);
            Assert.Equal(before, Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    // What a disk that fills up once the match is under way costs: the match is played and told either way, and the
    // exit code says whether all of it is on the disk; the picture's line says the payout was kept only where it was.
    // Rows: the disk of the profile, of the picture, or of both.
    [SmallFileSystemTheory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void ADiskThatFillsDuringTheMatchEndsTheRunWithExitCodeOneSayingWhatWasKept(bool isTheProfilesDisk, bool isThePicturesDisk)
    {
        using var disk = new SmallFileSystem();
        var folder = TempFiles.NewFolder();
        var profile = Path.Combine(isTheProfilesDisk ? disk.Root : folder, "p.json");
        var picture = Path.Combine(isThePicturesDisk ? disk.Root : folder, "m.png");
        void FillAtTheStart(Platform.Hosting.Host host) => disk.Fill();
        Platform.Hosting.Host.Started += FillAtTheStart;
        int code;
        string output, error;
        try
        {
            (code, output, error) = Play("--seed", "1", "--profile", profile, "--picture", picture);
        }
        finally
        {
            Platform.Hosting.Host.Started -= FillAtTheStart;
        }

        var (before, after) = Dollars(output, error);
        Assert.True(code == 1, output + error);
        Assert.True(after > before, output);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == (isTheProfilesDisk ? 1 : 0) + (isThePicturesDisk ? 1 : 0), error);
        if (isThePicturesDisk)
        {
            Assert.StartsWith($"--picture: the picture could not be written to {picture} (", lines[0], StringComparison.Ordinal);
            Assert.EndsWith(
                isTheProfilesDisk
                    ? "). The match was played, but its payout was not kept either: the profile could not be saved."
                    : "). The match was played and its payout saved in the profile; only the picture is missing.",
                lines[0],
                StringComparison.Ordinal);
            Assert.False(File.Exists(picture));
        }
        else
        {
            AssertPicture(picture);
        }

        if (isTheProfilesDisk)
        {
            Assert.StartsWith(NotKept, lines[^1], StringComparison.Ordinal);
            Assert.False(File.Exists(profile));
        }
        else
        {
            Assert.Equal(after, new PreferenceFile(profile).GetInt("PROFILE_DOLLARS"));
        }
    }

    // A series whose picture folder fills up: each picture that cannot be written is told in its own line, the
    // table goes on to its end, and the run ends with exit code 1.
    [SmallFileSystemTheory]
    [InlineData(2)]
    public void ASeriesWhosePicturesCannotBeWrittenPlaysOnAndEndsWithExitCodeOne(int runs)
    {
        using var disk = new SmallFileSystem();
        void FillAtTheStart(Platform.Hosting.Host host) => disk.Fill();
        Platform.Hosting.Host.Started += FillAtTheStart;
        (int Code, string Output, string Error) run;
        try
        {
            run = PlayProgram.InProcess(
                "--derby", "DERBY_001", "--runs", runs.ToString(CultureInfo.InvariantCulture), "--seconds", "5", "--quiet", "--picture", disk.Root + "/", "--profile", TempFiles.NewPath("p.json"));
        }
        finally
        {
            Platform.Hosting.Host.Started -= FillAtTheStart;
        }

        Assert.True(run.Code == 1, run.Output + run.Error);
        Assert.Contains($"Summary: {runs} matches in ", run.Output, StringComparison.Ordinal);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(runs, lines.Length);
        Assert.All(lines, line => Assert.StartsWith($"--picture: the picture could not be written to {disk.Root}/match-derby-001-seed-", line, StringComparison.Ordinal));
        Assert.All(lines, line => Assert.EndsWith("). The match was played and its row stands; only the picture is missing.", line, StringComparison.Ordinal));
    }

    // A save keeps the profile as the player set it: a profile made private stays private.
    [UnixFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void APrivateProfileStaysPrivateWhenSaved()
    {
        var profile = Path.Combine(TempFiles.NewFolder(), "p.json");
        PlayerHome.Save(profile, 2000);
        File.SetUnixFileMode(profile, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        var run = Run("--seed", "1", "--profile", profile);

        Assert.Equal((2000, 0), (run.Before, run.Code));
        Assert.Equal(run.After, new PreferenceFile(profile).GetInt("PROFILE_DOLLARS"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(profile));
    }

    // A run as root (through sudo, with the player's home) on a user's profile leaves it the user's, with its mode,
    // so the user's next run saves it.
    [OtherUserTheory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead)]
    public void AUsersProfileSavedByARunAsRootStaysTheUsers(UnixFileMode mode)
    {
        var folder = TempFiles.NewFolder();
        var profile = Path.Combine(folder, "p.json");
        PlayerHome.Save(profile, 2000);
        File.SetUnixFileMode(profile, mode);
        var user = PlayProgram.OtherUser.ToString(CultureInfo.InvariantCulture);
        foreach (var path in (string[])[folder, profile])
        {
            SystemCommand.Run("chown", $"{user}:{user}", path);
        }

        var asRoot = Run("--seed", "1", "--profile", profile);
        var afterRoot = (SystemCommand.Run("stat", "-c", "%u:%g", profile).Trim(), File.GetUnixFileMode(profile));
        using var next = PlayProgram.StartAs(new Dictionary<string, string> { ["HOME"] = folder, ["XDG_DATA_HOME"] = folder, ["TMPDIR"] = folder }, "--derby", "DERBY_001", "--seed", "2", "--quiet", "--profile", profile);
        var (code, output, error) = PlayProgram.Finish(next);

        Assert.Equal((2000, 0), (asRoot.Before, asRoot.Code));
        Assert.Equal(($"{user}:{user}", mode), afterRoot);
        Assert.True(code == 0, output + error);
        Assert.Equal(asRoot.After, Dollars(output, error).Before);
        Assert.Equal(Dollars(output, error).After, new PreferenceFile(profile).GetInt("PROFILE_DOLLARS"));
        Assert.Equal(mode, File.GetUnixFileMode(profile));
    }

    // DERBY_001 played to its end, quiet, as a player starts the program: the exit code, the profile's dollars
    // before and after the match, and what it printed.
    private static (int Code, int Before, int After, string Output, string Error) Run(params string[] args)
    {
        var (code, output, error) = Play(args);
        var (before, after) = Dollars(output, error);
        return (code, before, after, output, error);
    }

    private static (int Code, string Output, string Error) Play(params string[] args)
        => PlayProgram.InProcess(["--derby", "DERBY_001", "--quiet", .. args]);

    private static (int Before, int After) Dollars(string output, string error) => ProfileLine.Dollars(output, error);

    private static void AssertPicture(string file)
    {
        using var picture = SKBitmap.Decode(file);
        Assert.NotNull(picture);
        Assert.Equal((Picture.MatchPicture.Width, Picture.MatchPicture.Height), (picture.Width, picture.Height));
    }
}
