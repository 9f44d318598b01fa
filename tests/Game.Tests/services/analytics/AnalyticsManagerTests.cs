/*
 * Covers the analytics manager from making its integrations to passing events on and reacting to
 * consent. Most tests write recording templates, boot, clear the shared log and then compare it as
 * an exact list, so order and absence are checked along with content. Tests about consent mark the
 * manager as post-consent and give consent before or after the boot, depending on whether the
 * integrations should already exist. Two tests also call from a worker thread, where the manager
 * must not run its own lifecycle steps.
 */
using Game.Tests.Services.Analytics.Fixtures;
using Platform.Scenes;
using UlvaneEngine.Analytics;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.Analytics;

public sealed class AnalyticsManagerTests : AnalyticsTestBase
{
    /// <summary>
    /// Null leaves the list out of the manager's template, while the empty array writes a list with
    /// no entries.
    /// </summary>
    public static TheoryData<string[]?> NoTemplates => new() { null, Array.Empty<string>() };

    [Fact]
    public void The_creation_step_copies_the_supported_templates_under_the_manager_in_order()
    {
        AddRecording("A");
        AddRecording("Off", isSupported: false);
        AddRecording("B");
        // The text "null" is written as an empty entry, so the creation step meets a gap at index
        // 1 and has to carry on to the later templates.
        AddManager(["A", "null", "Off", "B"]);

        Boot();

        Assert.True(AnalyticsManager.AreAnalyticsEnabled);
        // Both the gap and the unsupported template drop out, and the rest keep the order of the
        // list.
        Assert.Equal(["A", "B"], Manager.ActiveIntegrations.Select(i => ((RecordingAnalyticsIntegration)i).Label));
        Assert.All(Manager.ActiveIntegrations, i => Assert.Same(Manager.Transform, i.Transform.Parent));
        Assert.Null(Manager.AnalyticsIntegrationTemplates![1]);
        // The active integrations are separate objects, so what happens to them leaves the
        // templates untouched.
        Assert.DoesNotContain(Manager.ActiveIntegrations, i => Manager.AnalyticsIntegrationTemplates!.Contains(i));

        // The template is asked whether it is supported; only copies are created.
        Assert.Equal(
            ["A.IsPlatformSupported", "A.OnCreated", "Off.IsPlatformSupported", "B.IsPlatformSupported", "B.OnCreated"],
            RecordingAnalyticsIntegration.Log.Calls);
    }

    [Theory]
    [MemberData(nameof(NoTemplates))]
    public void Without_templates_analytics_stay_off_and_events_go_nowhere(string[]? names)
    {
        AddManager(names);
        Boot();

        AnalyticsManager.TrackEvent("ad_value", new Dictionary<string, object> { ["value"] = 1.0 });
        AnalyticsManager.TrackEvent("ad_value");

        // The manager itself has woken; what keeps the analytics off is the missing list entries
        // and not a step that hasn't run.
        Assert.True(Manager.HasAwoken);
        Assert.False(AnalyticsManager.AreAnalyticsEnabled);
        Assert.Empty(Manager.ActiveIntegrations);
        Assert.Empty(Calls("analytics"));
    }

    [Fact]
    public void Only_the_switched_off_integration_turns_analytics_on_with_nothing_active()
    {
        AddIntegration("GameAnalytics", GameAnalytics);
        AddManager(["GameAnalytics"]);
        Boot();

        AnalyticsManager.TrackEvent("ad_value", new Dictionary<string, object> { ["value"] = 1.0 });

        // One listed template is enough to turn analytics on, even though it yields no active
        // integration. With no templates at all the flag stays false.
        Assert.True(AnalyticsManager.AreAnalyticsEnabled);
        Assert.Empty(Manager.ActiveIntegrations);
        Assert.Equal(0, Manager.Transform.ChildCount);
        // No SDK is called at all, not even to start it.
        Assert.Empty(Host.Sdk.Runtime.Calls.Snapshot());
    }

    [Fact]
    public void Each_form_reaches_every_active_integration_in_order()
    {
        AddRecording("A");
        AddRecording("B");
        AddManager(["A", "B"]);
        Boot();
        // The log is shared by all recording integrations and already holds the creation calls, so
        // it is emptied before the events.
        RecordingAnalyticsIntegration.Log.Clear();

        AnalyticsManager.TrackEvent("plain");
        AnalyticsManager.TrackEvent("number", 0.5f);
        // The null value is allowed, and its key still reaches the integrations.
        AnalyticsManager.TrackEvent("map", new Dictionary<string, object?> { ["x"] = 1, ["y"] = null });

        // Each event goes to A and then to B before the next event starts.
        Assert.Equal(
            [
                "A.TrackEvent plain", "B.TrackEvent plain",
                "A.TrackEvent number(0.5)", "B.TrackEvent number(0.5)",
                "A.TrackEvent map{x,y}", "B.TrackEvent map{x,y}",
            ],
            RecordingAnalyticsIntegration.Log.Calls);
    }

