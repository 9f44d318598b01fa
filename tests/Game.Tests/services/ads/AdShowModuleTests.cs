/*
 * Tests how a show request becomes a command and how that command is carried out. Building checks
 * the request, the global restrictions and the placement, then filters the placement's provider
 * entries and picks one that is ready; a failure ends up as an error inside the command. Showing
 * takes the command, refuses it or hands it to the provider, and returns a result. The tests read
 * the command, the result, the counters on the placement and its entries, the fixture provider's
 * call list and the host's log. Most of them break one condition, or two at once to learn which is
 * reported first.
 */
using Game.Tests.Services.Ads.Fixtures;
using Platform.Hosting;
using UlvaneEngine.Ads;
using UlvaneEngine.Debugging;

namespace Game.Tests.Services.Ads;

public sealed class AdShowModuleTests : AdsTestBase
{
    private readonly FixtureAdProvider alpha;
    private readonly InterstitialAdPlacement main;
    private readonly List<string> calls = new();

    // Made in the body: field initialisers run before the base has made the host.
    public AdShowModuleTests()
    {
        alpha = Provider("Alpha");
        main = Placement("main", alpha);
    }

    /// <summary>
    /// Names the setups of the test below. Attribute arguments must be constants, so a row can pass
    /// only a name, and the switch in the test builds the objects for it.
    /// </summary>
    public enum Order
    {
        NoPlacementEvenWithoutRestrictions,
        NoEntriesEvenWithAdsDisabled,
        AdsDisabledBeforeAnyInterval,
        AdsDisabledButNotAsked,
        GlobalIntervalBeforePlacementCap,
    }

    [Theory]
    [InlineData(Order.NoPlacementEvenWithoutRestrictions, AdErrorType.PlacementNotProvided, "")]
    [InlineData(Order.NoEntriesEvenWithAdsDisabled, AdErrorType.NoProviders, "No ad providers are associated with ad placement \"empty\".")]
    [InlineData(Order.AdsDisabledBeforeAnyInterval, AdErrorType.AdBlocked, "")]
    [InlineData(Order.AdsDisabledButNotAsked, AdErrorType.None, "")]
    [InlineData(Order.GlobalIntervalBeforePlacementCap, AdErrorType.WaitingForInterval, "[Global] Waiting for the ad interval (60 out of 60 second(s) left).")]
    public void TheOrderOfTheChecksDecidesTheCode(Order scenario, AdErrorType expected, string message)
    {
        // This placement has no provider entries at all, which is a different error from having
        // entries of which none is ready.
        var empty = Placement("empty");
        var manager = StartWithConsent(main, empty);
        var request = new AdShowParameters(main, AdRestrictionMask.All);
        switch (scenario)
        {
            case Order.NoPlacementEvenWithoutRestrictions:
                request = new AdShowParameters();
                break;
            case Order.NoEntriesEvenWithAdsDisabled:
                // Two things are wrong here: ads are off and the placement has no entries. The
                // expected NoProviders shows that entries are looked at before the ads switch.
                manager.AdsEnabled = false;
                request.AdPlacement = empty;
                break;
            case Order.AdsDisabledBeforeAnyInterval:
                manager.AdsEnabled = false;
                // The global interval is started as well, so AdBlocked can be reported only if the
                // ads switch is tested before the interval.
                manager.AdShowModule!.GlobalRestrictions.SetLastShowTime();
                break;
            case Order.AdsDisabledButNotAsked:
                manager.AdsEnabled = false;
                // The mask leaves out AdBlocker, so the disabled ads are not looked at and the
                // command is valid.
                request.AdRestrictionMask = AdRestrictionMask.Interval | AdRestrictionMask.Cap;
                break;
            case Order.GlobalIntervalBeforePlacementCap:
                // A cap of 0 is reached before any show, so the placement would refuse at once.
                // The expected error is still the global interval, marked with the "[Global]"
                // prefix.
                main.Restrictions.CapSettings = new AdPlacementCapSettings(true, 0);
                manager.AdShowModule!.GlobalRestrictions.SetLastShowTime();
                break;
        }

        var command = manager.BuildShowCommand(request);

        Assert.Equal(expected == AdErrorType.None, command.IsValid);
        Assert.Equal(new AdError(expected, message), command.Error);
        // The command keeps the request even when building failed, so whoever shows it can still
        // reach the request's callbacks.
        Assert.Same(request, command.AdShowParameters);
    }

