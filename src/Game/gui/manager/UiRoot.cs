using Platform.Hosting;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Gui.Components;

namespace UlvaneEngine.Gui;

// Inside UlvaneEngine the name Camera is the namespace UlvaneEngine.Camera; this is the engine's camera.
using Camera = Platform.Rendering.Camera;

/// <summary>
/// The root of a scene's screen-space UI, made by the GUI manager from its authored template: the UI
/// camera, the canvas with its scaler and ray caster, the parent rectangles of overlays, menus and HUD
/// parts, and the fall-through plane behind them all. Destroyed with its scene. Main thread only.
/// </summary>
public class UiRoot : Behaviour
{
    [Authored]
    private Camera? camera;

    [Authored]
    private Canvas? canvas;

    [Authored]
    private RectTransform? internalRoot;

    [Authored]
    private RectTransform? root;

    [Authored]
    private RectTransform? menuRoot;

    [Authored]
    private RectTransform? hudRoot;

    [Authored]
    private FallthroughPlane? fallthroughPlane;

    private CanvasScaler? canvasScaler;
    private GraphicRaycaster? graphicRaycaster;

    /// <summary>The camera the canvas is drawn and hit through.</summary>
    public Camera? Camera
    {
        get => camera.OrNull();
        set => camera = value;
    }

    /// <summary>The canvas of the screen-space UI.</summary>
    public Canvas? Canvas
    {
        get => canvas.OrNull();
        set => canvas = value;
    }

    /// <summary>The scaler on the canvas's object, taken at creation; null before, or without a canvas.</summary>
    public CanvasScaler? CanvasScaler => canvasScaler.OrNull();

    /// <summary>The ray caster on the canvas's object, taken at creation; null before, or without a canvas.</summary>
    public GraphicRaycaster? GraphicRaycaster => graphicRaycaster.OrNull();

    /// <summary>The rectangle holding the others; nothing reads it.</summary>
    public RectTransform? InternalRoot
    {
        get => internalRoot.OrNull();
        set => internalRoot = value;
    }

    /// <summary>The parent of overlays (the frame-rate overlay, tutorial overlays, the profile bar).</summary>
    public RectTransform? Root
    {
        get => root.OrNull();
        set => root = value;
    }

    /// <summary>The parent of screen-space menus.</summary>
    public RectTransform? MenuRoot
    {
        get => menuRoot.OrNull();
        set => menuRoot = value;
    }

    /// <summary>The parent of screen-space HUD parts.</summary>
    public RectTransform? HudRoot
    {
        get => hudRoot.OrNull();
        set => hudRoot = value;
    }

    /// <summary>The scene's fall-through plane, behind every other screen-space element.</summary>
    public FallthroughPlane? FallthroughPlane
    {
        get => fallthroughPlane.OrNull();
        set => fallthroughPlane = value;
    }

    /// <summary>Takes the scaler and the ray caster from the canvas's object; without a canvas it logs an error and takes nothing.</summary>
    protected override void OnCreated()
    {
        var found = Canvas;
        if (found is null)
        {
            Log.Error("UI root \"" + Name + "\" has no Canvas!", this);
            return;
        }

        canvasScaler = found.GetComponent<CanvasScaler>();
        graphicRaycaster = found.GetComponent<GraphicRaycaster>();
    }
}
