namespace UlvaneEngine.Ads;

/// <summary>
/// Keeps the place of TorrelKit, which the game does not use: unavailable, it answers its start with a failure and can
/// neither serve nor show a placement.
/// </summary>
public class TorrelKitAdProvider : AdProvider
{
    /// <summary>Always false.</summary>
    public override bool IsSdkAvailable() => false;

    /// <summary>Nothing to set up.</summary>
    protected override void InitializeInternal()
    {
    }

    /// <summary>Answers <see cref="InitializationResult.Failed"/> at once.</summary>
    protected override void InitializeSdkInternal(Action<InitializationResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(InitializationResult.Failed);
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
