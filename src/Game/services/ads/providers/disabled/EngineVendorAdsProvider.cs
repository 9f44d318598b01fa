namespace UlvaneEngine.Ads;

/// <summary>
/// Keeps the place of the engine vendor's ads, which the game does not use (see <see cref="SwitchedOffAdProvider"/>).
/// </summary>
public class EngineVendorAdsProvider : SwitchedOffAdProvider
{
    /// <summary>Authored; read by nothing.</summary>
    public bool UseDebugging;
}
