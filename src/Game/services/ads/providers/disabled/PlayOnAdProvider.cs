namespace UlvaneEngine.Ads;

/// <summary>
/// Keeps the place of PlayOn (audio ads), which the game does not use: unavailable, it never answers its start and can
/// neither serve nor show a placement.
/// </summary>
public class PlayOnAdProvider : AdProvider
{
    /// <summary>Always false.</summary>
    public override bool IsSdkAvailable() => false;

    /// <summary>Nothing to set up.</summary>
    protected override void InitializeInternal()
    {
    }

    /// <summary>Never answers; being unavailable, the provider is not waited for.</summary>
    protected override void InitializeSdkInternal(Action<InitializationResult> callback)
    {
    }

    /// <summary>Always false.</summary>
    protected override bool CanShowAdInternal(AdPlacement adPlacement) => false;

    /// <summary>Nothing.</summary>
    protected override void ShowAdInternal(AdShowCommand showCommand)
    {
    }

    /// <summary>Nothing.</summary>
    protected override void CacheAdInternal(AdPlacement adPlacement)
    {
    }

    /// <summary>Always false.</summary>
    protected override bool IsAdCachedInternal(AdPlacement adPlacement) => false;
}
