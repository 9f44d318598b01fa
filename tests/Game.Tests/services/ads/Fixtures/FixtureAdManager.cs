using UlvaneEngine.Ads;

namespace Game.Tests.Services.Ads.Fixtures;

/// <summary>An ad manager whose ads switch is a setting, and which records the providers' start answers with their thread.</summary>
public sealed class FixtureAdManager : AdManager
{
    public bool AdsEnabled { get; set; } = true;

    /// <summary>The ads question throws.</summary>
    public bool ThrowsOnAdsQuery { get; set; }

    /// <summary>"Provider Answer" per start answer handled, in order.</summary>
    public List<string> Answers { get; } = new();

    /// <summary>The managed thread of each handled answer.</summary>
    public List<int> AnswerThreads { get; } = new();

    public override bool GetAreAdsEnabled()
        => ThrowsOnAdsQuery ? throw new InvalidOperationException("ads switch unreadable") : AdsEnabled;

    protected override void OnAdProviderInitialized(AdProvider adProvider, InitializationResult result)
    {
        Answers.Add(adProvider.Name + " " + result.Type);
        AnswerThreads.Add(Environment.CurrentManagedThreadId);
    }
}
