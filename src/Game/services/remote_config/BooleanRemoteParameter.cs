namespace UlvaneEngine.RemoteConfig;

/// <summary>An authored default of a remote parameter read as a bool.</summary>
public sealed class BooleanRemoteParameter : RemoteParameter
{
    /// <summary>The default value.</summary>
    public bool Value;
}
