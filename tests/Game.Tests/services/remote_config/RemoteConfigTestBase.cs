using Game.Tests.Core;
using Platform.Hosting;
using Platform.Sdk;
using Platform.Sdk.RemoteConfig;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Services.RemoteConfig;

/// <summary>
/// A small core whose only game manager is the remote configuration, with the provider on the manager's
/// object and defaults written by the test. The remote-configuration stand-in's script is set before
/// <see cref="MiniCoreTestBase.Boot"/>.
/// </summary>
public abstract class RemoteConfigTestBase : MiniCoreTestBase
{
    protected const string ProviderType = "UlvaneEngine.RemoteConfig.FirebaseRemoteConfigProvider";

    /// <summary>Defaults of every kind: three texts the game reads, a bool, a whole number and a double.</summary>
    protected const string AllKinds = """
        {
          "booleanRemoteParameters": [{ "Name": "flag", "Value": true }],
          "stringRemoteParameters": [
            { "Name": "tj_ad_cooldown", "Value": "60" },
            { "Name": "advertyMode", "Value": "off" },
            { "Name": "tj_consent_mode", "Value": "none" }
          ],
          "longRemoteParameters": [{ "Name": "lives", "Value": 5 }],
          "doubleRemoteParameters": [{ "Name": "ratio", "Value": 0.25 }]
        }
        """;

    protected static RemoteConfigManager Manager => RemoteConfigManager.Instance ?? throw new InvalidOperationException("No remote-configuration manager.");

    protected static RemoteConfigProvider Provider => Manager.remoteConfigProvider ?? throw new InvalidOperationException("No provider.");

    protected StandInRemoteConfigSdk Sdk => Host.Sdk.RemoteConfig;

    protected RemoteConfigScript Script => Sdk.Script;

    /// <summary>The manager's game template with its provider; extra fields of each are JSON members.</summary>
    protected void AddRemoteConfig(string defaults = AllKinds, string providerType = ProviderType, string providerFields = "", string managerFields = "")
    {
        var fields = providerFields.Length == 0 ? string.Empty : ", " + providerFields;
        var ownFields = managerFields.Length == 0 ? string.Empty : ", " + managerFields;
        WriteContent("Assets/Managers/RemoteConfigManager.json", $$"""
            { "kind": "template", "objects": [{ "components": [
              { "type": "UlvaneEngine.RemoteConfig.RemoteConfigManager", "remoteConfigProvider": { "$ref": "provider" }{{ownFields}} },
              { "type": "{{providerType}}", "$id": "provider", "defaultRemoteConfigs": {{defaults}}{{fields}} }
            ] }] }
            """);
    }

    /// <summary>Frames until the provider has reported <paramref name="status"/> (at most 2 s).</summary>
    protected int StepUntilStatus(FetchStatus status) =>
        Host.StepUntil(() => Provider.FetchStatus == status, 120, "the fetch to report " + status);

    /// <summary>The calls the game made of the remote-configuration stand-in with <paramref name="name"/>.</summary>
    protected IReadOnlyList<SdkCallEntry> Calls(string name) => Host.Sdk.Runtime.Calls.Find(StandInRemoteConfigSdk.SdkName, name, SdkEntryKind.Call);

    /// <summary>The log lines of the remote configuration: its category's and the console lines of the fetch.</summary>
    protected string[] RcLines() => Array.FindAll(Host.Log.Messages(), IsRcLine);

    /// <summary>The messages of warnings and errors.</summary>
    protected string[] Warnings() => Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message);

    private static bool IsRcLine(string line) =>
        line.StartsWith("[RemoteConfig] ", StringComparison.Ordinal)
        || line.StartsWith("Fetch", StringComparison.Ordinal)
        || line.StartsWith("Latest Fetch", StringComparison.Ordinal)
        || line.StartsWith("Remote", StringComparison.Ordinal);
}
