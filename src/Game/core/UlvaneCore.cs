using System.Globalization;
using Platform.Content;
using Platform.Hosting;
using Platform.Physics;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Core.Building;
using UlvaneEngine.Core.Threading;
using UlvaneEngine.Debugging;
using UlvaneEngine.Privacy;
using UlvaneEngine.Tools;
using LoadMode = UlvaneEngine.Tools.ResourcesManager.LoadMode;

namespace UlvaneEngine.Core;

/// <summary>
/// The framework's single core object: created on first demand from the template "UlvaneCore" and kept
/// across scene loads. It owns the manager registry, the scene roots and the core components; it starts
/// the managers in a fixed order, processes every active-scene change, steps its core components and
/// drains the main-thread queue each frame, and loads levels through the loading scene. Main thread only.
/// </summary>
public sealed class UlvaneCore : Behaviour
{
    /// <summary>The name of the core's template and of its object.</summary>
    public const string TemplateName = "UlvaneCore";

    /// <summary>The default loading scene.</summary>
    public const string DefaultLoadingScene = "LoadingScreen";

    /// <summary>The scene <see cref="LoadMainMenu"/> loads.</summary>
    public const string MainMenuScene = "MainMenu";

    /// <summary>The core's log category.</summary>
    public static readonly LogCategory Lc = new("core", "Core", null);

    private const string VersionResource = "Version";
    private const string ManagersPath = "Managers";
    private const string HeadlessArgument = "-batchmode";

    // The time scale under which the game counts as paused.
    private const float PausedTimeScale = 0.001f;

    private static readonly Dictionary<CoreTransforms, string> CoreTransformNames = new()
    {
        [CoreTransforms.PersistentManagers] = "PersistentManagers",
        [CoreTransforms.TransientManagers] = "Managers",
        [CoreTransforms.UI] = "Gui",
        [CoreTransforms.Players] = "Players",
        [CoreTransforms.Networking] = "Networking",
    };

    private static readonly CoreTransforms[] RootOrder =
    [
        CoreTransforms.PersistentManagers,
        CoreTransforms.TransientManagers,
        CoreTransforms.UI,
        CoreTransforms.Players,
        CoreTransforms.Networking,
    ];

    private static UlvaneCore? instance;

    // The active scene last processed; null until a core follows the scenes.
    private static Scene? scene;
    private static bool isHeadlessModeEnabled;

    // A level change under way (see IsChangingScene), and the frame in which the scene it leads to became active; -1 before.
    private static bool isChangingScene;
    private static int arrivalFrame = -1;

    private readonly List<ManagerHandle> persistentManagerTemplates = new();
    private readonly List<ManagerHandle> transientManagerTemplates = new();
    private readonly List<ManagerHandle> transientManagers = new();
    private readonly List<ManagerHandle> persistentManagers = new();
    private readonly Dictionary<Type, ManagerHandle> managers = new();
    private readonly List<CoreComponent> components = new(20);
    private readonly Dictionary<string, Transform> coreTransforms = new(StringComparer.Ordinal);
    private readonly List<ManagerHandle> placedManagers = new();

    private BuildInfo? buildInfo;
    private bool isInitialized;
    private bool isStarting;

    // A new host is a new run: no core, nothing pending, not shutting down.
    static UlvaneCore() => Host.Started += static _ =>
    {
        instance = null;
        scene = null;
        isHeadlessModeEnabled = false;
        PendingScene = string.Empty;
        IsShuttingDown = false;
        isChangingScene = false;
        arrivalFrame = -1;
    };

    /// <summary>
    /// The core; made from the template when none exists or the stored one has been destroyed. Null, and
    /// nothing made, once the application is shutting down.
    /// </summary>
    public static UlvaneCore? Instance
    {
        get
        {
            if (instance.IsAlive())
            {
                return instance;
            }

            if (IsShuttingDown)
            {
                return null;
            }

            var created = CreateNewInstance();

            // The new core stored itself while it started; keep that unless it could not start.
            if (!instance.IsAlive())
            {
                instance = created;
            }

            return instance;
        }
    }

    /// <summary>Whether the core exists; unlike <see cref="Instance"/>, asking makes none.</summary>
    public static bool IsRunning => instance.IsAlive();

    /// <summary>The core's build description (asks for the core).</summary>
    public static BuildInfo? BuildInfo => Instance?.buildInfo;

