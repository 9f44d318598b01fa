using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;

namespace Platform.UI;

/// <summary>
/// A viewport onto a larger content rectangle that a finger drags, horizontally, vertically or both. The
/// content (a child of the viewport) follows the drag one to one; let go, it glides on with its velocity
/// (with <see cref="Inertia"/>, slowing by <see cref="DecelerationRate"/> per second) and, past an edge,
/// either springs back (<see cref="ScrollMovementType.Elastic"/>: resisting the pull while dragged, back
/// within about <see cref="Elasticity"/> seconds), stops at the edge (<see cref="ScrollMovementType.Clamped"/>)
/// or goes on (<see cref="ScrollMovementType.Unrestricted"/>). Normalised positions run from 0 (left, bottom)
/// to 1 (right, top). Movement runs in the late tick on unscaled time, so it goes on while the game is
/// paused. Main thread only.
/// </summary>
public class ScrollRect : UiBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerForgetReceiver
{
    [Authored]
    private RectTransform? content;

    [Authored]
    private RectTransform? viewport;

    [Authored]
    private bool horizontal = true;

    [Authored]
    private bool vertical = true;

    [Authored]
    private ScrollMovementType movementType = ScrollMovementType.Elastic;

    [Authored]
    private float elasticity = 0.1f;

    [Authored]
    private bool inertia = true;

    [Authored]
    private float decelerationRate = 0.135f;

    private Rect viewBounds;
    private Rect contentBounds;
    private Vector2 velocity;
    private bool isDragging;
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Vector2 previousPosition;
    private Rect previousViewBounds;
    private Rect previousContentBounds;

    /// <summary>Raised with the normalised position in the late tick of a frame in which the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The rectangle that moves; a child of the viewport.</summary>
    public RectTransform? Content
    {
        get => content.OrNull();
        set => content = value;
    }

    /// <summary>The visible window onto the content; the scroll rect's own rectangle when null.</summary>
    public RectTransform? Viewport
    {
        get => viewport.OrNull();
        set => viewport = value;
    }

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    public ScrollMovementType MovementType
    {
        get => movementType;
        set => movementType = value;
    }

    /// <summary>Seconds the content takes to spring back from past an edge (elastic movement).</summary>
    public float Elasticity
    {
        get => elasticity;
        set => elasticity = value;
    }

    /// <summary>Whether the content glides on after a drag.</summary>
    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>The share of its velocity the gliding content keeps after one second (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = value;
    }

    /// <summary>The content's velocity in viewport units per second.</summary>
    [NotAuthored]
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>True while a pointer drags the content.</summary>
    public bool IsDragging => isDragging;

    /// <summary>Both normalised positions: (0, 0) shows the content's lower-left corner, (1, 1) its upper-right.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 with the content's left edge at the viewport's, 1 with its right edge at the viewport's.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 with the content's bottom edge at the viewport's, 1 with its top edge at the viewport's.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>The content's bounds in the viewport's local space (at least as large as the viewport).</summary>
    public Rect ContentBounds
    {
        get
        {
            UpdateBounds();
            return contentBounds;
        }
    }

    private RectTransform ViewRect => Viewport ?? RectTransform;

