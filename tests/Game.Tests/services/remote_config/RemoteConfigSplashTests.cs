/*
 * Replays the start-up order in which the manager is held back until something looks it up. The
 * lookup runs the creation step and issues the fetch, and a listener bound on the provider
 * straight afterwards still gets the outcome, because the SDK answers on a later frame.
 */
using Platform.Sdk.RemoteConfig;
using UlvaneEngine.Core;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Services.RemoteConfig;

/// <summary>What the start-up splash does with the remote configuration: look the manager up, bind on its provider, read the consent mode.</summary>
public sealed class RemoteConfigSplashTests : RemoteConfigTestBase
{
    [Fact]
    public void ALookupRunsAHeldBackCreationStepAndTheProvidersListenerBoundRightAfterHearsTheOneOutcome()
    {
        AddRemoteConfig(managerFields: "\"isPostConsent\": true");
        Script.RemoteValues["tj_consent_mode"] = "tcf2";
        Boot();
        Host.StepFrames(2);
        // With isPostConsent set, booting and two frames do not start the fetch.
        Assert.Empty(Calls(nameof(IRemoteConfigSdk.FetchAsync)));

        var consentModes = new List<string>();
        var provider = Manager<RemoteConfigManager>.Instance!.remoteConfigProvider!;
        provider.BindOnFetched(status =>
        {
            // Pending is passed over because it is not final; the consent mode is read on success
            // or failure.
            if (status is FetchStatus.Fetched or FetchStatus.Failed)
            {
                consentModes.Add(provider.GetStringParameterValue("tj_consent_mode"));
            }
        });

        // No frame has passed since the lookup, so the fetch was issued inside the Instance call
        // itself.
        Assert.Single(Calls(nameof(IRemoteConfigSdk.FetchAsync)));
        StepUntilStatus(FetchStatus.Fetched);
        Assert.Equal(["tcf2"], consentModes);
    }
}
