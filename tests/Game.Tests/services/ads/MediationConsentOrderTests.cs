using Game.Tests.Playthrough;
using Platform.Sdk;
using Platform.Sdk.AdMediation;
using Platform.Sdk.RemoteConfig;

namespace Game.Tests.Services.Ads;

/// <summary>
/// The shipped game in the default consent mode: a returning player who agreed has the mediation SDK hear that
/// consent before it is asked for any ad, however long the remote configuration, and with it the consent
/// mode, takes to come.
/// </summary>
public sealed class MediationConsentOrderTests : PlaythroughTestBase
{
    // Whether the remote fetch of the runs still to be made never answers (it is then given up at its time limit).
    private bool isFetchHanging;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReturningConsentingPlayersFirstMediationLoadComesAfterTheConsentFlagIsTrue(bool fetchHangs)
    {
        BootToMainMenu();
        isFetchHanging = fetchHangs;

        Restart();
        Current.StepUntil(() => Mediation(c => c.Name.EndsWith(".Load", StringComparison.Ordinal)).Length >= 3, 300, "the interstitial, rewarded and app-open loads");

        var flags = Mediation(c => c.Name == nameof(IAdMediationSdk.SetHasUserConsent));
        var consent = Assert.Single(flags, c => c.Argument("hasUserConsent") == "true");
        Assert.Same(consent, flags[^1]);
        Assert.All(Mediation(c => c.Name.EndsWith(".Load", StringComparison.Ordinal)), load => Assert.True(load.Sequence > consent.Sequence, load + " came before " + consent));
        Assert.True(Current.Sdk.AdMediation.HasUserConsent);

        // A hanging fetch is given up after 10 s (600 frames): the consent mode, and with it the flag, came only then.
        Assert.Equal(fetchHangs, consent.Frame > 600);
    }

    protected override SdkStandInOptions CreateSdkOptions()
    {
        var remoteConfig = new RemoteConfigScript();
        if (isFetchHanging)
        {
            remoteConfig.DefaultFetch = FetchScript.NeverCompletes();
        }

        return new SdkStandInOptions { RemoteConfig = remoteConfig };
    }

    private SdkCallEntry[] Mediation(Func<SdkCallEntry, bool> which) =>
        Current.Sdk.Runtime.Calls.Find(StandInAdMediationSdk.SdkName, kind: SdkEntryKind.Call).Where(which).ToArray();
}
