using System.Collections;
using Platform.Timing;
using UlvaneEngine.Debugging;

namespace UlvaneEngine.Privacy;

/// <summary>The personalisation option (personalised ads); the one privacy option of the game.</summary>
public class PersonalizationOption : PrivacyOption
{
    /// <summary>Seconds between the re-checks of <see cref="RepeatInvalidation"/>.</summary>
    public const float InvalidationRepeatDelay = 5f;

    private float lastInvalidation;

    public PersonalizationOption(string name, string key)
        : base(name, key)
    {
    }

    /// <summary>Whether the platform has a tracking-permission prompt: never on this platform.</summary>
    public static bool SupportsAttCheck() => false;

    /// <summary>Asks for the platform's tracking-permission prompt; this platform has none, so it only warns.</summary>
    public static void ShowAttPrompt()
        => BvDebug.LogWarning(Lc, "The tracking-permission dialog was requested, but this platform has none.");

    /// <summary>Re-checks the stored status, remembering when (seconds of real time since start-up).</summary>
    public override void Invalidate()
    {
        base.Invalidate();
        lastInvalidation = Time.RealtimeSinceStartup;
    }

    /// <summary>
    /// A routine to run on a component: every frame, while the announced status has no record, re-checks
    /// the store once <see cref="InvalidationRepeatDelay"/> seconds have passed since the last re-check.
    /// Nothing starts it yet.
    /// </summary>
    public IEnumerator RepeatInvalidation()
    {
        while (true)
        {
            if (!CachedConsentStatus.HasRecord && Time.RealtimeSinceStartup - lastInvalidation >= InvalidationRepeatDelay)
            {
                Invalidate();
            }

            yield return null;
        }
    }

    internal override void ResetForNewRun()
    {
        base.ResetForNewRun();
        lastInvalidation = 0f;
    }
}
