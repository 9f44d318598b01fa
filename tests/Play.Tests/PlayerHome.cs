using Platform.Preferences;
using TestKit;

namespace Play.Tests;

/// <summary>
/// A player's home of its own, with no data folder and XDG_DATA_HOME saying nothing, for runs of the default profile;
/// the earlier version's folder, or the data folder's parent, may lead to a mount of its own.
/// </summary>
internal sealed class PlayerHome
{
    private const string Dollars = "PROFILE_DOLLARS";

    /// <param name="mount">A folder the earlier version's folder (or the data folder's parent) leads to, or null.</param>
    /// <param name="isTheEarlierFolderMounted">Whether the mount stands for the earlier version's folder; else for <c>~/.local</c>.</param>
    public PlayerHome(string? mount = null, bool isTheEarlierFolderMounted = false)
    {
        Folder = TempFiles.NewFolder();
        if (mount is not null)
        {
            Directory.CreateSymbolicLink(Path.Combine(Folder, isTheEarlierFolderMounted ? "Quarvel" : ".local"), mount);
        }

        Environment = new() { ["HOME"] = Folder, ["XDG_DATA_HOME"] = "", ["TMPDIR"] = Folder };
    }

    public string Folder { get; }

    /// <summary>The runs' environment.</summary>
    public Dictionary<string, string> Environment { get; }

    /// <summary>The default profile's place, in the data folder.</summary>
    public string Profile => Path.Combine(Folder, ".local", "share", "Quarvel", "preferences.json");

    /// <summary>Where an earlier version kept the profile.</summary>
    public string EarlierProfile => Path.Combine(Folder, "Quarvel", "preferences.json");

    /// <summary>Saves a profile with <paramref name="dollars"/> at <paramref name="path"/>, its privacy policy agreed to, as a player's is.</summary>
    public static void Save(string path, int dollars)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var store = new PreferenceFile(path);
        store.SetInt(Dollars, dollars);
        store.SetInt("PRIVACY_CONSENT_PERSONALIZATION", 1);
        Assert.True(store.Flush());
    }
}
