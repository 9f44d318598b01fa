using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A graphic that shows a sprite (or a plain coloured rectangle without one), simple, nine-sliced, tiled or
/// filled by a fill amount, optionally keeping the sprite's aspect inside its rectangle. Its preferred size
/// for layout is the sprite's size at the canvas's reference pixels per unit. Main thread only, any phase.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    [Authored]
    private Sprite? sprite;

    [Authored]
    private ImageType type;

    [Authored]
    private float fillAmount = 1f;

    [Authored]
    private FillMethod fillMethod = FillMethod.Radial360;

    [Authored]
    private int fillOrigin;

    [Authored]
    private bool fillClockwise = true;

    [Authored]
    private bool fillCenter = true;

    [Authored]
    private bool preserveAspect;

    /// <summary>The sprite shown, or null for a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite
    {
        get => sprite.OrNull();
        set
        {
            if (!ReferenceEquals(sprite, value))
            {
                sprite = value;
                SetLayoutDirty();
            }
        }
    }

    public ImageType Type
    {
        get => type;
        set => type = value;
    }

    /// <summary>The drawn share of a filled image, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => float.IsFinite(fillAmount) ? Math.Clamp(fillAmount, 0f, 1f) : 1f;
        set => fillAmount = float.IsNaN(value) ? fillAmount : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>Where a fill starts: for a horizontal fill 0 left and 1 right, for a vertical one 0 bottom and 1 top, for a radial one a corner or edge index.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    public bool FillClockwise
    {
        get => fillClockwise;
        set => fillClockwise = value;
    }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set => fillCenter = value;
    }

    /// <summary>Whether a simple or filled image keeps its sprite's aspect inside its rectangle.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    /// <summary>The sprite's size in canvas units (zero without a sprite).</summary>
    public Vector2 NativeSize
    {
        get
        {
            var shown = Sprite;
            if (shown is null)
            {
                return Vector2.Zero;
            }

            var pixelsPerUnit = shown.PixelsPerUnit / (Canvas?.ReferencePixelsPerUnit ?? 100f);
            return new Vector2(MathF.Abs(shown.Rect.Width), MathF.Abs(shown.Rect.Height)) / pixelsPerUnit;
        }
    }

    /// <summary>
    /// The part of the rectangle (local space) the sprite is drawn in: the whole rectangle, or the largest
    /// part of the sprite's aspect centred on the pivot's side with <see cref="PreserveAspect"/>.
    /// </summary>
    public Rect DrawnRect
    {
        get
        {
            var r = RectTransform.Rect;
            var native = NativeSize;
            if (!preserveAspect || type is ImageType.Sliced or ImageType.Tiled || native.X <= 0f || native.Y <= 0f || r.Width <= 0f || r.Height <= 0f)
            {
                return r;
            }

            var spriteAspect = native.X / native.Y;
            var pivot = RectTransform.Pivot;
            if (r.Width / r.Height > spriteAspect)
            {
                var width = r.Height * spriteAspect;
                return new Rect(r.X + ((r.Width - width) * pivot.X), r.Y, width, r.Height);
            }

            var height = r.Width / spriteAspect;
            return new Rect(r.X, r.Y + ((r.Height - height) * pivot.Y), r.Width, height);
        }
    }

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        var native = NativeSize;
        if (native.X <= 0f || native.Y <= 0f)
        {
            return;
        }

        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = native;
    }

    public virtual float MinWidth => 0f;

    public virtual float PreferredWidth => NativeSize.X;

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    public virtual float PreferredHeight => NativeSize.Y;

    public virtual float FlexibleHeight => -1f;

    public virtual int LayoutPriority => 0;
}
