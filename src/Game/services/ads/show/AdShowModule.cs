using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Debugging;
using UlvaneEngine.Tools;

namespace UlvaneEngine.Ads;

/// <summary>
/// The ad manager's show pipeline: turns a show request into a command by checking, in a fixed order, the
/// placement, whether ads are allowed, the global restrictions, the placement's restrictions and every
/// provider entry, picks one ready provider (by weight when the placement balances its providers), and
/// hands a valid command to that provider. Refusals are values, never exceptions. It also keeps the state
/// of the ad on screen. One per ad manager. Main thread only; it holds no lock.
/// </summary>
public class AdShowModule
{
    private const string NotAvailable = "<n/a>";
    private const string GlobalPrefix = "[Global] ";

    private readonly AdManager adManager;
    private readonly AdPlacementRestrictions globalRestrictions = new();

    // Made once: the weighted pick reads the placement being weighed from a field instead of a closure.
    private readonly RandomTools.ItemWeightFetchDelegate<AdProvider> fetchProviderWeight;
    private AdPlacement? weighedPlacement;
    private bool isWeighingQuietly;
    private AdShowResult? lastAdShowResult;

    /// <summary>Makes the module of <paramref name="adManager"/> with empty global restrictions.</summary>
    public AdShowModule(AdManager adManager)
    {
        ArgumentNullException.ThrowIfNull(adManager);
        this.adManager = adManager;
        fetchProviderWeight = GetProviderWeight;
    }

    /// <summary>The restrictions over all placements; the ad manager gives them an interval and never a cap or balance.</summary>
    public AdPlacementRestrictions GlobalRestrictions => globalRestrictions;

    /// <summary>True while an interstitial or app-open ad is on screen. New shows and the continue key consult it.</summary>
    public bool IsShowingFullScreenAd { get; set; }

    /// <summary>The type of the placement on screen; <see cref="AdType.None"/> when none.</summary>
    public AdType CurrentShowingAdType { get; set; }

    /// <summary>The result of the latest show; null before the first.</summary>
    public AdShowResult? LastAdShowResult => lastAdShowResult;

    private static LogCategory Lc => AdManager.Lc;

    /// <summary>Builds a new command for <paramref name="adShowParameters"/>; never throws for a bad request.</summary>
    public AdShowCommand BuildShowCommand(AdShowParameters? adShowParameters)
    {
        var command = new AdShowCommand();
        BuildShowCommand(adShowParameters, command);
        return command;
    }

    /// <summary>
    /// Refills <paramref name="emptyCommand"/> for <paramref name="adShowParameters"/> and returns it. A quiet
    /// request allocates nothing here unless a provider has no loaded ad (the cache request is logged).
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="emptyCommand"/> is null.</exception>
    public AdShowCommand BuildShowCommand(AdShowParameters? adShowParameters, AdShowCommand emptyCommand)
    {
        ArgumentNullException.ThrowIfNull(emptyCommand);
        try
        {
            BuildShowCommandInternal(adShowParameters, emptyCommand);
        }
        catch (Exception ex)
        {
            var isQuiet = adShowParameters?.SuppressLogging == true;
            emptyCommand.IsValid = false;
            emptyCommand.AdProvider = null;
            emptyCommand.Error = new AdError(
                AdErrorType.Undefined,
                isQuiet
                    ? string.Empty
                    : "An unexpected \"" + ex.GetType().Name + "\" occurred whilst building an ad show command for ad placement \""
                      + IdOf(adShowParameters?.AdPlacement) + "\". Details: " + ex.Message);
            if (!isQuiet)
            {
                BvDebug.LogException(ex);
            }
        }
        finally
        {
            weighedPlacement = null;
        }

        return emptyCommand;
    }

    /// <summary>Builds a command for <paramref name="adShowParameters"/> and shows it.</summary>
    public AdShowResult ShowAd(AdShowParameters? adShowParameters) => ShowAd(BuildShowCommand(adShowParameters));

    /// <summary>Shows <paramref name="adShowCommand"/> and gives a new result.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="adShowCommand"/> is null.</exception>
    public AdShowResult ShowAd(AdShowCommand adShowCommand)
    {
        var result = new AdShowResult();
        ShowAd(adShowCommand, result);
        return result;
    }

    /// <summary>
    /// Shows <paramref name="showCommand"/>, filling <paramref name="result"/>: a refusal calls the request's
    /// <see cref="AdShowParameters.OnFinished"/> once; a valid command is handed to its provider, which ends the
    /// show through the closed notification (or calls <see cref="AdShowParameters.OnFinished"/> itself when it
    /// cannot show). The result is kept as <see cref="LastAdShowResult"/> and, unless the request is quiet, logged.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="showCommand"/> or <paramref name="result"/> is null.</exception>
    public void ShowAd(AdShowCommand showCommand, AdShowResult result)
    {
        ArgumentNullException.ThrowIfNull(showCommand);
        ArgumentNullException.ThrowIfNull(result);
        var isQuiet = showCommand.AdShowParameters?.SuppressLogging == true;
        try
        {
            ShowAdInternal(showCommand, result);
        }
        catch (Exception ex)
        {
            // Whatever was handed over, a result that carries an error does not report success.
            result.WasSuccessful = false;
            result.Error = new AdError(
                AdErrorType.Undefined,
                isQuiet ? string.Empty : "Encountered an unexpected \"" + ex.GetType().Name + "\" whilst trying to show an ad. Details: " + ex.Message);
        }

        lastAdShowResult = result;
        if (!isQuiet)
        {
            LogShowResult(result);
        }
    }

