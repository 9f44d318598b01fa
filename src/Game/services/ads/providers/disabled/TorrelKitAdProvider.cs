namespace UlvaneEngine.Ads;

/// <summary>
/// Keeps the place of TorrelKit, which the game does not use (see <see cref="SwitchedOffAdProvider"/>).
/// </summary>
public class TorrelKitAdProvider : SwitchedOffAdProvider
{
}
