/*
 * Checks that the remote configuration keeps working when its defaults, its provider's set-up or
 * its fetch fail, or when it has no provider. Each test writes the manager's content before Boot,
 * since faults are planted through serialized fields, then reads the log, the SDK calls and the
 * manager's values. A fault must leave exactly one warning or worse in the log.
 */
using Game.Tests.Services.RemoteConfig.Fixtures;
using Platform.Hosting;
using Platform.Sdk.RemoteConfig;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Services.RemoteConfig;

public sealed class RemoteConfigDefaultsTests : RemoteConfigTestBase
{
    /// <summary>
    /// The first case repeats a name across two lists of different types, the second within one
    /// list, and the third leaves the name out. The message gives the list and, for the nameless
    /// entry, its index 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "booleanRemoteParameters": [{ "Name": "tj_consent_mode", "Value": true }], "stringRemoteParameters": [{ "Name": "tj_consent_mode", "Value": "tcf2" }] }""", "\"tj_consent_mode\" is defined more than once (as a bool and again in stringRemoteParameters)")]
    [InlineData("""{ "longRemoteParameters": [{ "Name": "lives", "Value": 1 }, { "Name": "lives", "Value": 2 }] }""", "\"lives\" is defined more than once (as a 64-bit integer and again in longRemoteParameters)")]
    [InlineData("""{ "doubleRemoteParameters": [{ "Value": 2.5 }] }""", "Default remote parameter 0 of doubleRemoteParameters has no name")]
    public void DefaultsThatCannotBeToldApartHandNothingToTheServiceYetTheFetchStillRuns(string defaults, string problem)
    {
        AddRemoteConfig(defaults);
        Script.RemoteValues["lives"] = "3";
        Boot();

        // One bad entry withholds the whole set of defaults, so the string value "tcf2" is not
        // readable either and the read gives an empty string.
        Assert.Empty(Calls(nameof(IRemoteConfigSdk.SetDefaultsAsync)));
        var error = Assert.Single(Host.Log.AtLeast(LogLevel.Warning));
        Assert.Equal(LogLevel.Exception, error.Level);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.Equal(string.Empty, Manager.GetStringParameterValue("tj_consent_mode"));

        StepUntilStatus(FetchStatus.Fetched);
        // The fetched text "3" is read as the number 3, which shows that the fetch does not depend
        // on the defaults.
        Assert.Equal(3L, Manager.GetLongParameterValue("lives"));
    }

    [Fact]
    public void AFailedSetUpIsLoggedAndTheFetchStillStarts()
    {
        AddRemoteConfig(providerType: typeof(FaultyRemoteConfigProvider).FullName!, providerFields: "\"ThrowOnInitialize\": true");
        Boot();

        Assert.Contains("set-up refused", Assert.Single(Host.Log.AtLeast(LogLevel.Warning)).Message, StringComparison.Ordinal);
        Assert.Single(Calls(nameof(IRemoteConfigSdk.FetchAsync)));
        StepUntilStatus(FetchStatus.Fetched);
    }

    [Fact]
    public void AFetchThatCannotStartIsLoggedAndReportedFailedAtOnce()
    {
        AddRemoteConfig(providerType: typeof(FaultyRemoteConfigProvider).FullName!, providerFields: "\"ThrowOnFetch\": true");
        Boot();

        // The status is already Failed when Boot returns, with no frame stepped by the test.
        Assert.Equal(FetchStatus.Failed, Provider.FetchStatus);
        Assert.Contains("fetch refused", Assert.Single(Host.Log.AtLeast(LogLevel.Warning)).Message, StringComparison.Ordinal);
        Assert.Equal("60", Manager.GetStringParameterValue("tj_ad_cooldown"));

        // No time limit runs after it: the failure is the one outcome.
        Host.StepSeconds(RemoteConfigProvider.DefaultFetchTimeout + 1);
        // One second past the default time limit there is still a single log entry, so no timeout
        // was reported on top of the failure.
        Assert.Single(Host.Log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void WithoutAProviderTheManagerSaysSoAndEveryReadIsSafe()
    {
        WriteContent(
            "Assets/Managers/RemoteConfigManager.json",
            """{ "kind": "template", "objects": [{ "components": [{ "type": "UlvaneEngine.RemoteConfig.RemoteConfigManager" }] }] }""");
        Boot();
        // Binding a callback without a provider must not throw. The reads below then give each
        // type's fallback: false, an empty string, 0 and 0.
        Manager.BindOnFetched(_ => { });

        Assert.Equal((false, string.Empty, 0L, 0d), (Manager.GetBooleanParameterValue("flag"), Manager.GetStringParameterValue("tj_ad_cooldown"), Manager.GetLongParameterValue("lives"), Manager.GetDoubleParameterValue("ratio")));
        Assert.StartsWith("[RemoteConfig] No remote configuration provider is set", Assert.Single(Warnings()), StringComparison.Ordinal);
        Assert.Empty(Calls(nameof(IRemoteConfigSdk.FetchAsync)));
    }
}
