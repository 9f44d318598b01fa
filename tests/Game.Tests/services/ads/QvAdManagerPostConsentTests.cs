/*
 * Checks that a manager whose template asks for post-consent creation is present but still asleep
 * once the core has started, and that either a lookup or the given consent wakes it fully, with no
 * frame run in between.
 */
using Quarvel.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Game.Tests.Services.Ads;

/// <summary>The manager's post-consent setting: the core's pass holds its creation back until consent, a lookup does not.</summary>
public sealed class QvAdManagerPostConsentTests : QvAdsTestBase
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_post_consent_manager_is_created_when_consent_is_given_or_at_once_by_a_lookup(bool byLookup)
    {
        WriteAdManager(isPostConsent: true);
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        // Found through the scene tree, because QvAdManager.Instance, which the base class's Ads
        // property also reads, would itself wake the manager.
        var held = UlvaneCore.GetTransform(CoreTransforms.PersistentManagers)!.GetComponentInChildren<QvAdManager>()!;

        Assert.True(held.IsPostConsent);
        Assert.False(held.HasAwoken);
        Assert.Null(held.AdShowModule);

        if (byLookup)
        {
            Assert.Same(held, QvAdManager.Instance);
        }
        else
        {
            PrivacyOptions.Personalization.SetConsent(true);
        }

        Assert.True(held.HasAwoken);
        Assert.True(held.AdsEnabled);
        Assert.Equal(60f, GlobalInterval.Interval);
        Assert.Empty(Warnings());
    }
}
