using UlvaneEngine.Core;
using UlvaneEngine.Core.Settings;

namespace Game.Tests.Core.Settings;

/// <summary>A persistent manager whose template comes before the settings manager's and that reads a setting in its creation step.</summary>
public sealed class EarlySettingsReader : Manager<EarlySettingsReader>
{
    /// <summary>What the last creation step read for "a".</summary>
    public static string? Seen { get; set; }

    public override bool IsPersistentManager => true;

    protected override void AwakeManager() => Seen = SettingsManager.Settings?.GetSetting("a", "none");
}
