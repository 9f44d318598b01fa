using UlvaneEngine;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Quarvel.GameServices;

/// <summary>
/// The game service of the target platform (Google Play Games): the platform's plugin is activated once the
/// player has given personalisation consent (at once when it is on record), and from then on it signs the
/// player in, reports scores to a leaderboard's <see cref="Leaderboard.GooglePlayRemoteID"/> and opens the
/// platform's leaderboard and achievement screens. Achievements are not kept on the service.
/// </summary>
public class GooglePlayGameService : GameService
{
    private readonly Action<PrivacyOption, bool> onConsentChanged;
    private bool isWaitingForConsent;

    public GooglePlayGameService() => onConsentChanged = OnConsentChanged;

    /// <summary>True: this is the service of the platform the game ships on.</summary>
    public override bool AppliesToCurrentPlatform() => true;

    /// <summary>
    /// The platform's local user signs in; <paramref name="callback"/> gets the platform's success flag on the
    /// main thread. Before consent the platform is not asked: the sign-in fails at once, with a warning.
    /// </summary>
    public override void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (isWaitingForConsent)
        {
            UeDebug.LogWarning("Cannot sign in to " + ScreenName + " before the player has given personalisation consent.");
            OnMainThread(callback)(false);
            return;
        }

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

    /// <summary>
    /// Activates the platform's game services, which signing in needs, once the player has given
    /// personalisation consent: at once when it is on record, else when it is given. The plugin is outside
    /// the program, so nothing of the player reaches it before then.
    /// </summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (PrivacyOptions.Personalization.HasConsent())
        {
            Platform.Activate();
            return;
        }

        isWaitingForConsent = true;
        PrivacyOptions.Personalization.OnConsentChanged += onConsentChanged;
        UeDebug.Log(ScreenName + " waits for personalisation consent before it is activated.");
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        StopWaitingForConsent();
    }

    private void OnConsentChanged(PrivacyOption option, bool hasConsent)
    {
        if (!hasConsent || !isWaitingForConsent)
        {
            return;
        }

        StopWaitingForConsent();
        Platform.Activate();
    }

    private void StopWaitingForConsent()
    {
        if (isWaitingForConsent && !UlvaneCore.IsShuttingDown)
        {
            PrivacyOptions.Personalization.OnConsentChanged -= onConsentChanged;
        }

        isWaitingForConsent = false;
    }
}
