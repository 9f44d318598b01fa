namespace Platform.Preferences;

/// <summary>
/// The preference store the game calls: forwards to <see cref="Store"/>, the <see cref="PreferenceFile"/>
/// the host opened at start-up. Same rules as <see cref="PreferenceFile"/>: main thread, any phase;
/// writes are in memory until <see cref="Save"/>.
/// </summary>
public static class Prefs
{
    private static PreferenceFile? current;

    /// <summary>The store the host opened, or null before the host starts and after it stops. Set by the host.</summary>
    public static PreferenceFile? Current
    {
        get => Volatile.Read(ref current);
        internal set => Volatile.Write(ref current, value);
    }

    /// <summary>The store the host opened.</summary>
    /// <exception cref="InvalidOperationException">The host has not been started, so there is no store.</exception>
    public static PreferenceFile Store => Current ?? throw new InvalidOperationException(
        "Preferences are not available because the host has not been started: start the host, which opens the preference file, before reading or writing preferences.");

    /// <inheritdoc cref="PreferenceFile.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <inheritdoc cref="PreferenceFile.SetInt"/>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <inheritdoc cref="PreferenceFile.GetString"/>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <inheritdoc cref="PreferenceFile.SetString"/>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <inheritdoc cref="PreferenceFile.HasKey"/>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <inheritdoc cref="PreferenceFile.DeleteKey"/>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <inheritdoc cref="PreferenceFile.DeleteAll"/>
    public static void DeleteAll() => Store.DeleteAll();

    /// <inheritdoc cref="PreferenceFile.Flush"/>
    public static bool Save() => Store.Flush();
}