    /// <summary>
    /// An ad opened: the request's <see cref="AdShowParameters.OnOpened"/>, then the on-screen state (the
    /// full-screen flag for an interstitial or app-open placement) and, when the request restarts intervals,
    /// the global last show time. The state is set even when the handler throws; the exception goes on.
    /// </summary>
    public void OnAdOpened(AdShowParameters? adShowParameters)
    {
        if (adShowParameters is null)
        {
            return;
        }

        try
        {
            adShowParameters.FireOpened();
        }
        finally
        {
            var placement = adShowParameters.AdPlacement;
            var type = placement.IsAlive() ? placement.Type : AdType.None;
            CurrentShowingAdType = type;
            IsShowingFullScreenAd = type is AdType.Interstitial or AdType.AppOpenAd;
            if (adShowParameters.SaveAsLastShown)
            {
                globalRestrictions.SetLastShowTime();
            }
        }
    }

    /// <summary>
    /// An ad closed: the request's <see cref="AdShowParameters.OnFinished"/> then <see cref="AdShowParameters.OnClosed"/>
    /// (when a request is given), then nothing is on screen, whatever ad closed. A handler that throws does not
    /// keep the next handler from running nor the state from clearing; its exception goes on.
    /// </summary>
    public void OnAdClosed(AdShowParameters? adShowParameters)
    {
        try
        {
            if (adShowParameters is not null)
            {
                try
                {
                    adShowParameters.FireFinished();
                }
                finally
                {
                    adShowParameters.FireClosed();
                }
            }
        }
        finally
        {
            CurrentShowingAdType = AdType.None;
            IsShowingFullScreenAd = false;
        }
    }

    /// <summary>The ad granted its reward: the request's guarded <see cref="AdShowParameters.FireRewarded"/>.</summary>
    public void OnAdRewarded(AdShowParameters? adShowParameters, AdRewardDescriptor rewardDescriptor)
        => adShowParameters?.FireRewarded(rewardDescriptor);

    private static string IdOf(AdPlacement? placement) => placement.IsAlive() ? placement.Id : NotAvailable;

    private static string NameOf(AdProvider? provider) => provider.IsAlive() ? provider.Name : NotAvailable;

    private static bool Passes(AdPlacementRestrictions? restrictions, AdRestrictionMask mask, bool isQuiet, out AdError error)
    {
        if (restrictions is null)
        {
            error = AdError.Empty;
            return true;
        }

        return restrictions.Passes(mask, isQuiet, out error);
    }

    private void BuildShowCommandInternal(AdShowParameters? adShowParameters, AdShowCommand command)
    {
        command.Clear();
        command.AdShowParameters = adShowParameters;
        var placement = adShowParameters?.AdPlacement;
        if (adShowParameters is null || !placement.IsAlive())
        {
            command.Error = new AdError(AdErrorType.PlacementNotProvided, string.Empty);
            return;
        }

        var isQuiet = adShowParameters.SuppressLogging;
        var entries = placement.AdProviders;
        if (entries is null || entries.Count == 0)
        {
            command.Error = new AdError(
                AdErrorType.NoProviders,
                isQuiet ? string.Empty : "No ad providers are associated with ad placement \"" + placement.Id + "\".");
            return;
        }

        var mask = adShowParameters.AdRestrictionMask;
        if ((mask & AdRestrictionMask.AdBlocker) != 0 && !adManager.GetAreAdsEnabled())
        {
            command.Error = new AdError(AdErrorType.AdBlocked, string.Empty);
            return;
        }

        if (!globalRestrictions.Passes(mask, isQuiet, out var globalError))
        {
            command.Error = isQuiet ? globalError : new AdError(globalError.Type, GlobalPrefix + globalError.Message);
            return;
        }

        if (!Passes(placement.Restrictions, mask, isQuiet, out var placementError))
        {
            command.Error = placementError;
            return;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var provider = entries[i].AdProvider;
            var filterResult = FilterAdProvider(provider, adShowParameters);
            command.AdProviderPreparationResults.Add(filterResult);
            if (filterResult.WasSuccessful)
            {
                command.ReadyAdProviders.Add(provider!);
            }
        }

        if (command.ReadyAdProviders.Count == 0)
        {
            command.Error = new AdError(AdErrorType.ProvidersNotReady, string.Empty);
            return;
        }

        var choice = placement.HasProviderBalancing()
            ? GetRandomAdProvider(placement, command.ReadyAdProviders, isQuiet)
            : command.ReadyAdProviders[0];
        command.AdProvider = choice;
        command.IsValid = choice.IsAlive();
    }

