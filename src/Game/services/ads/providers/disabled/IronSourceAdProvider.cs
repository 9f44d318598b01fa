namespace UlvaneEngine.Ads;

/// <summary>
/// Keeps the place of ironSource, which the game does not use (see <see cref="SwitchedOffAdProvider"/>).
/// </summary>
public class IronSourceAdProvider : SwitchedOffAdProvider
{
    /// <summary>Authored; read by nothing.</summary>
    public bool ValidateIntegration;

    /// <summary>Authored; read by nothing.</summary>
    public bool IsLoggingEnabled;
}
