/*
 * Checks the personalisation consent option directly, without a privacy manager: how the stored
 * integer is read, what SetConsent writes, and when a change is announced. The constructor
 * subscribes a handler that fills events, so each test can compare announcements with the
 * preferences and the cached status. Handlers and cached status belong to the current host run,
 * which the test that creates a second host relies on.
 */
using Platform.Hosting;
using Platform.Preferences;
using TestKit;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.Privacy;

public sealed class PrivacyOptionTests : HostTestBase
{
    private const string Key = "PRIVACY_CONSENT_PERSONALIZATION";
    private readonly List<string> events = new();

    /// <summary>
    /// Entries read like "Personalization:True", in the order of announcement.
    /// </summary>
    public PrivacyOptionTests() => Option.OnConsentChanged += (option, consent) => events.Add(option.Name + ":" + consent);

    private static PersonalizationOption Option => PrivacyOptions.Personalization;

    /// <summary>
    /// Any stored value counts as a record, but only one above zero is consent: 7 is consent, while
    /// -1 is a record without it.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(7, true, true)]
    [InlineData(-1, true, false)]
    public void TheRecordIsTheKeyAndConsentIsAValueAboveZero(int? stored, bool hasRecord, bool hasConsent)
    {
        if (stored is { } value)
        {
            Prefs.SetInt(Key, value);
        }

        Assert.Equal(hasRecord, Option.HasConsentRecord());
        Assert.Equal(hasConsent, Option.HasConsent());
    }

    [Fact]
    public void ConsentIsStoredWithItsTimeAndAnnouncedOnce()
    {
        Assert.Equal("Personalization", Option.Name);
        Assert.Same(Option, Assert.Single(PrivacyOptions.Options));

        Option.SetConsent(true);

        Assert.Equal(1, Prefs.GetInt(Key));
        // The time comes from the host's controlled clock, which makes an exact comparison
        // possible.
        Assert.Equal("06/01/2026 12:00:00", Prefs.GetString(Key + "_TIME"));
        Assert.Equal(["Personalization:True"], events);
        Assert.Equal(new PrivacyOption.ConsentStatus(true, true), Option.CachedConsentStatus);
        Assert.Contains("[Privacy] Privacy option \"Personalization\" consent: yes.", Host.Log.Messages());

        // The same answer again writes nothing, keeps the first time and announces nothing.
        Host.StepSeconds(2);
        Option.SetConsent(true);
        Assert.Equal("06/01/2026 12:00:00", Prefs.GetString(Key + "_TIME"));
        Assert.Single(events);
    }

    [Fact]
    public void ARefusalAfterConsentDeletesTheTimeAndIsAnnounced()
    {
        Option.SetConsent(true);

        Option.SetConsent(false);

        // The default of -5 tells a stored 0 apart from a missing key.
        Assert.Equal(0, Prefs.GetInt(Key, -5));
        Assert.False(Prefs.HasKey(Key + "_TIME"));
        Assert.Equal(["Personalization:True", "Personalization:False"], events);
        Assert.Equal(new PrivacyOption.ConsentStatus(true, false), Option.CachedConsentStatus);
    }

    [Fact]
    public void ARecheckAnnouncesAStoredRecordOnceAndNothingWithoutOne()
    {
        // Without a record there is no status to announce, even on initialisation.
        Option.Initialize();
        Assert.Empty(events);

        Prefs.SetInt(Key, 1);
        // The first recheck sees the status change from no record to consent and announces it; the
        // second sees no difference.
        Option.Invalidate();
        Option.Invalidate();

        Assert.Equal(["Personalization:True"], events);
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheOthersStillHearTheChange()
    {
        var order = new List<string>();
        Option.OnConsentChanged += (_, _) => order.Add("before");
        Option.OnConsentChanged += (_, _) => throw new InvalidOperationException("listener broke");
        Option.OnConsentChanged += (_, _) => order.Add("after");

        Option.SetConsent(true);

        Assert.Equal(["before", "after"], order);
        // The handler from the constructor was subscribed before the throwing one and has also
        // heard the change once.
        Assert.Single(events);
        Assert.Equal("listener broke", Assert.Single(Host.Log.AtLeast(LogLevel.Exception)).Exception!.Message);
    }

    [Fact]
    public void ANewRunStartsWithNoAnnouncedStatusAndNoHandlers()
    {
        Option.SetConsent(true);

        // Creating a host begins a new run, and the static option and Prefs then work against it.
        using var next = new Host(CreateOptions());
        Prefs.SetInt(Key, 1);
        Option.Invalidate();

        // The one event is from the first run. The constructor's handler is gone in the new run,
        // although the new log shows that the option announced its status there again.
        Assert.Single(events);
        Assert.Contains("[Privacy] Privacy option \"Personalization\" consent: yes.", next.Log.Messages());
        Assert.Equal(new PrivacyOption.ConsentStatus(true, true), Option.CachedConsentStatus);
    }

    [Fact]
    public void ThisPlatformHasNoTrackingPrompt()
    {
        Assert.False(PersonalizationOption.SupportsAttCheck());

        PersonalizationOption.ShowAttPrompt();

        // Asking for the prompt here must not throw; it leaves one warning.
        Assert.StartsWith("[Privacy] ", Assert.Single(Host.Log.AtLeast(LogLevel.Warning)).Message, StringComparison.Ordinal);
    }
}