    [Fact]
    public void TheGlobalIntervalRunsFromTheLastOpenedAdAndBindsOnlyRequestsThatAskForIt()
    {
        var manager = StartWithConsent(main);
        Assert.True(manager.ShowAd(new AdShowParameters(main, AdRestrictionMask.All)).WasSuccessful);
        alpha.Close();
        // The global interval is 60 seconds, so after 15 the error below has to state 45 left.
        Host.StepSeconds(15);
        alpha.SetLoaded(main);

        var all = manager.BuildShowCommand(new AdShowParameters(main, AdRestrictionMask.All));
        var none = manager.BuildShowCommand(new AdShowParameters(main, AdRestrictionMask.None));
        var quiet = manager.BuildShowCommand(new AdShowParameters(main, AdRestrictionMask.All) { SuppressLogging = true });

        Assert.Equal(new AdError(AdErrorType.WaitingForInterval, "[Global] Waiting for the ad interval (45 out of 60 second(s) left)."), all.Error);
        // The mask None skips the global interval that stops the other two requests, though all
        // three are built at the same moment.
        Assert.True(none.IsValid);
        Assert.Same(alpha, none.AdProvider);
        Assert.Equal(new AdError(AdErrorType.WaitingForInterval, string.Empty), quiet.Error);

        // The global restrictions only ever keep the time: the show was counted on the placement and its entry.
        var global = manager.AdShowModule!.GlobalRestrictions;
        Assert.Equal(0, global.ShowCount);
        Assert.Equal(1, main.Restrictions.ShowCount);
        Assert.Equal(1, main.GetAdProviderRestrictions(alpha)!.ShowCount);
    }

    [Fact]
    public void APlacementCapIsReachedAfterItsCountedShowsAndReportedBeforeItsInterval()
    {
        var manager = StartWithConsent(main);
        // Default settings switch the global interval off. Otherwise it would refuse the second
        // show of the loop and, being tested first, hide the placement's cap.
        manager.AdShowModule!.GlobalRestrictions.IntervalSettings = default;
        main.Restrictions.CapSettings = new AdPlacementCapSettings(true, 3);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(manager.ShowAd(main, "test").WasSuccessful);
            alpha.Close();
            Host.StepFrame();
            alpha.SetLoaded(main);
        }

        // Set only after the loop so that it can't block the three shows. It is running now, as
        // the last show was just recorded, so cap and interval both fail and the cap must be the
        // one reported.
        main.Restrictions.IntervalSettings = new AdPlacementIntervalSettings(true, 100f);

        var command = manager.BuildShowCommand(new AdShowParameters(main, AdRestrictionMask.All));

