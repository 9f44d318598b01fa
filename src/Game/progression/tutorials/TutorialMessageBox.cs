using System.Collections.ObjectModel;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using UlvaneEngine;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Components;

namespace Quarvel.Tutorials;

/// <summary>
/// The one on-screen box in which every tutorial step shows its texts (the shared <see cref="TutorialStep.MessageBox"/>):
/// a title, a message, up to two option buttons, placed by a message's anchor, pivot, position and maximum width,
/// sliding to its place. At creation it moves itself and its full-screen <see cref="RaycastBlockingPanel"/> to the
/// top of the scene's overlays, the box above the panel, so that while it is open only the box's own buttons and
/// the overlay buttons of the tutorial pointers (made later, above it) can be pressed. Closing destroys it at the
/// end of the frame, and the panel with it. Main thread only.
/// </summary>
public class TutorialMessageBox : UiBehaviour
{
    /// <summary>The caption of the button that raises <see cref="OnOkClicked"/>.</summary>
    public const string OkLabel = "Ok";

    /// <summary>The caption of the button that raises <see cref="OnYesClicked"/>.</summary>
    public const string YesLabel = "Yes";

    /// <summary>The caption of the button that raises <see cref="OnNoClicked"/>.</summary>
    public const string NoLabel = "No";

    /// <summary>The caption of the button that raises <see cref="OnCancelClicked"/>.</summary>
    public const string CancelLabel = "Cancel";

    // UI units below the anchors: a new box starts out of sight and slides up to its target.
    private static readonly Vector3 StartPosition = new(0f, -2000f, 0f);

    /// <summary>The full-screen panel under the box that takes every touch meant for what lies below it.</summary>
    public RectTransform? RaycastBlockingPanel;

    /// <summary>The box's content area; the lines of the pointers start at its centre.</summary>
    public RectTransform? ContentRoot;

    /// <summary>Its width is the message's maximum width: the template's layout wraps the text at it.</summary>
    public RectTransform? MaxSizeRectangle;

    /// <summary>The title (optional).</summary>
    public Label? TitleText;

    /// <summary>The message.</summary>
    public Label? MessageText;

    private LayoutElement? contentLayoutElement;

    /// <summary>The model of the option buttons; its own object is hidden at creation.</summary>
    public BvButton? ButtonTemplate;

    /// <summary>The parent of the option buttons; shown only while the box has buttons.</summary>
    public RectTransform? ButtonRoot;

    private readonly List<BvButton> buttons = new(2);
    private ReadOnlyCollection<BvButton>? buttonsView;

    /// <summary>The anchored position, in UI units, the box slides to (depth ignored).</summary>
    public Vector3 TargetPosition;

    /// <summary>The share of the remaining way the box covers per second of scaled time (a frame covers at most all of it).</summary>
    public float MovementSpeed = 10f;

    [Authored]
    private bool closeAfterSelection;

    private Action? yesClicked;
    private Action? noClicked;
    private Action? okClicked;
    private Action? cancelClicked;
    private Action? buttonClicked;
    private Action? closed;

    /// <summary>Raised by the "Yes" button; its handlers are dropped by every <see cref="SetOptions"/>.</summary>
    public event Action? OnYesClicked
    {
        add => yesClicked += value;
        remove => yesClicked -= value;
    }

    /// <summary>Raised by the "No" button; its handlers are dropped by every <see cref="SetOptions"/>.</summary>
    public event Action? OnNoClicked
    {
        add => noClicked += value;
        remove => noClicked -= value;
    }

    /// <summary>Raised by the "Ok" button; its handlers are dropped by every <see cref="SetOptions"/>.</summary>
    public event Action? OnOkClicked
    {
        add => okClicked += value;
        remove => okClicked -= value;
    }

    /// <summary>Raised by the "Cancel" button; its handlers are dropped by every <see cref="SetOptions"/>.</summary>
    public event Action? OnCancelClicked
    {
        add => cancelClicked += value;
        remove => cancelClicked -= value;
    }

