using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// One pointer as the event system follows it (a finger from touch-down to lift, or the mouse), handed to
/// every handler: where it is and moved, where it was pressed, what it pressed, drags and hovers, and what
/// lies under it. The event system owns and reuses it: read it inside the handler, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    private readonly List<SceneObject> hovered = new(8);

    internal PointerEventData(int pointerId)
    {
        PointerId = pointerId;
    }

    /// <summary>The finger id (0 and up), or a mouse button's id (-1 left, -2 right, -3 middle).</summary>
    public int PointerId { get; internal set; }

    /// <summary>Which button: a finger counts as the left one.</summary>
    public PointerButton Button => PointerId switch
    {
        -2 => PointerButton.Right,
        -3 => PointerButton.Middle,
        _ => PointerButton.Left,
    };

    /// <summary>True for a finger, false for the mouse.</summary>
    public bool IsTouch { get; internal set; }

    /// <summary>Pixels from the screen's bottom left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pixels moved in this frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>True between the press and the release of this pointer.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The object that received the pointer-down (or would click), and will receive the pointer-up; null once a drag took the press over.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that was hit when the pointer went down, whether or not it handles the press.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that would receive a click.</summary>
    public SceneObject? PointerClick { get; internal set; }

    /// <summary>The object being (or about to be) dragged.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object the pointer is over (the top-most hit), which has had pointer-enter.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>Every object that has had pointer-enter and not pointer-exit: the one under the pointer and its parents.</summary>
    public IReadOnlyList<SceneObject> Hovered => hovered;

    /// <summary>True once the pressed pointer moved past the drag threshold; no click follows.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>True while a release would still click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Whether a drag waits for the threshold; a handler of the potential drag may turn it off to drag at once.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Presses in quick succession on the same object (1 for a single press).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled seconds since start-up at the last press.</summary>
    public double ClickTime { get; internal set; }

    /// <summary>What lies under the pointer now.</summary>
    public RaycastResult PointerCurrentRaycast { get; internal set; }

    /// <summary>What lay under the pointer when it went down.</summary>
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>The camera through which the press was seen (null for an overlay).</summary>
    public Camera? PressEventCamera => PointerPressRaycast.EventCamera;

    /// <summary>The camera through which the pointer sees what it is over (null for an overlay).</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.EventCamera;

    /// <summary>True when the pointer moved in this frame.</summary>
    public bool IsPointerMoving => Delta.SqrMagnitude > 0f;

    internal List<SceneObject> HoveredList => hovered;

    /// <summary>The object pressed last, for counting quick repeated presses.</summary>
    internal SceneObject? LastPress { get; set; }

    /// <summary>Seen in this frame's input.</summary>
    internal bool IsSeen { get; set; }

    /// <summary>Back to the state of a pointer that is not pressed and over nothing.</summary>
    internal void ResetPress()
    {
        IsPressed = false;
        PointerPress = null;
        RawPointerPress = null;
        PointerClick = null;
        PointerDrag = null;
        IsDragging = false;
        EligibleForClick = false;
        UseDragThreshold = true;
    }

    public override string ToString() => $"pointer {PointerId} at {Position}{(IsPressed ? " pressed" : string.Empty)}{(IsDragging ? " dragging" : string.Empty)} over {PointerCurrentRaycast}";
}
