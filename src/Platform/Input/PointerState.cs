using Platform.Mathematics;

namespace Platform.Input;

/// <summary>
/// One pointer of this frame's snapshot, in the form an event system consumes: a finger (id = finger id,
/// 0 and up) or a mouse button (ids <see cref="MouseLeftId"/>, <see cref="MouseRightId"/>,
/// <see cref="MouseMiddleId"/>).
/// </summary>
public readonly struct PointerState
{
    public const int MouseLeftId = -1;
    public const int MouseRightId = -2;
    public const int MouseMiddleId = -3;

    public PointerState(int id, Vector2 position, Vector2 delta, bool isDown, bool wasPressedThisFrame, bool wasReleasedThisFrame, bool isCanceled, bool isTouch, int tapCount)
    {
        Id = id;
        Position = position;
        Delta = delta;
        IsDown = isDown;
        WasPressedThisFrame = wasPressedThisFrame;
        WasReleasedThisFrame = wasReleasedThisFrame;
        IsCanceled = isCanceled;
        IsTouch = isTouch;
        TapCount = tapCount;
    }

    public int Id { get; }

    /// <summary>Pixels from the bottom-left corner of the screen.</summary>
    public Vector2 Position { get; }

    /// <summary>Pixels moved in this frame.</summary>
    public Vector2 Delta { get; }

    /// <summary>Held at the end of this frame's input (false in the frame of a release or cancel).</summary>
    public bool IsDown { get; }

    /// <summary>Pressed in this frame: true in exactly one frame per press.</summary>
    public bool WasPressedThisFrame { get; }

    /// <summary>Released in this frame: true in exactly one frame per release. A cancelled touch is not released.</summary>
    public bool WasReleasedThisFrame { get; }

    /// <summary>A touch that the system took away in this frame; the event system should drop it without a click.</summary>
    public bool IsCanceled { get; }

    public bool IsTouch { get; }

    /// <summary>The touch's tap count; 1 for mouse buttons.</summary>
    public int TapCount { get; }

    public override string ToString() => $"pointer {Id} at {Position}{(IsDown ? " down" : string.Empty)}{(WasPressedThisFrame ? " pressed" : string.Empty)}{(WasReleasedThisFrame ? " released" : string.Empty)}";
}
