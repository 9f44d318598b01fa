namespace Platform.Sdk;

/// <summary>How an <see cref="SdkLatency"/> is measured.</summary>
public enum SdkLatencyKind
{
    /// <summary>A count of host frames (calls of <see cref="SdkRuntime.Pump"/>).</summary>
    Frames = 0,

    /// <summary>Seconds of real time since start-up, as given to <see cref="SdkRuntime.Pump"/>.</summary>
    Seconds = 1,
}
