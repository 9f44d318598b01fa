using Platform.Preferences;
using Platform.Tests.Preferences;
using Platform.Tests.Storage;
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
        var home = new PlayerHome();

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
        var home = new PlayerHome();
        PlayerHome.Save(home.EarlierProfile, 7777);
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
        var home = new PlayerHome();
        PlayerHome.Save(home.EarlierProfile, 7777);
        PlayerHome.Save(home.Profile, 1234);
        var earlier = File.ReadAllBytes(home.EarlierProfile);

        var (code, output, error) = PlayProgram.AsProcess(home.Environment, "--derby", "DERBY_001", "--quiet");

        Assert.True(code == 0, output + error);
        Assert.Equal(
            $"The profile: {home.Profile} is played. An earlier version of the game kept a profile at {home.EarlierProfile}, which is left as it is: --profile {home.EarlierProfile} plays that one.",
            output.Split('\n')[0].TrimEnd());
        Assert.Equal(1234, ProfileLine.Dollars(output).Before);
        Assert.Equal(earlier, File.ReadAllBytes(home.EarlierProfile));
    }

    // A rename moves a file whole or not at all, and only within one mount: on another, the earlier profile is played
    // where it is (a copy could be left half-made by a kill), and stays there. A bind mount of the same disk has the
    // same device number, and no rename crosses it either. Rows: which folder is on a mount of its own, and what mount.
    private static readonly Dictionary<string, Func<PlayerHome, SmallFileSystem>> OtherMounts = new()
    {
        ["the earlier folder on a file system of its own"] = home => new SmallFileSystem(home.EarlierFolder),
        ["the data folder on a file system of its own"] = home => new SmallFileSystem(home.DataFolderParent),
        ["the earlier folder on a bind mount of the same disk"] = home => SmallFileSystem.BindMountOf(TempFiles.NewFolder(), home.EarlierFolder),
    };

    [SmallFileSystemTheory]
    [InlineData("the earlier folder on a file system of its own")]
    [InlineData("the data folder on a file system of its own")]
    [InlineData("the earlier folder on a bind mount of the same disk")]
    public void AnEarlierProfileOnAnotherMountIsPlayedWhereItIs(string mounts)
    {
        var home = new PlayerHome();
        using var disk = OtherMounts[mounts](home);
        PlayerHome.Save(home.EarlierProfile, 7777);

        var (code, output, error) = PlayProgram.AsProcess(home.Environment, "--derby", "DERBY_001", "--quiet");

        Assert.True(code == 0, output + error);
        Assert.Equal(
            $"The profile: {home.EarlierProfile}, where an earlier version of the game kept it, is played there: it could not be moved to {home.Profile} (it is on another file system).",
            output.Split('\n')[0].TrimEnd());
        Assert.Equal(7777, ProfileLine.Dollars(output).Before);
        Assert.Equal(ProfileLine.Dollars(output).After, new PreferenceFile(home.EarlierProfile).GetInt(Dollars));
        Assert.False(File.Exists(home.Profile), "the move copied the profile");
    }

    // How the earlier place leads elsewhere: its file a link (relative, as dotfile managers make them, or absolute),
    // or its folder a link to another folder (a synced or shared one). Each makes the profile it leads to, with its
    // dollars, and gives it, the link and what the link says.
    private static readonly Dictionary<string, Func<PlayerHome, (string Played, string Link, string To)>> EarlierLinks = new()
    {
        ["a relative link to the file"] = home => LinkToTheFile(home, Path.Combine("..", "saves", "mine.json")),
        ["an absolute link to the file"] = home => LinkToTheFile(home, Path.Combine(home.Folder, "saves", "mine.json")),
        ["the folder a link to another folder"] = home =>
        {
            var shared = Path.Combine(home.Folder, "shared", "Quarvel");
            PlayerHome.Save(Path.Combine(shared, "preferences.json"), 2000);
            var folder = Path.GetDirectoryName(home.EarlierProfile)!;
            Directory.CreateSymbolicLink(folder, shared);
            return (Path.Combine(shared, "preferences.json"), folder, shared);
        },
    };

    // A link at the earlier place, the file's or its folder's, is played where it leads, run after run, and left as
    // it is: moved into the data folder, a relative link would lead nowhere, and a profile moved out of a linked
    // folder leaves every other way to it a new player's.
    [SymbolicLinkTheory]
    [InlineData("a relative link to the file")]
    [InlineData("an absolute link to the file")]
    [InlineData("the folder a link to another folder")]
    public void AnEarlierProfileThatIsALinkIsPlayedWhereItLeadsRunAfterRun(string link)
    {
        var home = new PlayerHome();
        var (played, linkPath, to) = EarlierLinks[link](home);

        var first = PlayProgram.AsProcess(home.Environment, "--derby", "DERBY_001", "--seed", "1", "--quiet");
        var second = PlayProgram.AsProcess(home.Environment, "--derby", "DERBY_001", "--seed", "2", "--quiet");

        Assert.True(first.Code == 0, first.Output + first.Error);
        Assert.True(second.Code == 0, second.Output + second.Error);
        var line = linkPath == home.EarlierProfile
            ? $"The profile: {home.EarlierProfile}, where an earlier version of the game kept it, is a symbolic link to {played}, which is played there; the link is left as it is."
            : $"The profile: {home.EarlierProfile}, where an earlier version of the game kept it, leads through the symbolic link {linkPath} to {played}, which is played there; the link is left as it is.";
        Assert.Equal(line, first.Output.Split('\n')[0].TrimEnd());
        Assert.Equal(line, second.Output.Split('\n')[0].TrimEnd());
        Assert.Equal(2000, ProfileLine.Dollars(first.Output).Before);
        Assert.Equal(ProfileLine.Dollars(first.Output).After, ProfileLine.Dollars(second.Output).Before);
        Assert.Equal(ProfileLine.Dollars(second.Output).After, new PreferenceFile(played).GetInt(Dollars));
        Assert.Equal(to, new FileInfo(linkPath).LinkTarget);
        Assert.False(File.Exists(home.Profile) || new FileInfo(home.Profile).LinkTarget is not null, "the profile was moved into the data folder");
    }

    // An earlier place that leads to the data folder's own file, by a link of its file or of its folder, is the one
    // profile it is, not two: played with nothing to say.
    [SymbolicLinkTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEarlierPlaceThatLeadsToTheDataFoldersOwnProfileIsPlayedAsOne(bool isTheFolderALink)
    {
        var home = new PlayerHome();
        PlayerHome.Save(home.Profile, 1234);
        if (isTheFolderALink)
        {
            Directory.CreateSymbolicLink(Path.GetDirectoryName(home.EarlierProfile)!, Path.GetDirectoryName(home.Profile)!);
        }
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(home.EarlierProfile)!);
            File.CreateSymbolicLink(home.EarlierProfile, home.Profile);
        }

        var (code, output, error) = PlayProgram.AsProcess(home.Environment, "--derby", "DERBY_001", "--quiet");

        Assert.True(code == 0, output + error);
        Assert.DoesNotContain("The profile:", output, StringComparison.Ordinal);
        Assert.Equal(1234, ProfileLine.Dollars(output).Before);
        Assert.Equal(ProfileLine.Dollars(output).After, new PreferenceFile(home.Profile).GetInt(Dollars));
    }

    // Where no save can go at the earlier place, its profile is copied whole to the data folder and played on there,
    // and the earlier file is left as it is; the next run plays the data folder's, as where both places hold one.
    [SmallFileSystemTheory]
    [InlineData("a read-only mount")]
    public void AnEarlierProfileOnAReadOnlyMountIsCopiedAndPlayedOn(string place)
    {
        var home = new PlayerHome();
        using var disk = new SmallFileSystem(home.EarlierFolder);
        PlayerHome.Save(home.EarlierProfile, 7777);
        disk.MakeReadOnly();

        AssertCopiedAndPlayedOn(home, place);
    }

    [NotPrivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AnEarlierProfileInAFolderThisUserMayNotWriteIsCopiedAndPlayedOn()
    {
        var home = new PlayerHome();
        PlayerHome.Save(home.EarlierProfile, 7777);
        var folder = Path.GetDirectoryName(home.EarlierProfile)!;
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            AssertCopiedAndPlayedOn(home, "a folder this user may not write");
        }
        finally
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    // XDG_DATA_HOME names the data folder's parent: one that cannot serve is named in the refusal with its value, and
    // left as it is. Rows: what it names.
    private static readonly Dictionary<string, (Func<string, string> Make, string State)> DataHomes = new()
    {
        ["a file"] = (folder => MadeFile(Path.Combine(folder, "data")), "is a file, not a folder"),
        ["a fifo"] = (folder => MadeFifo(Path.Combine(folder, "data")), "is a fifo (a named pipe), not a folder"),
        ["a folder under a file"] = (folder => Path.Combine(MadeFile(Path.Combine(folder, "data")), "share"), "cannot be made ("),
        ["a link to nothing"] = (folder => MadeLink(Path.Combine(folder, "data"), Path.Combine(folder, "gone")), "is a symbolic link to {0}/gone, which does not exist"),
    };

    [UnixTheory]
    [InlineData("a file")]
    [InlineData("a fifo")]
    [InlineData("a folder under a file")]
    [InlineData("a link to nothing")]
    public void ADataHomeThatCannotServeIsNamedInTheRefusal(string names)
    {
        var home = new PlayerHome();
        var (make, state) = DataHomes[names];
        var dataHome = make(home.Folder);
        var node = SpecialFiles.NodeOf(Path.Combine(home.Folder, "data"));

        var (code, output, error) = PlayProgram.AsProcess(new Dictionary<string, string>(home.Environment) { ["XDG_DATA_HOME"] = dataHome }, "--derby", "DERBY_001", "--quiet");

        Assert.True(code == 2, output + error);
        Assert.StartsWith($"The profile: XDG_DATA_HOME is {dataHome}, which {string.Format(System.Globalization.CultureInfo.InvariantCulture, state, home.Folder)}", error, StringComparison.Ordinal);
        Assert.EndsWith(", so the progress could not be kept.", error, StringComparison.Ordinal);
        Assert.Single(error.Split('\n'));
        Assert.Equal(node, SpecialFiles.NodeOf(Path.Combine(home.Folder, "data")));
    }

    [NotPrivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ADataHomeThisUserMayNotWriteIsNamedInTheRefusal()
    {
        var home = new PlayerHome();
        var dataHome = Directory.CreateDirectory(Path.Combine(home.Folder, "data")).FullName;
        File.SetUnixFileMode(dataHome, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var (code, output, error) = PlayProgram.AsProcess(new Dictionary<string, string>(home.Environment) { ["XDG_DATA_HOME"] = dataHome }, "--derby", "DERBY_001", "--quiet");

            Assert.Equal((2, string.Empty), (code, output));
            Assert.Equal($"The profile: XDG_DATA_HOME is {dataHome}, which is a folder this user may not write, so the progress could not be kept.", error);
            Assert.Empty(Directory.GetFileSystemEntries(dataHome));
        }
        finally
        {
            File.SetUnixFileMode(dataHome, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static void AssertCopiedAndPlayedOn(PlayerHome home, string place)
    {
        var earlier = File.ReadAllBytes(home.EarlierProfile);

        var first = PlayProgram.AsProcess(home.Environment, "--derby", "DERBY_001", "--seed", "1", "--quiet");
        var second = PlayProgram.AsProcess(home.Environment, "--derby", "DERBY_001", "--seed", "2", "--quiet");

        Assert.True(first.Code == 0, $"{place}: {first.Output}{first.Error}");
        Assert.True(second.Code == 0, $"{place}: {second.Output}{second.Error}");
        Assert.StartsWith(
            $"The profile: copied from {home.EarlierProfile}, where an earlier version of the game kept it, to {home.Profile}, and played there. The earlier file is left as it is, since no file can be written in the folder {Path.GetDirectoryName(home.EarlierProfile)} (",
            first.Output,
            StringComparison.Ordinal);
        Assert.Equal(7777, ProfileLine.Dollars(first.Output).Before);
        Assert.Equal(ProfileLine.Dollars(first.Output).After, ProfileLine.Dollars(second.Output).Before);
        Assert.StartsWith($"The profile: {home.Profile} is played. An earlier version of the game kept a profile at {home.EarlierProfile}", second.Output, StringComparison.Ordinal);
        Assert.Equal(ProfileLine.Dollars(second.Output).After, new PreferenceFile(home.Profile).GetInt(Dollars));
        Assert.Equal(earlier, File.ReadAllBytes(home.EarlierProfile));
    }

    private static string MadeFile(string path)
    {
        File.WriteAllText(path, "");
        return path;
    }

    private static (string Played, string Link, string To) LinkToTheFile(PlayerHome home, string to)
    {
        var mine = Path.Combine(home.Folder, "saves", "mine.json");
        PlayerHome.Save(mine, 2000);
        Directory.CreateDirectory(Path.GetDirectoryName(home.EarlierProfile)!);
        File.CreateSymbolicLink(home.EarlierProfile, to);
        return (mine, home.EarlierProfile, to);
    }

    private static string MadeLink(string path, string to)
    {
        File.CreateSymbolicLink(path, to);
        return path;
    }

    private static string MadeFifo(string path)
    {
        SpecialFiles.MakeFifo(path);
        return path;
    }
}
