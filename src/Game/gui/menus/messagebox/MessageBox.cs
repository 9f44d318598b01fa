using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;

namespace UlvaneEngine.Gui.Menus;

/// <summary>
/// The framework's modal dialog: a menu with a title bar, a message text (or a <see cref="MessageBoxPanel"/>
/// in its place), a row of buttons made from <see cref="ButtonTemplate"/> for a <see cref="MessageBoxOptions"/>
/// value, an input-blocking panel and a background that darkens with the box's slide panel. Opened through the
/// static <c>Show</c> operations, it lives on the scene's menu stack like any menu but never hides the menu
/// below, and any other menu about to be opened closes it first. Answers arrive through the four callback
/// fields, which callers set after <c>Show</c>: every change of the button set clears them. By default a
/// button closes the box before its callback runs; the back key closes it without any callback. Main thread only.
/// </summary>
public partial class MessageBox : Menu
{
    /// <summary>The title a new box starts with.</summary>
    public const string StartTitle = "Message";

    /// <summary>The caption of the button that calls <see cref="OnOkClicked"/>.</summary>
    public const string OkCaption = "OK";

    /// <summary>The caption of the button that calls <see cref="OnYesClicked"/>.</summary>
    public const string YesCaption = "Yes";

    /// <summary>The caption of the button that calls <see cref="OnNoClicked"/>.</summary>
    public const string NoCaption = "No";

    /// <summary>The caption of the button that calls <see cref="OnCancelClicked"/>.</summary>
    public const string CancelCaption = "Cancel";

    /// <summary>The panel that blocks input while it is active (<see cref="BlocksMenuInput"/>).</summary>
    public RectTransform? BlockingPanel;

    /// <summary>The dialog's frame; its size delta is <see cref="Size"/>.</summary>
    public RectTransform? BoxRoot;

    /// <summary>The parent of the message text, or of the content panel that replaces it.</summary>
    public RectTransform? ContentRoot;

    /// <summary>The title bar; its active state is <see cref="ShowTitle"/>.</summary>
    public RectTransform? TitleBar;

    /// <summary>Shown only while the title is not empty (optional).</summary>
    public RectTransform? TitleTextBackground;

    /// <summary>Its size delta is <see cref="MaxSize"/>.</summary>
    public RectTransform? MaxSizeRectangle;

    /// <summary>The box's slide panel, whose progress drives the background's colour.</summary>
    public SlidePanel? SlidePanel;

    /// <summary>The darkened background.</summary>
    public Image? BackgroundFadeImage;

    /// <summary>The background's colour while the slide panel's progress is 0.</summary>
    public Color BackgroundHiddenColor = new(0f, 0f, 0f, 0f);

    /// <summary>The background's colour while the slide panel's progress is 1.</summary>
    public Color BackgroundShowingColor = new(0f, 0f, 0f, 0.25f);

    /// <summary>The title label.</summary>
    public Label? TitleText;

    /// <summary>The message label, read and written through <see cref="Text"/>.</summary>
    public Label? MessageText;

    private LayoutElement? contentLayoutElement;

    [Authored]
    private bool closeAfterSelection = true;

    /// <summary>The template of the generated buttons; its own object is deactivated at creation.</summary>
    public BvButton? ButtonTemplate;

    private RectTransform? buttonsRoot;
    private List<Platform.UI.Button> buttons = new();

    /// <summary>Called by the "OK" button; cleared by every <see cref="SetOptions"/>.</summary>
    public Action? OnOkClicked;

    /// <summary>Called by the "Yes" button; cleared by every <see cref="SetOptions"/>.</summary>
    public Action? OnYesClicked;

    /// <summary>Called by the "No" button; cleared by every <see cref="SetOptions"/>.</summary>
    public Action? OnNoClicked;

    /// <summary>Called by the "Cancel" button; cleared by every <see cref="SetOptions"/>.</summary>
    public Action? OnCancelClicked;

