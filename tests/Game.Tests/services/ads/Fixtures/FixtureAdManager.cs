using UlvaneEngine.Ads;

namespace Game.Tests.Services.Ads.Fixtures;

/// <summary>An ad manager whose ads switch is a setting, and which records the providers' start answers.</summary>
public sealed class FixtureAdManager : AdManager
{
    public bool AdsEnabled { get; set; } = true;

    public List<string> Answers { get; } = new();

    public override bool GetAreAdsEnabled() => AdsEnabled;

    protected override void OnAdProviderInitialized(AdProvider adProvider, InitializationResult result)
        => Answers.Add(adProvider.Name + " " + result.Type);
}
