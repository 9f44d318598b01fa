using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Tutorials;

/// <summary>
/// One step of a <see cref="Tutorial"/>. The step belongs to a menu (<see cref="MenuType"/>): while it is the
/// current step, the <see cref="TutorialManager"/> checks every frame whether that menu is on top of the scene's
/// menu stack and calls <see cref="OnEnteredContext"/> and <see cref="OnLeftContext"/> as it comes and goes.
/// A current step's life is <see cref="OnActivated"/>, any number of entered and left pairs, then
/// <see cref="OnDeactivated"/>. Steps show their texts in the one <see cref="MessageBox"/> they all share. Main thread only.
/// </summary>
public abstract class TutorialStep
{
    /// <summary>Width of the message box, in UI units, for a message that gives none.</summary>
    public const float DefaultMaxWidth = 900f;

    /// <summary>The title of every message the steps show.</summary>
    public const string MessageTitle = "Tutorial";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static TutorialMessageBox? messageBox;

    // Process-wide: a new host starts without a box (the old one went with its host).
    static TutorialStep() => Host.Started += static _ => messageBox = null;

    /// <summary>A step of the menu <paramref name="menuType"/> (a <see cref="Menu"/> class; null: in context everywhere).</summary>
    /// <exception cref="ArgumentException"><paramref name="menuType"/> is not a menu class.</exception>
    protected TutorialStep(string id, Type? menuType)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (menuType is not null && !typeof(Menu).IsAssignableFrom(menuType))
        {
            throw new ArgumentException($"Step \"{id}\": {menuType.Name} is not a menu class.", nameof(menuType));
        }

