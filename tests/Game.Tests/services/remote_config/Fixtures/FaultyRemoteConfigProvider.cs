using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Services.RemoteConfig.Fixtures;

/// <summary>The platform provider, with set-up or fetch start made to throw as an SDK plug-in that is missing would.</summary>
public sealed class FaultyRemoteConfigProvider : FirebaseRemoteConfigProvider
{
    public bool ThrowOnInitialize;

    public bool ThrowOnFetch;

    protected override void InitializeInternal()
    {
        if (ThrowOnInitialize)
        {
            throw new InvalidOperationException("set-up refused");
        }

        base.InitializeInternal();
    }

    protected override void FetchInternal()
    {
        if (ThrowOnFetch)
        {
            throw new InvalidOperationException("fetch refused");
        }

        base.FetchInternal();
    }
}
