namespace Quarvel.Input.Generic;

/// <summary>What the pointer a device follows did in this frame.</summary>
public enum InputPhase
{
    /// <summary>No pointer.</summary>
    Void = 0,

    /// <summary>The pointer went down in this frame.</summary>
    Began = 1,

    /// <summary>The pointer is down and did not move.</summary>
    Stationary = 2,

    /// <summary>The pointer is down and moved.</summary>
    Moved = 3,

    /// <summary>The pointer was released in this frame.</summary>
    Ended = 4,
}