        Id = id;
        MenuType = menuType;
    }

    /// <summary>The step's id, also the id of the step's own message.</summary>
    public string Id { get; }

    /// <summary>The menu class the step belongs to (a menu of a derived class counts too); null: every menu.</summary>
    public Type? MenuType { get; }

    /// <summary>Set when the step entered its context; cleared when it left it and when it is activated.</summary>
    public bool IsInCorrectContext { get; protected set; }

    /// <summary>The message box all steps share while it is open; null when there is none (also once it has been destroyed).</summary>
    public static TutorialMessageBox? MessageBox => messageBox.OrNull();

    /// <summary>The top menu of the scene's menu stack, or null.</summary>
    public static Menu? GetActiveMenu() => Manager<MenuManager>.Instance?.ActiveMenu;

    /// <summary>The scene's menu stack, bottom first; null without a menu manager.</summary>
    public static IReadOnlyList<Menu>? GetMenuStack() => Manager<MenuManager>.Instance?.MenuStack;

    /// <summary>
    /// Whether the step's menu is in front: always without a <see cref="MenuType"/>; otherwise when the top menu
    /// is of that class. A framework message box on top is looked through to the menu below it.
    /// </summary>
    public virtual bool EvaluateContext()
    {
        if (MenuType is null)
        {
            return true;
        }

        var stack = GetMenuStack();
        if (stack is null || stack.Count == 0)
        {
            return false;
        }

        var menu = stack[^1];
        if (!menu.IsAlive())
        {
            return false;
        }

        // Only the framework's own box: a question asked over the step's menu leaves the step where it is.
        if (menu.GetType() == typeof(UlvaneEngine.Gui.Menus.MessageBox))
        {
            if (stack.Count < 2)
            {
                return false;
            }

            menu = stack[^2];
        }

        return IsContextMenu(menu);
    }

    /// <summary>
    /// Brings the step's menu on screen: nothing without a <see cref="MenuType"/> or when the active menu is exactly
    /// of that class; otherwise the menu manager opens its registered template of that class, when it has one.
    /// </summary>
    public virtual void ForceContext()
    {
        if (MenuType is null)
        {
            return;
        }

        var manager = Manager<MenuManager>.Instance;
        if (manager is null)
        {
            return;
        }

        var active = manager.ActiveMenu;
        if (active is not null && active.GetType() == MenuType)
        {
            return;
        }

        var template = manager.GetMenuTemplate(MenuType);
        if (template is not null)
        {
            manager.ActivateMenu(template);
        }
    }

    /// <summary>Runs when the step becomes the current step; the base clears <see cref="IsInCorrectContext"/>.</summary>
    public virtual void OnActivated() => IsInCorrectContext = false;

    /// <summary>Runs when the step stops being the current step. Empty in the base.</summary>
    public virtual void OnDeactivated()
    {
    }

    /// <summary>Runs each time the step's menu comes to the front while the step is current: the step's script goes here. Empty in the base.</summary>
    public virtual void OnEnteredContext()
    {
    }

    /// <summary>Runs each time the step's menu leaves the front while the step is current. Empty in the base.</summary>
    public virtual void OnLeftContext()
    {
    }

    /// <summary>
    /// Evaluates the context and reports a change: entering sets <see cref="IsInCorrectContext"/> before
    /// <see cref="OnEnteredContext"/>, leaving clears it before <see cref="OnLeftContext"/>. Leaving removes
    /// nothing by itself.
    /// </summary>
    public void UpdateContext()
    {
        var isInContext = EvaluateContext();
        if (isInContext && !IsInCorrectContext)
        {
            IsInCorrectContext = true;
            OnEnteredContext();
        }
        else if (!isInContext && IsInCorrectContext)
        {
            IsInCorrectContext = false;
            OnLeftContext();
        }
    }

    /// <summary>Whether <paramref name="menu"/> is alive and of the class <see cref="MenuType"/> or one derived from it; false without a <see cref="MenuType"/>.</summary>
    public bool IsContextMenu(Menu? menu) => MenuType is not null && menu.IsAlive() && MenuType.IsAssignableFrom(menu.GetType());

    /// <summary>
    /// The step's menu as a <typeparamref name="T"/>, for reaching its buttons: the top menu when it is the step's
    /// menu, else the one below it when that is; null otherwise or when it is not a <typeparamref name="T"/>.
    /// </summary>
    public T? GetMenu<T>()
        where T : Menu
    {
        var stack = GetMenuStack();
        if (stack is null || stack.Count == 0)
        {
            return null;
        }

        Menu? menu = null;
        if (IsContextMenu(stack[^1]))
        {
            menu = stack[^1];
        }
        else if (stack.Count >= 2 && IsContextMenu(stack[^2]))
        {
            menu = stack[^2];
        }

        return menu as T;
    }

    /// <summary>The text of the step's own message in the running tutorial; empty when there is none.</summary>
    public string GetText() => GetText(Id);

    /// <summary>The text of the running tutorial's message <paramref name="id"/>; empty when there is none.</summary>
    public string GetText(string id) => TutorialManager.GetTutorialMessage(id)?.Text ?? string.Empty;

    /// <summary>Closes the shared message box when there is one; it goes at the end of the frame.</summary>
    public static void CloseMessageBox() => MessageBox?.Close();

    /// <summary>
    /// Shows the running tutorial's message with the step's <see cref="Id"/> in the shared box; without such a
    /// message, the warning "Could not find a message for tutorial step "{id}"." and null (no box is made).
    /// </summary>
    public TutorialMessageBox? ShowMessage()
    {
        var message = TutorialManager.GetTutorialMessage(Id);
        if (message is null)
        {
            UeDebug.LogWarningFormat("Could not find a message for tutorial step \"{0}\".", Id);
            return null;
        }

        return ShowMessage(message);
    }

    /// <summary>Shows <paramref name="message"/>'s text where its anchor, pivot, position and maximum width say.</summary>
    public TutorialMessageBox? ShowMessage(TutorialMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return ShowMessage(message.Text, message.Anchor, message.Pivot, message.Position, message.MaxWidth);
    }

    /// <summary>Shows <paramref name="text"/> under the title "Tutorial"; see <see cref="ShowMessage(string, string, Vector2, Vector2, Vector2, float)"/>.</summary>
    public TutorialMessageBox? ShowMessage(string text, Vector2 anchors, Vector2 pivot, Vector2 position, float maxWidth)
        => ShowMessage(MessageTitle, text, anchors, pivot, position, maxWidth);

    /// <summary>Shows <paramref name="text"/> in the middle of the screen, at most 900 units wide.</summary>
    public TutorialMessageBox? ShowMessage(string text) => ShowMessage(text, Centre, Centre, Vector2.Zero, DefaultMaxWidth);

    /// <summary>Shows <paramref name="text"/> anchored at its own <paramref name="pivot"/>.</summary>
    public TutorialMessageBox? ShowMessage(string text, Vector2 pivot, Vector2 position, float maxWidth) => ShowMessage(text, pivot, pivot, position, maxWidth);

    /// <summary>Shows the text of the step's own message (empty when there is none), anchored at its own <paramref name="pivot"/>.</summary>
    public TutorialMessageBox? ShowMessage(Vector2 pivot, Vector2 position, float maxWidth) => ShowMessage(GetText(), pivot, pivot, position, maxWidth);

    /// <summary>Shows the text of the step's own message (empty when there is none).</summary>
    public TutorialMessageBox? ShowMessage(Vector2 anchors, Vector2 pivot, Vector2 position, float maxWidth) => ShowMessage(GetText(), anchors, pivot, position, maxWidth);

    /// <summary>
    /// Shows <paramref name="title"/> and <paramref name="text"/> in the shared box and returns it. Without an open
    /// box one is made from the tutorial manager's <see cref="TutorialManager.MessageBoxTemplate"/> (and the
    /// canvases are laid out at once); an open box keeps its buttons and handlers and slides on from where it is.
    /// The box is anchored at <paramref name="anchors"/> with its <paramref name="pivot"/> there, slides to
    /// <paramref name="position"/> (UI units from the anchors) and wraps the text at <paramref name="maxWidth"/>
    /// (<see cref="DefaultMaxWidth"/> when negative). Null, with a warning, when no box can be made.
    /// </summary>
    public TutorialMessageBox? ShowMessage(string title, string text, Vector2 anchors, Vector2 pivot, Vector2 position, float maxWidth)
    {
        var box = MessageBox;

        // A box closed in this frame is about to go, and what it showed with it: the message gets a box of its own.
        var isNew = box is null || box.SceneObject.IsPendingDestroy;
        if (isNew)
        {
            box = CreateMessageBox();
            if (box is null)
            {
                return null;
            }
        }

        box!.SetContent(title, text);
        box.ConfigureRectTransform(anchors, pivot, maxWidth < 0f ? DefaultMaxWidth : maxWidth);
        box.TargetPosition = new Vector3(position.X, position.Y, 0f);
        if (isNew)
        {
            Canvas.ForceUpdateCanvases();
        }

        return box;
    }

    /// <summary>Makes <paramref name="step"/> the current step of the running tutorial (without forcing its menu).</summary>
    public void GoToStep(TutorialStep? step) => TutorialManager.SetStep(step, false);

    /// <summary>Moves the running tutorial on to its next step.</summary>
    public void GoToNextStep() => TutorialManager.GoToNextStep();

    private static TutorialMessageBox? CreateMessageBox()
    {
        var template = Manager<TutorialManager>.Instance?.MessageBoxTemplate.OrNull();
        if (template is null)
        {
            UeDebug.LogWarning("Unable to show a tutorial message because the tutorial manager has no message box template.");
            return null;
        }

        var box = EngineObject.Instantiate(template);
        messageBox = box;

        // Only the box it was made for: a newer box may have taken its place while it was closing.
        box.OnClosed += () =>
        {
            if (ReferenceEquals(messageBox, box))
            {
                messageBox = null;
            }
        };
        return box;
    }
}
