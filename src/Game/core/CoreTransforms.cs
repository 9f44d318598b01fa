namespace UlvaneEngine.Core;

/// <summary>The core's scene roots; see <see cref="UlvaneCore.GetTransform"/> for their objects.</summary>
public enum CoreTransforms
{
    /// <summary>"PersistentManagers", kept across scene loads.</summary>
    PersistentManagers = 0,

    /// <summary>"Managers", the transient managers of the scene.</summary>
    TransientManagers = 1,

    /// <summary>"Gui", the legacy world-space GUI.</summary>
    UI = 2,

    /// <summary>No root: its lookup gives nothing.</summary>
    AI = 3,

    /// <summary>"Players", where spawned cars hang.</summary>
    Players = 4,

    /// <summary>"Networking".</summary>
    Networking = 5,
}
