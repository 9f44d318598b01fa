using Platform.Scenes;

namespace Quarvel.GameServices;

/// <summary>
/// One of the game's leaderboards: the game's own name for it and its id on the platform's game service.
/// Authored as a template and listed on the game-service manager; missions name the same template.
/// </summary>
public class Leaderboard : Component
{
    /// <summary>Declared for a leaderboard without a remote id; nothing yields it.</summary>
    public const string UnknownRemoteId = "UNKNOWN_LEADERBOARD";

    /// <summary>The game's name of the leaderboard, for example "ENDLESS_LEVEL_1".</summary>
    public string LocalID = string.Empty;

    /// <summary>The leaderboard's id on the game service of the target platform.</summary>
    public string GooglePlayRemoteID = string.Empty;

    /// <summary>Authored; nothing reads it.</summary>
    public string GameCenterRemoteID = string.Empty;

    /// <summary>The id on the platform's service: <see cref="GooglePlayRemoteID"/>.</summary>
    public string GetRemoteID() => GooglePlayRemoteID;

    /// <summary>"{LocalID: " + local ID + ", RemoteID: " + remote ID + "}".</summary>
    public override string ToString() => "{LocalID: " + LocalID + ", RemoteID: " + GetRemoteID() + "}";
}