    /// <summary>The scene that the loading scene loads next; set by <see cref="LoadLevel"/> and never cleared.</summary>
    public static string PendingScene { get; set; } = string.Empty;

    /// <summary>Set when the application quits: from then on lookups give nothing and no core is made.</summary>
    public static bool IsShuttingDown { get; set; }

    /// <summary>
    /// True from <see cref="LoadLevel"/> until the scene it leads to is up: for the rest of the frame of the
    /// call, through the loading scene, and until the next scene has run its first frame, in which its starting
    /// menus open and its match starts. Whatever would stop or cover the change (a pause) is refused meanwhile.
    /// </summary>
    public static bool IsChangingScene => isChangingScene;

    /// <summary>True while the absolute time scale is below 0.001; setting true sets the time scale to 0, false to 1.</summary>
    public static bool IsPaused
    {
        get => Math.Abs(Time.TimeScale) < PausedTimeScale;
        set => Time.TimeScale = value ? 0f : 1f;
    }

    /// <summary>The engine's development-build flag.</summary>
    public static bool IsDevelopmentBuild => Application.IsDevelopmentBuild;

    /// <summary>Always false.</summary>
    public static bool IsDeveloperModeEnabled => false;

    /// <summary>Whether the command line held "-batchmode" when the core started.</summary>
    public static bool IsHeadlessModeEnabled => isHeadlessModeEnabled;

    /// <summary>The contents of the text "Version" (surrounding white space dropped); empty when it is missing.</summary>
    [NotAuthored]
    public string Version { get; set; } = string.Empty;

    /// <summary>Template setting: writes the core's progress lines.</summary>
    public bool EnableLogging { get; set; }

    /// <summary>True only while <see cref="LoadLevel"/> runs.</summary>
    [NotAuthored]
    public bool IsExiting { get; set; }

    /// <summary>
    /// Template setting: the layer pairs that never collide, set on the host's physics at start-up (every
    /// other pair collides). The physics keeps them for the run, across scene loads.
    /// </summary>
    public List<IgnoredLayerCollision> IgnoredLayerCollisions { get; set; } = [];

    /// <summary>Template setting: the scene that <see cref="LoadLevel"/> goes through.</summary>
    public string LoadingScene { get; set; } = DefaultLoadingScene;

    /// <summary>The screen sleep time-out at start-up, for whoever disables screen sleep and restores it.</summary>
    [NotAuthored]
    public int DefaultScreenSleepTimeout { get; set; }

    /// <summary>The persistent managers in registration order.</summary>
    internal IReadOnlyList<ManagerHandle> PersistentManagers => persistentManagers;

    /// <summary>The transient managers of the current scene in registration order.</summary>
    internal IReadOnlyList<ManagerHandle> TransientManagers => transientManagers;

    /// <summary>The persistent manager templates, in load order.</summary>
    internal IReadOnlyList<ManagerHandle> PersistentManagerTemplates => persistentManagerTemplates;

    /// <summary>The transient manager templates, in load order.</summary>
    internal IReadOnlyList<ManagerHandle> TransientManagerTemplates => transientManagerTemplates;

    /// <summary>The core components stepped each frame.</summary>
    internal IReadOnlyList<CoreComponent> Components => components;

    /// <summary>Makes sure a core exists. Every manager calls it when it is created.</summary>
    public static void Kickstart()
    {
        if (!instance.IsAlive())
        {
            _ = Instance;
        }
    }

    /// <summary>
    /// Makes a core from the template "UlvaneCore" (game folder first), or an empty one with a warning when
    /// the template is missing; the new core has started before this returns.
    /// </summary>
    public static UlvaneCore CreateNewInstance()
    {
        var template = ResourcesManager.Load<UlvaneCore>(TemplateName, LoadMode.PreferGameAssets);
        UlvaneCore core;
        if (template is not null)
        {
            core = Instantiate(template);
        }
        else
        {
            BvDebug.LogWarning(Lc, "The core template \"" + TemplateName + "\" could not be found; an empty core is used instead.");
            core = new SceneObject(TemplateName).AddComponent<UlvaneCore>();
        }

        core.SceneObject.Name = TemplateName;
        return core;
    }

    /// <summary>The name of a scene root's object, or null for <see cref="CoreTransforms.AI"/>.</summary>
    public static string? GetTransformName(CoreTransforms coreTransform)
        => CoreTransformNames.TryGetValue(coreTransform, out var name) ? name : null;

