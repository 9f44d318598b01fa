using Game.Tests.Core;
using Game.Tests.Services.Analytics.Fixtures;
using Platform.Hosting;
using Platform.Sdk;
using Platform.Sdk.Analytics;
using Platform.Sdk.Attribution;
using UlvaneEngine.Analytics;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.Analytics;

/// <summary>
/// A small core whose managers are the settings manager and the analytics manager, with integration
/// templates and settings written by the test before <see cref="MiniCoreTestBase.Boot"/>.
/// </summary>
public abstract class AnalyticsTestBase : MiniCoreTestBase
{
    protected const string Google = "UlvaneEngine.Analytics.GoogleAnalyticsIntegration";
    protected const string Adjust = "UlvaneEngine.Analytics.AdjustAnalyticsIntegration";
    protected const string GameAnalytics = "UlvaneEngine.Analytics.GameAnalyticsIntegration";
    protected const string AppToken = "apptoken1234";

    protected AnalyticsTestBase()
    {
        RecordingAnalyticsIntegration.Log.Clear();
        AddManagerTemplate("SettingsManager", "UlvaneEngine.Core.Settings.SettingsManager");
        WriteSettings();
    }

    protected static AnalyticsManager Manager => AnalyticsManager.Instance ?? throw new InvalidOperationException("No analytics manager.");

    protected StandInAnalyticsSdk AnalyticsSdk => Host.Sdk.Analytics;

    protected StandInAttributionSdk AttributionSdk => Host.Sdk.Attribution;

    /// <summary>The settings text with the given (id, value) pairs.</summary>
    protected void WriteSettings(params (string Id, string Value)[] settings) => WriteContent(
        "Settings.xml",
        "<settings><properties>" + string.Concat(settings.Select(s => $"<prop name=\"{s.Id}\" value=\"{s.Value}\" />")) + "</properties></settings>");

    /// <summary>An integration template at "EngineAssets/Analytics/{name}" with one component of <paramref name="type"/>.</summary>
    protected void AddIntegration(string name, string type, string fields = "")
    {
        var members = fields.Length == 0 ? string.Empty : ", " + fields;
        WriteContent(
            $"EngineAssets/Analytics/{name}.json",
            $$"""{ "kind": "template", "objects": [{ "components": [{ "type": "{{type}}"{{members}} }] }] }""");
    }

    /// <summary>A recording integration template named <paramref name="label"/>.</summary>
    protected void AddRecording(string label, bool isSupported = true, bool throwsOnEvent = false) => AddIntegration(
        label,
        typeof(RecordingAnalyticsIntegration).FullName!,
        $"\"Label\": \"{label}\", \"IsSupported\": {(isSupported ? "true" : "false")}, \"ThrowsOnEvent\": {(throwsOnEvent ? "true" : "false")}");

    /// <summary>
    /// The manager's template listing the integration templates by name, in order ("null" for a missing
    /// entry); <paramref name="names"/> null leaves the list out of the template.
    /// </summary>
    protected void AddManager(string[]? names, bool isPostConsent = false)
    {
        var list = names is null
            ? string.Empty
            : ", \"AnalyticsIntegrationTemplates\": [" + string.Join(", ", names.Select(n => n == "null" ? "null" : $$"""{ "$asset": "EngineAssets/Analytics/{{n}}" }""")) + "]";
        AddManagerTemplate("AnalyticsManager", "UlvaneEngine.Analytics.AnalyticsManager", $"\"isPostConsent\": {(isPostConsent ? "true" : "false")}{list}");
    }

    /// <summary>The analytics and attribution integrations as the game ships them, with a well-formed app token.</summary>
    protected void AddGoogleAndAdjust(bool isPostConsent = false)
    {
        WriteSettings(("adjust_app_token", AppToken));
        AddIntegration("Google", Google);
        AddIntegration("Adjust", Adjust);
        AddManager(["Google", "Adjust"], isPostConsent);
    }

    protected static void GiveConsent() => PrivacyOptions.Personalization.SetConsent(true);

    /// <summary>The calls the game made of an SDK stand-in, with <paramref name="name"/> when given.</summary>
    protected IReadOnlyList<SdkCallEntry> Calls(string sdk, string? name = null) => Host.Sdk.Runtime.Calls.Find(sdk, name, SdkEntryKind.Call);

    /// <summary>The messages of warnings and errors.</summary>
    protected string[] Warnings() => Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message);
}
