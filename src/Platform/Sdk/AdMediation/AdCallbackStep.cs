namespace Platform.Sdk.AdMediation;

/// <summary>
/// One callback of a scripted show: what is raised, how long after the show call, on which thread, and for
/// which ad unit id (null: the unit shown; another id plays a callback meant for another unit of the format).
/// </summary>
/// <param name="Kind">The callback.</param>
/// <param name="Latency">From the show call to the callback.</param>
/// <param name="Thread">The thread it comes on.</param>
/// <param name="AdUnitId">The ad unit id it carries; null for the unit shown.</param>
public sealed record AdCallbackStep(AdCallbackKind Kind, SdkLatency Latency, SdkCallbackThread Thread = SdkCallbackThread.Sdk, string? AdUnitId = null);
