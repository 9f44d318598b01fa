namespace Quarvel.GameModes;

/// <summary>
/// Free driving: the player and the player's car are put into the level, and nothing else happens (the
/// game-mode base's creation step, with its HUD and layers, does not run here). Main thread only.
/// </summary>
public class DefaultGameMode : QvGameMode
{
    /// <summary>The player, then the player's car.</summary>
    public override void AwakeGameMode()
    {
        SpawnPlayer(false);
        SpawnPlayerCar();
    }

    /// <summary>Nothing.</summary>
    public override void UpdateGameMode()
    {
    }

    /// <summary>"Default".</summary>
    public override string GetKeyPrefix() => "Default";
}
