using System.Globalization;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Gui.Components;

namespace Quarvel.Gui.Components;

/// <summary>
/// A world-space value slider: the value follows the finger along the slider's width while it is held,
/// between <see cref="MinValue"/> and <see cref="MaxValue"/>, snapped to whole values when
/// <see cref="RoundValue"/> is on, with an optional value text and change events. Main thread only.
/// </summary>
public class Slider : GuiComponent
{
    /// <summary>The knob moved along the slider.</summary>
    public SpriteRenderer? Pointer;

    [Authored]
    private Vector2 sizeOnScreen;

    /// <summary>The value at the left end.</summary>
    public float MinValue = 1f;

    /// <summary>The value at the right end.</summary>
    public float MaxValue = 10f;

    /// <summary>Whether values snap to whole numbers (halves to the even neighbour).</summary>
    public bool RoundValue = true;

    /// <summary>Shows the value (optional).</summary>
    public TextMesh? ValueText;

    /// <summary>The composite format of the value text (argument 0 = the value), invariant culture.</summary>
    public string ValueTextFormat = "{0:0.00}";

    [Authored]
    private float normalizedValue;

    /// <summary>Raised with the value after each change.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>Raised with the position 0..1 after each change.</summary>
    public event Action<float>? OnNormalizedValueChanged;

    /// <summary>The position 0..1; setting it runs <see cref="SetNormalizedValue"/>.</summary>
    [NotAuthored]
    public float NormalizedValue
    {
        get => normalizedValue;
        set => SetNormalizedValue(value);
    }

    /// <summary>The value; setting it runs <see cref="SetValue"/>.</summary>
    [NotAuthored]
    public float Value
    {
        get => GetValue();
        set => SetValue(value);
    }

    /// <summary>The slider's size on the screen in pixels, measured at creation.</summary>
    public Vector2 SizeOnScreen => sizeOnScreen;

    /// <summary>
    /// Stores the position clamped to 0..1 (snapped to the position of the nearest whole value when rounding),
    /// moves the knob, writes the value text, then raises the position and the value events.
    /// </summary>
    public void SetNormalizedValue(float newNormalizedValue)
    {
        var n = float.IsNaN(newNormalizedValue) ? 0f : Mathf.Clamp01(newNormalizedValue);
        if (RoundValue)
        {
            var value = MathF.Round(MinValue + ((MaxValue - MinValue) * n), MidpointRounding.ToEven);
            n = Mathf.Clamp01(Mathf.InverseLerp(MinValue, MaxValue, value));
        }

        normalizedValue = n;
        UpdatePointer();
        if (ValueText.IsAlive())
        {
            ValueText.Text = string.Format(CultureInfo.InvariantCulture, ValueTextFormat ?? "{0}", GetValue());
        }

        OnNormalizedValueChanged?.Invoke(normalizedValue);
        OnValueChanged?.Invoke(GetValue());
    }

    /// <summary>The value at the stored position.</summary>
    public float GetValue() => Mathf.Lerp(MinValue, MaxValue, normalizedValue);

    /// <summary>The position of <paramref name="value"/> between the ends (clamped), set.</summary>
    public void SetValue(float value) => SetNormalizedValue(Mathf.Clamp01(Mathf.InverseLerp(MinValue, MaxValue, value)));

    /// <summary>The knob at the stored position between the bounds' left and right edges, at their vertical centre and near face.</summary>
    public void UpdatePointer()
    {
        var pointer = Pointer.OrNull();
        if (pointer is null)
        {
            return;
        }

        var bounds = Bounds;
        var left = new Vector3(bounds.Min.X, bounds.Center.Y, bounds.Min.Z);
        var right = new Vector3(bounds.Max.X, bounds.Center.Y, bounds.Min.Z);
        pointer.Transform.Position = Vector3.Lerp(left, right, normalizedValue);
    }

    /// <summary>The bounds of the slider's own object alone: the knob does not widen them.</summary>
    public override void UpdateBoundsAutomatic() => Bounds = GetBounds(SceneObject);

    /// <summary>The base step; then the value follows the press along the slider's width.</summary>
    public override void UpdatePressedDown(Vector3 position)
    {
        base.UpdatePressedDown(position);
        if (!(sizeOnScreen.X > 0f))
        {
            sizeOnScreen = GetSizeOnScreen();
            if (!(sizeOnScreen.X > 0f))
            {
                return;
            }
        }

        var relative = GetRelativeInputPosition(position);
        SetNormalizedValue(Mathf.Clamp01(relative.X / sizeOnScreen.X));
    }

    /// <summary>The base step; the size on screen is measured and the knob placed.</summary>
    protected override void AwakeComponent()
    {
        base.AwakeComponent();
        sizeOnScreen = GetSizeOnScreen();
        UpdatePointer();
    }
}