    /// <summary>The transform of a scene root; null when the value has no root or the root does not exist.</summary>
    public static Transform? GetTransform(CoreTransforms coreTransform)
    {
        var name = GetTransformName(coreTransform);
        return name is null ? null : Instance?.RootTransform(name);
    }

    /// <summary>Makes <paramref name="transform"/> the scene root of <paramref name="coreTransform"/>, destroying the old root's object when asked.</summary>
    public static void ReplaceTransform(CoreTransforms coreTransform, Transform transform, bool destroyOld)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var name = GetTransformName(coreTransform);
        var core = Instance;
        if (name is null || core is null)
        {
            return;
        }

        if (destroyOld && core.coreTransforms.TryGetValue(name, out var old) && old.IsAlive() && old != transform)
        {
            Destroy(old.SceneObject);
        }

        core.coreTransforms[name] = transform;
    }

    /// <summary>Asks the engine to quit the application.</summary>
    public static void Quit() => Application.Quit();

    /// <summary>
    /// The registered manager of type <typeparamref name="T"/>: the exact type first, else the first live
    /// manager that is a <typeparamref name="T"/>. A scene change not yet processed is processed first, and a
    /// manager found not yet initialised is initialised now, post-consent or not. Null when none is
    /// registered, when it has been destroyed, or while the application is shutting down.
    /// </summary>
    public static T? GetManager<T>()
        where T : ManagerHandle
    {
        if (IsShuttingDown)
        {
            return null;
        }

        var core = Instance;
        if (core is null)
        {
            return null;
        }

        // A lookup may come before the engine's notification of a new active scene.
        if (scene is not null && SceneManager.ActiveScene != scene)
        {
            core.OnSceneChanged();
        }

        if (!core.managers.TryGetValue(typeof(T), out var found))
        {
            foreach (var manager in core.managers.Values)
            {
                if (manager is T && manager.IsAlive())
                {
                    found = manager;
                    break;
                }
            }
        }

        if (found.IsAlive() && !found.HasInitialized && !found.IsInitializing && !found.IsInitializeRunning)
        {
            found.Initialize();
        }

        return found.OrNull() as T;
    }

    /// <summary>Whether a live manager of type <typeparamref name="T"/> is registered; unlike <see cref="GetManager{T}"/> it initialises nothing.</summary>
    public static bool HasManager<T>()
        where T : ManagerHandle
    {
        var core = Instance;
        if (core is null)
        {
            return false;
        }

        if (core.managers.TryGetValue(typeof(T), out var found) && found.IsAlive())
        {
            return true;
        }

        foreach (var manager in core.managers.Values)
        {
            if (manager is T && manager.IsAlive())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Unregisters the manager registered under <typeparamref name="T"/>.</summary>
    public static void RemoveManager<T>()
        where T : ManagerHandle
        => Instance?.RemoveManager(typeof(T));

    /// <summary>The start-up sequence; runs once.</summary>
    public void Initialize()
    {
        if (isInitialized || isStarting)
        {
            return;
        }

        isStarting = true;
        Version = ResourcesManager.Load<TextAsset>(VersionResource, LoadMode.PreferGameAssets)?.Text.Trim() ?? string.Empty;
        Progress("--- Ulvane Engine initialization started ---");
        DefaultScreenSleepTimeout = Screen.SleepTimeout;
        if (!Application.IsEditor)
        {
            Log.Info("Ulvane Engine " + Version + ".");
        }

        // From here on, managers made by the steps below find this core instead of making another.
        instance = this;
        LoadBuildInfo();
        ApplyLayerCollisions();
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
        scene = SceneManager.ActiveScene;
        isHeadlessModeEnabled = HasCommandLineArgument(HeadlessArgument);
        CacheManagerTemplates();
        LoadCoreTransforms();
        LoadPersistentManagers();
        LoadTransientManagers();
        EventSubForPostManagers();
        InitializePersistentManagers();
        InitializeTransientManagers();
        isInitialized = true;
        isStarting = false;
        Progress("--- Brevane initialization finished ---");
    }

    /// <summary>Loads <paramref name="levelName"/> through the loading scene: time scale 1, the level pending, the loading scene loaded as the single scene.</summary>
    public void LoadLevel(string levelName)
    {
        ArgumentNullException.ThrowIfNull(levelName);
        IsExiting = true;
        Time.TimeScale = 1f;
        PendingScene = levelName;

        // A loading scene that cannot load leaves the player where they are: no change would ever end.
        if (SceneManager.IsInBuildList(LoadingScene))
        {
            isChangingScene = true;
            arrivalFrame = -1;
        }

        SceneManager.LoadScene(LoadingScene, LoadSceneMode.Single);
        IsExiting = false;
    }

    /// <summary>Loads the active scene again through the loading scene.</summary>
    public void RestartLevel() => LoadLevel(SceneManager.ActiveScene.Name);

    /// <summary>Loads "MainMenu" through the loading scene.</summary>
    public void LoadMainMenu() => LoadLevel(MainMenuScene);

    /// <summary>Adds a core component to the ones stepped each frame (no check for duplicates).</summary>
    public void AddComponent(CoreComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        components.Add(component);
    }

    /// <summary>Instantiates a manager template under its root, names it after its type and registers it, unless its type is registered already.</summary>
    public void LoadManager(ManagerHandle managerTemplate)
    {
        ArgumentNullException.ThrowIfNull(managerTemplate);
        var persistent = managerTemplate.IsPersistentManager;
        if (managers.TryGetValue(managerTemplate.GetType(), out var existing))
        {
            Log.Warning(string.Create(
                CultureInfo.InvariantCulture,
                $"Tried to load {KindOf(persistent)} \"{managerTemplate.Name}\" but it already exists in the scene under the name \"{existing.Name}\". Skipping."));
            return;
        }

        var root = RootTransform(GetTransformName(persistent ? CoreTransforms.PersistentManagers : CoreTransforms.TransientManagers)!);
        var manager = Instantiate(managerTemplate, root);
        manager.SceneObject.Name = managerTemplate.GetType().Name;
        AddManager(manager);
    }

    /// <summary>Registers a manager by its exact type under its kind's root; a later registration of a type replaces the earlier entry.</summary>
    public void AddManager(ManagerHandle? manager)
    {
        if (!manager.IsAlive())
        {
            return;
        }

        var persistent = manager.IsPersistentManager;
        var root = RootTransform(GetTransformName(persistent ? CoreTransforms.PersistentManagers : CoreTransforms.TransientManagers)!);
        if (root is not null && manager.Transform.Parent != root)
        {
            manager.Transform.SetParent(root);
        }

        (persistent ? persistentManagers : transientManagers).Add(manager);
        managers[manager.GetType()] = manager;
        Progress("Loaded " + KindOf(persistent) + " \"" + manager.Name + "\".");
    }

    /// <summary>Unregisters the manager registered under <paramref name="type"/>; a warning when there is none.</summary>
    public void RemoveManager(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (managers.TryGetValue(type, out var manager))
        {
            RemoveManager(manager);
            return;
        }

        Log.Warning("Tried to remove manager of type \"" + type.Name + "\" but it could not be found.");
    }

    /// <summary>
    /// Unregisters <paramref name="manager"/>: it leaves its kind's list, and its type's entry goes only when
    /// the entry is this manager's (another manager registered under the type stays). A warning when the
    /// manager is not registered. The object itself is left alone.
    /// </summary>
    public void RemoveManager(ManagerHandle manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var type = manager.GetType();
        var isRegistered = managers.TryGetValue(type, out var registered) && registered == manager;
        var wasListed = persistentManagers.Remove(manager) | transientManagers.Remove(manager);
        if (isRegistered)
        {
            managers.Remove(type);
        }
        else if (!wasListed)
        {
            Log.Warning("Tried to remove manager of type \"" + type.Name + "\" but it is not registered.");
        }
    }

    /// <summary>Takes the transient managers out of the registry; their objects go with their scene.</summary>
    public void UnloadTransientManagers()
    {
        foreach (var manager in transientManagers)
        {
            var type = manager.GetType();
            if (managers.TryGetValue(type, out var registered) && registered == manager)
            {
                managers.Remove(type);
                Progress("Unloaded transient manager of type \"" + type.Name + "\".");
            }
            else
            {
                Progress("Failed to unload transient manager of type \"" + type.Name + "\" because it was not loaded.");
            }
        }

        transientManagers.Clear();
    }

    protected override void OnCreated()
    {
        if (instance.IsAlive() && instance != this)
        {
            // A core placed in a later scene, or a second copy: one set of managers is all the game may have.
            BvDebug.LogWarning(Lc, "A second core was created on \"" + Name + "\" while the core on \"" + instance.Name + "\" is running; the second one removes itself.");
            Enabled = false;
            Destroy(this);
            return;
        }

        SceneObject.KeepAcrossSceneLoads();
        Initialize();
    }

    protected override void Tick()
    {
        // Ticks come after the frame's first-frame calls: in the frame after its arrival the scene's managers
        // have started, its first menu is open and its match has begun.
        if (isChangingScene && arrivalFrame >= 0 && Time.FrameCount > arrivalFrame)
        {
            isChangingScene = false;
            arrivalFrame = -1;
        }

        // By index, reading the count afresh: components made during the pass are stepped in it, and a
        // scene change during the pass empties the list and ends it.
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled)
            {
                continue;
            }

            try
            {
                component.Update();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }
        }

        MainThreadDispatcher.Update();
    }

    protected override void OnAppQuitting() => IsShuttingDown = true;

    protected override void OnTeardown()
    {
        if (instance != this)
        {
            return;
        }

        SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
        PrivacyOptions.Personalization.OnConsentChanged -= OnPrivacyOptionConsentChanged;
    }

    private static string KindOf(bool persistent) => persistent ? "persistent manager" : "transient manager";

    private static bool HasCommandLineArgument(string argument)
    {
        foreach (var arg in Application.CommandLineArgs)
        {
            if (string.Equals(arg, argument, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private Transform? RootTransform(string name) => coreTransforms.TryGetValue(name, out var root) ? root.OrNull() : null;

    private void Progress(string line)
    {
        // The same few lines come at every scene change: the engine's log keeps one copy of each text.
        if (EnableLogging)
        {
            Log.Info(string.Intern(line));
        }
    }

    // Before any manager or scene object runs: cars spawned later find the matrix in place.
    private void ApplyLayerCollisions()
    {
        var physics = PhysicsWorld.Active;
        if (physics is null)
        {
            return;
        }

        foreach (var rule in IgnoredLayerCollisions)
        {
            var layer = Layers.NameToLayer(rule?.Layer ?? string.Empty);
            var other = Layers.NameToLayer(rule?.OtherLayer ?? string.Empty);
            if (layer < 0 || other < 0)
            {
                var unknown = layer < 0 ? rule?.Layer : rule?.OtherLayer;
                Log.Warning("The core's ignored layer collision of \"" + rule?.Layer + "\" with \"" + rule?.OtherLayer + "\" is skipped: there is no layer \"" + unknown + "\".");
                continue;
            }

            physics.IgnoreLayerCollision(layer, other);
            Progress("Layer \"" + rule!.Layer + "\" ignores layer \"" + rule.OtherLayer + "\".");
        }
    }

    private void LoadBuildInfo()
    {
        try
        {
            buildInfo = new BuildInfo();
            buildInfo.Read();
        }
        catch (Exception ex)
        {
            BvDebug.LogWarning(Lc, "Unexpected " + ex.GetType().Name + " whilst deserializing game info.");
        }
    }

    private void CacheManagerTemplates()
    {
        var framework = new List<ManagerHandle>(ResourcesManager.LoadAll<ManagerHandle>(ManagersPath, LoadMode.EngineAssetsOnly));
        var game = ResourcesManager.LoadAll<ManagerHandle>(ManagersPath, LoadMode.GameAssetsOnly);

        // A game template takes the place of the framework template of its own type and of every one whose type it derives from.
        foreach (var gameTemplate in game)
        {
            var gameType = gameTemplate.GetType();
            framework.RemoveAll(f => f.GetType() == gameType || gameType.IsSubclassOf(f.GetType()));
        }

        persistentManagerTemplates.Clear();
        transientManagerTemplates.Clear();
        foreach (var template in framework.Concat(game))
        {
            (template.IsPersistentManager ? persistentManagerTemplates : transientManagerTemplates).Add(template);
        }
    }

    /// <summary>Finds or makes the scene roots: an active top-level object of each root's name, else a new one.</summary>
    internal void LoadCoreTransforms()
    {
        foreach (var root in RootOrder)
        {
            var name = CoreTransformNames[root];

            // "/" finds only top-level objects, those kept across scene loads included.
            var found = SceneObject.Find("/" + name);
            coreTransforms[name] = (found ?? new SceneObject(name)).Transform;
        }
    }

    private void LoadPersistentManagers()
    {
        Progress("Loading core managers...");
        foreach (var template in persistentManagerTemplates)
        {
            LoadManager(template);
        }

        RootTransform(CoreTransformNames[CoreTransforms.PersistentManagers])?.SceneObject.KeepAcrossSceneLoads();
    }

    private void LoadTransientManagers()
    {
        Progress("Loading transient managers...");
        var root = RootTransform(CoreTransformNames[CoreTransforms.TransientManagers]);
        if (root is not null)
        {
            // Collected first: registering a persistent manager moves it away from this root.
            placedManagers.Clear();
            for (var i = 0; i < root.ChildCount; i++)
            {
                var placed = root.GetChild(i).SceneObject.GetComponent<ManagerHandle>();
                if (placed is not null)
                {
                    placedManagers.Add(placed);
                }
            }

            foreach (var placed in placedManagers)
            {
                if (managers.ContainsKey(placed.GetType()))
                {
                    Log.Warning("Ignoring manager instance \"" + placed.Name + "\" because it has already been registered.");
                    continue;
                }

                AddManager(placed);
            }

            placedManagers.Clear();
        }

        foreach (var template in transientManagerTemplates)
        {
            LoadManager(template);
        }
    }

    private void EventSubForPostManagers()
    {
        PrivacyOptions.Personalization.OnConsentChanged += OnPrivacyOptionConsentChanged;
        BvDebug.Log(Lc, "Following the personalisation consent to start the post-consent managers.");
    }

    private void OnPrivacyOptionConsentChanged(PrivacyOption option, bool hasGivenConsent)
    {
        BvDebug.Log(Lc, "Personalisation consent " + (hasGivenConsent ? "given" : "not given") + ".");
        if (hasGivenConsent)
        {
            InitializePersistentManagers();
        }
    }

    private void InitializePersistentManagers()
    {
        Progress("Initializing persistent managers...");
        var heldBack = 0;

        // The count is read afresh: managers registered during the pass take part in it.
        for (var i = 0; i < persistentManagers.Count; i++)
        {
            var manager = persistentManagers[i];
            if (!manager.IsAlive() || manager.HasInitialized || manager.IsInitializeRunning)
            {
                continue;
            }

            if (manager.IsPostConsent && !PrivacyOptions.Personalization.HasConsent())
            {
                heldBack++;
                continue;
            }

            Progress("Initializing persistent manager \"" + manager.Name + "\"...");
            InitializeGuarded(manager);
        }

        if (heldBack > 0)
        {
            BvDebug.Log(Lc, string.Create(CultureInfo.InvariantCulture, $"{heldBack} post-consent manager(s) wait for personalisation consent."));
        }
    }

    private void InitializeTransientManagers()
    {
        Progress("Initializing transient managers...");
        for (var i = 0; i < transientManagers.Count; i++)
        {
            var manager = transientManagers[i];
            if (!manager.IsAlive() || manager.HasInitialized || manager.IsInitializeRunning)
            {
                continue;
            }

            Progress("Initializing transient manager \"" + manager.Name + "\"...");
            InitializeGuarded(manager);
        }
    }

    private static void InitializeGuarded(ManagerHandle manager)
    {
        try
        {
            manager.Initialize();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, manager);
        }
    }

    private void OnActiveSceneChanged(Scene previous, Scene next) => OnSceneChanged();

    private void OnSceneChanged()
    {
        var active = SceneManager.ActiveScene;
        if (active == scene)
        {
            return;
        }

        scene = active;
        Log.Info(string.Intern("--- Scene changed to \"" + active.Name + "\" ---"));
        coreTransforms.Clear();
        components.Clear();
        UnloadTransientManagers();
        ManagerHandle.FlushAllInstances();
        LoadCoreTransforms();
        LoadTransientManagers();
        FireSceneChangedOnManagers();
        InitializeTransientManagers();

        // Any scene but the loading scene is where a level change leads, a fallback scene included.
        if (isChangingScene && !string.Equals(active.Name, LoadingScene, StringComparison.Ordinal))
        {
            arrivalFrame = Time.FrameCount;
        }

        Progress("--- Scene change processed ---");
    }

    private void FireSceneChangedOnManagers()
    {
        foreach (var manager in persistentManagers)
        {
            manager.PrepareForNewScene();
        }

        for (var i = 0; i < persistentManagers.Count; i++)
        {
            var manager = persistentManagers[i];
            if (!manager.IsAlive() || manager.IsInitializeRunning)
            {
                continue;
            }

            if (manager.IsPostConsent && !PrivacyOptions.Personalization.HasConsent())
            {
                continue;
            }

            InitializeGuarded(manager);
        }
    }
}
