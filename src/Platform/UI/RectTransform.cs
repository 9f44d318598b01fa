using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// The transform of a UI element: a rectangle laid out inside its parent's rectangle by anchors (fractions
/// of the parent's rectangle, minimum and maximum), a pivot (a fraction of its own rectangle), a size delta
/// (its size beyond the span of the anchors) and an anchored position (the pivot's offset from the anchors'
/// reference point), in the parent's local units. A parent that is not a rect transform counts as an
/// empty rectangle at its origin. Changing any of these, or the parent's rectangle, lays the element and its
/// children out at once; when its size changes, its object's behaviours get <c>OnRectResized</c>.
/// The transform's local position follows the layout (x and y; z is the anchored position's depth) and,
/// set directly, moves the anchored position. Sibling order is draw order and hit order: later siblings are
/// drawn over earlier ones. Adding a rect transform (or any UI component) to an object replaces its plain
/// transform, keeping pose, parent and children. Main thread only, any phase.
/// </summary>
public sealed class RectTransform : Transform
{
    private static readonly Action<Behaviour, int> RectResized = static (behaviour, _) => behaviour.OnRectResized();

    [Authored]
    private Vector2 anchorMin = new(0.5f, 0.5f);

    [Authored]
    private Vector2 anchorMax = new(0.5f, 0.5f);

    [Authored]
    private Vector2 pivot = new(0.5f, 0.5f);

    [Authored]
    private Vector2 sizeDelta = new(100f, 100f);

    [Authored]
    private Vector2 anchoredPosition;

    private Rect rect;
    private bool isApplyingLayout;
    private bool isReparenting;
    private Vector2 anchoredBeforeReparent;
    private Transform? parentBeforeReparent;

    /// <summary>A UI rectangle re-parented without saying otherwise keeps its anchors, size and anchored position.</summary>
    protected internal override bool KeepsWorldPlacementByDefault => false;

    /// <summary>Set while the rectangle waits in the UI system's layout queue.</summary>
    internal bool IsLayoutQueued;

    /// <summary>The layout round in which the rectangle was last rebuilt.</summary>
    internal long LayoutRound;

