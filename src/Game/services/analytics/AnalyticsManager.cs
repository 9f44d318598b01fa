using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Debugging;
using UlvaneEngine.Privacy;

namespace UlvaneEngine.Analytics;

/// <summary>
/// The persistent manager that passes each analytics event of the game to every active integration. Its
/// creation step (once per run, and only once consent is given when it is authored post-consent) copies
/// the supported integration templates under the manager and switches analytics on; until then, and for
/// the whole run without templates, events are dropped without trace. From then on it follows the
/// personalisation consent: a withdrawal switches analytics off and tells every integration, so nothing
/// more is sent (what was sent stays sent), and consent given again switches them back on. Every active
/// integration gets each event: one that throws is logged and the next still gets it. The event operations
/// may be called on the main thread and from the ad SDKs' callback threads.
/// </summary>
public class AnalyticsManager : Manager<AnalyticsManager>
{
    /// <summary>The integrations the game may use, in order; none or an empty list means no analytics for the run.</summary>
    public List<AnalyticsIntegration?>? AnalyticsIntegrationTemplates = [];

    private static volatile bool areAnalyticsEnabled;

    // The integrations as the creation step left them, for callers off the main thread: there the manager
    // lookup must not run, since it may process a scene change or run a manager's steps.
    private static volatile AnalyticsIntegration[] publishedIntegrations = [];

    private static volatile int mainThreadId = -1;

    private readonly List<AnalyticsIntegration> activeIntegrations = [];
    private readonly Action<PrivacyOption, bool> onConsentChanged;
    private bool hasTemplates;
    private bool isFollowingConsent;

    [Authored]
    private bool isPostConsent;

    public AnalyticsManager()
    {
        onConsentChanged = OnPersonalizationConsentChanged;
    }

    // A new host starts a new run: analytics are off until its manager's creation step.
    static AnalyticsManager() => Host.Started += static _ =>
    {
        areAnalyticsEnabled = false;
        publishedIntegrations = [];
        mainThreadId = -1;
    };

    /// <summary>
    /// Whether events are passed on; false from the start of the run until the creation step has run with
    /// templates, and while the personalisation consent is withdrawn after it. Set by the creation step and
    /// by the consent changes. Any thread.
    /// </summary>
    public static bool AreAnalyticsEnabled
    {
        get => areAnalyticsEnabled;
        set => areAnalyticsEnabled = value;
    }

    public override bool IsPostConsent
    {
        get => isPostConsent;
        set => isPostConsent = value;
    }

    public override bool IsPersistentManager => true;

    /// <summary>The integrations made by the creation step, in template order; never changes afterwards.</summary>
    public IReadOnlyList<AnalyticsIntegration> ActiveIntegrations => activeIntegrations;

    /// <summary>Passes an event without data to every active integration; nothing while analytics are off.</summary>
    public static void TrackEvent(string eventName)
    {
        if (areAnalyticsEnabled)
        {
            FanOut(eventName, null, null, false);
        }
    }

    /// <summary>Passes an event with one number to every active integration; nothing while analytics are off.</summary>
    public static void TrackEvent(string eventName, float data)
    {
        if (areAnalyticsEnabled)
        {
            FanOut(eventName, data, null, false);
        }
    }

    // The map's values may be missing (an SDK record without a network name); callers build it with
    // either value annotation, so the parameter takes both.
#nullable disable annotations

    /// <summary>
    /// Passes an event with named values (in the map's order) to every active integration; nothing while
    /// analytics are off.
    /// </summary>
    public static void TrackEvent(string eventName, IDictionary<string, object> data)
#nullable restore annotations
    {
        if (areAnalyticsEnabled)
        {
            FanOut(eventName, null, data, true);
        }
    }

    /// <summary>The creation step: the supported integrations are copied under the manager, in template order.</summary>
    protected override void AwakeManager()
    {
        base.AwakeManager();
        mainThreadId = Environment.CurrentManagedThreadId;
        var templates = AnalyticsIntegrationTemplates;
        if (templates is null || templates.Count == 0)
        {
            AreAnalyticsEnabled = false;
            return;
        }

        hasTemplates = true;
        AreAnalyticsEnabled = true;
        foreach (var template in templates)
        {
            if (!template.IsAlive() || !template.IsPlatformSupported())
            {
                continue;
            }

            activeIntegrations.Add(Instantiate(template, Transform));
        }

        publishedIntegrations = [.. activeIntegrations];
        PrivacyOptions.Personalization.OnConsentChanged += onConsentChanged;
        isFollowingConsent = true;
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (isFollowingConsent && !UlvaneCore.IsShuttingDown)
        {
            PrivacyOptions.Personalization.OnConsentChanged -= onConsentChanged;
        }

        isFollowingConsent = false;
    }

    /// <summary>
    /// The player gave or withdrew personalisation consent after the creation step: events pass on only with
    /// consent, and every integration hears the change (to switch its SDK on or off). Main thread.
    /// </summary>
    private void OnPersonalizationConsentChanged(PrivacyOption option, bool hasConsent)
    {
        if (!hasTemplates || AreAnalyticsEnabled == hasConsent)
        {
            return;
        }

        AreAnalyticsEnabled = hasConsent;
        BvDebug.Log(PrivacyManager.Lc, hasConsent ? "Analytics resume: personalisation consent given." : "Analytics stop: personalisation consent withdrawn.", this);
        foreach (var integration in activeIntegrations)
        {
            if (!integration.IsAlive())
            {
                continue;
            }

            // As with events: one broken SDK must not keep the others running against the player's answer.
            try
            {
                integration.OnConsentChanged(hasConsent);
            }
            catch (Exception ex)
            {
                BvDebug.LogException(ex, integration);
            }
        }
    }

    /// <summary>The event to each active integration in order: with <paramref name="data"/> when <paramref name="hasData"/>, else with <paramref name="number"/> when given, else by name.</summary>
    private static void FanOut(string eventName, float? number, IDictionary<string, object?>? data, bool hasData)
    {
        var integrations = IntegrationsForCaller();
        for (var i = 0; i < integrations.Count; i++)
        {
            var integration = integrations[i];
            if (!integration.IsAlive())
            {
                continue;
            }

            // One integration's failure (its SDK broken, say) must not cost the others the event, nor reach
            // the caller, which may be an ad SDK's callback.
            try
            {
                if (hasData)
                {
                    integration.TrackEvent(eventName, data);
                }
                else if (number is { } value)
                {
                    integration.TrackEvent(eventName, value);
                }
                else
                {
                    integration.TrackEvent(eventName);
                }
            }
            catch (Exception ex)
            {
                BvDebug.LogException(ex, integration);
            }
        }
    }

    private static IReadOnlyList<AnalyticsIntegration> IntegrationsForCaller()
    {
        if (Environment.CurrentManagedThreadId == mainThreadId)
        {
            return Instance?.activeIntegrations ?? (IReadOnlyList<AnalyticsIntegration>)[];
        }

        return UlvaneCore.IsShuttingDown ? [] : publishedIntegrations;
    }
}
