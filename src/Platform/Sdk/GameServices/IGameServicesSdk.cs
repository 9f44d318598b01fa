namespace Platform.Sdk.GameServices;

/// <summary>
/// The platform's game services: activation, sign-in of the local player, score reports to
/// leaderboards and the service's own leaderboard and achievement screens.
/// </summary>
/// <remarks>Calls are made on the main thread; answers come on the main thread unless scripted otherwise.</remarks>
public interface IGameServicesSdk
{
    /// <summary>True once <see cref="Activate"/> has run.</summary>
    bool IsActivated { get; }

    /// <summary>True while the local player is signed in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>The signed-in player's id, or null.</summary>
    string? PlayerId { get; }

    /// <summary>The signed-in player's name, or null.</summary>
    string? PlayerName { get; }

    /// <summary>Makes the service the platform's game service; needed before signing in.</summary>
    void Activate();

    /// <summary>Signs the local player in; <paramref name="callback"/> gets whether it succeeded.</summary>
    void Authenticate(Action<bool> callback);

    /// <summary>Reports a score to the leaderboard with the service's id <paramref name="leaderboardId"/>; <paramref name="callback"/> gets whether the service accepted it.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    /// <summary>Opens the service's screen of all leaderboards.</summary>
    void ShowLeaderboardUI();

    /// <summary>Opens the service's screen of one leaderboard.</summary>
    void ShowLeaderboardUI(string leaderboardId);

    /// <summary>Opens the service's achievement screen.</summary>
    void ShowAchievementsUI();
}
