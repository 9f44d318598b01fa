/*
 * Checks that a provider which can't serve neither holds up the ad manager nor leaves a show
 * request open. Each test boots a host, makes a provider template and one interstitial placement
 * for it, starts the manager, steps a frame so that the provider can answer, and then builds a
 * show command to read why the provider was refused. The calls list is filled through the request,
 * and its single "finished" entry proves that the request ended once.
 */
using UlvaneEngine.Ads;

namespace Game.Tests.Services.Ads.Providers;

/// <summary>The providers that keep the places of other networks, and the testing provider outside development builds.</summary>
public sealed class SwitchedOffAdProviderTests : ProvidersTestBase
{
    /// <summary>
    /// Pairs each provider type with the start result it is left with. None doesn't hold the
    /// manager back any more than Failed does: both rows expect HaveProvidersInitialized to be
    /// true.
    /// </summary>
    public static TheoryData<Type, InitializationResultType> SwitchedOff => new()
    {
        { typeof(AdMobAdProvider), InitializationResultType.Failed },
        { typeof(ImmersvAdProvider), InitializationResultType.Failed },
        { typeof(IronSourceAdProvider), InitializationResultType.Failed },
        { typeof(TorrelKitAdProvider), InitializationResultType.Failed },
        { typeof(PokiAdProvider), InitializationResultType.Failed },
        { typeof(EngineVendorAdsProvider), InitializationResultType.Failed },
        { typeof(PlayOnAdProvider), InitializationResultType.None },
    };

    [Theory]
    [MemberData(nameof(SwitchedOff))]
    public void A_switched_off_provider_is_asked_to_start_but_never_serves_and_is_not_waited_for(Type type, InitializationResultType answer)
    {
        Boot();
        // The type is known only at run time, so the component is added by its Type and not
        // through a generic helper.
        var provider = (AdProvider)Platform.Scenes.SceneObject.CreateTemplate(type.Name).AddComponent(type);
        var placement = Placement<InterstitialAdPlacement>("interstitial", AdType.Interstitial, provider);
        var manager = StartAdManager(placement);
        var calls = new List<string>();

        Host.StepFrame();

        Assert.False(provider.IsSdkAvailable());
        Assert.Equal(answer, provider.InitializationResult.Type);
        Assert.True(manager.HaveProvidersInitialized);
        // The command is built apart from the show because it carries the reason for each
        // provider; the show result below is only checked for success.
        var command = manager.BuildShowCommand(Request(placement, calls));
        Assert.Equal(AdErrorType.ProviderNotInitialized, Assert.Single(command.AdProviderPreparationResults).Error.Type);
        Assert.False(manager.ShowAd(command).WasSuccessful);
        // A refused show still finishes, so a caller that waits for the end isn't left hanging.
        Assert.Equal(["finished"], calls);
    }

    /// <summary>
    /// Both rows expect false: outside a development build the IsAvailable setting makes no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Outside_development_builds_the_testing_provider_answers_its_start_but_is_never_picked(bool isAvailable, bool expected)
    {
        Boot();
        var provider = ProviderTemplate<TestingAdProvider>("Testing", p => p.IsAvailable = isAvailable);
        var placement = Placement<InterstitialAdPlacement>("interstitial", AdType.Interstitial, provider);
        var manager = StartAdManager(placement);
        var calls = new List<string>();

        Host.StepFrame();

        Assert.Equal(expected, provider.IsSdkAvailable());
        // A successful start answer isn't enough to be picked: the command below still refuses
        // this provider as not initialized.
        Assert.Equal(InitializationResult.Successful, provider.InitializationResult);
        Assert.True(manager.HaveProvidersInitialized);
        var command = manager.BuildShowCommand(Request(placement, calls));
        Assert.Equal(AdErrorType.ProviderNotInitialized, Assert.Single(command.AdProviderPreparationResults).Error.Type);

        // Handed a show all the same, it ends the request at once: nobody follows its notifications.
        command.AdProvider = provider;
        // Validity is forced along with the provider, because the build step refused the only
        // provider there was.
        command.IsValid = true;
        Assert.True(manager.ShowAd(command).WasSuccessful);
        Host.StepFrame();
        Assert.Equal(["finished"], calls);
        Assert.False(manager.IsShowingFullScreenAd);
        // This is the line the provider logs for a show in a development build, so its absence
        // shows that no test ad ran.
        Assert.DoesNotContain("[Ads] ~ Showing test ad for ad placement \"interstitial\" ~", Messages());
    }
}
