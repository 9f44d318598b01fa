using UlvaneEngine;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Quarvel.GameServices;

/// <summary>
/// The game service of the target platform (Google Play Games): the platform's plugin is activated once the
/// player has given personalisation consent (at once when it is on record), or when the player asks to sign
/// in, and from then on it signs the player in, reports scores and opens the platform's screens
/// (<see cref="PlatformGameService"/>).
/// </summary>
public class GooglePlayGameService : PlatformGameService
{
    private readonly Action<PrivacyOption, bool> onConsentChanged;
    private bool isWaitingForConsent;

    public GooglePlayGameService() => onConsentChanged = OnConsentChanged;

    /// <summary>True: this is the service of the platform the game ships on.</summary>
    public override bool AppliesToCurrentPlatform() => true;

    /// <summary>
    /// The platform's local user signs in; <paramref name="callback"/> gets the platform's success flag on the
    /// main thread. Only the player's own request calls it (a tap on a leaderboard or sign-in button), so
    /// without personalisation consent it is what activates the plugin: signing in is the player's own act,
    /// whatever they answered about personalised ads.
    /// </summary>
    public override void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (isWaitingForConsent)
        {
            UeDebug.Log("The player asked to sign in to " + ScreenName + ": it is activated.");
            StopWaitingForConsent();
            Platform.Activate();
        }

        base.Authenticate(callback);
    }

    /// <summary>
    /// Activates the platform's game services, which signing in needs, once the player has given
    /// personalisation consent: at once when it is on record, else when it is given or when the player asks
    /// to sign in (<see cref="Authenticate"/>). The plugin is outside the program, so nothing of the player
    /// reaches it before then.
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
        UeDebug.Log(ScreenName + " waits for personalisation consent or the player's sign-in before it is activated.");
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
