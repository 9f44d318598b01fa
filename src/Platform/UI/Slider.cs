using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along its handle area (the parent of
/// the handle, or else of the fill). The fill rectangle's anchors span from the start to the value and the
/// handle's anchors sit at the value. Main thread only.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [Authored]
    private RectTransform? fillRect;

    [Authored]
    private RectTransform? handleRect;

    [Authored]
    private SliderDirection direction;

    [Authored]
    private float minValue;

    [Authored]
    private float maxValue = 1f;

    [Authored]
    private bool wholeNumbers;

    [Authored]
    private float value;

    /// <summary>Raised with the new value whenever it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect
    {
        get => fillRect.OrNull();
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect.OrNull();
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, notify: false);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: false);
        }
    }

    /// <summary>Whether the value snaps to whole numbers (halves to the even neighbour).</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: false);
        }
    }

    /// <summary>The value, kept between the minimum and the maximum.</summary>
    public float Value
    {
        get => Clamp(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the way from the minimum to the maximum (0 when they are equal).</summary>
    public float NormalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, Value);
        set => Value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <inheritdoc/>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
        {
            return;
        }

        base.OnPointerDown(eventData);
        UpdateDrag(eventData);
    }

    /// <inheritdoc/>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
        {
            UpdateDrag(eventData);
        }
    }

    /// <summary>A slider follows the finger from the first movement: no drag threshold.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    private bool IsReversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool MayDrag(PointerEventData eventData) => IsActive() && IsInteractable() && eventData.Button == PointerButton.Left;

    private void UpdateDrag(PointerEventData eventData)
    {
        var area = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform;
        if (area is null)
        {
            return;
        }

        var size = area.Rect.Size[Axis];
        if (size <= 0f || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }

        var fraction = Math.Clamp((local[Axis] - area.Rect.Min[Axis]) / size, 0f, 1f);
        NormalizedValue = IsReversed ? 1f - fraction : fraction;
    }

    private float Clamp(float input)
    {
        var low = Math.Min(minValue, maxValue);
        var high = Math.Max(minValue, maxValue);
        var clamped = float.IsFinite(input) ? Math.Clamp(input, low, high) : low;
        return wholeNumbers ? MathF.Round(clamped, MidpointRounding.ToEven) : clamped;
    }

    private void Set(float input, bool notify)
    {
        var next = Clamp(input);
        if (next == value)
        {
            UpdateVisuals();
            return;
        }

        value = next;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(next);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (FillRect is { } fill)
        {
            var min = fill.AnchorMin;
            var max = fill.AnchorMax;
            min[axis] = IsReversed ? 1f - n : 0f;
            max[axis] = IsReversed ? 1f : n;
            fill.SetLayout(min, max, fill.Pivot, fill.SizeDelta, fill.AnchoredPosition);
        }

        if (HandleRect is { } handle)
        {
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            min[axis] = max[axis] = IsReversed ? 1f - n : n;
            handle.SetLayout(min, max, handle.Pivot, handle.SizeDelta, handle.AnchoredPosition);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        base.OnActivated();
        Set(value, notify: false);
    }
}
