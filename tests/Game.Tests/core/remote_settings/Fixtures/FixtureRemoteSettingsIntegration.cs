using System.Globalization;
using UlvaneEngine.Core.Settings;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Core.Settings.Fixtures;

/// <summary>
/// A working integration for tests: it keeps the typed defaults of the sets it is given (through
/// <see cref="RemoteSettingsDefaults.ToDictionary"/>), lets a test change values as a remote service would,
/// and records the sets it was handed ("namespace:name", "none" for a missing set).
/// </summary>
public sealed class FixtureRemoteSettingsIntegration : RemoteSettingsIntegration
{
    private readonly Dictionary<string, object?> values = new(StringComparer.Ordinal);
    private readonly List<string> loadedSets = [];

    public IReadOnlyList<string> LoadedSets => loadedSets;

    public override void LoadDefaults(RemoteSettingsDefaults? defaults)
    {
        if (defaults is null)
        {
            loadedSets.Add("none");
            return;
        }

        loadedSets.Add(defaults.Namespace + ":" + defaults.Name);
        foreach (var (key, value) in defaults.ToDictionary())
        {
            values[key] = value;
        }
    }

    /// <summary>Changes a value as the remote service would, without announcing it.</summary>
    public void Set(string key, object? value) => values[key] = value;

    public void Remove(string key) => values.Remove(key);

    public override bool HasSetting(string key) => values.ContainsKey(key);

    public override bool GetBool(string key) => Convert.ToBoolean(values[key], CultureInfo.InvariantCulture);

    public override int GetInt(string key) => Convert.ToInt32(values[key], CultureInfo.InvariantCulture);

    public override long GetLong(string key) => Convert.ToInt64(values[key], CultureInfo.InvariantCulture);

    public override float GetFloat(string key) => Convert.ToSingle(values[key], CultureInfo.InvariantCulture);

    public override double GetDouble(string key) => Convert.ToDouble(values[key], CultureInfo.InvariantCulture);

    public override string? GetString(string key) => Convert.ToString(values[key], CultureInfo.InvariantCulture);
}
