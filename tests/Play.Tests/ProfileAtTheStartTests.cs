using System.Globalization;
using System.Text;
using Platform.Preferences;
using TestKit;

namespace Play.Tests;

/// <summary>
/// A profile that no run can play on is told before anything is played: one that holds no profile this build reads
/// (damaged, of a later version, larger than a profile may be) is set aside untouched, and one line says where it
/// went and that the run starts a new player; one this user cannot read is refused, with exit code 2, and nothing is
/// played or written. The runs are the built program.
/// </summary>
[Collection(BuiltProgramRuns.Name)]
public sealed class ProfileAtTheStartTests
{
    // What is at the profile's place, and why the line says it is no profile.
    private static readonly Dictionary<string, (Func<byte[]> Bytes, string Why)> NoProfiles = new()
    {
        ["cut short"] = (() => SavedProfile()[..17], "it is damaged: it is not complete, valid JSON ("),
        ["empty"] = (() => [], "it is damaged: it is empty."),
        ["of a later version"] = (
            () => Encoding.UTF8.GetBytes("{\"format\":\"quarvel-preferences\",\"version\":2,\"entries\":[]}\n"),
            "it was written by a later version of the game (format version 2; this build reads only version 1)."),
        ["larger than the limit"] = (
            () => new byte[PreferenceFile.MaxFileLength + 1],
            string.Create(CultureInfo.InvariantCulture, $"it is damaged: it is {PreferenceFile.MaxFileLength + 1} bytes long, more than the {PreferenceFile.MaxFileLength} bytes a preference file may have.")),
    };

    [Theory]
    [InlineData("cut short", true)]
    [InlineData("cut short", false)]
    [InlineData("empty", true)]
    [InlineData("of a later version", true)]
    [InlineData("larger than the limit", false)]
    public void AProfileSetAsideAtTheStartIsSaidBeforeTheMatch(string found, bool isGiven)
    {
        var home = new PlayerHome();
        var profile = isGiven ? Path.Combine(home.Folder, "p.json") : home.Profile;
        var (bytes, why) = NoProfiles[found];
        var put = bytes();
        Directory.CreateDirectory(Path.GetDirectoryName(profile)!);
        File.WriteAllBytes(profile, put);

        var (code, output, error) = PlayProgram.AsProcess(home.Environment, ["--derby", "DERBY_001", "--seed", "1", .. isGiven ? (string[])["--profile", profile] : []]);

        Assert.True(code == 0, output + error);
        var lines = output.Split('\n');
        var line = Assert.Single(lines, l => l.Contains(".damaged-", StringComparison.Ordinal));
        Assert.StartsWith($"The profile: {profile} could not be read as a profile, since {why}", line, StringComparison.Ordinal);
        Assert.EndsWith($" It was moved, untouched, to {profile}.damaged-1, and this run starts a new player.", line, StringComparison.Ordinal);
        Assert.True(Array.IndexOf(lines, line) < Array.FindIndex(lines, l => l.StartsWith("Derby: ", StringComparison.Ordinal)), output);
        Assert.Equal(put, File.ReadAllBytes(profile + ".damaged-1"));
        Assert.Equal(1000, ProfileLine.Dollars(output).Before);
        Assert.EndsWith("; 1 warnings or errors.", lines[^1], StringComparison.Ordinal);
    }

    // A profile this user may not read would be played as a new player's and could not be saved over: the run is
    // refused before the match, and the file and its folder are left as they are. The runs are the other user's, on
    // a profile of theirs made unreadable (chmod 000), given or at the default place.
    [OtherUserTheory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData(true)]
    [InlineData(false)]
    public void AProfileThisUserMayNotReadIsRefusedBeforeTheMatch(bool isGiven)
    {
        var home = new PlayerHome();
        var profile = isGiven ? Path.Combine(home.Folder, "p.json") : home.Profile;
        PlayerHome.Save(profile, 2000);
        File.SetUnixFileMode(profile, UnixFileMode.None);
        var user = PlayProgram.OtherUser.ToString(CultureInfo.InvariantCulture);
        SystemCommand.Run("chown", "-R", $"{user}:{user}", home.Folder);
        var before = Entries(home.Folder);
        var bytes = File.ReadAllBytes(profile);

        using var run = PlayProgram.StartAs(home.Environment, ["--derby", "DERBY_001", .. isGiven ? (string[])["--profile", profile] : []]);
        var (code, output, error) = PlayProgram.Finish(run);

        Assert.Equal((2, string.Empty), (code, output));
        Assert.Equal(
            $"{(isGiven ? "--profile: " : "The profile: ")}{profile} cannot be read by this user (Access to the path '{profile}' is denied (Permission denied)), so the progress could not be kept: this run would play a new player and could not save over it. Let this user read and write it, or play another profile.",
            error);
        Assert.Equal(before, Entries(home.Folder));
        Assert.Equal(bytes, File.ReadAllBytes(profile));
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(profile));
    }

    private static byte[] SavedProfile()
    {
        var path = TempFiles.NewPath("p.json");
        PlayerHome.Save(path, 2000);
        return File.ReadAllBytes(path);
    }

    // Every entry under the folder, its files with their lengths.
    private static string[] Entries(string folder)
        => [.. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(e => File.Exists(e) ? $"{e} {new FileInfo(e).Length}" : e)];
}
