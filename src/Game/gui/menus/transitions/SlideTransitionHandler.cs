using Platform.Mathematics;
using Platform.Timing;

namespace UlvaneEngine.Gui.Menus;

/// <summary>
/// Slides the menu's UI rectangle in from one menu width or height away, moving in <see cref="Direction"/>,
/// and out again towards the side it came from, by an exponential approach on unscaled time; the transition
/// ends within 0.1 units of the end position. A world-space menu has nothing to slide and ends at once.
/// </summary>
public class SlideTransitionHandler : TransitionHandler
{
    // UI units: closer than this to the end position counts as arrived.
    private const float ArrivalDistance = 0.1f;

    private static readonly Vector2[] Directions = [new(-1f, 0f), new(1f, 0f), new(0f, 1f), new(0f, -1f)];

    /// <summary>The direction of movement while the menu comes in.</summary>
    public SlideTransitionDirection Direction = SlideTransitionDirection.Right;

    /// <summary>Rate of the approach per second of unscaled time.</summary>
    public float Speed = 15f;

    private Vector2 startPosition;
    private Vector2 endPosition;

    /// <summary>Unit vectors of the four directions, indexed by <see cref="SlideTransitionDirection"/>.</summary>
    public static IReadOnlyList<Vector2> DirectionVectors => Directions;

    /// <summary>The anchored position the current transition started from.</summary>
    public Vector2 StartPosition => startPosition;

    /// <summary>The anchored position the current transition moves to.</summary>
    public Vector2 EndPosition => endPosition;

    /// <summary>The base preparation; then the start and end positions, and a show transition puts the menu at its start.</summary>
    protected override void PrepareForTransition()
    {
        base.PrepareForTransition();
        startPosition = GetStartPosition();
        endPosition = GetEndPosition();
        var rect = RectTransform;
        if (IsOpening && rect is not null)
        {
            rect.AnchoredPosition = startPosition;
        }
    }

    protected override void StartTransitionInternal()
    {
    }

    protected override void UpdateTransition()
    {
        var rect = RectTransform;
        if (rect is null)
        {
            EndTransition();
            return;
        }

        rect.AnchoredPosition = Vector2.Lerp(rect.AnchoredPosition, endPosition, Mathf.Clamp01(Time.UnscaledDeltaTime * Speed));
        if (IsSlideDone())
        {
            EndTransition();
        }
    }

    /// <summary>The base finalization, then the end position.</summary>
    protected override void FinalizeTransition()
    {
        base.FinalizeTransition();
        var rect = RectTransform;
        if (rect is not null)
        {
            rect.AnchoredPosition = endPosition;
        }
    }

    /// <summary>Showing: one menu size away, opposite to <see cref="Direction"/>. Hiding: where the menu is now.</summary>
    protected virtual Vector2 GetStartPosition()
    {
        var rect = RectTransform;
        if (rect is null)
        {
            return Vector2.Zero;
        }

        return IsOpening ? OffScreen(rect.Rect.Size) : rect.AnchoredPosition;
    }

    /// <summary>Showing: zero. Hiding: one menu size away, opposite to <see cref="Direction"/>, so the menu leaves the way it came.</summary>
    protected virtual Vector2 GetEndPosition()
    {
        var rect = RectTransform;
        if (rect is null || IsOpening)
        {
            return Vector2.Zero;
        }

        return OffScreen(rect.Rect.Size);
    }

    /// <summary>Whether the menu is within 0.1 units of the end position.</summary>
    protected virtual bool IsSlideDone()
    {
        var rect = RectTransform;
        return rect is null || Vector2.Distance(rect.AnchoredPosition, endPosition) <= ArrivalDistance;
    }

    private Vector2 OffScreen(Vector2 size)
    {
        // Content may hold a direction outside the four; it slides as the default, Right.
        var index = (int)Direction;
        var d = index >= 0 && index < Directions.Length ? Directions[index] : Directions[(int)SlideTransitionDirection.Right];
        return new Vector2(-size.X * d.X, -size.Y * d.Y);
    }
}
