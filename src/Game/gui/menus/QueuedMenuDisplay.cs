using Platform.Scenes;
using UlvaneEngine.Core;

namespace UlvaneEngine.Gui.Menus;

/// <summary>
/// Shows menus one after another: each queued handler opens a menu, and the next handler runs when the menu
/// shown before it closes. When the queue runs dry <see cref="OnFinished"/> is raised. The display stays
/// subscribed to the closed event of every menu it showed, so a later close of one of them goes on with the
/// queue. Owned by whoever shows the menus; main thread only. Exceptions of handlers reach the caller.
/// </summary>
public partial class QueuedMenuDisplay
{
    private readonly Queue<MenuActivationHandler?> menuQueue = new();
    private readonly Menu.CloseEventHandler menuClosed;
    private Menu? currentMenu;

    /// <summary>An empty queue.</summary>
    public QueuedMenuDisplay()
    {
        menuClosed = ShowNextMenu;
    }

    /// <summary>A queue of <paramref name="handlers"/>, in order (see <see cref="SetMenuQueue"/>).</summary>
    public QueuedMenuDisplay(IEnumerable<MenuActivationHandler?>? handlers)
        : this()
    {
        SetMenuQueue(handlers);
    }

    /// <summary>Raised when a search for the next menu found none.</summary>
    public event Action? OnFinished;

    /// <summary>The menu shown last; it stays set after the queue ran dry.</summary>
    public Menu? CurrentMenu => currentMenu.OrNull();

    /// <summary>The handlers not yet called.</summary>
    public int PendingCount => menuQueue.Count;

    /// <summary>Replaces the queue with <paramref name="handlers"/>, in order; nothing when they are null.</summary>
    public void SetMenuQueue(IEnumerable<MenuActivationHandler?>? handlers)
    {
        if (handlers is null)
        {
            return;
        }

        Clear();
        foreach (var handler in handlers)
        {
            AddMenuHandler(handler);
        }
    }

    /// <summary>Appends <paramref name="handler"/>; a null entry ends the search that reaches it (the entries after it stay queued).</summary>
    public void AddMenuHandler(MenuActivationHandler? handler) => menuQueue.Enqueue(handler);

    /// <summary>Appends a handler that opens the menu of type <typeparamref name="TMenu"/> on the scene's menu manager; one handler per type, reused.</summary>
    public void AddMenu<TMenu>()
        where TMenu : Menu
        => AddMenuHandler(ActivationHandlers<TMenu>.Activate);

    /// <summary>Empties the queue.</summary>
    public void Clear() => menuQueue.Clear();

    /// <summary>Shows the next pending menu when no menu shown by the display is alive; otherwise nothing.</summary>
    public void ShowMenus()
    {
        if (!currentMenu.IsAlive())
        {
            ShowNextMenu();
        }
    }

    private void ShowNextMenu()
    {
        Menu? menu = null;
        while (menuQueue.Count > 0)
        {
            var handler = menuQueue.Dequeue();
            if (handler is null)
            {
                break;
            }

            menu = handler().OrNull();
            if (menu is not null)
            {
                break;
            }
        }

        if (menu is null)
        {
            OnFinished?.Invoke();
            return;
        }

        currentMenu = menu;

        // Once per menu: a menu shown a second time (kept alive) must not go on with the queue twice per close.
        menu.OnClosed -= menuClosed;
        menu.OnClosed += menuClosed;
    }

    private static class ActivationHandlers<TMenu>
        where TMenu : Menu
    {
        public static readonly MenuActivationHandler Activate = static () => Manager<MenuManager>.Instance?.ActivateMenu<TMenu>();
    }
}
