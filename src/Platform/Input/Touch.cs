using Platform.Mathematics;

namespace Platform.Input;

/// <summary>One finger on the screen in this frame's snapshot.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, float deltaTime, TouchPhase phase, int tapCount)
    {
        FingerId = fingerId;
        Position = position;
        DeltaPosition = deltaPosition;
        DeltaTime = deltaTime;
        Phase = phase;
        TapCount = tapCount;
    }

    /// <summary>Identifies the finger for as long as it touches; may be reused afterwards.</summary>
    public int FingerId { get; }

    /// <summary>Pixels from the bottom-left corner of the screen.</summary>
    public Vector2 Position { get; }

    /// <summary>Pixels moved in this frame (0 in the frame it began).</summary>
    public Vector2 DeltaPosition { get; }

    /// <summary>Unscaled seconds since this touch last changed (0 in the frame it began).</summary>
    public float DeltaTime { get; }

    public TouchPhase Phase { get; }

    /// <summary>1 for a single tap; 2 and up for quick taps near the same place.</summary>
    public int TapCount { get; }

    public override string ToString() => $"finger {FingerId} {Phase} at {Position}";
}
