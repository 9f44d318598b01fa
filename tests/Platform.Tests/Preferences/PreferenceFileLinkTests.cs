/*
 * Runs a PreferenceFile, opened through a symbolic link, against real files in a temporary folder.
 * One theory links to an existing file, intact or torn, and the other uses links that end at no
 * file. Both pass the folder's problem list to the store as its callback, then check the link's
 * target and the directory listing as well as the values.
 */
using Platform.Preferences;
using Platform.Tests.Storage;

namespace Platform.Tests.Preferences;

/// <summary>
/// A preference file given as a symbolic link: read, saved and set aside at the file the link ends at, so that the
/// link stays a link and the next start reads what was saved through it.
/// </summary>
public sealed class PreferenceFileLinkTests : IDisposable
{
    private readonly PreferenceFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Elsewhere => Path.Combine(folder.Root, "elsewhere");

    private string Target => Path.Combine(Elsewhere, "preferences.json");

    private string Link => Path.Combine(folder.Root, "link.json");

    [SymbolicLinkTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStoreSavedThroughALinkIsSavedAtItsFileAndTheLinkStays(bool isDamaged)
    {
        Directory.CreateDirectory(Elsewhere);
        var earlier = new PreferenceFile(Target);
        earlier.SetInt("coins", 100);
        Assert.True(earlier.Flush());
        if (isDamaged)
        {
            File.WriteAllText(Target, "{ torn");
        }

        File.CreateSymbolicLink(Link, Target);

        var store = new PreferenceFile(Link, folder.Problems.Add);
        // Torn JSON cannot be read back, so the key falls to GetInt's default of 0.
        Assert.Equal(isDamaged ? 0 : 100, store.GetInt("coins"));
        store.SetInt("coins", 250);
        Assert.True(store.Flush());

        Assert.Equal(Target, new FileInfo(Link).LinkTarget);
        Assert.Equal(250, new PreferenceFile(Target).GetInt("coins"));
        Assert.Equal(250, new PreferenceFile(Link).GetInt("coins"));
        // The set-aside copy belongs beside the target, not beside the link. In ordinal order the
        // plain name sorts first because it is a prefix of the other.
        string[] expected = isDamaged ? [Target, Target + ".damaged-1"] : [Target];
        Assert.Equal(expected, Directory.GetFileSystemEntries(Elsewhere).Order(StringComparer.Ordinal));
        if (isDamaged)
        {
            Assert.Equal("{ torn", File.ReadAllText(Target + ".damaged-1"));
            Assert.Equal(Target + ".damaged-1", folder.SingleProblem(PreferenceProblemKind.Damaged).AsidePath);
        }
    }

    [SymbolicLinkTheory]
    [InlineData("elsewhere/preferences.json")]
    [InlineData("link.json")]
    public void ALinkThatEndsAtNoFileReadsEmptyAndIsNeverSavedOver(string pointsTo)
    {
        // The first row points into a folder that does not exist, and the second makes the link
        // point at itself.
        File.CreateSymbolicLink(Link, pointsTo);
        var store = new PreferenceFile(Link, folder.Problems.Add);
        store.SetInt("coins", 250);

        Assert.False(store.Flush());

        Assert.Equal(PreferenceProblemKind.WriteFailed, store.LastFlushFailure?.Kind);
        Assert.Equal(pointsTo, new FileInfo(Link).LinkTarget);
        // The link is the sole entry: a failed flush leaves no temporary file and creates no
        // target folder.
        Assert.Equal([Link], folder.Entries);
        Assert.Equal(250, store.GetInt("coins"));
    }
}
