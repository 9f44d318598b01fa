using System.Globalization;
using Platform.Hosting;
using Platform.Timing;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Play;

/// <summary>
/// The warnings of a run that are the game's routine: an interstitial held back because the interval between
/// interstitials has not passed, as at the main menu after a match, whose after-match menus showed one; and an
/// ad refused because no ad provider has started while the player has not answered the consent question (the
/// providers wait for an answer, and a match started by <c>--derby</c> on a fresh profile asks for none). The
/// game logs every ad it cannot show as a warning of its ads log; a run's account tells these apart from the
/// warnings and errors. Follows the host's log line by line, from the ad show module's result of each show.
/// </summary>
internal sealed class HeldBackAds
{
    /// <summary>The routine refusals so far, of both kinds.</summary>
    public int RoutineCount => Count + WithoutConsentCount;

    /// <summary>The ads held back by the interval so far.</summary>
    public int Count { get; private set; }

    /// <summary>The ads refused so far because no provider had started before the player's consent answer.</summary>
    public int WithoutConsentCount { get; private set; }

    /// <summary>The game time of the last ad shown, or null before the first.</summary>
    public double? LastShownAt { get; private set; }

    /// <summary>The summary's count of the log's warnings and errors, the routine ones told apart.</summary>
    public string Problems(int logged)
    {
        var routine = new List<string>(2);
        if (Count > 0)
        {
            routine.Add("an ad held back by the ad interval");
        }

        if (WithoutConsentCount > 0)
        {
            routine.Add("an ad not shown before the player's consent answer");
        }

        var count = RoutineCount;
        return count == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{logged} warnings or errors")
            : string.Create(CultureInfo.InvariantCulture, $"{logged - count} warnings or errors, and {count} routine warning(s): {string.Join("; ", routine)}");
    }

    /// <summary>
    /// Follows one log line: a shown ad starts the interval, and an ad refused only for the interval, or for no
    /// provider started before any consent answer, is routine. Gives what the account says of such a warning,
    /// or null for any other line.
    /// </summary>
    public string? Follow(LogEntry entry)
    {
        // Only an ad show's report is looked at: the ad manager that wrote it exists, so the look-up makes nothing.
        if (entry.Level > LogLevel.Warning || !entry.Message.Contains("[Ad show result]", StringComparison.Ordinal)
            || Manager<AdManager>.Instance?.AdShowModule?.LastAdShowResult is not { } result || !entry.Message.EndsWith(result.ToString(), StringComparison.Ordinal))
        {
            return null;
        }

        if (result.WasSuccessful)
        {
            LastShownAt = Time.GameTime;
            return null;
        }

        if (entry.Level != LogLevel.Warning || result.AdShowCommand?.Error is not { } refusal)
        {
            return null;
        }

        switch (refusal.Type)
        {
            case AdErrorType.WaitingForInterval:
                Count++;
                var last = LastShownAt is { } at ? string.Create(CultureInfo.InvariantCulture, $" The last ad showed at {at:0.00} s.") : string.Empty;
                return "Ad held back, as the game does within the interval between interstitials: " + refusal.Message + last;
            case AdErrorType.ProvidersNotReady when !PrivacyManager.HasConsentRecord(PrivacyOptions.Personalization):
                WithoutConsentCount++;
                return "Ad not shown: no ad provider has started, as none does before the player answers the consent question.";
            default:
                return null;
        }
    }
}
