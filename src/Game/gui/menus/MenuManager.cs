using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using EngineLog = Platform.Hosting.Log;
using UlvaneEngine.Core;

namespace UlvaneEngine.Gui.Menus;

/// <summary>
/// The scene's menu stack: registers the menu templates of its <see cref="MenuDatabase"/> by their concrete
/// type, keeps at most one live copy of each type, and pushes and pops menus with their show and hide
/// transitions. The top menu is the active menu. Opening a menu hides the one below it unless the new menu
/// says otherwise; closing it shows that menu again. A transient manager: one per scene, with its menus and
/// its stack. A game manager that takes its place derives from it and is found through
/// <c>Manager&lt;MenuManager&gt;.Instance</c>. Main thread only; a handler of any of its events may change
/// the stack while the event is raised.
/// </summary>
public partial class MenuManager : Manager<MenuManager>
{
    /// <summary>The name of the parent of world-space menus under the core's root "Gui".</summary>
    public const string MenuTransformName = "Menu";

    // World units in front of the GUI camera, where world-space menus lie.
    private const float MenuTransformDepth = 5f;

    private static bool useHardwareBackButton = true;

    /// <summary>The source of the menu templates (template setting, optional).</summary>
    public MenuDatabase? MenuDatabase;

    /// <summary>The menu opened when the manager starts, through the registered template of its type (template setting, optional).</summary>
    public Menu? StartingMenu;

    /// <summary>The menu whose type <see cref="ActivatePauseMenu"/> opens (template setting, optional).</summary>
    public Menu? PauseMenu;

    /// <summary>
    /// The scene's switch of the device back key, written by the game layer (cutscenes, the endless mode);
    /// while it is off the menus of this scene ignore the back key.
    /// </summary>
    public bool UseHardwareButtons = true;

    private readonly List<Menu> menuStack = new();
    private readonly Dictionary<Type, Menu> menuTemplates = new();
    private readonly Dictionary<Type, Menu> menuInstances = new();
    private GuiManager? guiManager;
    private Transform? menuTransform;
    private Action<Menu>? menuDestroyed;
    private Action<Scene>? sceneUnloading;

    // Set when this manager's scene starts to unload: from then on no menu is opened on its stack.
    private bool isSceneUnloading;

    // Process-wide: a new host starts with the back key in use.
    static MenuManager() => Host.Started += static _ => useHardwareBackButton = true;

    /// <summary>Raised when a menu became the visible top menu: when it is pushed, and when the pop of a menu that hid it shows it again.</summary>
    public event MenuEventHandler? OnMenuActivated;

    /// <summary>Raised when a menu was popped, after its closed event; an exception of a handler is logged and the others still run.</summary>
    public event MenuEventHandler? OnMenuDeactivated;

    /// <summary>Raised when a menu is about to be pushed, before the stack changes.</summary>
    public event MenuEventHandler? OnMenuActivationPending;

    /// <summary>The global switch of the device back key, on unless turned off (the tutorial turns it off while it runs); outlives scenes.</summary>
    public static bool UseHardwareBackButton
    {
        get => useHardwareBackButton;
        set => useHardwareBackButton = value;
    }

    public override bool IsPersistentManager => false;

    /// <summary>The top menu, or null when the stack is empty.</summary>
    public Menu? ActiveMenu
    {
        get
        {
            for (var i = menuStack.Count - 1; i >= 0; i--)
            {
                if (menuStack[i].IsAlive())
                {
                    return menuStack[i];
                }
            }

            return null;
        }
    }

    /// <summary>The stack, bottom first (a menu opened again while deeper in the stack has two entries).</summary>
    public IReadOnlyList<Menu> MenuStack => menuStack;

    /// <summary>The parent of world-space menus: the child "Menu" of the core's root "Gui", at depth 5; set at the creation step.</summary>
    [NotAuthored]
    public Transform? MenuTransform
    {
        get => menuTransform.OrNull();
        set => menuTransform = value;
    }

    /// <summary>The GUI manager taken at the creation step (looked up again when it has gone).</summary>
    protected GuiManager? GuiManager => guiManager.IsAlive() ? guiManager : guiManager = Manager<GuiManager>.Instance;

    /// <summary>Opens the menu of type <typeparamref name="T"/>; see <see cref="ActivateMenu(Type)"/>. Null when none opened or it is not a <typeparamref name="T"/>.</summary>
    public T? ActivateMenu<T>()
        where T : Menu
        => ActivateMenu(typeof(T)) as T;

