using Platform.Mathematics;

namespace Platform.Input;

/// <summary>A finger on the screen, from its touch-down to the frame after it lifted; reused through a spare stack.</summary>
internal sealed class FingerState
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 Delta;
    public TouchPhase Phase;
    public int TapCount;
    public float DeltaTime;
    public double LastChangeTime;

    /// <summary>Began or ended in this snapshot: a further change of this finger waits for the next one.</summary>
    public bool IsChangedThisFrame;

    /// <summary>An event of this finger waits for the next snapshot, so its later events wait too.</summary>
    public bool IsBlocked;

    /// <summary>Hidden for its whole life because multi-touch was off and another finger was down.</summary>
    public bool IsSuppressed;

    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