    /// <summary>Whether <paramref name="adProvider"/> is ready for the request; asks it to cache when it has no loaded ad.</summary>
    private AdProviderFilterResult FilterAdProvider(AdProvider? adProvider, AdShowParameters showParameters)
    {
        // An entry without a provider (or with a destroyed one) is a provider that never started; so is one that
        // cannot run on this platform or build (the ad manager does not follow it, so its show would never end).
        if (!adProvider.IsAlive() || !adProvider.InitializationResult.WasSuccessful || !adProvider.IsSdkAvailable())
        {
            return new AdProviderFilterResult(adProvider, false, new AdError(AdErrorType.ProviderNotInitialized, string.Empty));
        }

        var placement = showParameters.AdPlacement!;
        if (!adProvider.CanShowAd(placement))
        {
            return new AdProviderFilterResult(adProvider, false, new AdError(AdErrorType.PlacementNotSupported, string.Empty));
        }

        if (!Passes(placement.GetAdProviderRestrictions(adProvider), showParameters.AdRestrictionMask, showParameters.SuppressLogging, out var entryError))
        {
            return new AdProviderFilterResult(adProvider, false, entryError);
        }

        if (!adProvider.IsAdCached(placement))
        {
            // Logged even for a quiet request: the cache request it triggers is worth seeing.
            if (BvDebug.PassesVerbosity(Verbosity.Detailed, Lc))
            {
                BvDebug.Log(Lc, "Ad provider \"" + adProvider.Name + "\" has not cached an ad yet. Caching ad...");
            }

            adProvider.CacheAd(placement);
            return new AdProviderFilterResult(adProvider, false, new AdError(AdErrorType.PlacementNotCached, string.Empty));
        }

        return new AdProviderFilterResult(adProvider, true, AdError.Empty);
    }

    /// <summary>One of <paramref name="targetAdProviders"/> by the balance weights of their entries; the first when none is taken.</summary>
    private AdProvider GetRandomAdProvider(AdPlacement adPlacement, List<AdProvider> targetAdProviders, bool isQuiet)
    {
        weighedPlacement = adPlacement;
        isWeighingQuietly = isQuiet;
        AdProvider? picked = null;
        var isPicked = RandomTools.TryGetRandomWeightedItem(targetAdProviders, fetchProviderWeight, ref picked);
        weighedPlacement = null;
        return isPicked && picked.IsAlive() ? picked : targetAdProviders[0];
    }

    private float GetProviderWeight(AdProvider provider)
    {
        var restrictions = weighedPlacement?.GetAdProviderRestrictions(provider);
        if (restrictions is null)
        {
            if (!isWeighingQuietly)
            {
                BvDebug.LogWarning(Lc, "AdPlacement \"" + IdOf(weighedPlacement) + "\" has missing ad provider restrictions. Falling back to a balance chance of 0.");
            }

            return 0f;
        }

        return restrictions.GetBalanceNormalized();
    }

    private void ShowAdInternal(AdShowCommand showCommand, AdShowResult showResult)
    {
        showResult.Clear();
        showResult.AdShowCommand = showCommand;
        var request = showCommand.AdShowParameters;
        AdErrorType refusal;
        if (request is null || !showCommand.IsValid)
        {
            refusal = AdErrorType.InvalidShowCommand;
        }
        else if (IsShowingFullScreenAd)
        {
            refusal = AdErrorType.AlreadyShowingAd;
        }
        else if (!request.AdPlacement.IsAlive())
        {
            refusal = AdErrorType.PlacementNotProvided;
        }
        else if (!showCommand.AdProvider.IsAlive())
        {
            refusal = AdErrorType.ProvidersNotReady;
        }
        else
        {
            showResult.WasSuccessful = true;
            showCommand.AdProvider.ShowAd(showCommand);
            return;
        }

        showResult.Error = new AdError(refusal, string.Empty);
        request?.FireFinished();
    }

    private void LogShowResult(AdShowResult result)
    {
        if (BvDebug.PassesVerbosity(Verbosity.Full, Lc))
        {
            BvDebug.Log(result.WasSuccessful ? LogLevel.Info : LogLevel.Warning, Lc, result.ToString());
            return;
        }

        if (!BvDebug.PassesVerbosity(Verbosity.Informational, Lc))
        {
            return;
        }

        var command = result.AdShowCommand;
        var id = IdOf(command?.AdPlacement);
        BvDebug.Log(
            Lc,
            result.WasSuccessful
                ? "Showing ad placement \"" + id + "\" with ad provider \"" + NameOf(command?.AdProvider) + "\"."
                : "Could not show ad placement \"" + id + "\" at this time. Increase the log verbosity of category \"" + Lc.Id + "\" to view the full report.");
    }
}
