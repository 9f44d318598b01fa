using System.Text.RegularExpressions;
using TestKit;

namespace Play.Tests;

/// <summary>
/// <c>--new-player</c> plays on a fresh profile of its own and leaves the player's profile in the user's data
/// folder as it was. The program runs in a process of its own, whose data folder (<c>XDG_DATA_HOME</c>) holds
/// the profile of a player who has agreed to the privacy policy: read, it opens the main menu at once; a new
/// player is shown the privacy policy first.
/// </summary>
[Collection(BuiltProgramRuns.Name)]
public sealed partial class NewPlayerTests
{
    private const string AgreedProfile = """
        {"format": "quarvel-preferences", "version": 1, "entries": [
          {"key": "PRIVACY_CONSENT_PERSONALIZATION", "int": 1},
          {"key": "PRIVACY_CONSENT_PERSONALIZATION_TIME", "string": "06/01/2026 12:00:01"},
          {"key": "PROFILE_DOLLARS", "int": 2000}]}
        """;

    [Theory]
    [InlineData(false, "Menu: QvMainMenu.")]
    [InlineData(true, "Menu: PrivacyPolicyMenu.")]
    public void ANewPlayerIsShownThePrivacyPolicyAndThePlayersOwnProfileIsLeftAsItWas(bool newPlayer, string firstMenu)
    {
        var dataFolder = TempFiles.NewFolder();
        var profile = Path.Combine(dataFolder, "Quarvel", "preferences.json");
        Directory.CreateDirectory(Path.GetDirectoryName(profile)!);
        File.WriteAllText(profile, AgreedProfile);
        var before = File.ReadAllBytes(profile);
        var writtenAt = File.GetLastWriteTimeUtc(profile);

        var (exitCode, output) = RunPlay(dataFolder, newPlayer ? ["--frames", "90", "--new-player"] : ["--frames", "90"]);

        Assert.True(exitCode == 0, output);
        var menus = output.Split('\n').Where(l => l.Contains("] Menu: ", StringComparison.Ordinal)).ToArray();
        Assert.True(menus.Length > 0 && menus[0].EndsWith(firstMenu, StringComparison.Ordinal), output);
        if (newPlayer)
        {
            Assert.Equal(before, File.ReadAllBytes(profile));
            Assert.Equal(writtenAt, File.GetLastWriteTimeUtc(profile));
            var folder = NewPlayerLine().Match(output);
            Assert.True(folder.Success, output);
            Assert.False(Directory.Exists(folder.Groups[1].Value), "The new player's folder is left behind: " + folder.Groups[1].Value);
        }
    }

    [Fact]
    public void ANewPlayerTakesNoProfile()
    {
        Assert.Null(PlayOptions.Parse(["--new-player", "--profile", "p.json"], out var error));
        Assert.Equal("Give --profile or --new-player, not both.", error);
        Assert.True(PlayOptions.Parse(["--new-player", "--derby", "--runs", "2"], out error)!.NewPlayer, error);
    }

    // The built program, as a player starts it, with the user's data folder moved to the test's own.
    private static (int ExitCode, string Output) RunPlay(string dataFolder, string[] args)
    {
        var (code, output, error) = PlayProgram.AsProcess(new Dictionary<string, string> { ["XDG_DATA_HOME"] = dataFolder, ["TMPDIR"] = TempFiles.NewFolder() }, args);
        return (code, output + "\n" + error);
    }

    [GeneratedRegex(@"^New player: a fresh profile in (.+), removed at the end\.$", RegexOptions.Multiline)]
    private static partial Regex NewPlayerLine();
}
