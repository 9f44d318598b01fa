namespace UlvaneEngine.Ads;

/// <summary>
/// Keeps the place of Poki, which the game does not use (see <see cref="SwitchedOffAdProvider"/>).
/// </summary>
public class PokiAdProvider : SwitchedOffAdProvider
{
}