    /// <summary>Raised after the choice event of any option button; kept across <see cref="SetOptions"/>.</summary>
    public event Action? OnButtonClicked
    {
        add => buttonClicked += value;
        remove => buttonClicked -= value;
    }

    /// <summary>Raised when the box is destroyed (at the end of the frame of its <see cref="Close"/>), unless the application is shutting down.</summary>
    public event Action? OnClosed
    {
        add => closed += value;
        remove => closed -= value;
    }

    /// <summary>Whether pressing an option button closes the box (before its events are raised); off unless set.</summary>
    [NotAuthored]
    public bool CloseAfterSelection
    {
        get => closeAfterSelection;
        set => closeAfterSelection = value;
    }

    /// <summary>The option buttons in creation order ("Yes" before "No"), for steps that relabel one.</summary>
    public IReadOnlyList<BvButton> Buttons => buttonsView ??= buttons.AsReadOnly();

    /// <summary>The box's size in UI units.</summary>
    public Vector2 Size => RectTransform.Rect.Size;

    /// <summary>The minimum width and height of the content, in UI units (the layout element of <see cref="ContentRoot"/>); zero before creation.</summary>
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

    /// <summary>The size of <see cref="MaxSizeRectangle"/> in UI units; zero without one.</summary>
    [NotAuthored]
    public Vector2 MaxSize
    {
        get => MaxSizeRectangle.IsAlive() ? MaxSizeRectangle.Rect.Size : Vector2.Zero;
        set
        {
            if (MaxSizeRectangle.IsAlive())
            {
                MaxSizeRectangle.SetSizeWithCurrentAnchors(RectAxis.Horizontal, value.X);
                MaxSizeRectangle.SetSizeWithCurrentAnchors(RectAxis.Vertical, value.Y);
            }
        }
    }

    /// <summary>Sets the title, when the box has a title element, and the message.</summary>
    public void SetContent(string? title, string? message)
    {
        if (TitleText.IsAlive())
        {
            TitleText.Text = title ?? string.Empty;
        }

        if (MessageText.IsAlive())
        {
            MessageText.Text = message ?? string.Empty;
        }
    }

    /// <summary>
    /// Puts both anchor corners at <paramref name="anchors"/> and the pivot at <paramref name="pivot"/> while the box
    /// stays where it is on screen (the slide then takes it to its target), and makes
    /// <see cref="MaxSizeRectangle"/> <paramref name="maxWidth"/> wide, its height unchanged.
    /// </summary>
    public void ConfigureRectTransform(Vector2 anchors, Vector2 pivot, float maxWidth)
    {
        RectTransform.SetAnchors(anchors, anchors, pivot);
        if (MaxSizeRectangle.IsAlive())
        {
            MaxSizeRectangle.SetSizeWithCurrentAnchors(RectAxis.Horizontal, maxWidth);
        }
    }