    // Each reads its field when the button is clicked, so a callback set after Show is the one that runs.
    private Action? okClicked;
    private Action? yesClicked;
    private Action? noClicked;
    private Action? cancelClicked;
    private MenuManager.MenuEventHandler? menuActivationPending;
    private MenuManager? followedManager;

    /// <summary>Whether a button closes the box before its callback runs (on unless set off).</summary>
    [NotAuthored]
    public bool CloseAfterSelection
    {
        get => closeAfterSelection;
        set => closeAfterSelection = value;
    }

    /// <summary>Whether the blocking panel is active; false without one.</summary>
    [NotAuthored]
    public bool BlocksMenuInput
    {
        get => BlockingPanel.IsAlive() && BlockingPanel.SceneObject.ActiveSelf;
        set
        {
            BlockingPanel.SetShown(value);
        }
    }

    /// <summary>The message text; empty when the label is gone (a content panel took its place).</summary>
    [NotAuthored]
    public string Text
    {
        get => MessageText.OrNull()?.Text ?? string.Empty;
        set
        {
            var label = MessageText.OrNull();
            if (label is not null)
            {
                label.Text = value ?? string.Empty;
            }
        }
    }

    /// <summary>Whether the title bar is active; false without one.</summary>
    [NotAuthored]
    public bool ShowTitle
    {
        get => TitleBar.IsAlive() && TitleBar.SceneObject.ActiveSelf;
        set
        {
            TitleBar.SetShown(value);
        }
    }

    /// <summary>The minimum width and height of the content, in UI units (the content root's layout element).</summary>
    [NotAuthored]
    public Vector2 MinSize
    {
        get => contentLayoutElement.IsAlive() ? new Vector2(contentLayoutElement.MinWidth, contentLayoutElement.MinHeight) : Vector2.Zero;
        set
        {
            if (contentLayoutElement.IsAlive())
            {
                contentLayoutElement.MinWidth = value.X;
                contentLayoutElement.MinHeight = value.Y;
            }
        }
    }

    /// <summary>The largest size of the box, in UI units: the size delta of <see cref="MaxSizeRectangle"/>.</summary>
    [NotAuthored]
    public Vector2 MaxSize
    {
        get => MaxSizeRectangle.IsAlive() ? MaxSizeRectangle.SizeDelta : Vector2.Zero;
        set
        {
            if (MaxSizeRectangle.IsAlive())
            {
                MaxSizeRectangle.SizeDelta = value;
            }
        }
    }

    /// <summary>The size delta of <see cref="BoxRoot"/>, in UI units.</summary>
    public Vector2 Size => BoxRoot.IsAlive() ? BoxRoot.SizeDelta : Vector2.Zero;

    /// <summary>The parent of the generated buttons (the button template's parent), once the box has been created.</summary>
    public RectTransform? ButtonsRoot => buttonsRoot.OrNull();

    /// <summary>The generated buttons, in the order they were made.</summary>
    public IReadOnlyList<Platform.UI.Button> Buttons => buttons;

    /// <summary>
    /// Opens the box: <c>ActivateMenu&lt;MessageBox&gt;()</c> on the scene's menu manager, which reuses the box
    /// while it lives (the open box is reconfigured as it is) and otherwise makes one from its registered
    /// template. Without a template or a menu manager, a warning and null. Keeps the callbacks. Main thread.
    /// </summary>
    public static MessageBox? Show()
    {
        var box = Manager<MenuManager>.Instance?.ActivateMenu<MessageBox>();
        if (box is null)
        {
            Log.Warning("Could not activate the message box because no message box prefab could be found.");
        }

        return box;
    }

    /// <summary>
    /// Opens the box with <paramref name="text"/> and the buttons of <paramref name="options"/> (which clears the
    /// callbacks: set them on the result). An empty or null title hides the title bar; otherwise the bar is shown
    /// with the title. Null, with a warning, when no box could be opened. Main thread.
    /// </summary>
    public static MessageBox? Show(string? title, string? text, MessageBoxOptions options)
    {
        var box = Show();
        if (box is null)
        {
            return null;
        }

        box.SetOptions(options);
        box.Text = text ?? string.Empty;
        if (string.IsNullOrEmpty(title))
        {
            box.ShowTitle = false;
        }
        else
        {
            box.ShowTitle = true;
            box.SetTitle(title);
        }

        return box;
    }

