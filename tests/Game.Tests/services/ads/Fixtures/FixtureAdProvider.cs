using Platform.Hosting;
using Platform.Sdk;
using UlvaneEngine.Ads;

namespace Game.Tests.Services.Ads.Fixtures;

/// <summary>
/// A provider whose every answer is a setting: availability, its start answer (now, on the SDK thread, or
/// never), whether it serves and has loaded a placement, and how a show goes. It records the calls the
/// framework makes into it and lets the test raise the network's notifications.
/// </summary>
public sealed class FixtureAdProvider : AdProvider
{
    private readonly HashSet<AdPlacement> loaded = new();

    /// <summary>The answer of <see cref="IsSdkAvailable"/>.</summary>
    public bool IsAvailable { get; set; } = true;

    /// <summary>The start answer; null answers never.</summary>
    public InitializationResultType? Answer { get; set; } = InitializationResultType.Successful;

    /// <summary>Answer the start on the SDK thread of the host's stand-ins, one frame later.</summary>
    public bool AnswersOnSdkThread { get; set; }

    /// <summary>The answer of <see cref="CanShowAdInternal"/>.</summary>
    public bool Serves { get; set; } = true;

    /// <summary>A cache request loads the ad at once.</summary>
    public bool LoadsAtOnce { get; set; } = true;

    /// <summary>The show step throws.</summary>
    public bool ThrowsOnShow { get; set; }

    /// <summary>The check whether it serves a placement throws.</summary>
    public bool ThrowsOnCheck { get; set; }

    /// <summary>The set-up step throws.</summary>
    public bool ThrowsOnSetUp { get; set; }

    /// <summary>What the framework asked of it, in order.</summary>
    public List<string> Calls { get; } = new();

    public override bool IsSdkAvailable() => IsAvailable;

    /// <summary>Marks an ad of <paramref name="placement"/> as loaded (or not).</summary>
    public void SetLoaded(AdPlacement placement, bool isLoaded = true)
    {
        if (isLoaded)
        {
            loaded.Add(placement);
        }
        else
        {
            loaded.Remove(placement);
        }
    }

    /// <summary>The network displays the ad.</summary>
    public void Open() => OnAdOpeningInternal();

    /// <summary>The network hid the ad.</summary>
    public void Close() => OnAdClosedInternal();

    /// <summary>The network granted a reward.</summary>
    public void Reward(AdRewardDescriptor reward) => OnAdRewardedInternal(reward);

    /// <summary>Raises <paramref name="notification"/> on the stand-ins' SDK thread in the next frame.</summary>
    public static void OnSdkThread(string what, Action notification)
        => Host.Current.Sdk.Runtime.Schedule("fixture." + what, SdkLatency.NextFrame, SdkCallbackThread.Sdk, notification);

    protected override void InitializeInternal()
    {
        Calls.Add("SetUp");
        if (ThrowsOnSetUp)
        {
            throw new InvalidOperationException("set-up failed");
        }
    }

    protected override void InitializeSdkInternal(Action<InitializationResult> callback)
    {
        Calls.Add("Start");
        if (Answer is not { } answer)
        {
            return;
        }

        if (AnswersOnSdkThread)
        {
            OnSdkThread("answer", () => callback(new InitializationResult(answer)));
            return;
        }

        callback(new InitializationResult(answer));
    }

    protected override bool CanShowAdInternal(AdPlacement adPlacement)
        => ThrowsOnCheck ? throw new InvalidOperationException("check failed") : Serves;

    protected override bool IsAdCachedInternal(AdPlacement adPlacement) => loaded.Contains(adPlacement);

    protected override void CacheAdInternal(AdPlacement adPlacement)
    {
        Calls.Add("Cache " + adPlacement.Id);
        if (LoadsAtOnce)
        {
            loaded.Add(adPlacement);
        }
    }

    protected override void ShowAdInternal(AdShowCommand showCommand)
    {
        var placement = showCommand.AdPlacement!;
        Calls.Add("Show " + placement.Id);
        if (ThrowsOnShow)
        {
            throw new InvalidOperationException("show failed");
        }

        loaded.Remove(placement);
    }

    protected override void OnAppPauseChangedInternal(bool pause) => Calls.Add("Pause " + pause);

    protected override void OnAnyAdOpenedInternal(AdShowParameters? adShowParameters) => Calls.Add("AnyOpened");

    protected override void OnAnyAdClosedInternal(AdShowParameters? adShowParameters) => Calls.Add("AnyClosed");

    protected override void OnInitializedInternal(InitializationResult result) => Calls.Add("Answered " + result.Type);

    protected override void OnAdPlacementAdded(AdPlacement adPlacement) => Calls.Add("Placement " + adPlacement.Id);
}
