using Platform.Hosting;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Core;

namespace UlvaneEngine.Gui.Menus;

/// <summary>
/// Base of every screen that can be opened and closed: a scene component made from an authored template
/// and kept on the scene's menu stack by the <see cref="MenuManager"/>, which shows and hides it through its
/// <see cref="Menus.TransitionHandler"/> (a <see cref="DefaultTransitionHandler"/> is added when the template
/// has none). The top menu has the focus and alone gets the device back key, from the manager, once a
/// press. Main thread only.
/// </summary>
public partial class Menu : Behaviour
{
    /// <summary>The title of a menu whose template sets none.</summary>
    public const string DefaultTitle = "Unnamed menu";

    [Authored]
    private string title = DefaultTitle;

    /// <summary>The menu has a back action at all (back key, back button, <see cref="PressBack"/>).</summary>
    public bool SupportsBackButton = true;

    /// <summary>The back action closes the menu.</summary>
    public bool UseBackToClose = true;

    /// <summary>Opening this menu first empties the stack.</summary>
    public bool ClearMenuStack;

    /// <summary>Opening this menu hides the menu below it; closing it shows that menu again.</summary>
    public bool HidePreviousMenu = true;

    /// <summary>After being closed the menu stays registered and is only deactivated, not destroyed.</summary>
    public bool KeepAlive;

    /// <summary>The on-screen back button (optional); a click runs the back action.</summary>
    public Button? BackButton;

    private TransitionHandler? transitionHandler;
    private bool isStacked;
    private Action? backClicked;

    /// <summary>Raised when the menu is taken off the stack (after <see cref="OnUnstacked"/>).</summary>
    public event CloseEventHandler? OnClosed;

    /// <summary>Raised when the menu is destroyed, after <see cref="OnDestroyInternal"/>.</summary>
    public event Action<Menu>? OnDestroyed;

    /// <summary>The menu's title; setting it calls <see cref="SetTitle"/>.</summary>
    [NotAuthored]
    public string Title
    {
        get => title;
        set => SetTitle(value);
    }

    /// <summary>
    /// The handler that shows and hides this menu. Taken from the menu's object at creation; when there is
    /// none alive (the creation step has not run yet, or the handler was destroyed) the first one found
    /// there is taken, or a <see cref="DefaultTransitionHandler"/> is added. A destroyed menu keeps its last one.
    /// </summary>
    /// <exception cref="InvalidOperationException">The menu was destroyed before it ever had a handler.</exception>
    [NotAuthored]
    public TransitionHandler TransitionHandler
    {
        get
        {
            if (!this.IsAlive())
            {
                return transitionHandler ?? throw new InvalidOperationException($"Menu \"{Name}\" was destroyed before it had a transition handler.");
            }

            if (!transitionHandler.IsAlive())
            {
                transitionHandler = GetComponent<TransitionHandler>() ?? SceneObject.AddComponent<DefaultTransitionHandler>();
            }

            return transitionHandler;
        }

        set => transitionHandler = value;
    }

    /// <summary>Whether the menu has an entry on the stack.</summary>
    [NotAuthored]
    public bool IsStacked
    {
        get => isStacked;
        set => isStacked = value;
    }

    /// <summary>Whether the scene's menu manager has this menu on top.</summary>
    public bool HasFocus
    {
        get
        {
            var manager = Manager<MenuManager>.Instance;
            return manager is not null && ReferenceEquals(manager.ActiveMenu, this);
        }
    }

    /// <summary>The menu's own UI rectangle; null for a world-space menu.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Closes the menu when it is the active menu (the manager pops it); otherwise nothing. Main thread.</summary>
    public void Close()
    {
        var manager = Manager<MenuManager>.Instance;
        if (manager is not null && ReferenceEquals(manager.ActiveMenu, this))
        {
            manager.DeactivateMenu();
        }
    }

    /// <summary>The back action, for buttons and code that want it: <see cref="OnBackPressed"/> when the menu supports back.</summary>
    public void PressBack()
    {
        if (SupportsBackButton)
        {
            OnBackPressed();
        }
    }

    /// <summary>
    /// Replaces the transition handler: the current one ends its transition and is destroyed; then the
    /// menu takes another <typeparamref name="T"/> of its object, or adds one, and returns it.
    /// </summary>
    public T SetTransitionHandler<T>()
        where T : TransitionHandler, new()
    {
        var old = transitionHandler.OrNull();
        if (old is not null)
        {
            old.EndTransition();
            Destroy(old);
        }

        // The old handler goes only at the end of the frame: it must not be taken again as the new one.
        T? found = null;
        var handlers = SceneObject.GetComponents<T>();
        foreach (var handler in handlers)
        {
            if (!ReferenceEquals(handler, old) && handler.IsAlive())
            {
                found = handler;
                break;
            }
        }

        found ??= SceneObject.AddComponent<T>();
        transitionHandler = found;
        found.BindMenu(this);
        return found;
    }

