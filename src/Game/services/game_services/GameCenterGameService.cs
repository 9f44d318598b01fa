namespace Quarvel.GameServices;

/// <summary>
/// The game service of another platform (Game Center). It applies to no platform the game ships on, so the
/// game-service manager never picks it; its operations reach the same platform calls as the target
/// platform's service (<see cref="PlatformGameService"/>).
/// </summary>
public class GameCenterGameService : PlatformGameService
{
    /// <summary>False.</summary>
    public override bool AppliesToCurrentPlatform() => false;
}