    /// <summary>
    /// Replaces the option buttons: the old ones go, <see cref="ButtonRoot"/> is hidden and the handlers of the four
    /// choice events are dropped (those of <see cref="OnButtonClicked"/> and <see cref="OnClosed"/> stay); then
    /// "Ok", "Yes" and "No", or "Cancel" are made for <paramref name="options"/>, none for any other value.
    /// </summary>
    public void SetOptions(TutorialMessageBoxOptions options)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].IsAlive())
            {
                Destroy(buttons[i].SceneObject);
            }
        }

        buttons.Clear();
        if (ButtonRoot.IsAlive())
        {
            ButtonRoot.SceneObject.SetActive(false);
        }

        yesClicked = null;
        noClicked = null;
        okClicked = null;
        cancelClicked = null;
        switch (options)
        {
            case TutorialMessageBoxOptions.Ok:
                AddButton(OkLabel, () => okClicked);
                break;
            case TutorialMessageBoxOptions.YesNo:
                AddButton(YesLabel, () => yesClicked);
                AddButton(NoLabel, () => noClicked);
                break;
            case TutorialMessageBoxOptions.Cancel:
                AddButton(CancelLabel, () => cancelClicked);
                break;
        }
    }

    /// <summary>Destroys the box's object; it goes at the end of the frame, when <see cref="OnClosed"/> is raised.</summary>
    public void Close() => Destroy(SceneObject);

    /// <summary>
    /// The whole box exists: hides the button template, moves the blocking panel and then the box to the end of the
    /// overlays of the scene's UI root (so the box lies above the panel), the panel stretched over the screen and the
    /// box below the visible area, and gives the box one "Ok" button.
    /// </summary>
    protected override void OnCreated()
    {
        if (ContentRoot.IsAlive())
        {
            contentLayoutElement = ContentRoot.TryAddComponent<LayoutElement>();
        }

        if (ButtonTemplate.IsAlive())
        {
            ButtonTemplate.SceneObject.SetActive(false);
        }

        var root = Manager<GuiManager>.Instance?.UiRoot?.Root;
        if (root is null)
        {
            UeDebug.LogWarning("The tutorial message box has no UI root to lie in: it stays where it was made.", this);
        }
        else
        {
            if (RaycastBlockingPanel.IsAlive())
            {
                RaycastBlockingPanel.SetParent(root, false);
                RaycastBlockingPanel.SetAsLastSibling();
                RaycastBlockingPanel.FullStretch();
            }

            var rect = RectTransform;
            rect.SetParent(root, false);
            rect.SetAsLastSibling();
            rect.LocalScale = Vector3.One;
            rect.AnchoredPosition3D = StartPosition;
        }

        SetOptions(TutorialMessageBoxOptions.Ok);
    }

    /// <summary>
    /// Slides the box towards <see cref="TargetPosition"/>: the share unscaled frame time × <see cref="MovementSpeed"/>
    /// (at most all) of the remaining way, at depth 0. Unscaled, so a box shown while the game is paused still
    /// comes on screen; held while one of its buttons is pressed, so the release lands on the button pressed.
    /// </summary>
    protected override void Tick()
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].IsAlive() && buttons[i].IsPointerDown)
            {
                return;
            }
        }

        var rect = RectTransform;
        var remaining = TargetPosition - rect.AnchoredPosition3D;
        var local = rect.LocalPosition;
        var next = Vector3.Lerp(local, local + remaining, Math.Min(Time.UnscaledDeltaTime * MovementSpeed, 1f));
        next.Z = 0f;
        if (next != local)
        {
            rect.LocalPosition = next;
        }
    }

    /// <summary>The box is going: its blocking panel goes with it and <see cref="OnClosed"/> is raised; nothing while the application shuts down.</summary>
    protected override void OnTeardown()
    {
        if (UlvaneCore.IsShuttingDown)
        {
            return;
        }

        if (RaycastBlockingPanel.IsAlive())
        {
            Destroy(RaycastBlockingPanel.SceneObject);
        }

        closed?.Invoke();
    }

    // The choice is read at the press, so handlers added after SetOptions are the ones raised.
    private void AddButton(string label, Func<Action?> choice)
    {
        var template = ButtonTemplate;
        if (!template.IsAlive() || !ButtonRoot.IsAlive())
        {
            UeDebug.LogWarning("The tutorial message box has no button template or button root: the button \"" + label + "\" is not made.", this);
            return;
        }

        var button = Instantiate(template, ButtonRoot);
        var rect = button.RectTransform;
        rect.LocalPosition = Vector3.Zero;
        rect.LocalScale = Vector3.One;
        rect.LocalRotation = Quaternion.Identity;
        if (button.Text is { } text)
        {
            text.Text = label;
        }

        button.OnClick.AddListener(() => Press(choice));
        button.SceneObject.SetActive(true);
        buttons.Add(button);
        ButtonRoot.SceneObject.SetActive(true);
    }

    private void Press(Func<Action?> choice)
    {
        // The destruction waits for the end of the frame, so the events below still reach a live box.
        if (closeAfterSelection)
        {
            Close();
        }

        choice()?.Invoke();
        buttonClicked?.Invoke();
    }
}