    [Fact]
    public void An_integrations_exception_is_logged_and_every_other_integration_still_gets_each_form()
    {
        // The throwing integrations stand first and last, so B shows that an earlier exception
        // doesn't end the round.
        AddRecording("A", throwsOnEvent: true);
        AddRecording("B");
        AddRecording("C", throwsOnEvent: true);
        AddManager(["A", "B", "C"]);
        Boot();
        RecordingAnalyticsIntegration.Log.Clear();

        AnalyticsManager.TrackEvent("plain");
        AnalyticsManager.TrackEvent("number", 0.5f);
        AnalyticsManager.TrackEvent("map", new Dictionary<string, object>());

        // A and C appear too, because they record a call before they throw.
        Assert.Equal(
            [
                "A.TrackEvent plain", "B.TrackEvent plain", "C.TrackEvent plain",
                "A.TrackEvent number(0.5)", "B.TrackEvent number(0.5)", "C.TrackEvent number(0.5)",
                "A.TrackEvent map{}", "B.TrackEvent map{}", "C.TrackEvent map{}",
            ],
            RecordingAnalyticsIntegration.Log.Calls);
        var exceptions = Host.Log.AtLeast(Platform.Hosting.LogLevel.Exception);
        // Two throwing integrations times three event forms make six exceptions, of which A
        // accounts for three.
        Assert.Equal(6, exceptions.Length);
        Assert.Equal(3, exceptions.Count(e => e.Message.Contains("A failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_destroyed_integration_or_manager_drops_the_event()
    {
        AddRecording("A");
        AddRecording("B");
        AddManager(["A", "B"]);
        Boot();
        RecordingAnalyticsIntegration.Log.Clear();

        EngineObject.Destroy(Manager.ActiveIntegrations[0]);
        // The step lets the destruction take effect before the next event is sent.
        Host.StepFrame();
        AnalyticsManager.TrackEvent("one");
        EngineObject.Destroy(Manager.SceneObject);
        Host.StepFrame();
        AnalyticsManager.TrackEvent("two");

        // The first event skips the destroyed A and still reaches B; the second finds no manager
        // and is dropped without an exception.
        Assert.Equal(["B.TrackEvent one"], RecordingAnalyticsIntegration.Log.Calls);
    }

    [Fact]
    public void A_post_consent_manager_drops_events_without_a_lookup_until_consent_makes_its_integrations()
    {
        AddGoogleAndAdjust(isPostConsent: true);
        var core = Boot();
        // The manager is taken from the core's list, because the Manager property goes through the
        // lookup that this test must avoid before consent.
        var manager = Assert.IsType<AnalyticsManager>(core.PersistentManagers.Single(m => m is AnalyticsManager));

        AnalyticsManager.TrackEvent("early", new Dictionary<string, object> { ["a"] = "b" });

        // A lookup would have run the creation step, post-consent or not.
        Assert.False(manager.HasAwoken);
        Assert.False(AnalyticsManager.AreAnalyticsEnabled);
        Assert.False(AttributionSdk.IsStarted);
        Assert.Empty(Calls("analytics"));

        // No frame is stepped before the next event, so the integrations have to be made within
        // the consent call.
        GiveConsent();
        AnalyticsManager.TrackEvent("late", new Dictionary<string, object> { ["a"] = "b" });

        Assert.True(manager.HasAwoken);
        Assert.True(AttributionSdk.IsStarted);
        // A single logged event shows that the early one was dropped and not kept for later.
        Assert.Equal("late", Assert.Single(AnalyticsSdk.LoggedEvents).Name);
    }

    [Fact]
    public void A_withdrawal_stops_every_integration_and_consent_given_again_resumes_them()
    {
        AddRecording("A");
        AddRecording("B");
        AddManager(["A", "B"], isPostConsent: true);
        // Consent comes before the boot here, so the post-consent manager already has its
        // integrations when the withdrawal arrives.
        GiveConsent();
        Boot();
        RecordingAnalyticsIntegration.Log.Clear();

        PrivacyOptions.Personalization.SetConsent(false);
        AnalyticsManager.TrackEvent("while_withdrawn", new Dictionary<string, object>());
        // The same event form is tried from another thread, as an SDK callback would do. Joining
        // the thread makes sure the call is over before the log is read.
        var worker = new Thread(() => AnalyticsManager.TrackEvent("from_sdk_while_withdrawn", new Dictionary<string, object>()));
        worker.Start();
        worker.Join();

        Assert.False(AnalyticsManager.AreAnalyticsEnabled);
        // The log holds the two notices and neither of the events.
        Assert.Equal(["A.OnConsentChanged False", "B.OnConsentChanged False"], RecordingAnalyticsIntegration.Log.Calls);

        RecordingAnalyticsIntegration.Log.Clear();
        PrivacyOptions.Personalization.SetConsent(true);
        AnalyticsManager.TrackEvent("given_again");

        Assert.True(AnalyticsManager.AreAnalyticsEnabled);
        // No creation call appears, so the integrations made earlier are used again and not
        // replaced.
        Assert.Equal(["A.OnConsentChanged True", "B.OnConsentChanged True", "A.TrackEvent given_again", "B.TrackEvent given_again"], RecordingAnalyticsIntegration.Log.Calls);
    }

    [Fact]
    public void An_integration_that_throws_on_a_withdrawal_does_not_keep_the_next_one_sending()
    {
        // The flag makes A throw on the consent notice as well, as the logged "A failed" shows. A
        // comes first, so B is reached only if that exception is held back.
        AddRecording("A", throwsOnEvent: true);
        AddRecording("B");
        AddManager(["A", "B"], isPostConsent: true);
        GiveConsent();
        Boot();
        RecordingAnalyticsIntegration.Log.Clear();

        PrivacyOptions.Personalization.SetConsent(false);

        Assert.False(AnalyticsManager.AreAnalyticsEnabled);
        Assert.Equal(["A.OnConsentChanged False", "B.OnConsentChanged False"], RecordingAnalyticsIntegration.Log.Calls);
        Assert.Contains(Problems(), p => p.Contains("A failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_integrations_switch_their_sdks_off_on_a_withdrawal_and_nothing_more_is_sent()
    {
        AddGoogleAndAdjust(isPostConsent: true);
        GiveConsent();
        Boot();
        AnalyticsManager.TrackEvent("before", new Dictionary<string, object> { ["a"] = "b" });
        AnalyticsManager.TrackEvent("abc123");
        // Marks where the calls up to now end, so that only those made after the withdrawal are
        // compared below.
        var callsBefore = Host.Sdk.Runtime.Calls.Count;

        PrivacyOptions.Personalization.SetConsent(false);
        AnalyticsManager.TrackEvent("after", new Dictionary<string, object> { ["a"] = "b" });
        AnalyticsManager.TrackEvent("abc123");

        // Splitting at the arrow keeps the call itself and drops what the record puts before it.
        Assert.Equal(
            ["analytics.SetAnalyticsCollectionEnabled(isEnabled=false)", "attribution.SetEnabled(isEnabled=false)"],
            Host.Sdk.Runtime.Calls.Snapshot().Skip(callsBefore).Select(c => c.ToString().Split("-> ")[1]));
        Assert.False(AnalyticsSdk.IsCollectionEnabled);
        Assert.False(AttributionSdk.IsEnabled);

        // What was sent before stays sent, once.
        Assert.Equal(["before", "abc123"], AnalyticsSdk.LoggedEvents.Select(e => e.Name));
        Assert.Single(AttributionSdk.TrackedEvents);
    }

    [Fact]
    public void A_call_off_the_main_thread_reaches_the_integrations_without_running_the_managers_steps()
    {
        AddRecording("A");
        AddManager(["A"], isPostConsent: true);
        GiveConsent();
        var core = Boot();
        // Read from the core's list, since a lookup through the Manager property could run the
        // step that has to stay due.
        var manager = Assert.IsType<AnalyticsManager>(core.PersistentManagers.Single(m => m is AnalyticsManager));

        // Consent taken back: the next scene's pass leaves the manager's scene-change step due, and a
        // lookup would run it on the calling thread. The withdrawal also switched the analytics off: on
        // again by hand, to see where a call goes.
        PrivacyOptions.Personalization.SetConsent(false);
        Load("Next");
        AnalyticsManager.AreAnalyticsEnabled = true;
        // The test means something only if the step is still due at this point.
        Assert.False(manager.HasProcessedSceneChange);
        RecordingAnalyticsIntegration.Log.Clear();

        var worker = new Thread(() => AnalyticsManager.TrackEvent("from_sdk", new Dictionary<string, object>()));
        worker.Start();
        worker.Join();

        Assert.Equal(["A.TrackEvent from_sdk{}"], RecordingAnalyticsIntegration.Log.Calls);
        // The event arrived while the step stayed due, so the call from the worker went without a
        // lookup.
        Assert.False(manager.HasProcessedSceneChange);

        // On the main thread the lookup runs it, as for any other caller.
        AnalyticsManager.TrackEvent("from_main");
        Assert.True(manager.HasProcessedSceneChange);
    }
}
