namespace UlvaneEngine.RemoteConfig;

/// <summary>An authored default of a remote parameter read as a double.</summary>
public sealed class DoubleRemoteParameter : RemoteParameter
{
    /// <summary>The default value.</summary>
    public double Value;
}