        Assert.Equal(new AdError(AdErrorType.CapReached, "The cap of 3 shows has been reached"), command.Error);
        // Neither the cap nor the interval is part of this mask, so the same placement is free to
        // show.
        Assert.True(manager.BuildShowCommand(new AdShowParameters(main, AdRestrictionMask.AdBlocker)).IsValid);
    }

    [Fact]
    public void EveryEntryIsFilteredInOrderAndTheFirstReadyProviderIsChosen()
    {
        // Each provider is set up to fail in a different way: no answer to initialisation, a
        // failed one, a refusal of the placement, a cap of 0, or no ad loaded. An initialisation
        // that succeeded with errors still counts as ready.
        var silent = Provider("Silent", p => p.Answer = null);
        var failed = Provider("Failed", p => p.Answer = InitializationResultType.Failed);
        var refusing = Provider("Refusing", p => p.Serves = false);
        var capped = Provider("Capped");
        var empty = Provider("Empty", p => p.LoadsAtOnce = false);
        var withErrors = Provider("WithErrors", p => p.Answer = InitializationResultType.SuccessfulWithErrors);
        // The null stands for an entry without a provider. It has to produce a result of its own
        // and must not stop the filter.
        var placement = Placement("main", silent, failed, null, refusing, capped, empty, withErrors, alpha);
        placement.GetAdProviderRestrictions(capped)!.CapSettings = new AdPlacementCapSettings(true, 0);
        var manager = StartWithConsent(placement);

        var command = manager.BuildShowCommand(new AdShowParameters(placement, AdRestrictionMask.All));

        Assert.True(command.IsValid);
        Assert.Same(withErrors, command.AdProvider);
        // Every ready provider is listed in entry order. No entry has a balance here, so the first
        // of the list is chosen.
        Assert.Equal([withErrors, alpha], command.ReadyAdProviders);
        // Each entry gets one result at its own position, including the null one, shown as "-".
        // That is why index 4 below is the capped provider.
        Assert.Equal(
            [
                "Silent ProviderNotInitialized", "Failed ProviderNotInitialized", "- ProviderNotInitialized", "Refusing PlacementNotSupported",
                "Capped CapReached", "Empty PlacementNotCached", "WithErrors ready", "Alpha ready",
            ],
            command.AdProviderPreparationResults.Select(r => (r.AdProvider?.Name ?? "-") + " " + (r.WasSuccessful ? "ready" : r.Error.Type.ToString())));
        Assert.Equal("The cap of 0 shows has been reached", command.AdProviderPreparationResults[4].Error.Message);
    }

    [Fact]
    public void AQuietRequestBuildsNoTextLogsNoReportAndStillRenewsTheCacheRequest()
    {
        var empty = Provider("Empty", p => p.LoadsAtOnce = false);
        var placement = Placement("main", empty);
        placement.Restrictions.CapSettings = new AdPlacementCapSettings(true, 5);
        var manager = StartWithConsent(placement);
        var quiet = new AdShowParameters(placement, AdRestrictionMask.All) { SuppressLogging = true };
        var command = new AdShowCommand();
        // Remembers how long the log is after start-up, so that only lines written from here on
        // are compared.
        var logged = Host.Log.Count;

        for (var i = 0; i < 3; i++)
        {
            // The module fills the command it is given and returns that same object. Three builds
            // must leave a single provider result, so old results have to be cleared each time.
            Assert.Same(command, manager.AdShowModule!.BuildShowCommand(quiet, command));
        }

        Assert.Equal(new AdError(AdErrorType.ProvidersNotReady, string.Empty), command.Error);
        Assert.Equal(new AdError(AdErrorType.PlacementNotCached, string.Empty), Assert.Single(command.AdProviderPreparationResults).Error);
        // Three of the four calls come from the three builds; one was made before them. Being
        // quiet removes the error texts but not the new attempt to load an ad, nor the provider's
        // own log line about it.
        Assert.Equal(4, empty.Calls.Count(c => c == "Cache main"));
        Assert.Equal(
            Enumerable.Repeat("[Ads] Ad provider \"Empty\" has not cached an ad yet. Caching ad...", 3),
            Host.Log.Messages()[logged..]);

        // Shown, the quiet request fails silently but still ends once.
        var finished = 0;
        // Set after the command was built. It still works because the command refers to the
        // request itself.
        quiet.OnFinished = () => finished++;
        var result = manager.ShowAd(command);
        Assert.Equal(AdErrorType.InvalidShowCommand, result.Error.Type);
        Assert.Equal(1, finished);
        Assert.Equal(3, Host.Log.Messages()[logged..].Length);
    }

    /// <summary>
    /// Balances are clamped to 100 percent and then shared out: 250 and 50 become 1 and 0.5, a
    /// total of 1.5, which gives 2/3 and 1/3. When the ready providers have no weight, as with 0
    /// and 0, the first one is taken each time.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, new[] { 1.0 })]
    [InlineData(new[] { -1, -1 }, new[] { 1.0, 0.0 })]
    [InlineData(new[] { 0, 0 }, new[] { 1.0, 0.0 })]
    [InlineData(new[] { 70, 30 }, new[] { 0.7, 0.3 })]
    [InlineData(new[] { 250, 50 }, new[] { 2 / 3.0, 1 / 3.0 })]
    [InlineData(new[] { -1, 40, 40 }, new[] { 0.0, 0.5, 0.5 })]
    public void ABalancedPlacementPicksAReadyProviderByWeight(int[] balances, double[] chances)
    {
        // -1: the entry has no balance setting.
        var providers = balances.Select((_, i) => Provider("P" + i)).ToArray();
        var placement = Placement("main", providers);
        for (var i = 0; i < balances.Length; i++)
        {
            placement.AdProviders[i].Restrictions!.BalanceSettings = new AdPlacementBalanceSettings(balances[i] >= 0, balances[i]);
        }

        // A balanced entry whose provider is not ready still makes the placement balanced.
        var offline = Provider("Offline", p => p.Answer = null);
        placement.AdProviders.Add(new AdPlacement.AdProviderEntry(offline, new AdPlacementRestrictions { BalanceSettings = new AdPlacementBalanceSettings(true, 100) }));
        var manager = StartWithConsent(placement);
        // With no restrictions asked for, nothing but the weights decides the outcome of the
        // draws.
        var request = new AdShowParameters(placement, AdRestrictionMask.None) { SuppressLogging = true };
        var command = new AdShowCommand();
        const int Draws = 4000;
        var picks = new int[providers.Length];

        for (var i = 0; i < Draws; i++)
        {
            manager.AdShowModule!.BuildShowCommand(request, command);
            // Array.IndexOf gives -1 for a provider outside the list, so a pick of the offline one
            // would throw here instead of passing unnoticed.
            picks[Array.IndexOf(providers, command.AdProvider)]++;
        }

        for (var i = 0; i < providers.Length; i++)
        {
            // For 4000 independent draws the standard deviation of a share is at most about 0.008,
            // so a margin of 0.03 is nearly four of them. Fewer draws would need a wider margin.
            Assert.InRange(picks[i] / (double)Draws, chances[i] - 0.03, chances[i] + 0.03);
        }
    }

    public enum Refusal
    {
        NotValid,
        NoRequest,
        FullScreenAdOpen,
    }

    [Theory]
    [InlineData(Refusal.NotValid, AdErrorType.InvalidShowCommand)]
    [InlineData(Refusal.NoRequest, AdErrorType.InvalidShowCommand)]
    [InlineData(Refusal.FullScreenAdOpen, AdErrorType.AlreadyShowingAd)]
    public void ARefusedShowEndsTheRequestOnceAndCountsNothing(Refusal refusal, AdErrorType expected)
    {
        var rewarded = Placement<RewardedAdPlacement>("rewarded", alpha);
        var manager = StartWithConsent(main, rewarded);
        var request = Track(new AdShowParameters(rewarded, AdRestrictionMask.None));
        var command = manager.BuildShowCommand(request);
        // The command has to be valid before it is spoiled below, so that the refusal can come
        // only from the chosen change.
        Assert.True(command.IsValid);
        switch (refusal)
        {
            case Refusal.NotValid:
                command.IsValid = false;
                break;
            case Refusal.NoRequest:
                // Without a request there are no callbacks to reach, which is why this case alone
                // expects an empty call list.
                command.AdShowParameters = null;
                break;
            case Refusal.FullScreenAdOpen:
                // Building does not look at the screen: the command stays valid while an interstitial is open.
                Assert.True(manager.ShowAd(main, "first").WasSuccessful);
                Assert.True(manager.IsShowingFullScreenAd);
                Assert.True(manager.BuildShowCommand(request).IsValid);
                break;
        }

        // Read after the switch, because the interstitial opened in the last case may itself move
        // the global time. From here on the refused show must not change it.
        var globalTime = manager.AdShowModule!.GlobalRestrictions.LastShowTime;
        var result = manager.ShowAd(command);

        Assert.False(result.WasSuccessful);
        Assert.Equal(new AdError(expected, string.Empty), result.Error);
        // A refused show is also kept as the last result, as the same object that the caller
        // receives.
        Assert.Same(result, manager.AdShowModule.LastAdShowResult);
        Assert.Equal(refusal == Refusal.NoRequest ? [] : ["finished"], calls);
        Assert.Equal(0, rewarded.Restrictions.ShowCount);
        Assert.Equal(0, rewarded.GetAdProviderRestrictions(alpha)!.ShowCount);
        Assert.Equal(globalTime, manager.AdShowModule.GlobalRestrictions.LastShowTime);
        Assert.DoesNotContain("Show rewarded", alpha.Calls);
    }

    [Fact]
    public void AShowIsCountedOnThePlacementAndItsEntryAndOpensBeforeTheNetworkShowsIt()
    {
        var manager = StartWithConsent(main);
        // SaveAsLastShown is off, so the show should raise the counters without starting an
        // interval.
        var request = Track(new AdShowParameters(main, AdRestrictionMask.All) { SaveAsLastShown = false });
        // Drops the calls recorded during start-up, so that the exact list below holds only those
        // of the show.
        alpha.Calls.Clear();

        var result = manager.ShowAd(request);

        Assert.True(result.WasSuccessful);
        Assert.Equal(AdError.Empty, result.Error);
        Assert.Equal(["opened"], calls);
        // The provider hears that an ad has opened before it is told to show, so whatever depends
        // on the opening is done by the time the network takes over.
        Assert.Equal(["AnyOpened", "Show main"], alpha.Calls);
        Assert.Same(request, alpha.CurrentAdShowParameters);
        Assert.Equal(1, main.Restrictions.ShowCount);
        Assert.Equal(1, main.GetAdProviderRestrictions(alpha)!.ShowCount);

        // Not saved as last shown: no interval restarted, so the next show may follow at once.
        Assert.Equal(float.MinValue, main.Restrictions.LastShowTime);
        Assert.Equal(float.MinValue, manager.AdShowModule!.GlobalRestrictions.LastShowTime);
        alpha.Close();
        Host.StepFrame();
        Assert.Equal(["opened", "finished", "closed"], calls);
        alpha.SetLoaded(main);
        Assert.True(manager.BuildShowCommand(new AdShowParameters(main, AdRestrictionMask.All)).IsValid);
    }

    [Fact]
    public void TheShowReportListsTheResultAndEveryFilterResult()
    {
        var failed = Provider("Failed", p => p.Answer = InitializationResultType.Failed);
        // One failed provider and one entry without a provider, so the report has to print both a
        // name and "<n/a>".
        var placement = Placement("main", failed, null);
        var manager = StartWithConsent(placement);

        var result = manager.ShowAd(new AdShowParameters(placement, AdRestrictionMask.All));

        // The two errors differ on purpose: the result says that the command was invalid, and the
        // command says why. Tabs and line breaks are part of the comparison, so a change to the
        // report's layout has to be repeated here.
        const string Report =
            "[Ad show result]\n\tWas successful: False\n\tError: (InvalidShowCommand) \n\n[Ad show command]\n"
            + "\tIs valid: False\n\tAd provider: <n/a>\n\tError: (ProvidersNotReady) \n\tAd provider filter results:\n"
            + "\t\t* Failed\n\t\t\tIs ready: False\n\t\t\tError: (ProviderNotInitialized) \n"
            + "\t\t* <n/a>\n\t\t\tIs ready: False\n\t\t\tError: (ProviderNotInitialized) \n";
        Assert.Equal(Report, result.ToString());
        Assert.Equal("[Ads] " + Report, Host.Log.AtLeast(LogLevel.Warning)[^1].Message);
        // A result that was never given a command must still print, with "<n/a>" in place of the
        // command's details.
        Assert.Equal("[Ad show result]\n\tWas successful: False\n\tError: (None) \n\n[Ad show command]\n<n/a>\n", new AdShowResult().ToString());
        Assert.Equal("Ad placement: main, restrictions: All", new AdShowParameters(placement, AdRestrictionMask.All).ToString());
        Assert.Equal("Ad placement: <n/a>, restrictions: Interval, Cap", new AdShowParameters(null, AdRestrictionMask.Interval | AdRestrictionMask.Cap).ToString());
    }

    [Fact]
    public void BelowFullVerbosityAShowIsLoggedInOneLine()
    {
        var manager = StartWithConsent(main);
        AdManager.Lc.Verbosity = Verbosity.Informational;

        manager.ShowAd(main, "first");
        // Nothing closes the first ad, so this show is refused and gives the "Could not show"
        // line.
        manager.ShowAd(main, "second");
        AdManager.Lc.Verbosity = Verbosity.None;
        manager.ShowAd(main, "third");

        Assert.Equal(
            [
                "[Ads] Showing ad placement \"main\" with ad provider \"Alpha\".",
                "[Ads] Could not show ad placement \"main\" at this time. Increase the log verbosity of category \"ads\" to view the full report.",
            ],
            AdsLines()[^2..]);
        // The third show must leave no line at verbosity None. A total of two over the whole log
        // proves it, which the check of the last two lines alone would not.
        Assert.Equal(2, AdsLines().Count(l => l.StartsWith("[Ads] Showing", StringComparison.Ordinal) || l.StartsWith("[Ads] Could not", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnExceptionWhileBuildingMakesAnUndefinedCommandThatIsLoggedUnlessQuiet()
    {
        var manager = StartWithConsent(main);
        // Makes the check of the ads switch throw. Building has to catch it and return an invalid
        // command, as the callers expect a command and not an exception.
        manager.ThrowsOnAdsQuery = true;

        var command = manager.BuildShowCommand(new AdShowParameters(main, AdRestrictionMask.All));
        var quiet = manager.BuildShowCommand(new AdShowParameters(main, AdRestrictionMask.All) { SuppressLogging = true });

        Assert.False(command.IsValid);
        Assert.Equal(
            new AdError(AdErrorType.Undefined, "An unexpected \"InvalidOperationException\" occurred whilst building an ad show command for ad placement \"main\". Details: ads switch unreadable"),
            command.Error);
        Assert.Equal(new AdError(AdErrorType.Undefined, string.Empty), quiet.Error);
        // Two builds threw but a single exception is logged: the quiet one keeps the error type
        // and leaves out both the text and the log entry.
        Assert.Single(Host.Log.AtLeast(LogLevel.Exception));
    }

    [Fact]
    public void AnExceptionOfARefusedRequestsHandlerIsCaughtAsAnUndefinedResult()
    {
        var manager = StartWithConsent(main);
        var request = new AdShowParameters(main, AdRestrictionMask.All) { OnFinished = () => throw new InvalidOperationException("boom") };
        var command = manager.BuildShowCommand(request);
        // Forces the refusal path, which calls OnFinished. The handler then throws, and Undefined
        // takes the place of the InvalidShowCommand a refusal would report.
        command.IsValid = false;

        var result = manager.ShowAd(command);

        Assert.False(result.WasSuccessful);
        Assert.Equal(new AdError(AdErrorType.Undefined, "Encountered an unexpected \"InvalidOperationException\" whilst trying to show an ad. Details: boom"), result.Error);
        Assert.Same(result, manager.AdShowModule!.LastAdShowResult);
        // Null arguments are errors of the caller and are thrown to it; they are not turned into a
        // failed result like the handler's exception above.
        Assert.Throws<ArgumentNullException>("showCommand", () => manager.AdShowModule.ShowAd(null!, new AdShowResult()));
        Assert.Throws<ArgumentNullException>("result", () => manager.AdShowModule.ShowAd(command, null!));
    }

    [Fact]
    public void AProviderWhoseCheckThrowsIsNotReadyAndTheExceptionIsLogged()
    {
        var manager = StartWithConsent(main);
        // Switched on after the start, so the provider is initialised and only its check while
        // building a command fails.
        alpha.ThrowsOnCheck = true;

        var command = manager.BuildShowCommand(new AdShowParameters(main, AdRestrictionMask.None));

        Assert.Equal(AdErrorType.ProvidersNotReady, command.Error.Type);
        // The exception is treated as a "no" from that provider alone. The entry reads
        // PlacementNotSupported, and the command reports ProvidersNotReady because no other entry
        // is left.
        Assert.Equal(AdErrorType.PlacementNotSupported, command.AdProviderPreparationResults[0].Error.Type);
        Assert.Single(Host.Log.AtLeast(LogLevel.Exception));
    }

    /// <summary>
    /// Points the request's callbacks at the shared call list and returns the same request. Tests
    /// compare that list in full, so a callback that runs twice or out of order makes them fail.
    /// </summary>
    private AdShowParameters Track(AdShowParameters request)
    {
        request.OnOpened = () => calls.Add("opened");
        request.OnClosed = () => calls.Add("closed");
        request.OnFinished = () => calls.Add("finished");
        request.OnRewarded = reward => calls.Add("rewarded " + reward.Type);
        return request;
    }
}