    /// <summary>
    /// Makes a UI object under <paramref name="parent"/> (or at the top of the active scene) and returns its rect
    /// transform: 100 x 100, anchored and pivoted at the centre, its pivot on the anchors' reference point.
    /// </summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.AnchoredPosition3D = Vector3.Zero;
        return rect;
    }

    /// <summary>The lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetLayout(EnsureFinite(value, nameof(AnchorMin)), anchorMax, pivot, sizeDelta, anchoredPosition);
    }

    /// <summary>The upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetLayout(anchorMin, EnsureFinite(value, nameof(AnchorMax)), pivot, sizeDelta, anchoredPosition);
    }

    /// <summary>The point the element is placed by and scales and turns about, as a fraction of its own rectangle ((0, 0) lower left).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => SetLayout(anchorMin, anchorMax, EnsureFinite(value, nameof(Pivot)), sizeDelta, anchoredPosition);
    }

    /// <summary>The size beyond the span of the anchors, in parent units: the size itself when both anchors are the same point.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => SetLayout(anchorMin, anchorMax, pivot, EnsureFinite(value, nameof(SizeDelta)), anchoredPosition);
    }

    /// <summary>The pivot's position relative to the anchors' reference point (the anchors blended by the pivot), in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => SetLayout(anchorMin, anchorMax, pivot, sizeDelta, EnsureFinite(value, nameof(AnchoredPosition)));
    }

    /// <summary>The anchored position with the local depth as z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition.X, anchoredPosition.Y, LocalPosition.Z);
        set
        {
            var xy = EnsureFinite(new Vector2(value.X, value.Y), nameof(AnchoredPosition3D));
            if (!float.IsFinite(value.Z))
            {
                throw new ArgumentException($"AnchoredPosition3D must be finite, got {value}.", nameof(value));
            }

            var local = LocalPosition;
            if (local.Z != value.Z)
            {
                ApplyLocalPosition(new Vector3(local.X, local.Y, value.Z));
            }

            SetLayout(anchorMin, anchorMax, pivot, sizeDelta, xy);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor, in parent units.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - Vector2.Scale(sizeDelta, pivot);
        set
        {
            var offset = EnsureFinite(value, nameof(OffsetMin)) - OffsetMin;
            SetLayout(anchorMin, anchorMax, pivot, sizeDelta - offset, anchoredPosition + Vector2.Scale(offset, Vector2.One - pivot));
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor, in parent units.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + Vector2.Scale(sizeDelta, Vector2.One - pivot);
        set
        {
            var offset = EnsureFinite(value, nameof(OffsetMax)) - OffsetMax;
            SetLayout(anchorMin, anchorMax, pivot, sizeDelta + offset, anchoredPosition + Vector2.Scale(offset, pivot));
        }
    }

    /// <summary>The element's rectangle in its own local space: the pivot is at (0, 0).</summary>
    public Rect Rect => rect;

    /// <summary>The nearest enabled canvas at or above this element (inactive objects included), or null.</summary>
    public Canvas? Canvas => Canvas.FindFor(this);

    /// <summary>Fills the first four entries with the rectangle's corners in local space: lower left, upper left, upper right, lower right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        EnsureCorners(corners);
        corners[0] = new Vector3(rect.XMin, rect.YMin, 0f);
        corners[1] = new Vector3(rect.XMin, rect.YMax, 0f);
        corners[2] = new Vector3(rect.XMax, rect.YMax, 0f);
        corners[3] = new Vector3(rect.XMax, rect.YMin, 0f);
    }

    /// <summary>Fills the first four entries with the rectangle's corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var matrix = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = matrix.MultiplyPoint3x4(corners[i]);
        }
    }

    /// <summary>The rectangle's centre in world space.</summary>
    public Vector3 WorldCenter => TransformPoint(new Vector3(rect.Center.X, rect.Center.Y, 0f));

    /// <summary>
    /// The screen area the rectangle covers, in pixels from the screen's bottom left: the box around its corners
    /// as its canvas's camera sees them (screen pixels directly for an overlay canvas, or outside any canvas).
    /// </summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        var camera = Canvas?.EventCamera;
        var min = new Vector2(float.PositiveInfinity, float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity, float.NegativeInfinity);
        for (var i = 0; i < 4; i++)
        {
            var screen = RectTransformUtility.WorldToScreenPoint(camera, corners[i]);
            min = Vector2.Min(min, screen);
            max = Vector2.Max(max, screen);
        }

        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The rectangle's centre on the screen, in pixels; see <see cref="GetScreenRect"/>.</summary>
    public Vector2 GetScreenCenter() => RectTransformUtility.WorldToScreenPoint(Canvas?.EventCamera, WorldCenter);

    /// <summary>Makes the element <paramref name="size"/> units wide or high with its anchors as they are.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        if (!float.IsFinite(size))
        {
            throw new ArgumentException($"A size must be finite, got {size}.", nameof(size));
        }

        var a = (int)axis;
        var delta = sizeDelta;
        delta[a] = size - (ParentSize[a] * (anchorMax[a] - anchorMin[a]));
        SetLayout(anchorMin, anchorMax, pivot, delta, anchoredPosition);
    }

    /// <summary>
    /// Anchors the element to one edge of its parent, <paramref name="inset"/> units in from it and
    /// <paramref name="size"/> units across along that edge's axis; the other axis is left alone.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        if (!float.IsFinite(inset) || !float.IsFinite(size))
        {
            throw new ArgumentException($"An inset and a size must be finite, got {inset} and {size}.");
        }

        var axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var isEnd = edge is RectEdge.Top or RectEdge.Right;
        var anchor = isEnd ? 1f : 0f;
        var min = anchorMin;
        var max = anchorMax;
        min[axis] = anchor;
        max[axis] = anchor;
        var delta = sizeDelta;
        delta[axis] = size;
        var position = anchoredPosition;
        position[axis] = isEnd ? -inset - (size * (1f - pivot[axis])) : inset + (size * pivot[axis]);
        SetLayout(min, max, pivot, delta, position);
    }

    /// <summary>Sets every layout value at once with a single layout pass (layout groups use it).</summary>
    internal void SetLayout(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newPivot, Vector2 newSizeDelta, Vector2 newAnchoredPosition)
    {
        if (newAnchorMin == anchorMin && newAnchorMax == anchorMax && newPivot == pivot && newSizeDelta == sizeDelta && newAnchoredPosition == anchoredPosition)
        {
            return;
        }

        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
        pivot = newPivot;
        sizeDelta = newSizeDelta;
        anchoredPosition = newAnchoredPosition;
        Relayout(notify: true, cascade: true);
    }

    private Vector2 ParentSize => Parent is RectTransform parentRect ? parentRect.rect.Size : Vector2.Zero;

    private Rect ParentRect => Parent is RectTransform parentRect ? parentRect.rect : default;

    // The point of the parent's rectangle that the anchored position is measured from.
    private Vector2 AnchorReference(Rect parentRect)
    {
        var blend = anchorMin + Vector2.Scale(anchorMax - anchorMin, pivot);
        return parentRect.Min + Vector2.Scale(parentRect.Size, blend);
    }

    /// <summary>Lays this element out from its parent; with <paramref name="cascade"/>, its children follow when its rectangle changed.</summary>
    private void Relayout(bool notify, bool cascade)
    {
        var parentRect = ParentRect;
        var oldRect = rect;
        var span = anchorMax - anchorMin;
        var size = new Vector2((parentRect.Width * span.X) + sizeDelta.X, (parentRect.Height * span.Y) + sizeDelta.Y);
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        var reference = AnchorReference(parentRect);
        var local = LocalPosition;
        var target = new Vector3(reference.X + anchoredPosition.X, reference.Y + anchoredPosition.Y, local.Z);
        if (target != local)
        {
            ApplyLocalPosition(target);
        }

        var isResized = rect.Size != oldRect.Size;
        if (cascade && (isResized || rect.Min != oldRect.Min))
        {
            var children = Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i] is RectTransform child && !child.IsDestroyed)
                {
                    child.Relayout(notify, cascade: true);
                }
            }
        }

        if (isResized)
        {
            UiSystem.CurrentOrNull?.OnRectResized(this);
            if (notify)
            {
                SceneObject.DispatchToBehaviours(RectResized, 0);
            }
        }
    }

    private void ApplyLocalPosition(Vector3 position)
    {
        isApplyingLayout = true;
        try
        {
            LocalPosition = position;
        }
        finally
        {
            isApplyingLayout = false;
        }
    }

    internal override void OnLocalPoseChanged()
    {
        if (isApplyingLayout || isReparenting)
        {
            return;
        }

        // The position was set directly: the pivot is where the caller put it.
        var local = LocalPosition;
        anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(ParentRect);
    }

    internal override void OnParentChanging()
    {
        isReparenting = true;
        anchoredBeforeReparent = anchoredPosition;
        parentBeforeReparent = Parent;
    }

    internal override void OnParentChanged(bool worldPositionStays)
    {
        isReparenting = false;
        if (worldPositionStays)
        {
            var local = LocalPosition;
            anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(ParentRect);
        }
        else
        {
            anchoredPosition = anchoredBeforeReparent;
        }

        Relayout(notify: true, cascade: true);
        if (UiSystem.CurrentOrNull is { } ui)
        {
            ui.OnChildrenChanged(parentBeforeReparent as RectTransform);
            ui.OnChildrenChanged(Parent as RectTransform);
            ui.MarkLayoutDirty(this);
        }

        parentBeforeReparent = null;
    }

    internal override void OnSiblingOrderChanged() => UiSystem.CurrentOrNull?.OnChildrenChanged(Parent as RectTransform);

    internal override void OnTookOver() => Relayout(notify: true, cascade: true);

    internal override void OnAuthoredFieldsSet()
    {
        if (!anchorMin.IsFinite() || !anchorMax.IsFinite() || !pivot.IsFinite() || !sizeDelta.IsFinite() || !anchoredPosition.IsFinite())
        {
            Log.Warning($"Rect transform of \"{Name}\" has a layout value that is not a number (anchors {anchorMin} to {anchorMax}, pivot {pivot}, size delta {sizeDelta}, anchored position {anchoredPosition}); those values are reset to the defaults.", this);
            anchorMin = anchorMin.IsFinite() ? anchorMin : new Vector2(0.5f, 0.5f);
            anchorMax = anchorMax.IsFinite() ? anchorMax : new Vector2(0.5f, 0.5f);
            pivot = pivot.IsFinite() ? pivot : new Vector2(0.5f, 0.5f);
            sizeDelta = sizeDelta.IsFinite() ? sizeDelta : new Vector2(100f, 100f);
            anchoredPosition = anchoredPosition.IsFinite() ? anchoredPosition : Vector2.Zero;
        }

        // The walk goes parents first, so each element only needs itself laid out.
        Relayout(notify: false, cascade: false);
    }

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        if (UiSystem.CurrentOrNull is { } ui)
        {
            ui.OnChildrenChanged(Parent as RectTransform);
            ui.MarkLayoutDirty(this);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => UiSystem.CurrentOrNull?.OnChildrenChanged(Parent as RectTransform);

    private static Vector2 EnsureFinite(Vector2 value, string what)
    {
        if (!value.IsFinite())
        {
            throw new ArgumentException($"{what} must be finite, got {value}.", what);
        }

        return value;
    }

    private static void EnsureCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException($"Corners need room for 4 points, got {corners.Length}.", nameof(corners));
        }
    }
}
