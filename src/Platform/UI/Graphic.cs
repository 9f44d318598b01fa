using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;

namespace Platform.UI;

/// <summary>
/// Base of what a canvas draws (images, texts). A graphic has its authored <see cref="Color"/> and a tint
/// (white unless cross-faded, as a button's colour transition does) that multiplies it; canvas groups above
/// multiply its alpha. With <see cref="RaycastTarget"/> it catches pointers over its rectangle, whatever its
/// alpha: a fully transparent graphic still blocks what lies below. Main thread only, any phase.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    [Authored]
    private Color color = Color.White;

    [Authored]
    private bool raycastTarget = true;

    private Color tint = Color.White;
    private Color tweenFrom;
    private Color tweenTo;
    private float tweenElapsed;
    private float tweenDuration;
    private bool tweenUnscaled;

    /// <summary>Set while the graphic's tint tween is in the UI system's list.</summary>
    internal bool IsTweening;

    /// <summary>The authored colour; its alpha is the graphic's own opacity.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether the graphic catches pointers over its rectangle.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The tint multiplied into <see cref="Color"/>: white at rest, the target of a running cross-fade.</summary>
    public Color Tint => tint;

    /// <summary>The colour as drawn: <see cref="Color"/> times <see cref="Tint"/>, its alpha times the canvas groups' alpha above.</summary>
    public Color VisibleColor
    {
        get
        {
            var drawn = color * tint;
            drawn.A *= CanvasGroup.GetInheritedAlpha(Transform);
            return drawn;
        }
    }

    /// <summary>True while a cross-fade of the tint runs.</summary>
    public bool IsCrossFading => IsTweening;

    /// <summary>The canvas the graphic is drawn by (the nearest enabled one above it), or null.</summary>
    public Canvas? Canvas => Canvas.FindFor(Transform);

    /// <summary>
    /// Cross-fades the tint to <paramref name="targetColor"/> over <paramref name="duration"/> seconds
    /// (unscaled time with <paramref name="ignoreTimeScale"/>, else game time; at once when 0 or less).
    /// Without <paramref name="useAlpha"/> the tint keeps its alpha. A new cross-fade replaces a running one
    /// from where it stands.
    /// </summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale = true, bool useAlpha = true)
        => StartTween(useAlpha ? targetColor : targetColor.WithAlpha(tint.A), duration, ignoreTimeScale);

    /// <summary>Cross-fades only the tint's alpha to <paramref name="alpha"/>; see <see cref="CrossFadeColor"/>.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale = true)
        => StartTween(tint.WithAlpha(alpha), duration, ignoreTimeScale);

    /// <summary>Sets the tint at once and stops a running cross-fade.</summary>
    public void SetTint(Color value)
    {
        tint = value;
        tweenDuration = 0f;
        UiSystem.CurrentOrNull?.StopTween(this);
    }

    /// <summary>
    /// Called for a point that falls inside the graphic's rectangle: false lets the pointer through there.
    /// The base catches the whole rectangle, transparent or not.
    /// </summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => true;

    private void StartTween(Color target, float duration, bool ignoreTimeScale)
    {
        if (!(duration > 0f) || !float.IsFinite(duration) || !IsActiveAndEnabled)
        {
            SetTint(target);
            return;
        }

        tweenFrom = tint;
        tweenTo = target;
        tweenElapsed = 0f;
        tweenDuration = duration;
        tweenUnscaled = ignoreTimeScale;
        UiSystem.Current.StartTween(this);
    }

    /// <summary>Advances the cross-fade by this frame's time; false once it has ended. UI stage.</summary>
    internal bool AdvanceTween()
    {
        if (IsDestroyed || tweenDuration <= 0f)
        {
            return false;
        }

        tweenElapsed += tweenUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var t = Math.Clamp(tweenElapsed / tweenDuration, 0f, 1f);
        tint = Color.Lerp(tweenFrom, tweenTo, t);
        return t < 1f;
    }

    /// <summary>Marks this graphic's layout (its own size fitters and its parent's layout group) for rebuilding.</summary>
    protected void SetLayoutDirty() => UiSystem.CurrentOrNull?.MarkLayoutDirty(RectTransform);

    /// <inheritdoc/>
    protected internal override void OnDeactivated()
    {
        // A cross-fade that was asked for reaches its end even when the graphic is hidden half-way.
        if (IsTweening)
        {
            SetTint(tweenTo);
        }
    }
}
