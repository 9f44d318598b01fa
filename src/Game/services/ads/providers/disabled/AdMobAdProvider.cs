namespace UlvaneEngine.Ads;

/// <summary>
/// Keeps the place of AdMob, which the game does not use (see <see cref="SwitchedOffAdProvider"/>).
/// </summary>
public class AdMobAdProvider : SwitchedOffAdProvider
{
    /// <summary>Authored; read by nothing.</summary>
    public bool IsTestModeEnabled { get; set; }

    /// <summary>Authored; read by nothing.</summary>
    public List<string> TestDeviceIds = [];
}
