namespace Quarvel.GameServices;

/// <summary>
/// What the two platform services share, as they reach the same platform calls: sign-in of the platform's
/// local user, score reports to a leaderboard's <see cref="Leaderboard.GooglePlayRemoteID"/>, and the
/// platform's leaderboard and achievement screens. Achievements are kept by the game, not on the service.
/// </summary>
public abstract class PlatformGameService : GameService
{
    private protected PlatformGameService()
    {
    }

    /// <summary>The platform's local user signs in; <paramref name="callback"/> gets the platform's success flag on the main thread.</summary>
    public override void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Platform.Authenticate(OnMainThread(callback));
    }

    /// <summary>Whether the platform's local user is authenticated.</summary>
    public override bool GetIsSignedIn() => Platform.IsAuthenticated;

    /// <summary>Reports <paramref name="score"/> to the leaderboard's remote id; the platform's answer goes to <see cref="OnScoreSubmitted"/>.</summary>
    public override void SubmitScore(int score, Leaderboard? leaderboard)
    {
        if (WarnIfMissing(leaderboard, score))
        {
            return;
        }

        Platform.ReportScore(score, leaderboard.GooglePlayRemoteID, OnMainThread(success => OnScoreSubmitted(leaderboard, score, success)));
    }

    /// <summary>The platform's screen of all leaderboards; the given leaderboard is not passed on.</summary>
    public override void ShowLeaderboard(Leaderboard? leaderboard) => Platform.ShowLeaderboardUI();

    /// <summary>The platform's screen of all leaderboards.</summary>
    public override void ShowLeaderboards() => Platform.ShowLeaderboardUI();

    /// <summary>The platform's achievement screen.</summary>
    public override void ShowAchievements() => Platform.ShowAchievementsUI();

    /// <summary>Nothing: achievements are kept by the game, not on the service.</summary>
    public override void UnlockAchievement(string id)
    {
    }

    /// <summary>False: achievements are kept by the game, not on the service.</summary>
    public override bool IsAchievementUnlocked(string id) => false;

    /// <summary>The platform answered a score report: a line telling whether it was taken, with the score and the leaderboard's ids.</summary>
    public virtual void OnScoreSubmitted(Leaderboard leaderboard, int score, bool wasSuccessful) => GameServiceLines.ScoreSubmitted(leaderboard, score, wasSuccessful);
}
