namespace Platform.Physics.Simulation;

/// <summary>How a body takes part in the simulation.</summary>
internal enum BodyKind : byte
{
    /// <summary>Never moves (the world body that holds static colliders).</summary>
    Static,

    /// <summary>Moved by the game only; pushes dynamic bodies but is not pushed.</summary>
    Kinematic,

    /// <summary>Moved by forces and contacts.</summary>
    Dynamic,
}