    /// <summary>Opens the box with <paramref name="text"/>, no title and the buttons of <paramref name="options"/>; see <see cref="Show(string?, string?, MessageBoxOptions)"/>.</summary>
    public static MessageBox? Show(string? text, MessageBoxOptions options) => Show(null, text, options);

    /// <summary>Opens the box with the message's header as title and its body as text; see <see cref="Show(string?, string?, MessageBoxOptions)"/>.</summary>
    public static MessageBox? Show(DialogMessage message, MessageBoxOptions options) => Show(message.HeaderText, message.BodyText, options);

    /// <summary>
    /// Opens the box with a new copy of <paramref name="contentTemplate"/> as its content and returns the copy;
    /// the buttons and callbacks stay as they were. Null when no box could be opened or there is no template. Main thread.
    /// </summary>
    public static T? Show<T>(T? contentTemplate)
        where T : MessageBoxPanel
        => Show()?.SetContent(contentTemplate);

    /// <summary>
    /// Replaces the content: every child of <see cref="ContentRoot"/> goes (the message text too), then a copy
    /// of <paramref name="contentTemplate"/> is stretched over the content root and given this box, and returned.
    /// Without a template (or a content root), a warning and null, and the content stays as it is. Main thread.
    /// </summary>
    public T? SetContent<T>(T? contentTemplate)
        where T : MessageBoxPanel
    {
        var root = ContentRoot.OrNull();
        if (!contentTemplate.IsAlive() || root is null)
        {
            Log.Warning(
                root is null
                    ? $"Message box \"{Name}\" has no content root, so it cannot show a content panel."
                    : $"Message box \"{Name}\" was given no content panel template to show.",
                this);
            return null;
        }

        ClearContent();
        var content = Instantiate(contentTemplate, root, worldPositionStays: false);
        if (content.Transform is RectTransform rect)
        {
            rect.FullStretch();
        }

        content.MessageBox = this;
        return content;
    }

    /// <summary>Destroys every child of <see cref="ContentRoot"/> (the message text too); it has none as soon as this returns.</summary>
    public void ClearContent()
    {
        var root = ContentRoot.OrNull();
        root?.DestroyChildren();
    }

    /// <summary>
    /// Replaces the buttons: the generated ones are destroyed and all four callbacks cleared, then the buttons of
    /// <paramref name="options"/> are made: none; "OK"; "Yes" then "No"; "Cancel". A value outside the four gives "OK".
    /// </summary>
    public virtual void SetOptions(MessageBoxOptions options)
    {
        foreach (var button in buttons)
        {
            if (button.IsAlive())
            {
                Destroy(button.SceneObject);
            }
        }

        buttons.Clear();
        UnbindButtonEvents();
        switch (options)
        {
            case MessageBoxOptions.None:
                break;
            case MessageBoxOptions.YesNo:
                AddButton(YesCaption, yesClicked ??= () => OnYesClicked?.Invoke());
                AddButton(NoCaption, noClicked ??= () => OnNoClicked?.Invoke());
                break;
            case MessageBoxOptions.Cancel:
                AddButton(CancelCaption, cancelClicked ??= () => OnCancelClicked?.Invoke());
                break;
            default:
                AddButton(OkCaption, okClicked ??= () => OnOkClicked?.Invoke());
                break;
        }
    }

