using Game.Tests.Gui.Fixtures;
using Platform.Content;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Gui.Menus.Fixtures;

/// <summary>
/// The GUI fixture content with the shipped menu manager template. Menu templates are built in code the way a
/// template document makes them (a 400 x 300 rectangle with an image, the menu, optionally a transition handler
/// and a back button) and registered with the scene's manager after <see cref="Boot"/>. Recording menus, the
/// manager's events and test code write to <see cref="Log"/>.
/// </summary>
public abstract class MenuTestBase : GuiTestBase
{
    protected static readonly Vector2 MenuSize = new(400f, 300f);

    private Button? remote;
    private Action? remoteAction;

    protected MenuTestBase()
    {
        RecordingMenu.DefaultLog = Log;
        const string manager = "EngineAssets/Managers/MenuManager.json";
        WriteContent(manager, File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, manager)));
    }

    protected CallLog Log { get; } = new();

    protected static MenuManager Menus => Manager<MenuManager>.Instance ?? throw new InvalidOperationException("No menu manager.");

    /// <summary>Loads "Level", starts the core and writes the manager's three events to the log as "pending:", "activated:" and "deactivated:" with the menu's type.</summary>
    protected new void Boot()
    {
        base.Boot();
        Follow(Menus);
    }

    /// <summary>Writes the manager's events to the log.</summary>
    protected void Follow(MenuManager manager)
    {
        manager.OnMenuActivationPending += m => Log.Add("pending:" + m.GetType().Name);
        manager.OnMenuActivated += m => Log.Add("activated:" + m.GetType().Name);
        manager.OnMenuDeactivated += m => Log.Add("deactivated:" + m.GetType().Name);
    }

    /// <summary>
    /// A template of <typeparamref name="T"/>, registered with the scene's manager: a 400 x 300 UI rectangle with
    /// an image, the menu set up by <paramref name="configure"/>, then a handler of <paramref name="handler"/>
    /// (none: the menu adds a default one) set up by <paramref name="configureHandler"/>.
    /// </summary>
    protected T AddTemplate<T>(Action<T>? configure = null, Type? handler = null, Action<TransitionHandler>? configureHandler = null, bool backButton = false)
        where T : Menu, new()
    {
        var obj = SceneObject.CreateTemplate(typeof(T).Name);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = MenuSize;
        obj.AddComponent<Image>();
        var menu = obj.AddComponent<T>();
        if (backButton)
        {
            var button = RectTransform.Create("Back", rect);
            button.SizeDelta = new Vector2(100f, 60f);
            button.SceneObject.AddComponent<Image>();
            menu.BackButton = button.SceneObject.AddComponent<Button>();
        }

        configure?.Invoke(menu);
        if (handler is not null)
        {
            var added = (TransitionHandler)obj.AddComponent(handler);
            configureHandler?.Invoke(added);
        }

        Register(menu);
        return menu;
    }

    /// <summary>Registers templates with the scene's manager as its database would.</summary>
    protected static void Register(params Menu[] templates)
    {
        var database = SceneObject.CreateTemplate("Database").AddComponent<MenuDatabase>();
        database.Menus.AddRange(templates);
        Menus.MenuDatabase = database;
        Menus.LoadMenus();
    }

    /// <summary>
    /// Runs <paramref name="action"/> from a tap, as a player's press would: an overlay button in the screen's
    /// lower-left corner, over every menu, is tapped (two frames); the action runs in the event system's pass of
    /// the second frame, before that frame's ticks, and the frame then ends (deferred destroys included).
    /// </summary>
    protected void Do(Action action)
    {
        if (!remote.IsAlive())
        {
            var rect = RectTransform.Create("Remote", Gui.UiRoot!.Root!);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(80f, 80f);
            rect.SceneObject.AddComponent<Image>();
            remote = rect.SceneObject.AddComponent<Button>();
            remote.OnClick.AddListener(() => remoteAction?.Invoke());
        }

        remoteAction = action;
        Driver.Tap(remote);
        remoteAction = null;
    }

    /// <summary>Makes the live copy of the registered template of <typeparamref name="T"/> (inactive, off the stack), so that opening it logs only the opening.</summary>
    protected static T Copy<T>()
        where T : Menu
        => (T)(Menus.InstantiateMenu(Menus.GetMenuTemplate<T>()) ?? throw new InvalidOperationException($"No template of {typeof(T).Name}."));

    /// <summary>Opens the menu of type <typeparamref name="T"/> from a tap and returns it.</summary>
    protected T Open<T>()
        where T : Menu
    {
        T? opened = null;
        Do(() => opened = Menus.ActivateMenu<T>());
        return opened ?? throw new InvalidOperationException($"{typeof(T).Name} did not open.");
    }

    /// <summary>The log's lines that end with "." and one of <paramref name="kinds"/>, or start with one of the event prefixes it names ("activated:", ...).</summary>
    protected string[] Lines(params string[] kinds)
        => Log.Calls.Where(c => kinds.Any(k => k.EndsWith(':') ? c.StartsWith(k, StringComparison.Ordinal) : c.EndsWith("." + k, StringComparison.Ordinal))).ToArray();

    /// <summary>The types of the stack's menus, bottom first.</summary>
    protected static string[] Stack() => Menus.MenuStack.Select(m => m.GetType().Name).ToArray();
}
