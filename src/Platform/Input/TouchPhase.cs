namespace Platform.Input;

/// <summary>What a finger did in this frame. Each touch reports <see cref="Began"/> in exactly one frame and <see cref="Ended"/> or <see cref="Canceled"/> in exactly one frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen in this frame.</summary>
    Began = 0,

    /// <summary>The finger moved in this frame.</summary>
    Moved = 1,

    /// <summary>The finger is down and did not move in this frame.</summary>
    Stationary = 2,

    /// <summary>The finger was lifted in this frame.</summary>
    Ended = 3,

    /// <summary>The system took the touch away (too many fingers, a call came in): not a release.</summary>
    Canceled = 4,
}