    /// <summary>Stops gliding.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <inheritdoc/>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            velocity = Vector2.Zero;
        }
    }

    /// <summary>A drag begins: the content will follow the pointer from where it is now.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || Content is not { } moving)
        {
            return;
        }

        UpdateBounds();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out pointerStartLocal))
        {
            return;
        }

        contentStartPosition = moving.AnchoredPosition;
        isDragging = true;
    }

    /// <inheritdoc/>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!isDragging || eventData.Button != PointerButton.Left || !IsActive() || Content is not { } moving)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }

        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - moving.AnchoredPosition);
        position += offset;
        if (movementType == ScrollMovementType.Elastic)
        {
            // Pulled past an edge, the content moves less and less the further it goes.
            position.X -= offset.X == 0f ? 0f : RubberDelta(offset.X, viewBounds.Width);
            position.Y -= offset.Y == 0f ? 0f : RubberDelta(offset.Y, viewBounds.Height);
        }

        SetContentAnchoredPosition(position);
    }

    /// <inheritdoc/>
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            isDragging = false;
        }
    }

    void IPointerForgetReceiver.OnPointerForgotten(PointerEventData eventData) => isDragging = false;

    /// <inheritdoc/>
    protected internal override void LateTick()
    {
        if (Content is not { } moving)
        {
            return;
        }

        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!isDragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            var position = moving.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                if (movementType == ScrollMovementType.Elastic && offset[axis] != 0f)
                {
                    var speed = velocity[axis];
                    var smoothTime = elasticity > 0f ? elasticity : 0.0001f;
                    position[axis] = Mathf.SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, smoothTime, float.PositiveInfinity, dt);
                    velocity[axis] = MathF.Abs(speed) < 1f ? 0f : speed;
                }
                else if (inertia)
                {
                    velocity[axis] *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(velocity[axis]) < 1f)
                    {
                        velocity[axis] = 0f;
                    }

                    position[axis] += velocity[axis] * dt;
                }
                else
                {
                    velocity[axis] = 0f;
                }
            }

            if (movementType == ScrollMovementType.Clamped)
            {
                position += CalculateOffset(position - moving.AnchoredPosition);
            }

            SetContentAnchoredPosition(position);
        }

        if (isDragging && inertia && dt > 0f)
        {
            var newVelocity = (moving.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, dt * 10f);
        }

        if (viewBounds != previousViewBounds || contentBounds != previousContentBounds || moving.AnchoredPosition != previousPosition)
        {
            previousViewBounds = viewBounds;
            previousContentBounds = contentBounds;
            previousPosition = moving.AnchoredPosition;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        UpdateBounds();
        previousPosition = Content?.AnchoredPosition ?? Vector2.Zero;
        previousViewBounds = viewBounds;
        previousContentBounds = contentBounds;
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivated()
    {
        isDragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>Moves the content on the axes that scroll.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is not { } moving)
        {
            return;
        }

        var current = moving.AnchoredPosition;
        if (!horizontal)
        {
            position.X = current.X;
        }

        if (!vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            moving.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var hidden = contentBounds.Size[axis] - viewBounds.Size[axis];
        if (hidden <= 1e-4f)
        {
            return viewBounds.Min[axis] > contentBounds.Min[axis] + 1e-4f ? 1f : 0f;
        }

        return (viewBounds.Min[axis] - contentBounds.Min[axis]) / hidden;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is not { } moving || !float.IsFinite(value))
        {
            return;
        }

        UpdateBounds();
        var hidden = contentBounds.Size[axis] - viewBounds.Size[axis];
        var wantedMin = viewBounds.Min[axis] - (value * hidden);
        var position = moving.AnchoredPosition;
        var delta = wantedMin - contentBounds.Min[axis];
        if (MathF.Abs(delta) > 0.01f)
        {
            position[axis] += delta;
            moving.AnchoredPosition = position;
            velocity[axis] = 0f;
            UpdateBounds();
        }
    }

    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (Content is not { } moving)
        {
            contentBounds = default;
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        moving.GetWorldCorners(corners);
        var worldToView = view.WorldToLocalMatrix;
        var min = new Vector2(float.PositiveInfinity, float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity, float.NegativeInfinity);
        for (var i = 0; i < 4; i++)
        {
            var p = worldToView.MultiplyPoint3x4(corners[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        // Content smaller than the view counts as view-sized, its pivot side staying put, so it rests against that side.
        var pivot = moving.Pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            var excess = viewBounds.Size[axis] - (max[axis] - min[axis]);
            if (excess > 0f)
            {
                min[axis] -= excess * pivot[axis];
                max[axis] += excess * (1f - pivot[axis]);
            }
        }

        contentBounds = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit within its edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == ScrollMovementType.Unrestricted)
        {
            return offset;
        }

        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical)
            {
                continue;
            }

            if (min[axis] > viewBounds.Min[axis])
            {
                offset[axis] = viewBounds.Min[axis] - min[axis];
            }
            else if (max[axis] < viewBounds.Max[axis])
            {
                offset[axis] = viewBounds.Max[axis] - max[axis];
            }
        }

        return offset;
    }

    // The distance the content moves for a pull of `overStretching` past an edge: it never reaches a view's length.
    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / Math.Max(viewSize, 1f)) + 1f))) * viewSize * MathF.Sign(overStretching);
}
