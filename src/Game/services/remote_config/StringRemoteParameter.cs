namespace UlvaneEngine.RemoteConfig;

/// <summary>An authored default of a remote parameter read as a text.</summary>
public sealed class StringRemoteParameter : RemoteParameter
{
    /// <summary>The default value.</summary>
    public string Value = string.Empty;
}
