using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Gui.Components;

namespace Quarvel.Input.Touch;

/// <summary>
/// A world-space vertical pedal slider. Its pointer sits at a position 0..1 along the slide and rests at
/// <see cref="RestingPosition"/> (a quarter of the way along by default); a finger drags it, and released it
/// glides back to rest at <see cref="ResetSpeed"/> per second of scaled time. <see cref="Input"/> is 0 at
/// rest, up to 1 towards the far end and down to -1 towards the start, with a dead zone either side. The
/// GUI manager's input pass calls the drag hook. Main thread only.
/// </summary>
public partial class AccelerationSlider : GuiComponent
{
    private const string PointerName = "Pointer";

    // Over the slider's own sprite.
    private const int PointerSortingOrder = 2;
    private const int SliderSortingOrder = 1;

    [Authored]
    private SlideDirection slideDirection;

    [Authored]
    private Sprite? pointerSprite;

    [Authored]
    private SpriteRenderer? pointer;

    private float pointerPosition;

    [Authored]
    private bool resetOnRelease = true;

    [Authored]
    private float restingPosition = 0.25f;

    [Authored]
    private float resetSpeed = 6f;

    [Authored]
    private float deadZone = 0.02f;

    private Vector2 sizeOnScreen;
    private Vector3 lowerLimit;
    private Vector3 upperLimit;
    private SpriteRenderer? spriteRenderer;

    /// <summary>Where the pointer is along the slide, 0..1 from its start; setting it moves the pointer.</summary>
    [NotAuthored]
    public float PointerPosition
    {
        get => pointerPosition;
        set
        {
            pointerPosition = value;
            UpdatePointer();
        }
    }

    /// <summary>Where the pointer rests, 0..1 (template setting, 0.25); setting it clamps the value.</summary>
    public float RestingPosition
    {
        get => restingPosition;
        set => restingPosition = Mathf.Clamp01(value);
    }

    /// <summary>Which end is the start (template setting).</summary>
    public SlideDirection Direction
    {
        get => slideDirection;
        set => slideDirection = value;
    }

    /// <summary>Whether the released pointer glides back (template setting, on by default).</summary>
    public bool ResetOnRelease
    {
        get => resetOnRelease;
        set => resetOnRelease = value;
    }

    /// <summary>The glide rate per second of scaled time (template setting, 6).</summary>
    public float ResetSpeed
    {
        get => resetSpeed;
        set => resetSpeed = value;
    }

    /// <summary>Input values below this are 0 (template setting, 0.02).</summary>
    public float DeadZone
    {
        get => deadZone;
        set => deadZone = value;
    }

    /// <summary>The pointer's picture, put on the pointer at creation (template setting).</summary>
    public Sprite? PointerSprite
    {
        get => pointerSprite.OrNull();
        set => pointerSprite = value;
    }

    /// <summary>The pointer's sprite renderer: the authored one, or the child "Pointer" made at creation when none is set by then.</summary>
    public SpriteRenderer? Pointer
    {
        get => pointer.OrNull();
        set => pointer = value;
    }

    /// <summary>The slider's size on screen in pixels, taken at its first frame.</summary>
    public Vector2 SizeOnScreen => sizeOnScreen;

    /// <summary>
    /// The pedal's value: at or beyond the resting point, <see cref="GetUpperInput"/> (0..1); below it, minus
    /// <see cref="GetLowerInput"/> (0..-1).
    /// </summary>
    public virtual float Input => pointerPosition >= restingPosition ? GetUpperInput() : -GetLowerInput();

    /// <summary>The pointer back to the resting point at once.</summary>
    public virtual void ResetPointer() => PointerPosition = restingPosition;

    /// <summary>How far past the resting point towards the far end the pointer is, 0..1; 0 below the dead zone (and for a slider that rests at its far end).</summary>
    public virtual float GetUpperInput()
    {
        var span = 1f - restingPosition;
        if (span <= 0f)
        {
            return 0f;
        }

        var value = (pointerPosition - restingPosition) / span;
        return value < deadZone ? 0f : value;
    }

    /// <summary>How far below the resting point towards the start the pointer is, 0..1; 0 below the dead zone.</summary>
    public virtual float GetLowerInput()
    {
        var value = (restingPosition - pointerPosition) / restingPosition;
        return value < deadZone ? 0f : value;
    }

    /// <summary>The slider's bounds are its own object's only: the pointer child does not stretch them.</summary>
    public override void UpdateBoundsAutomatic() => Bounds = GetBounds(SceneObject);

    /// <summary>The drag: the pointer goes to the finger's height over the slide, clamped to its ends.</summary>
    public override void UpdatePressedDown(Vector3 position)
    {
        var height = sizeOnScreen.Y;
        if (height <= 0f)
        {
            // Not laid out on screen yet: there is no slide to put the finger on.
            return;
        }

        var r = GetRelativeInputPosition(position).Y;
        pointerPosition = slideDirection == SlideDirection.BottomToTop
            ? Mathf.Clamp(r / height, 0f, 1f)
            : Mathf.Clamp((height - r) / height, 0f, 1f);
        UpdatePointer();
    }

    /// <summary>The pointer at its position between the two ends, on the slider's vertical centre line.</summary>
    public void UpdatePointer()
    {
        var renderer = pointer.OrNull();
        if (renderer is null)
        {
            return;
        }

        var p = Vector3.Lerp(lowerLimit, upperLimit, pointerPosition);
        renderer.Transform.Position = new Vector3(Bounds.Center.X, p.Y, p.Z);
    }

    /// <summary>The slide's size on screen and its two ends: the right edge's bottom and top, swapped when the slide runs top to bottom.</summary>
    public void ConfigureLimits()
    {
        sizeOnScreen = GetSizeOnScreen();
        var bottom = GetBottomRight();
        var top = GetTopRight();
        if (slideDirection == SlideDirection.BottomToTop)
        {
            lowerLimit = bottom;
            upperLimit = top;
        }
        else
        {
            lowerLimit = top;
            upperLimit = bottom;
        }
    }

    /// <summary>
    /// Makes the pointer when none is authored (the child "Pointer" at the slider's position, on its layer,
    /// drawn over it), puts the pointer's sprite on it and rests it.
    /// </summary>
    protected override void AwakeComponent()
    {
        base.AwakeComponent();
        if (!pointer.IsAlive())
        {
            var child = new SceneObject(PointerName, Transform) { Layer = SceneObject.Layer };
            child.Transform.Position = Transform.Position;
            child.Transform.Rotation = Quaternion.Identity;
            pointer = child.AddComponent<SpriteRenderer>();
            pointer.SortingOrder = PointerSortingOrder;
        }

        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer is not null)
        {
            spriteRenderer.SortingOrder = SliderSortingOrder;
        }

        pointer.Sprite = pointerSprite;
        ResetPointer();
    }

    /// <summary>The slide's ends once the slider is laid out, and the pointer placed on them.</summary>
    protected override void StartComponent()
    {
        base.StartComponent();
        ConfigureLimits();
        UpdatePointer();
    }

    /// <summary>The released pointer glides towards the resting point.</summary>
    protected override void UpdateComponent()
    {
        if (!IsDown && resetOnRelease)
        {
            pointerPosition = Mathf.Lerp(pointerPosition, restingPosition, Time.DeltaTime * resetSpeed);
            UpdatePointer();
        }
    }
}
