namespace UlvaneEngine.RemoteConfig;

/// <summary>An authored default of one remote parameter: its name; each kind adds a value of its own type.</summary>
public abstract class RemoteParameter
{
    /// <summary>The parameter's name on the remote-configuration service.</summary>
    public string Name = string.Empty;
}