    /// <summary>
    /// Opens the menu of exactly <paramref name="type"/>: its live copy, or a new copy made from its registered
    /// template, pushed with <see cref="ActivateMenu(Menu)"/> and returned. Without either, a warning and null;
    /// null, with a warning, once the manager's scene is unloading; null, with a log line, for the pause menu
    /// while a scene change is under way.
    /// </summary>
    public Menu? ActivateMenu(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsRefusedWhileUnloading(type) || IsPauseRefusedWhileChangingScene(type))
        {
            return null;
        }

        var menu = GetMenu(type);
        if (menu is null)
        {
            var template = GetMenuTemplate(type);
            if (template is null)
            {
                LogWarningFormat("Unable to show menu {0} because its prefab could not be found.", type.Name);
                return null;
            }

            menu = InstantiateMenu(template);
            if (menu is null)
            {
                return null;
            }
        }

        ActivateMenu(menu);
        return menu;
    }

    /// <summary>
    /// Pushes a live menu, in this order: the activation-pending event; the stack emptied when the menu asks for
    /// it; the menu's object activated; the menu appended (a menu deeper in the stack gets a second entry) and
    /// stacked; its show transition; the hide transition of the menu below when the new one hides it; then
    /// <see cref="FireOnChangedEvent"/>. Nothing when the menu is already on top, also when a pending handler
    /// put it there. A template given here stands for its type: its live copy (made when missing) is pushed.
    /// Once the manager's scene is unloading nothing is pushed, with a warning; nor is the pause menu while a
    /// scene change is under way, with a log line.
    /// </summary>
    public virtual void ActivateMenu(Menu? menu)
    {
        if (!menu.IsAlive())
        {
            LogWarning("Unable to activate menu because it is null.");
            return;
        }

        if (IsRefusedWhileUnloading(menu.GetType()) || IsPauseRefusedWhileChangingScene(menu.GetType()))
        {
            return;
        }

        // A template is inert content shared by every copy: pushing it would show and change the template itself.
        if (menu.SceneObject.IsTemplate)
        {
            var live = GetMenu(menu.GetType()) ?? InstantiateMenu(menu);
            if (live is not null)
            {
                ActivateMenu(live);
            }

            return;
        }

        if (ReferenceEquals(menu, ActiveMenu))
        {
            return;
        }

        OnMenuActivationPending?.Invoke(menu);
        if (menu.ClearMenuStack)
        {
            EraseStack();
        }

        if (ReferenceEquals(menu, ActiveMenu))
        {
            return;
        }

        if (!menu.SceneObject.ActiveSelf)
        {
            menu.SceneObject.SetActive(true);
        }

        var previous = ActiveMenu;
        menuStack.Add(menu);
        menu.OnStackedInternal();
        StartTransition(menu, show: true, hideOnFinish: false);
        if (previous is not null && menu.HidePreviousMenu)
        {
            StartTransition(previous, show: false, hideOnFinish: true);
        }

        FireOnChangedEvent(menu);
    }

    /// <summary>
    /// Pops the top menu and returns it, in this order: taken off the stack (its unstack hook and closed
    /// event); the deactivated event, and its registration dropped unless it is kept alive; the menu now on
    /// top shown again, with the activated event, when the popped menu had hidden it; the popped menu's hide
    /// transition, at whose end it is deactivated and, unless kept alive, destroyed (not when a handler of its
    /// close opened it again: it is then on top and stays shown). On an empty stack the pause menu opens instead
    /// and the result is null.
    /// </summary>
    public Menu? DeactivateMenu()
    {
        PruneDestroyed();
        if (menuStack.Count == 0)
        {
            ActivatePauseMenu();
            return null;
        }

        var menu = menuStack[^1];
        menuStack.RemoveAt(menuStack.Count - 1);
        menu.OnUnstackedInternal();

        // A menu opened again while deeper in the stack keeps that entry: it stays stacked, registered and alive.
        if (menu.IsAlive() && menuStack.Contains(menu))
        {
            menu.IsStacked = true;
        }

        OnMenuDeactivatedInternal(menu);
        var top = ActiveMenu;
        if (top is not null && menu.HidePreviousMenu)
        {
            StartTransition(top, show: true, hideOnFinish: false);
            OnMenuActivated?.Invoke(top);
        }

        // A handler of its own close may have opened the menu again: then it stays on top, shown.
        if (!ReferenceEquals(menu, top))
        {
            StartTransition(menu, show: false, hideOnFinish: true);
        }

        return menu;
    }

    /// <summary>
    /// Empties the stack: the top menu is popped with its transition and events; every menu left is then taken
    /// off, bottom first, with its unstack hook and closed event but without a transition or deactivated event,
    /// and stays as it is on screen, registered. A menu opened by one of those handlers goes onto the emptied
    /// stack and stays. Nothing happens on an empty stack.
    /// </summary>
    public void EraseStack()
    {
        PruneDestroyed();
        if (menuStack.Count == 0)
        {
            return;
        }

        DeactivateMenu();

        // Taken off a copy, the stack already empty: the handlers may open menus (and erase again) meanwhile.
        var remaining = menuStack.ToArray();
        menuStack.Clear();
        foreach (var menu in remaining)
        {
            if (menu.IsAlive())
            {
                menu.OnUnstackedInternal();
            }
        }
    }

    /// <summary>
    /// Opens the menu of the type of the <see cref="PauseMenu"/> template; null, and nothing opens, without one,
    /// and while a scene change is under way (<see cref="UlvaneCore.IsChangingScene"/>): from the level asked
    /// for until the next scene is up, a pause would hold the load or stay under the next scene's first menu.
    /// </summary>
    public Menu? ActivatePauseMenu()
    {
        var template = PauseMenu.OrNull();
        return template is null ? null : ActivateMenu(template.GetType());
    }

    /// <summary>The live menu registered under exactly <typeparamref name="T"/>, or null.</summary>
    public T? GetMenu<T>()
        where T : Menu
        => GetMenu(typeof(T)) as T;

    /// <summary>The live menu registered under exactly <paramref name="type"/>, or null.</summary>
    public Menu? GetMenu(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return menuInstances.TryGetValue(type, out var menu) && menu.IsAlive() ? menu : null;
    }

    /// <summary>False and null without an entry for <typeparamref name="T"/>; otherwise the entry, true exactly when it is a live <typeparamref name="T"/>.</summary>
    public bool TryGetMenu<T>(out T? menu)
        where T : Menu
    {
        menu = null;
        if (!menuInstances.TryGetValue(typeof(T), out var entry))
        {
            return false;
        }

        menu = entry.IsAlive() ? entry as T : null;
        return menu is not null;
    }

    /// <summary>The live menu registered under exactly <paramref name="type"/>, and whether there is one.</summary>
    public bool TryGetMenu(Type type, out Menu? menu)
    {
        menu = GetMenu(type);
        return menu is not null;
    }

    /// <summary>The template registered under exactly <typeparamref name="T"/>, or null.</summary>
    public T? GetMenuTemplate<T>()
        where T : Menu
        => GetMenuTemplate(typeof(T)) as T;

    /// <summary>The template registered under exactly <paramref name="type"/>, or null.</summary>
    public Menu? GetMenuTemplate(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return menuTemplates.TryGetValue(type, out var template) && template.IsAlive() ? template : null;
    }

    /// <summary>The template registered under exactly <paramref name="type"/>, and whether there is one.</summary>
    public bool TryGetMenuTemplate(Type type, out Menu? template)
    {
        template = GetMenuTemplate(type);
        return template is not null;
    }

    /// <summary>
    /// Makes the live copy of <paramref name="template"/>: a menu with a UI rectangle goes under the UI root's
    /// menu rectangle keeping its local layout, a world-space one under <see cref="MenuTransform"/> keeping its
    /// world position and rotation. The copy starts inactive and is registered as the live copy of its type,
    /// replacing any; its destruction drops the registration. Null without a template.
    /// </summary>
    public Menu? InstantiateMenu(Menu? template)
    {
        if (!template.IsAlive())
        {
            return null;
        }

        Menu copy;
        if (template.Transform is RectTransform)
        {
            copy = Instantiate(template, GuiManager?.UiRoot?.MenuRoot, worldPositionStays: false);
        }
        else
        {
            copy = Instantiate(template, MenuTransform, worldPositionStays: true);
        }

        copy.SceneObject.SetActive(false);
        copy.OnDestroyed += menuDestroyed ??= OnMenuDestroyed;
        menuInstances[copy.GetType()] = copy;
        return copy;
    }

    /// <summary>Registers each template of the database's list under its concrete type, in list order; a later template of a type replaces an earlier one.</summary>
    public void LoadMenus()
    {
        var database = MenuDatabase.OrNull();
        if (database?.Menus is null)
        {
            return;
        }

        foreach (var template in database.Menus)
        {
            if (template.IsAlive())
            {
                menuTemplates[template.GetType()] = template;
            }
        }
    }

    /// <summary>Raises <see cref="OnMenuActivated"/> for a pushed menu.</summary>
    public virtual void FireOnChangedEvent(Menu menu) => OnMenuActivated?.Invoke(menu);

    /// <summary>
    /// The device back key, once a frame: when it was released in this frame and nobody has used the press,
    /// GUI input is on and both back-key switches allow it, the top menu alone gets it (when it is shown) and
    /// the press is consumed, so the menu uncovered by a close does not take the same press.
    /// </summary>
    protected override void Tick()
    {
        BackKey.Observe();
        if (!BackKey.WasReleased || !UlvaneEngine.Gui.GuiManager.EnableInput || !UseHardwareBackButton || !UseHardwareButtons)
        {
            return;
        }

        var top = ActiveMenu;
        if (top is not null && top.IsActiveAndEnabled)
        {
            BackKey.Consume();
            top.ReceiveBackKey();
        }
    }

    /// <summary>The GUI manager, the world-space menu parent at depth 5, and the registered templates.</summary>
    protected override void AwakeManager()
    {
        base.AwakeManager();
        guiManager = Manager<GuiManager>.Instance;
        var parent = VerifyTransformChild(CoreTransforms.UI, MenuTransformName);
        if (parent is not null)
        {
            var position = parent.LocalPosition;
            parent.LocalPosition = new Vector3(position.X, position.Y, MenuTransformDepth);
        }

        menuTransform = parent;
        LoadMenus();
        SceneManager.SceneUnloading += sceneUnloading ??= OnSceneUnloading;
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (sceneUnloading is not null && Host.CurrentOrNull is { IsDisposed: false })
        {
            SceneManager.SceneUnloading -= sceneUnloading;
        }
    }

    /// <summary>Opens the starting menu's type, through its registered template.</summary>
    protected override void StartManager()
    {
        base.StartManager();
        var starting = StartingMenu.OrNull();
        if (starting is not null)
        {
            ActivateMenu(starting.GetType());
        }
    }

    /// <summary>
    /// Raises <see cref="OnMenuDeactivated"/> (each handler on its own: an exception is logged and the others
    /// still run), then drops the popped menu's registration unless it is kept alive or still on the stack.
    /// </summary>
    protected virtual void OnMenuDeactivatedInternal(Menu menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        if (OnMenuDeactivated is { } handlers)
        {
            foreach (var single in Delegate.EnumerateInvocationList(handlers))
            {
                try
                {
                    single(menu);
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex, this);
                }
            }
        }

        if (!menu.KeepAlive && !menu.IsStacked)
        {
            Unregister(menu);
        }
    }

    private static void StartTransition(Menu menu, bool show, bool hideOnFinish)
    {
        if (menu.IsAlive())
        {
            menu.TransitionHandler.StartTransition(show, hideOnFinish);
        }
    }

    // Only the menu's own entry: a newer copy of the same type may be registered by now.
    private void Unregister(Menu menu)
    {
        var type = menu.GetType();
        if (menuInstances.TryGetValue(type, out var live) && ReferenceEquals(live, menu))
        {
            menuInstances.Remove(type);
        }
    }

    // A destroyed menu is no menu: it loses its registration and its entries on the stack.
    private void OnMenuDestroyed(Menu menu)
    {
        Unregister(menu);
        for (var i = menuStack.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(menuStack[i], menu))
            {
                menuStack.RemoveAt(i);
            }
        }
    }

    private void OnSceneUnloading(Scene scene)
    {
        if (ReferenceEquals(scene, SceneObject.Scene))
        {
            isSceneUnloading = true;
        }
    }

    // A menu pushed while the scene goes would outlive it: made after the teardown began, it is not torn down
    // with the scene, and it would stay stacked on a stack that no longer exists (a pause menu holding the
    // game paused, with no menu in the next scene to lift it).
    private bool IsRefusedWhileUnloading(Type type)
    {
        if (!isSceneUnloading)
        {
            return false;
        }

        LogWarningFormat("Menu {0} is not opened because its scene \"{1}\" is unloading.", type.Name, SceneObject.Scene?.Name);
        return true;
    }

    // A pause asked while a level change is under way would hold the loading scene still, or stay under the
    // next scene's first menu: the game paused with no pause menu in sight.
    private bool IsPauseRefusedWhileChangingScene(Type type)
    {
        if (!UlvaneCore.IsChangingScene || type != PauseMenu.OrNull()?.GetType())
        {
            return false;
        }

        LogFormat("The pause menu {0} is not opened: a scene change is under way.", type.Name);
        return true;
    }

    private void PruneDestroyed()
    {
        for (var i = menuStack.Count - 1; i >= 0; i--)
        {
            if (!menuStack[i].IsAlive())
            {
                menuStack.RemoveAt(i);
            }
        }
    }
}
