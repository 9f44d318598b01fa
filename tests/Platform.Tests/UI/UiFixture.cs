/*
 * Builds the smallest scene in which pointer input can reach UI elements, for tests to fill with
 * their own. The constructor makes the event system with its input module, then the canvas with
 * its raycaster. The builders chain: AddImage and AddButton go through AddPanel, which creates a
 * child of the given parent, or of Root, and hands it to Place.
 */
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// A screen-space overlay canvas at scale 1 (canvas units are pixels) with an event system, and builders of
/// elements placed by their pixel rectangle from the canvas's lower-left corner.
/// </summary>
public sealed class UiFixture
{
    public UiFixture()
    {
        var events = new SceneObject("EventSystem");
        EventSystem = events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        var canvasObject = new SceneObject("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        Root = Canvas.RectTransform;
    }

    public EventSystem EventSystem { get; }

    public Canvas Canvas { get; }

    public RectTransform Root { get; }

    /// <summary>An element whose rectangle covers <paramref name="pixels"/> of its parent, measured from the parent's lower-left corner.</summary>
    public static RectTransform Place(RectTransform rect, Rect pixels)
    {
        // With both anchors and the pivot at zero, SizeDelta is the whole size and
        // AnchoredPosition the lower-left corner: Rect(300, 100, 150, 150) covers x 300 to 450 and
        // y 100 to 250.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = pixels.Size;
        rect.AnchoredPosition = pixels.Position;
        return rect;
    }

    public RectTransform AddPanel(string name, Rect pixels, RectTransform? parent = null)
        => Place(RectTransform.Create(name, parent ?? Root), pixels);

    public Image AddImage(string name, Rect pixels, RectTransform? parent = null)
    {
        var rect = AddPanel(name, pixels, parent);
        return rect.SceneObject.AddComponent<Image>();
    }

    public Button AddButton(string name, Rect pixels, RectTransform? parent = null, string? label = null)
    {
        var rect = AddPanel(name, pixels, parent);
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        if (label is not null)
        {
            var text = RectTransform.Create(name + " label", rect);
            // Anchors at opposite corners with no size delta stretch the label over the whole
            // button, whatever its size.
            text.AnchorMin = Vector2.Zero;
            text.AnchorMax = Vector2.One;
            text.SizeDelta = Vector2.Zero;
            var labelComponent = text.SceneObject.AddComponent<Label>();
            labelComponent.Text = label;
            // Keeps the label out of raycasts, so a tap hits the button's own image beneath it.
            labelComponent.RaycastTarget = false;
        }

        return button;
    }

    internal T AddRecorder<T>(Component on, TestKit.CallLog log)
        where T : Recorder, new()
    {
        var recorder = on.SceneObject.AddComponent<T>();
        // Set only after AddComponent returns: the recorder has no log while it is being added.
        recorder.Log = log;
        return recorder;
    }
}
