using Platform.Preferences;
using TestKit;

namespace Play.Tests;

/// <summary>
/// A player's home of its own, with no data folder and XDG_DATA_HOME saying nothing, for runs of the default profile;
/// the earlier version's folder, or the data folder's parent, may be a mount of its own (<see cref="EarlierFolder"/>,
/// <see cref="DataFolderParent"/>).
/// </summary>
internal sealed class PlayerHome
{
    private const string Dollars = "PROFILE_DOLLARS";

    public PlayerHome()
    {
        Folder = TempFiles.NewFolder();
        Environment = new() { ["HOME"] = Folder, ["XDG_DATA_HOME"] = "", ["TMPDIR"] = Folder };
    }

    public string Folder { get; }

    /// <summary>The folder where an earlier version kept the profile, <c>~/Quarvel</c>.</summary>
    public string EarlierFolder => Path.Combine(Folder, "Quarvel");

    /// <summary><c>~/.local</c>, the outermost folder on the way to the data folder that is the game's own to make.</summary>
    public string DataFolderParent => Path.Combine(Folder, ".local");

    /// <summary>The runs' environment.</summary>
    public Dictionary<string, string> Environment { get; }

    /// <summary>The default profile's place, in the data folder.</summary>
    public string Profile => Path.Combine(Folder, ".local", "share", "Quarvel", "preferences.json");

    /// <summary>Where an earlier version kept the profile.</summary>
    public string EarlierProfile => Path.Combine(EarlierFolder, "preferences.json");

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
