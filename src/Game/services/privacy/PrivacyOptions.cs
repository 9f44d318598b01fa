using Platform.Hosting;

namespace UlvaneEngine.Privacy;

/// <summary>The privacy options of the game: the personalisation option is the only one.</summary>
public static class PrivacyOptions
{
    /// <summary>The personalisation option, stored under "PRIVACY_CONSENT_PERSONALIZATION".</summary>
    public static readonly PersonalizationOption Personalization = new("Personalization", "PRIVACY_CONSENT_PERSONALIZATION");

    private static readonly PrivacyOption[] All = [Personalization];

    // The announced status and the handlers belong to one run: a new host starts with neither.
    static PrivacyOptions() => Host.Started += static _ =>
    {
        foreach (var option in All)
        {
            option.ResetForNewRun();
        }
    };

    /// <summary>Every option, in list order.</summary>
    public static IReadOnlyList<PrivacyOption> Options => All;

    /// <summary>Enumerates <see cref="Options"/>.</summary>
    public static IEnumerator<PrivacyOption> GetEnumerator() => ((IEnumerable<PrivacyOption>)All).GetEnumerator();
}
