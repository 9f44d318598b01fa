/*
 * Checks how event data becomes Google Analytics parameters and which TrackEvent forms reach the
 * SDK. Two tests call the static converter DictionaryToParameterArray directly. The last one boots
 * a manager that holds just the Google integration, then compares the SDK's logged events and
 * recorded calls with the warnings in the log.
 */
using Platform.Sdk.Analytics;
using UlvaneEngine.Analytics;

namespace Game.Tests.Services.Analytics;

public sealed class GoogleAnalyticsIntegrationTests : AnalyticsTestBase
{
    // Value → the kind and invariant text of the parameter it becomes. Run under de-DE.
    public static TheoryData<object?, AnalyticsParameterKind, string> Values => new()
    {
        { 7L, AnalyticsParameterKind.Integer, "7" },
        { long.MinValue, AnalyticsParameterKind.Integer, "-9223372036854775808" },
        { 0.0042, AnalyticsParameterKind.FloatingPoint, "0.0042" },
        { 7, AnalyticsParameterKind.Text, "\"7\"" },
        { 0.5f, AnalyticsParameterKind.Text, "\"0.5\"" },
        { 2.5m, AnalyticsParameterKind.Text, "\"2.5\"" },
        { true, AnalyticsParameterKind.Text, "\"True\"" },
        { false, AnalyticsParameterKind.Text, "\"False\"" },
        { "MAX", AnalyticsParameterKind.Text, "\"MAX\"" },
        { null, AnalyticsParameterKind.Text, "\"\"" },
    };

    /// <summary>
    /// The kind follows the boxed runtime type, not the numeric value: 7L becomes Integer but the
    /// int 7 becomes the text "7", and 0.5f becomes text while the double 0.0042 stays
    /// FloatingPoint. A null value still yields a parameter, with empty text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_is_typed_by_its_exact_kind(object? value, AnalyticsParameterKind kind, string text)
    {
        var parameter = Assert.Single(GoogleAnalyticsIntegration.DictionaryToParameterArray(new Dictionary<string, object?> { ["p"] = value }));

        Assert.Equal("p", parameter.Name);
        Assert.Equal(kind, parameter.Kind);
        Assert.Equal(text, parameter.ValueText);
    }

    [Fact]
    public void Parameters_keep_the_order_in_which_the_entries_were_added()
    {
        // The keys are added out of alphabetical order, so a converter that sorted them would fail
        // here.
        var data = new Dictionary<string, object?> { ["z"] = 1L, ["a"] = "x", ["m"] = 2.0 };

        Assert.Equal(["z", "a", "m"], GoogleAnalyticsIntegration.DictionaryToParameterArray(data).Select(p => p.Name));
        Assert.Empty(GoogleAnalyticsIntegration.DictionaryToParameterArray(null));
    }

    [Fact]
    public void The_name_only_form_logs_the_event_and_the_number_form_only_warns()
    {
        AddIntegration("Google", Google);
        AddManager(["Google"]);
        Boot();

        AnalyticsManager.TrackEvent("menu_opened");
        AnalyticsManager.TrackEvent("score", 12.5f);

        // A single logged event proves that the 12.5 score never reached the SDK and left just the
        // warning checked below.
        var logged = Assert.Single(AnalyticsSdk.LoggedEvents);
        Assert.Equal("menu_opened", logged.Name);
        Assert.Empty(logged.Parameters);
        Assert.Single(Calls("analytics", "LogEvent"));
        Assert.Equal(["[<color=green>GoogleAnalytics</color>] The method not implemented for google analytics"], Warnings());
    }
}