    /// <summary>
    /// Makes a button from <see cref="ButtonTemplate"/> under <see cref="ButtonsRoot"/> (local position zero, no
    /// rotation, unit scale), active, with <paramref name="buttonText"/> on its label when it has one; its click
    /// runs <see cref="FireButtonEvent"/> with <paramref name="clickedEvent"/>. The button is appended to
    /// <see cref="Buttons"/> and returned. Without a button template, a warning and null.
    /// </summary>
    public Platform.UI.Button? AddButton(string buttonText, Action? clickedEvent)
    {
        var template = ButtonTemplate.OrNull();
        if (template is null)
        {
            Log.Warning($"Message box \"{Name}\" has no button template, so it cannot show the button \"{buttonText}\".", this);
            return null;
        }

        var button = Instantiate(template, ButtonsRoot, worldPositionStays: false);
        var transform = button.Transform;
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
        button.SceneObject.SetActive(true);
        if (button.Text is { } label)
        {
            label.Text = buttonText ?? string.Empty;
        }

        button.OnClick.AddListener(() => FireButtonEvent(clickedEvent));
        buttons.Add(button);
        return button;
    }

    /// <summary>With <see cref="CloseAfterSelection"/> on, closes the box first (it leaves with its hide transition); then runs <paramref name="callback"/>, when there is one.</summary>
    public void FireButtonEvent(Action? callback)
    {
        if (CloseAfterSelection)
        {
            Close();
        }

        callback?.Invoke();
    }

    /// <summary>Clears the four callback fields.</summary>
    public virtual void UnbindButtonEvents()
    {
        OnOkClicked = null;
        OnYesClicked = null;
        OnNoClicked = null;
        OnCancelClicked = null;
    }

    /// <summary>Stores the title and shows it in <see cref="TitleText"/>; the title's background is shown exactly when the title is not empty.</summary>
    public override void SetTitle(string newTitle)
    {
        base.SetTitle(newTitle);
        var label = TitleText.OrNull();
        if (label is not null)
        {
            label.Text = Title;
        }

        TitleTextBackground.SetShown(Title.Length > 0);
    }

    /// <summary>
    /// After the menu's own step: the box never hides the menu below it, blocks input, takes (or adds) the
    /// content root's layout element, takes the button template's parent as the buttons' parent and puts the
    /// template away, then starts with the title "Message" and the single "OK" button.
    /// </summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        buttons = new List<Platform.UI.Button>();
        HidePreviousMenu = false;
        BlocksMenuInput = true;
        var content = ContentRoot.OrNull();
        if (content is not null)
        {
            contentLayoutElement = content.SceneObject.TryAddComponent<LayoutElement>();
        }

        var template = ButtonTemplate.OrNull();
        if (template is not null)
        {
            buttonsRoot = template.Transform.Parent as RectTransform;
            template.SceneObject.SetActive(false);
        }

        SetTitle(StartTitle);
        SetOptions(MessageBoxOptions.Ok);
    }

    /// <summary>The background follows the slide panel's progress.</summary>
    protected override void Tick()
    {
        base.Tick();
        var panel = SlidePanel.OrNull();
        var background = BackgroundFadeImage.OrNull();
        if (panel is null || background is null)
        {
            return;
        }

        var target = Color.Lerp(BackgroundHiddenColor, BackgroundShowingColor, panel.SlideT);
        if (!background.Color.Approximately(target))
        {
            background.Color = target;
        }
    }

    /// <summary>While on the stack the box follows the menu manager's activation-pending event: any menu about to be opened closes it first.</summary>
    protected override void OnStacked()
    {
        base.OnStacked();
        Unfollow();
        followedManager = Manager<MenuManager>.Instance;
        if (followedManager is not null)
        {
            followedManager.OnMenuActivationPending += menuActivationPending ??= OnMenuActivationPending;
        }
    }

    /// <summary>Off the stack the box stops following the menu manager.</summary>
    protected override void OnUnstacked()
    {
        base.OnUnstacked();
        Unfollow();
    }

    /// <summary>A box destroyed while stacked (its scene went) stops following the menu manager too.</summary>
    protected override void OnDestroyInternal()
    {
        base.OnDestroyInternal();
        Unfollow();
    }

    private void OnMenuActivationPending(Menu menu) => Close();

    private void Unfollow()
    {
        if (followedManager is not null && menuActivationPending is not null)
        {
            followedManager.OnMenuActivationPending -= menuActivationPending;
        }

        followedManager = null;
    }
}
