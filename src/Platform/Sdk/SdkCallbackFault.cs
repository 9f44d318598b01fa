namespace Platform.Sdk;

/// <summary>An exception that escaped a callback while the runtime delivered it.</summary>
/// <param name="Description">The delivery, for example "ads.Interstitial.OnAdLoaded".</param>
/// <param name="Exception">What the callback threw.</param>
/// <param name="Thread">The thread it ran on.</param>
/// <param name="Frame">The frame in which it was delivered.</param>
public sealed record SdkCallbackFault(string Description, Exception Exception, SdkThreadKind Thread, long Frame);
