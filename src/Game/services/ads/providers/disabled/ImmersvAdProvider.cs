namespace UlvaneEngine.Ads;

/// <summary>
/// Keeps the place of Immersv, which the game does not use (see <see cref="SwitchedOffAdProvider"/>).
/// </summary>
public partial class ImmersvAdProvider : SwitchedOffAdProvider
{
}
