/*
 * Checks when the ad manager starts its providers, with and without a privacy manager to relay
 * consent. The constructor adds the ad manager, each test decides on the privacy manager before
 * booting, and the fake provider's call list counts the starts.
 */
using Platform.Preferences;

namespace Game.Tests.Services.Privacy;

/// <summary>The ad manager hears the personalisation consent only through the privacy manager.</summary>
public sealed class AdConsentTests : PrivacyTestBase
{
    public AdConsentTests() => AddAdManager();

    [Fact]
    public void TheFirstAnswerRelayedByThePrivacyManagerStartsTheProvidersOnce()
    {
        AddFrameworkPrivacyManager();
        BootCurrent();
        Current.StepFrame();
        Assert.DoesNotContain("Start", AdProvider.Calls);

        // Even a refusal counts as an answer and starts the providers; the consent that follows
        // must not start them again.
        Privacy.SetConsent(Personalization, false);
        Privacy.SetConsent(Personalization, true);

        Assert.Single(AdProvider.Calls, c => c == "Start");
        Assert.Empty(Problems());
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void WithoutAPrivacyManagerTheAdManagerSaysSoAndStartsOnlyOnARecordStoredBeforeItsFirstFrame(bool isStored, int starts)
    {
        if (isStored)
        {
            // A stored refusal is enough, because the record's existence matters and not its
            // value.
            Prefs.SetInt(Key, 0);
        }

        BootCurrent();
        Current.StepFrame();
        // Comes after the first frame, so without a relay it starts nothing.
        Personalization.SetConsent(true);

        Assert.Equal(starts, AdProvider.Calls.Count(c => c == "Start"));
        Assert.Contains("[Ads] No privacy manager: the ad providers start only when a personalisation record exists at the ad manager's first frame.", Current.Log.Messages());
        Assert.Empty(Problems());
    }
}