    /// <summary>Marks the menu stacked and runs <see cref="OnStacked"/>; the manager calls it when it pushes the menu.</summary>
    public void OnStackedInternal()
    {
        IsStacked = true;
        OnStacked();
    }

    /// <summary>Marks the menu unstacked, runs <see cref="OnUnstacked"/> and raises <see cref="OnClosed"/>; the manager calls it when it takes the menu off.</summary>
    public void OnUnstackedInternal()
    {
        IsStacked = false;
        OnUnstacked();
        OnClosed?.Invoke();
    }

    /// <summary>Destroys the menu's scene object (at the end of the frame).</summary>
    public virtual void Destroy() => Destroy(SceneObject);

    /// <summary>Stores the title.</summary>
    public virtual void SetTitle(string newTitle) => title = newTitle ?? string.Empty;

    // The menu manager hands the device back key to the top menu only, once a press.
    internal void ReceiveBackKey() => OnBackPressed();

    internal void NotifyGainedFocus() => OnGainedFocus();

    internal void NotifyLostFocus() => OnLostFocus();

    internal void NotifyTransitionStarted(TransitionEventArgs args) => OnTransitionStarted(args);

    internal void NotifyTransitionEnded(TransitionEventArgs args) => OnTransitionEnded(args);

    /// <summary>
    /// Takes the transition handler of the menu's object (adding a default one when there is none) and binds
    /// the back button's click to <see cref="OnBackPressed"/>. Derived menus call the base first.
    /// </summary>
    protected override void OnCreated()
    {
        TransitionHandler.BindMenu(this);
        var button = BackButton.OrNull();
        if (button is not null)
        {
            button.OnClick.AddListener(backClicked ??= OnBackPressed);
        }
    }

    /// <summary>An active back button is shown exactly when the menu supports back; an inactive one stays inactive.</summary>
    protected override void OnFirstFrame()
    {
        var button = BackButton.OrNull();
        if (button is not null && button.SceneObject.ActiveSelf)
        {
            button.SceneObject.SetActive(SupportsBackButton);
        }
    }

    /// <summary>Runs <see cref="OnDestroyInternal"/> (an exception it throws is logged) and raises <see cref="OnDestroyed"/>.</summary>
    protected sealed override void OnTeardown()
    {
        try
        {
            OnDestroyInternal();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }

        OnDestroyed?.Invoke(this);
    }

    /// <summary>Runs when the menu's object becomes active (also while it is made from its template). Empty in the base.</summary>
    protected override void OnActivated()
    {
    }

    /// <summary>Runs when the menu's object becomes inactive. Empty in the base.</summary>
    protected override void OnDeactivated()
    {
    }

    /// <summary>Runs at destruction, before <see cref="OnDestroyed"/>. Empty in the base.</summary>
    protected virtual void OnDestroyInternal()
    {
    }

    /// <summary>The back action: closes the menu when it supports back and uses back to close. Subclasses put other actions here.</summary>
    protected virtual void OnBackPressed()
    {
        if (SupportsBackButton && UseBackToClose)
        {
            Close();
        }
    }

    /// <summary>Runs when the menu is pushed, after its object was activated and before its show transition starts. Empty in the base.</summary>
    protected virtual void OnStacked()
    {
    }

    /// <summary>Runs when the menu is taken off the stack, before <see cref="OnClosed"/>. Empty in the base.</summary>
    protected virtual void OnUnstacked()
    {
    }

    /// <summary>Runs when a show transition of the menu starts. Empty in the base.</summary>
    protected virtual void OnGainedFocus()
    {
    }

    /// <summary>Runs when a hide transition of the menu starts. Empty in the base.</summary>
    protected virtual void OnLostFocus()
    {
    }

    /// <summary>Nothing in the framework calls it. Empty in the base.</summary>
    protected virtual void OnReEnabled()
    {
    }

    /// <summary>Runs when a transition of the menu starts, after the focus hook. Empty in the base.</summary>
    protected virtual void OnTransitionStarted(TransitionEventArgs args)
    {
    }

    /// <summary>Runs when a transition of the menu has ended, before a hidden menu is deactivated. Empty in the base.</summary>
    protected virtual void OnTransitionEnded(TransitionEventArgs args)
    {
    }
}
