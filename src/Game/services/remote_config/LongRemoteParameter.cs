namespace UlvaneEngine.RemoteConfig;

/// <summary>An authored default of a remote parameter read as a signed 64-bit integer.</summary>
public sealed class LongRemoteParameter : RemoteParameter
{
    /// <summary>The default value.</summary>
    public long Value;
}
