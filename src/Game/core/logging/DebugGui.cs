using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Core;

/// <summary>
/// The persistent manager that draws short debug messages over the game screen in the host's debug
/// overlay. The messages sent during one frame stay on screen until the first message of a later frame
/// replaces the whole list; a frame without messages keeps the last list. Main thread only.
/// </summary>
public class DebugGui : Manager<DebugGui>
{
    // More lines than fit on a phone screen at the default spacing; the list is still drawn whole.
    private const int MaxMessages = 20;

    private readonly List<DebugGuiMessage> messages = [];

    [Authored]
    private Vector2 viewportPosition = new(0.02f, 0.02f);

    [Authored]
    private Vector2 viewportSize = new(1f, 1f);

    [Authored]
    private float lineSpacing = 0.05f;

    [Authored]
    private GuiStyle style = new();

    [Authored]
    private bool isPostConsent;

    private bool dumpMessages;

    /// <summary>Top-left corner of the message area, as fractions of the screen width and height.</summary>
    public Vector2 ViewportPosition
    {
        get => viewportPosition;
        set => viewportPosition = value;
    }

    /// <summary>Size of the message area, as fractions of the screen width and height.</summary>
    public Vector2 ViewportSize
    {
        get => viewportSize;
        set => viewportSize = value;
    }

    /// <summary>Height of one text line, as a fraction of the screen height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = value;
    }

    /// <summary>The text style; its normal text colour is set to each message's colour before it is drawn.</summary>
    public GuiStyle Style
    {
        get => style;
        set => style = value ?? new GuiStyle();
    }

    /// <summary>Template setting: hold the overlay back until personalisation consent (false unless authored).</summary>
    public override bool IsPostConsent
    {
        get => isPostConsent;
        set => isPostConsent = value;
    }

    public override bool IsPersistentManager => true;

    /// <summary>The messages that are drawn, in the order they were sent.</summary>
    public IReadOnlyList<DebugGuiMessage> Messages => messages;

    /// <summary>Shows <paramref name="message"/> through the debug overlay manager; nothing happens without one.</summary>
    public static void ShowMessage(DebugGuiMessage message)
    {
        var gui = Instance;
        if (gui is null)
        {
            return;
        }

        if (gui.dumpMessages)
        {
            gui.messages.Clear();
            gui.dumpMessages = false;
        }

        gui.messages.Add(message);
    }

    /// <summary>Shows <paramref name="text"/> in white.</summary>
    public static void ShowMessage(string text) => ShowMessage(text, Color.White);

    /// <summary>Shows <paramref name="text"/> in <paramref name="color"/>.</summary>
    public static void ShowMessage(string text, Color color) => ShowMessage(new DebugGuiMessage(text ?? string.Empty, color));

    /// <summary>After every frame step: the next message starts a new list.</summary>
    protected override void LateTick() => dumpMessages = true;

    /// <summary>Draws the messages one under the other, each as many lines down as its text has lines.</summary>
    protected override void OnDebugOverlay()
    {
        if (messages.Count == 0)
        {
            return;
        }

        if (messages.Count > MaxMessages)
        {
            LogWarning("Displaying too many DebugGuiMessages!", this);
        }

        float width = Screen.Width;
        float height = Screen.Height;
        var area = new Rect(width * viewportPosition.X, height * viewportPosition.Y, width * viewportSize.X, height * viewportSize.Y);
        foreach (var message in messages)
        {
            var text = message.Text ?? string.Empty;
            style.Normal.TextColor = message.Color;
            ImmediateGui.Label(area, text, style);
            area.Y += lineSpacing * height * LineCount(text);
        }
    }

    private static int LineCount(string text) => text.AsSpan().Count('\n') + 1;
}
