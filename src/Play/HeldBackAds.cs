using System.Globalization;
using Platform.Hosting;
using Platform.Timing;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;

namespace Play;

/// <summary>
/// The warnings of a run that are the game's routine: an interstitial held back because the interval between
/// interstitials has not passed, as at the main menu after a match, whose after-match menus showed one. The
/// game logs every ad it cannot show as a warning of its ads log; a run's account tells these apart from the
/// warnings and errors. Follows the host's log line by line, from the ad show module's result of each show.
/// </summary>
internal sealed class HeldBackAds
{
    /// <summary>The ads held back by the interval so far.</summary>
    public int Count { get; private set; }

    /// <summary>The game time of the last ad shown, or null before the first.</summary>
    public double? LastShownAt { get; private set; }

    /// <summary>The summary's count of the log's warnings and errors, the routine ones told apart.</summary>
    public string Problems(int logged) => Count == 0
        ? string.Create(CultureInfo.InvariantCulture, $"{logged} warnings or errors")
        : string.Create(CultureInfo.InvariantCulture, $"{logged - Count} warnings or errors, and {Count} routine warning(s): an ad held back by the ad interval");

    /// <summary>
    /// Follows one log line: a shown ad starts the interval, and an ad refused only for the interval is
    /// routine. Gives the refusal's message for such a warning, or null for any other line.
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

        if (entry.Level != LogLevel.Warning || result.AdShowCommand?.Error is not { Type: AdErrorType.WaitingForInterval } refusal)
        {
            return null;
        }

        Count++;
        return refusal.Message;
    }
}
