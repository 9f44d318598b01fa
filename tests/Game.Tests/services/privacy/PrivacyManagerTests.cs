/*
 * Checks how the framework's privacy manager announces stored consent, relays changes to its
 * handlers and saves them. The constructor adds that manager and a post-consent manager, whose
 * awakening shows that consent has released it. Tests boot the core, change consent through the
 * manager, the option or the raw preferences, and use StepFrame and Restart to tell saved changes
 * from unsaved ones.
 */
using Platform.Hosting;
using Platform.Preferences;
using Platform.Scenes;
using Quarvel.Privacy;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.Privacy;

/// <summary>The framework's privacy manager on a small core: announcing stored records, relaying changes, saving them a frame later.</summary>
public sealed class PrivacyManagerTests : PrivacyTestBase
{
    public PrivacyManagerTests()
    {
        AddFrameworkPrivacyManager();
        AddPostConsentManager();
    }

    /// <summary>
    /// No record announces nothing; a stored 1 is announced and releases the post-consent managers;
    /// a stored 0 is announced but releases nothing.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(0, 1, false)]
    public void CreationAnnouncesAStoredRecordOnlyAndConsentReleasesThePostConsentManagers(int? stored, int announced, bool isReleased)
    {
        if (stored is { } value)
        {
            Prefs.SetInt(Key, value);
        }

        BootCurrent();

        Assert.Equal(announced, Announcements().Length);
        Assert.Equal(isReleased, HasPostConsentManagerAwoken);
        // The first flag says whether a record exists, the second whether it grants consent, so a
        // refusal gives true and false.
        Assert.Equal(new PrivacyOption.ConsentStatus(stored is not null, isReleased), Personalization.CachedConsentStatus);
        Assert.IsType<PrivacyManager>(Privacy);
        Assert.Null(QvPrivacyManager.Instance);
        Assert.Empty(Problems());
    }

    [Fact]
    public void ChangesAreRelayedToEveryHandlerAndReachTheDiskTogetherInTheNextFrame()
    {
        BootCurrent();
        Current.StepFrame();
        var heard = new List<string>();
        Privacy.OnConsentChanged += (option, consent) => heard.Add("first " + option.Name + ":" + consent);
        // Placed between two recording handlers to prove that an exception does not stop the ones
        // after it.
        Privacy.OnConsentChanged += (_, _) => throw new InvalidOperationException("listener broke");
        Privacy.OnConsentChanged += (option, consent) => heard.Add("last " + option.Name + ":" + consent);

        Privacy.SetConsentToAll(true);
        Privacy.SetConsent(Personalization, false);

        // Two changes reach two working handlers, in subscription order, which makes four entries.
        // The throwing handler is logged once per change.
        Assert.Equal(["first Personalization:True", "last Personalization:True", "first Personalization:False", "last Personalization:False"], heard);
        Assert.Equal(["listener broke", "listener broke"], Array.ConvertAll(Current.Log.AtLeast(LogLevel.Exception), e => e.Exception!.Message));
        // The managers were released by the first change and stay awake after the withdrawal.
        Assert.True(HasPostConsentManagerAwoken);
        Assert.False(Privacy.HasConsentedTo(Personalization));
        Assert.True(PrivacyManager.HasConsentRecord(Personalization));
        // Both changes are still only in memory; the next frame writes them in one go.
        Assert.True(Current.Preferences.IsDirty);

        Current.StepFrame();

        Assert.False(Current.Preferences.IsDirty);
        Restart();
        Assert.Equal(0, Prefs.GetInt(Key, -1));
        // The final answer is a refusal, which leaves no consent time behind.
        Assert.False(Prefs.HasKey(TimeKey));
    }

    [Fact]
    public void AChangeNotYetSavedIsLostWhenTheRunEndsInTheSameFrame()
    {
        BootCurrent();
        Privacy.SetConsent(Personalization, true);

        // No frame is stepped between the change and the restart, so the save never happens.
        Restart();

        Assert.False(PrivacyManager.HasConsentRecord(Personalization));
        Assert.Empty(Announcements());
    }

    [Fact]
    public void ARecheckAnnouncesARecordWrittenBehindTheOptionsBackOnce()
    {
        BootCurrent();
        var heard = 0;
        Privacy.OnConsentChanged += (_, _) => heard++;
        // Writing the preference directly bypasses the option, which learns of it only at the
        // recheck.
        Prefs.SetInt(Key, 1);

        Privacy.InvalidateConsentStatus();
        Privacy.InvalidateConsentStatus();

        // The second recheck logs its message again but finds the status already announced, so the
        // handler is not called twice.
        Assert.Equal(1, heard);
        Assert.Equal(2, Array.FindAll(Current.Log.Messages(), m => m == "[Privacy] Invalidating privacy option consent status...").Length);
        Assert.True(HasPostConsentManagerAwoken);
    }

    [Fact]
    public void ADestroyedManagerNoLongerHearsTheOptions()
    {
        BootCurrent();
        var manager = Privacy;
        var heard = 0;
        manager.OnConsentChanged += (_, _) => heard++;

        EngineObject.Destroy(manager.SceneObject);
        // The frame lets the destruction take effect before the option changes.
        Current.StepFrame();
        Personalization.SetConsent(true);

        Assert.Equal(0, heard);
        // The option still announces the change itself; only the destroyed manager's relay is
        // silent.
        Assert.Single(Announcements());
        Assert.Empty(Problems());
    }
}
