using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using TestKit;
using UlvaneEngine.Gui.Components;
using Button = Platform.UI.Button;

namespace Game.Tests.Gui.Panels;

/// <summary>
/// A screen-space overlay canvas at scale 1 (canvas units are pixels, 1920 x 1080) with an event system, and
/// slide panels built on it the way a template would make them: the object, its content and the panel's
/// settings exist before the panel's creation step runs. Panel events are written to <see cref="Log"/>.
/// </summary>
internal sealed class PanelFixture
{
    public PanelFixture()
    {
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        Canvas = canvas.RectTransform;
    }

    public RectTransform Canvas { get; }

    public CallLog Log { get; } = new();

    /// <summary>
    /// A 300 x 200 drawer anchored at the middle of the canvas's right edge with its pivot on its own right
    /// edge, 50 units in from the edge: shown at (-50, 0), hidden at (-50 + 300 + 50 + 20, 0) = (320, 0).
    /// </summary>
    public SlidePanel AddDrawer(Action<SlidePanel>? configure = null)
        => AddPanel("Drawer", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(300f, 200f), new Vector2(-50f, 0f), configure);

    /// <summary>A panel of <paramref name="size"/> anchored at <paramref name="anchor"/> with <paramref name="pivot"/>, at <paramref name="position"/>.</summary>
    public SlidePanel AddPanel(string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, Action<SlidePanel>? configure = null)
    {
        var rect = RectTransform.Create(name, Canvas);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        rect.SceneObject.AddComponent<Image>();

        // Inactive while it is set up, so the creation step sees the finished object, as after instantiation.
        rect.SceneObject.SetActive(false);
        var panel = rect.SceneObject.AddComponent<SlidePanel>();
        configure?.Invoke(panel);
        panel.OnShowChanged += shown => Log.Add(name + ".ShowChanged(" + shown + ")");
        panel.OnShowFinished += () => Log.Add(name + ".ShowFinished");
        panel.OnHideFinished += () => Log.Add(name + ".HideFinished");
        rect.SceneObject.SetActive(true);
        return panel;
    }

    /// <summary>A 100 x 60 button centred in <paramref name="parent"/>, counting its clicks in <see cref="Log"/>.</summary>
    public Button AddButton(RectTransform parent, string name = "Button")
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = new Vector2(100f, 60f);
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => Log.Add(name + ".Click"));
        return button;
    }
}
