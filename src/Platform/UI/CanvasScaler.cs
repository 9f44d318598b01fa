using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Sets the scale factor of the root screen-space canvas on its object: a constant number of pixels per
/// canvas unit, or the scale at which the reference resolution fits the canvas's screen area (its camera's
/// viewport in camera mode), matching its width, its height, or a blend of the two on a logarithmic scale.
/// Applied every frame and at once when a setting changes. Main thread only, any phase.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    [Authored]
    private CanvasScaleMode uiScaleMode;

    [Authored]
    private float scaleFactor = 1f;

    [Authored]
    private Vector2 referenceResolution = new(800f, 600f);

    [Authored]
    private ScreenMatchMode screenMatchMode;

    [Authored]
    private float matchWidthOrHeight;

    [Authored]
    private float referencePixelsPerUnit = 100f;

    private bool hasWarned;

    // The last factor worked out every frame, and everything it came from (the fields may be written by
    // loading as well as by the setters, so all are compared).
    private bool hasComputed;
    private Vector2 computedSize;
    private CanvasScaleMode computedMode;
    private float computedScaleFactor;
    private Vector2 computedReference;
    private ScreenMatchMode computedMatchMode;
    private float computedMatch;
    private float computedResult;

    public CanvasScaleMode UiScaleMode
    {
        get => uiScaleMode;
        set
        {
            uiScaleMode = value;
            Reapply();
        }
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            scaleFactor = value;
            Reapply();
        }
    }

    /// <summary>The resolution, in pixels, that the layout was designed for.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            referenceResolution = value;
            Reapply();
        }
    }

    public ScreenMatchMode ScreenMatchMode
    {
        get => screenMatchMode;
        set
        {
            screenMatchMode = value;
            Reapply();
        }
    }

    /// <summary>0 matches the width, 1 the height, values between blend the two (clamped to 0..1).</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            matchWidthOrHeight = value;
            Reapply();
        }
    }

    /// <summary>Sprite pixels per canvas unit, handed to the canvas.</summary>
    public float ReferencePixelsPerUnit
    {
        get => referencePixelsPerUnit;
        set
        {
            referencePixelsPerUnit = value;
            Reapply();
        }
    }

    /// <summary>The scale factor this scaler gives a canvas whose screen area is <paramref name="screenSize"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return Usable(scaleFactor, 1f, "scale factor");
        }

        var reference = referenceResolution;
        if (!(reference.X > 0f) || !(reference.Y > 0f) || !reference.IsFinite())
        {
            Warn($"Canvas scaler \"{Name}\" has a reference resolution of {reference}, which is not positive; it works with 800 x 600.");
            reference = new Vector2(800f, 600f);
        }

        if (!(screenSize.X > 0f) || !(screenSize.Y > 0f))
        {
            return 1f;
        }

        var widthRatio = screenSize.X / reference.X;
        var heightRatio = screenSize.Y / reference.Y;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand:
                return Math.Min(widthRatio, heightRatio);
            case ScreenMatchMode.Shrink:
                return Math.Max(widthRatio, heightRatio);
            default:
                // Blended in log space: half-way between matching a 2x wider and a 2x taller screen is 1x, not 1.25x.
                var match = float.IsFinite(matchWidthOrHeight) ? Math.Clamp(matchWidthOrHeight, 0f, 1f) : 0f;
                var logScale = Mathf.LerpUnclamped(MathF.Log2(widthRatio), MathF.Log2(heightRatio), match);
                return MathF.Pow(2f, logScale);
        }
    }

    /// <summary>Writes this scaler's scale factor into <paramref name="canvas"/>, whose screen area is <paramref name="size"/> pixels.</summary>
    internal void Apply(Canvas canvas, Vector2 size)
    {
        // The blend's logarithms and power are worked out again only when the screen or a setting moved.
        if (!hasComputed || computedSize != size || computedMode != uiScaleMode || computedScaleFactor != scaleFactor
            || computedReference != referenceResolution || computedMatchMode != screenMatchMode || computedMatch != matchWidthOrHeight)
        {
            computedResult = ComputeScaleFactor(size);
            computedSize = size;
            computedMode = uiScaleMode;
            computedScaleFactor = scaleFactor;
            computedReference = referenceResolution;
            computedMatchMode = screenMatchMode;
            computedMatch = matchWidthOrHeight;
            hasComputed = true;
        }

        canvas.SetScaleFactorFromScaler(computedResult, Usable(referencePixelsPerUnit, 100f, "reference pixels per unit"));
    }

    private float Usable(float value, float fallback, string what)
    {
        if (value > 0f && float.IsFinite(value))
        {
            return value;
        }

        Warn($"Canvas scaler \"{Name}\" has a {what} of {value}, which is not a positive number; it works with {fallback}.");
        return fallback;
    }

    private void Warn(string message)
    {
        if (!hasWarned)
        {
            hasWarned = true;
            Log.Warning(message, this);
        }
    }

    private void Reapply()
    {
        if (IsActiveAndEnabled && GetComponent<Canvas>() is { } canvas)
        {
            canvas.UpdateScreenPlacement();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnActivated() => Reapply();
}
