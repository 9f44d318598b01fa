namespace UlvaneEngine.Ads;

/// <summary>
/// What the providers that keep the places of ad networks the game does not use share: unavailable, they
/// answer their start with a failure and can neither serve nor show a placement. Only the switched-off
/// providers of this folder derive from it.
/// </summary>
public abstract class SwitchedOffAdProvider : AdProvider
{
    private protected SwitchedOffAdProvider()
    {
    }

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
