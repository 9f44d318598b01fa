/*
 * Boots the game's own scene list on a new preference file and follows one agreement from the
 * privacy menu to the stored record, the mediation SDK's flag and the start of the ad providers.
 * Content comes from the shipped build, so a change to its consent mode or manager templates can
 * fail this test.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Preferences;
using Quarvel.Gui.Menus;
using Quarvel.Privacy;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.Privacy;

/// <summary>The privacy managers as the game ships them.</summary>
public sealed class ShippedPrivacyTests : HostTestBase
{
    protected override HostOptions CreateOptions() => new() { Scenes = SceneBuildList.Load(), PreferencesPath = TempFiles.NewPath("prefs.json") };

    [Fact]
    public void TheGamesManagerRunsTheShippedConsentModeAndConsentStartsTheAdProviders()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        Host.StepFrame();

        var manager = QvPrivacyManager.Instance;
        Assert.NotNull(manager);
        Assert.Same(Manager<PrivacyManager>.Instance, manager);
        Assert.False(Host.Sdk.AdMediation.HasUserConsent);
        Assert.DoesNotContain("[Ads] Initializing ad providers...", Host.Log.Messages());

        // With the shipped content the step returns a real menu, so the shipped mode leads to the
        // menu path.
        Assert.IsType<PrivacyPolicyMenu>(manager.ShowPrivacyPolicyMenu());
        Assert.Contains("[Privacy] Has personalization consent record: False", Host.Log.Messages());

        manager.SetConsentToAll(true);
        // One frame after the agreement is enough for the record to be saved and the providers to
        // start.
        Host.StepFrame();

        Assert.Equal(1, Prefs.GetInt("PRIVACY_CONSENT_PERSONALIZATION"));
        Assert.True(Host.Sdk.AdMediation.HasUserConsent);
        Assert.Contains("[Ads] Initializing ad providers...", Host.Log.Messages());
        Assert.False(Host.Preferences.IsDirty);
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }
}
