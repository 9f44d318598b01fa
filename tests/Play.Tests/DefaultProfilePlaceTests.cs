using Platform.Preferences;
using TestKit;

namespace Play.Tests;

/// <summary>
/// The default profile has one place, in the user's data folder (<c>~/.local/share/Quarvel/</c> where
/// <c>XDG_DATA_HOME</c> says nothing), whether or not the folder is there yet: a home without it keeps its progress
/// once it appears. A profile that an earlier version kept in the home folder (<c>~/Quarvel/</c>, where it went while
/// the data folder was missing) is played on, never replaced by a new player: moved to the data folder, or, where
/// both hold one, left as it is while the data folder's is played, a line saying which. The runs are the built
/// program, in a home of their own.
/// </summary>
[Collection(BuiltProgramRuns.Name)]
public sealed class DefaultProfilePlaceTests
{
    private const string Dollars = "PROFILE_DOLLARS";

    [Fact]
    public void AHomeWithoutItsDataFolderKeepsItsProgressInTheDataFolderItMakes()
    {
        var home = new Home();

        var first = PlayProgram.AsProcess(home.Environment, "--derby", "DERBY_001", "--seed", "1", "--quiet");
        var second = PlayProgram.AsProcess(home.Environment, "--derby", "DERBY_001", "--seed", "2", "--quiet");

        Assert.True(first.Code == 0, first.Output + first.Error);
        Assert.True(second.Code == 0, second.Output + second.Error);
        Assert.Equal(1000, ProfileLine.Dollars(first.Output).Before);
        Assert.Equal(ProfileLine.Dollars(first.Output).After, ProfileLine.Dollars(second.Output).Before);
        Assert.Equal(ProfileLine.Dollars(second.Output).After, new PreferenceFile(home.Profile).GetInt(Dollars));
        Assert.False(Path.Exists(Path.GetDirectoryName(home.EarlierProfile)), "a profile was kept in the home folder");
    }

    [Fact]
    public void AProfileAnEarlierVersionKeptInTheHomeFolderIsMovedToTheDataFolderAndPlayedOn()
    {
        var home = new Home();
        Save(home.EarlierProfile, 7777);
        var (code, output, error) = PlayProgram.AsProcess(home.Environment, "--derby", "DERBY_001", "--quiet");

        Assert.True(code == 0, output + error);
        Assert.Equal(
            $"The profile: moved from {home.EarlierProfile}, where an earlier version of the game kept it, to {home.Profile}, and played there.",
            output.Split('\n')[0].TrimEnd());
        Assert.Equal(7777, ProfileLine.Dollars(output).Before);
        Assert.Equal(ProfileLine.Dollars(output).After, new PreferenceFile(home.Profile).GetInt(Dollars));
        Assert.False(File.Exists(home.EarlierProfile), "the profile was copied, not moved");

        // Played on from the data folder from now on, with nothing more to say.
        var next = PlayProgram.AsProcess(home.Environment, "--derby", "DERBY_001", "--quiet");
        Assert.Equal(ProfileLine.Dollars(output).After, ProfileLine.Dollars(next.Output).Before);
        Assert.DoesNotContain("The profile:", next.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void WhereBothPlacesHoldAProfileTheDataFoldersIsPlayedAndTheOtherLeftAsItIs()
    {
        var home = new Home();
        Save(home.EarlierProfile, 7777);
        Save(home.Profile, 1234);
        var earlier = File.ReadAllBytes(home.EarlierProfile);

        var (code, output, error) = PlayProgram.AsProcess(home.Environment, "--derby", "DERBY_001", "--quiet");

        Assert.True(code == 0, output + error);
        Assert.Equal(
            $"The profile: {home.Profile} is played. An earlier version of the game kept a profile at {home.EarlierProfile}, which is left as it is: --profile {home.EarlierProfile} plays that one.",
            output.Split('\n')[0].TrimEnd());
        Assert.Equal(1234, ProfileLine.Dollars(output).Before);
        Assert.Equal(earlier, File.ReadAllBytes(home.EarlierProfile));
    }

    // A rename moves a file whole or not at all, and only within one file system: on another, the earlier profile is
    // played where it is (a copy could be left half-made by a kill), and stays there. Rows: which of the two folders
    // is a file system of its own.
    [SmallFileSystemTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEarlierProfileOnAnotherFileSystemIsPlayedWhereItIs(bool isTheEarlierFolderMounted)
    {
        using var disk = new SmallFileSystem();
        var home = new Home(disk.Root, isTheEarlierFolderMounted);
        Save(home.EarlierProfile, 7777);

        var (code, output, error) = PlayProgram.AsProcess(home.Environment, "--derby", "DERBY_001", "--quiet");

        Assert.True(code == 0, output + error);
        Assert.Equal(
            $"The profile: {home.EarlierProfile}, where an earlier version of the game kept it, is played there: it could not be moved to {home.Profile} (it is on another file system).",
            output.Split('\n')[0].TrimEnd());
        Assert.Equal(7777, ProfileLine.Dollars(output).Before);
        Assert.Equal(ProfileLine.Dollars(output).After, new PreferenceFile(home.EarlierProfile).GetInt(Dollars));
        Assert.False(File.Exists(home.Profile));
    }

    private static void Save(string path, int dollars)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var store = new PreferenceFile(path);
        store.SetInt(Dollars, dollars);
        store.SetInt("PRIVACY_CONSENT_PERSONALIZATION", 1);
        Assert.True(store.Flush());
    }

    // A home of its own with no data folder, and XDG_DATA_HOME saying nothing; the earlier version's folder, or the
    // data folder's parent, may lead to a file system of its own.
    private sealed class Home
    {
        public Home(string? disk = null, bool isTheEarlierFolderMounted = false)
        {
            Folder = TempFiles.NewFolder();
            if (disk is not null)
            {
                Directory.CreateSymbolicLink(Path.Combine(Folder, isTheEarlierFolderMounted ? "Quarvel" : ".local"), disk);
            }

            Environment = new() { ["HOME"] = Folder, ["XDG_DATA_HOME"] = "", ["TMPDIR"] = Folder };
        }

        public string Folder { get; }

        public Dictionary<string, string> Environment { get; }

        public string Profile => Path.Combine(Folder, ".local", "share", "Quarvel", "preferences.json");

        public string EarlierProfile => Path.Combine(Folder, "Quarvel", "preferences.json");
    }
}
