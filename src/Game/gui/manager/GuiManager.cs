using System.Collections;
using System.Globalization;
using Platform.Hosting;
using Platform.Input;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using UlvaneEngine.Core;
using UlvaneEngine.Debugging;
using UlvaneEngine.Graphics;
using UlvaneEngine.Gui.Components;

namespace UlvaneEngine.Gui;

// Inside UlvaneEngine the name Camera is the namespace UlvaneEngine.Camera; this is the engine's camera.
using Camera = Platform.Rendering.Camera;

/// <summary>
/// The persistent manager of the two GUI layers of every scene: the screen-space UI root made from its
/// template, with the run's one event system, and the legacy world-space GUI under the core's root "Gui",
/// filmed by an orthographic GUI camera at (1000, 1000, 1000). World-space elements are pressed only by
/// presses that no screen-space element takes: the fall-through plane reports them and one input pass
/// casts the GUI camera's rays. While a finger or the mouse holds an element, the element follows it every
/// frame (its pressed-down update with the pointer's current position) until it lifts. It also keeps the GUI input switch, fits both cameras to the render area,
/// passes screen-size changes on to the elements, and runs UI routines bound to their target objects.
/// Main thread only.
/// </summary>
public class GuiManager : Manager<GuiManager>
{
    /// <summary>The touches one input pass examines; further ones are ignored.</summary>
    public const byte MaxTouches = 4;

    /// <summary>The name of the layer of GUI objects, and of each scene's UI root.</summary>
    public const string UiLayerName = "UI";

    /// <summary>The name of the event system's object under the manager.</summary>
    public const string EventSystemName = "Event system";

    /// <summary>The drag threshold of the event system, in pixels.</summary>
    public const int DragThreshold = 25;

    /// <summary>The GUI's log category: id "UI", tag "UI", a child of the global category.</summary>
    public static readonly LogCategory Lc = new("UI", "UI", null);

    /// <summary>Where the world-space GUI is kept, far from any level's content.</summary>
    public static readonly Vector3 GuiRootPosition = new(1000f, 1000f, 1000f);

    // World units: the menu and HUD roots lie 5 in front of the GUI camera; 20 leaves room behind them.
    private const float GuiFarClipPlane = 20f;

    // Drawn after (over) the world's cameras.
    private const float UiCameraDepth = 100f;

    private static bool enableInput = true;
    private static Action? screenSizeChanged;

    // Reused by each lookup of a target's disposer.
    private static readonly List<UiRoutineDisposer> DisposerScratch = new(2);

    [Authored]
    private UiRoot? uiRootTemplate;

    [Authored]
    private ProfilingOverlay? profilingOverlayTemplate;

    private readonly Touch[] nTouches = new Touch[MaxTouches];
    private readonly GuiComponent?[] nTouchedComps = new GuiComponent?[MaxTouches];
    private readonly Dictionary<int, GuiComponent> downComponents = new(MaxTouches);

    private UiRoot? uiRoot;
    private EventSystem? eventSystem;
    private StandaloneInputModule? inputModule;
    private int touchCount;
    private GuiComponent? clickedComponent;
    private GuiComponent? prevClickedComponent;
    private Camera? guiCamera;
    private WorldGuiHit rayCastHit;
    private bool isGuiEnabled;
    private Action<PointerEventData>? fallthroughPressDown;
    private Action<PointerEventData>? fallthroughPressUp;
    private long lastPassFrame = -1;

    // The switch and the event are process-wide: a new host starts with input on and no listeners.
    static GuiManager() => Host.Started += static _ =>
    {
        enableInput = true;
        screenSizeChanged = null;
    };

    /// <summary>Raised after the screen's size changed, in the graphics manager's frame step; every world-space element refreshes its layout on it.</summary>
    public static event Action? OnScreenSizeChanged
    {
        add => screenSizeChanged += value;
        remove => screenSizeChanged -= value;
    }

    /// <summary>Raised when a world-space release (mouse or ended touch) finds no element held.</summary>
    public event EmptyClickEventHandler? OnClickedNothing;

    /// <summary>
    /// The GUI input switch, on unless turned off. Off, the event system stops (no screen-space UI, no
    /// fall-through presses, no world-space input) and every held world-space element is forgotten; the
    /// menus' back key reads it too. Setting it is <see cref="SetInputEnabled"/>.
    /// </summary>
    public static bool EnableInput
    {
        get => enableInput;
        set => SetInputEnabled(value);
    }

    /// <summary>The authored template of each scene's UI root.</summary>
    public UiRoot? UiRootTemplate
    {
        get => uiRootTemplate.OrNull();
        set => uiRootTemplate = value;
    }

    /// <summary>The authored template of the development builds' frame-rate overlay.</summary>
    public ProfilingOverlay? ProfilingOverlayTemplate
    {
        get => profilingOverlayTemplate.OrNull();
        set => profilingOverlayTemplate = value;
    }

    /// <summary>The current scene's UI root; null before the scene step, or when it could not be made.</summary>
    public UiRoot? UiRoot => uiRoot.OrNull();

    /// <summary>The world-space GUI camera on the core's root "Gui"; null before the scene step.</summary>
    public Camera? GuiCamera => guiCamera.OrNull();

    /// <summary>The index of the layer "UI", looked up at every scene; objects made for the GUI go on it.</summary>
    [NotAuthored]
    public int GuiLayer { get; set; }

    /// <summary>The run's event system, on the child "Event system"; made at the creation step.</summary>
    public EventSystem? EventSystem => eventSystem.OrNull();

    /// <summary>The event system's pointer input module.</summary>
    public StandaloneInputModule? InputModule => inputModule.OrNull();

    /// <summary>
    /// Whether the GUI cameras are on: reads whether the GUI camera's object (the root "Gui" with all
    /// world-space GUI) is active. Setting it is <see cref="SetGuiEnabled"/>.
    /// </summary>
    [NotAuthored]
    public bool IsGuiEnabled
    {
        get => guiCamera.IsAlive() && guiCamera.SceneObject.ActiveInHierarchy;
        set => SetGuiEnabled(value);
    }

    public override bool IsPersistentManager => true;

    /// <summary>The touches examined by the last input pass (at most <see cref="MaxTouches"/>).</summary>
    internal int TouchCount => touchCount;

    /// <summary>The world-space element each finger holds; for tests.</summary>
    internal IReadOnlyDictionary<int, GuiComponent> DownComponents => downComponents;

    /// <summary>
    /// Stores the switch; off, the manager forgets its held elements (<see cref="ResetInput"/>). Then the
    /// event system, when there is one, is switched to match.
    /// </summary>
    public static void SetInputEnabled(bool enable)
    {
        enableInput = enable;
        var manager = Instance;
        if (manager is null)
        {
            return;
        }

        if (!enable)
        {
            manager.ResetInput();
        }

        if (manager.eventSystem.IsAlive())
        {
            manager.eventSystem.Enabled = enable;
        }
    }

    /// <summary>
    /// Runs <paramref name="routine"/> on the GUI manager bound to <paramref name="target"/>: the routine
    /// bound to it before is stopped first. It then ends when it finishes, when another routine is bound to
    /// the target, on <see cref="StopUiRoutines"/>, or when the target is destroyed; it goes on while the
    /// target is inactive. A target that is inactive and has never had a UI routine starts nothing, and
    /// neither does a destroyed one. Main thread, any phase.
    /// </summary>
    public static void StartUiRoutine(IEnumerator routine, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsAlive())
        {
            return;
        }

        var manager = Instance;
        if (manager is null)
        {
            UeDebug.LogWarning("No GUI manager runs UI routines: the routine for \"" + target.Name + "\" does not start.", target);
            return;
        }

        var disposer = FindDisposer(target);
        if (disposer is not null)
        {
            disposer.StopRoutine();
        }
        else
        {
            disposer = target.AddComponent<UiRoutineDisposer>();
        }

        // Its creation step waits until the target is first active: such a target has never run a routine.
        if (!disposer.CanStartRoutine)
        {
            Destroy(disposer);
            return;
        }

        var tracking = manager.StartRoutine(manager.TrackUiRoutine(disposer, routine));

        // A routine that ended in its first step has completed already and let go of its disposer.
        if (!disposer.HasRoutineCompleted)
        {
            disposer.TrackingRoutine = tracking;
        }
    }

    /// <summary>Stops the UI routine bound to <paramref name="target"/>, if any; the binding stays for the next routine.</summary>
    public static void StopUiRoutines(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsAlive())
        {
            FindDisposer(target)?.StopRoutine();
        }
    }

    /// <summary>
    /// Switches the GUI cameras: nothing when <paramref name="shouldBeEnabled"/> equals the stored flag;
    /// otherwise the flag is stored, the GUI camera's object (with all world-space GUI) is activated or
    /// deactivated and the UI root's camera enabled or disabled. The flag outlives scenes; a new scene's
    /// cameras start on.
    /// </summary>
    public void SetGuiEnabled(bool shouldBeEnabled)
    {
        if (shouldBeEnabled == isGuiEnabled)
        {
            return;
        }

        isGuiEnabled = shouldBeEnabled;
        if (guiCamera.IsAlive())
        {
            guiCamera.SceneObject.SetActive(shouldBeEnabled);
        }

        var camera = UiRoot?.Camera;
        if (camera is not null)
        {
            camera.Enabled = shouldBeEnabled;
        }
    }

    /// <summary>
    /// One pass of world-space input, run when the fall-through plane reports a press or a release:
    /// selection by the GUI camera's rays, then the mouse, then each examined touch in order. A release goes
    /// to the element on which its press began, wherever the pointer is. In the frames between, the held
    /// elements follow their pointers (<see cref="UpdateHeldInput"/>) without casting rays.
    /// </summary>
    public void UpdateInput()
    {
        if (BvDebug.PassesVerbosity(Verbosity.Detailed, Lc))
        {
            UeDebug.LogFormat("Processing legacy input @ {0}.", Time.GameTime);
        }

        lastPassFrame = Time.FrameCount;
        UpdateSelection();
        ProcessMouseInput();
        ProcessTouchInput();
    }

    /// <summary>
    /// The held elements' share of an input pass, for a frame in which the fall-through plane reported
    /// nothing: each element held by the mouse or a finger gets its pressed-down update with the pointer's
    /// current position, wherever the pointer is now, and a pointer that has lifted releases it. No rays are
    /// cast and nothing new is pressed. The frame step runs it; allocation-free.
    /// </summary>
    public void UpdateHeldInput()
    {
        if (prevClickedComponent.IsAlive() || clickedComponent.IsAlive())
        {
            ProcessMouseInput();
        }

        if (downComponents.Count == 0)
        {
            return;
        }

        var touches = DeviceInput.Touches;
        for (var i = 0; i < touches.Length; i++)
        {
            if (GetHeld(touches[i].FingerId) is not null)
            {
                ProcessTouch(touches[i], null, isExamined: false);
            }
        }

        // A finger no longer reported (hidden when multi-touch went off) can release nothing: it lets go without a click.
        ForgetFingersNotIn(touches);
    }

    /// <summary>
    /// The world-space element hit by <paramref name="ray"/>: a ray cast of unlimited length on the default
    /// ray-cast layers, the hit kept for debug drawing; the <see cref="GuiComponent"/> on the hit object, or
    /// null when nothing is hit or the object has none.
    /// </summary>
    public GuiComponent? GetComponentByRay(Ray ray)
    {
        if (!WorldGuiPicking.Raycast(ray, WorldGuiPicking.DefaultRaycastLayers, out rayCastHit))
        {
            return null;
        }

        return rayCastHit.Object.GetComponent<GuiComponent>();
    }

    /// <summary>Forgets every held world-space element (fingers and mouse); the elements' own held flags stay as they are.</summary>
    public void ResetInput()
    {
        downComponents.Clear();
        clickedComponent = null;
        prevClickedComponent = null;
    }

    /// <summary>
    /// Makes the scene's UI root from the template under <paramref name="root"/> (null: the top of the
    /// scene), named "UI" and first among its siblings, and sets it up; null, with an error, without a template.
    /// </summary>
    public UiRoot? CreateUiRoot(Transform? root)
    {
        var template = UiRootTemplate;
        if (template is null)
        {
            UeDebug.LogError("The UI root can't be instantiated because no UI root template could be found.", this);
            return null;
        }

        var newUiRoot = Instantiate(template, root);
        newUiRoot.SceneObject.Name = UiLayerName;
        newUiRoot.Transform.SetAsFirstSibling();
        OnUiRootCreatedInternal(newUiRoot);
        return newUiRoot;
    }

    /// <summary>
    /// Places the core's root "Gui" at <see cref="GuiRootPosition"/> and makes its camera (added when
    /// absent) the GUI camera: orthographic, far plane 20, clearing depth only, no occlusion culling,
    /// multi-sampling or high dynamic range; its viewport is the render area.
    /// </summary>
    public void CreateLegacyUiRoot()
    {
        var root = UlvaneCore.GetTransform(CoreTransforms.UI);
        if (root is null)
        {
            guiCamera = null;
            return;
        }

        root.Position = GuiRootPosition;
        var camera = VerifyTransformComponent<Camera>(root);
        camera.Orthographic = true;
        camera.FarClipPlane = GuiFarClipPlane;
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.UseOcclusionCulling = false;
        camera.AllowMsaa = false;
        camera.AllowHdr = false;
        guiCamera = camera;
        UpdateUiPaddingLegacy();
    }

    /// <summary>Both GUI layers of the scene, as the scene step makes them.</summary>
    public void CreateUiRoots()
    {
        CreateLegacyUiRoot();
        uiRoot = CreateUiRoot(null);
    }

    /// <summary>The UI root's camera gets the graphics manager's render area as its viewport.</summary>
    public void UpdateUiPadding(UiRoot? targetUiRoot)
    {
        var camera = targetUiRoot.OrNull()?.Camera;
        var graphics = Manager<GraphicsManager>.Instance;
        if (camera is not null && graphics is not null)
        {
            camera.Rect = graphics.GetRenderArea();
        }
    }

    /// <summary>The GUI camera gets the graphics manager's render area as its viewport.</summary>
    public void UpdateUiPaddingLegacy()
    {
        var graphics = Manager<GraphicsManager>.Instance;
        if (guiCamera.IsAlive() && graphics is not null)
        {
            guiCamera.Rect = graphics.GetRenderArea();
        }
    }

    /// <summary>Both cameras of the current scene get the render area.</summary>
    public void UpdateUiPadding()
    {
        UpdateUiPadding(uiRoot);
        UpdateUiPaddingLegacy();
    }

    /// <summary>Listens to the fall-through plane of <paramref name="targetUiRoot"/>: its presses and releases run the input pass.</summary>
    public void ConfigureFallthroughPlane(UiRoot targetUiRoot)
    {
        ArgumentNullException.ThrowIfNull(targetUiRoot);
        var plane = targetUiRoot.FallthroughPlane;
        if (plane is null)
        {
            return;
        }

        plane.OnPressDown += fallthroughPressDown ??= OnFallthroughPlanePressDown;
        plane.OnPressUp += fallthroughPressUp ??= OnFallthroughPlanePressUp;
    }

    /// <summary>Puts a copy of the frame-rate overlay template under the UI root's overlay rectangle; nothing without a template.</summary>
    public void CreateProfilingOverlay(UiRoot targetUiRoot)
    {
        ArgumentNullException.ThrowIfNull(targetUiRoot);
        var template = ProfilingOverlayTemplate;
        if (template is not null)
        {
            Instantiate(template, targetUiRoot.Root ?? targetUiRoot.Transform);
        }
    }

    /// <summary>The UI root's camera: far plane 20, clearing depth only, no occlusion culling, depth 100 (over the world's cameras).</summary>
    public virtual void ConfigureUiCamera(UiRoot targetUiRoot)
    {
        ArgumentNullException.ThrowIfNull(targetUiRoot);
        var camera = targetUiRoot.Camera;
        if (camera is null)
        {
            return;
        }

        camera.FarClipPlane = GuiFarClipPlane;
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.UseOcclusionCulling = false;
        camera.Depth = UiCameraDepth;
    }

    /// <summary>
    /// Sets up a new UI root, in this order: its camera, its fall-through plane, its viewport, the
    /// frame-rate overlay in development builds, and the event system switched to match <see cref="EnableInput"/>.
    /// </summary>
    protected virtual void OnUiRootCreatedInternal(UiRoot newUiRoot)
    {
        ArgumentNullException.ThrowIfNull(newUiRoot);
        ConfigureUiCamera(newUiRoot);
        ConfigureFallthroughPlane(newUiRoot);
        UpdateUiPadding(newUiRoot);
        if (UlvaneCore.IsDevelopmentBuild)
        {
            CreateProfilingOverlay(newUiRoot);
        }

        if (eventSystem.IsAlive())
        {
            eventSystem.Enabled = enableInput;
        }
    }

    /// <summary>The run's event system with its input module, and the graphics manager's render-area and screen-size events.</summary>
    protected override void AwakeManager()
    {
        base.AwakeManager();
        isGuiEnabled = true;
        var events = new SceneObject(EventSystemName, Transform);
        eventSystem = events.AddComponent<EventSystem>();
        eventSystem.PixelDragThreshold = DragThreshold;
        inputModule = events.AddComponent<StandaloneInputModule>();
        GraphicsManager.OnRenderAreaChanged += OnRenderAreaChanged;
        GraphicsManager.OnScreenSizeChanged += OnScreenSizeChangedInternal;
    }

    /// <summary>The scene's GUI layer index, no held elements, then the scene's world-space root and UI root.</summary>
    protected override void OnSceneChanged()
    {
        base.OnSceneChanged();
        GuiLayer = Layers.NameToLayer(UiLayerName);
        downComponents.Clear();
        Array.Clear(nTouches);
        Array.Clear(nTouchedComps);
        touchCount = 0;
        clickedComponent = null;
        prevClickedComponent = null;
        CreateUiRoots();
    }

    /// <summary>In a frame without an input pass, the held elements follow their pointers.</summary>
    protected override void Tick()
    {
        base.Tick();
        if (lastPassFrame != Time.FrameCount)
        {
            UpdateHeldInput();
        }
    }

    /// <summary>Editor only: a red line from the GUI camera to the last point the input pass hit.</summary>
    protected override void OnDrawDebugShapes()
    {
        if (!guiCamera.IsAlive() || rayCastHit.Point == Vector3.Zero)
        {
            return;
        }

        var previous = DebugShapes.Color;
        DebugShapes.Color = Color.Red;
        DebugShapes.DrawLine(guiCamera.Transform.Position, rayCastHit.Point);
        DebugShapes.Color = previous;
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        GraphicsManager.OnRenderAreaChanged -= OnRenderAreaChanged;
        GraphicsManager.OnScreenSizeChanged -= OnScreenSizeChangedInternal;
    }

    // The first disposer of the target still bound; one whose routine completed is on its way out.
    private static UiRoutineDisposer? FindDisposer(SceneObject target)
    {
        target.GetComponents(DisposerScratch);
        UiRoutineDisposer? found = null;
        for (var i = 0; i < DisposerScratch.Count; i++)
        {
            if (!DisposerScratch[i].HasRoutineCompleted)
            {
                found = DisposerScratch[i];
                break;
            }
        }

        DisposerScratch.Clear();
        return found;
    }

    private IEnumerator TrackUiRoutine(UiRoutineDisposer disposer, IEnumerator routine)
    {
        var running = StartRoutine(routine);
        disposer.Routine = running;
        yield return running;
        disposer.OnRoutineCompleted();
    }

    private void OnRenderAreaChanged()
    {
        UpdateUiPadding(uiRoot);
        UpdateUiPaddingLegacy();
    }

    private void OnScreenSizeChangedInternal() => screenSizeChanged.SafeInvoke();

    private void OnFallthroughPlanePressDown(PointerEventData eventData)
    {
        if (BvDebug.PassesVerbosity(Verbosity.Detailed, Lc))
        {
            BvDebug.Log(Lc, string.Format(CultureInfo.InvariantCulture, "Fallthrough plane: press down @ {0}.", Time.GameTime));
        }

        UpdateInput();
    }

    private void OnFallthroughPlanePressUp(PointerEventData eventData)
    {
        if (BvDebug.PassesVerbosity(Verbosity.Detailed, Lc))
        {
            BvDebug.Log(Lc, string.Format(CultureInfo.InvariantCulture, "Fallthrough plane: press release @ {0}.", Time.GameTime));
        }

        UpdateInput();
    }

    private void UpdateSelection()
    {
        if (DeviceInput.GetMouseButton(0) && !clickedComponent.IsAlive())
        {
            clickedComponent = Pick(DeviceInput.MousePosition);
        }

        Array.Clear(nTouches);
        Array.Clear(nTouchedComps);
        var touches = DeviceInput.Touches;
        touchCount = Math.Min(touches.Length, MaxTouches);
        for (var i = 0; i < touchCount; i++)
        {
            nTouches[i] = touches[i];
            var position = touches[i].Position;
            nTouchedComps[i] = Pick(new Vector3(position.X, position.Y, 0f));
        }
    }

    private GuiComponent? Pick(Vector3 screenPosition)
        => guiCamera.IsAlive() ? GetComponentByRay(guiCamera.ScreenPointToRay(screenPosition)) : null;

    private void ProcessMouseInput()
    {
        var position = DeviceInput.MousePosition;
        if (DeviceInput.GetMouseButton(0) && clickedComponent.IsAlive() && !clickedComponent.IsDown)
        {
            clickedComponent.PressDown(position);
        }

        if (clickedComponent.IsAlive() && clickedComponent.IsDown)
        {
            clickedComponent.UpdatePressedDown(position);
        }

        if (DeviceInput.GetMouseButtonUp(0))
        {
            var held = prevClickedComponent;
            if (held.IsAlive())
            {
                clickedComponent = null;
                prevClickedComponent = null;
                held.PressUp(position);
            }
            else
            {
                OnClickedNothing?.Invoke();
            }
        }

        if (clickedComponent.IsAlive())
        {
            prevClickedComponent = clickedComponent;
        }
    }

    private void ProcessTouchInput()
    {
        for (var i = 0; i < touchCount; i++)
        {
            ProcessTouch(nTouches[i], nTouchedComps[i], isExamined: true);
        }
    }

    // One touch of a pass. An examined touch (one of the pass's rays) may press the element it hit, and its
    // release with nothing held is a click on nothing; a touch followed between passes only moves or lets go
    // of what its finger holds.
    private void ProcessTouch(in Touch touch, GuiComponent? hit, bool isExamined)
    {
        var id = touch.FingerId;
        var position = new Vector3(touch.Position.X, touch.Position.Y, 0f);
        if (touch.Phase == TouchPhase.Began && hit.IsAlive() && GetHeld(id) is null)
        {
            // Mapped before the press, so a handler that turns the input off forgets it too.
            downComponents[id] = hit;
            hit.PressDown(position);
        }

        var held = GetHeld(id);
        if (held is not null)
        {
            held.UpdatePressedDown(position);
        }

        if (touch.Phase == TouchPhase.Ended)
        {
            held = GetHeld(id);
            if (held is not null)
            {
                downComponents.Remove(id);
                held.PressUp(position);
            }
            else if (isExamined)
            {
                OnClickedNothing?.Invoke();
            }
        }
        else if (touch.Phase == TouchPhase.Canceled)
        {
            // Not a release: no click. The finger lets go of its element, or its next touch would click it.
            downComponents.Remove(id);
        }
    }

    private void ForgetFingersNotIn(ReadOnlySpan<Touch> touches)
    {
        foreach (var id in downComponents.Keys)
        {
            var isReported = false;
            for (var i = 0; i < touches.Length && !isReported; i++)
            {
                isReported = touches[i].FingerId == id;
            }

            if (!isReported)
            {
                // Removing the current entry does not break the enumeration of a Dictionary.
                downComponents.Remove(id);
            }
        }
    }

    // The element the finger holds; one destroyed since counts as none and is let go.
    private GuiComponent? GetHeld(int fingerId)
    {
        if (!downComponents.TryGetValue(fingerId, out var held))
        {
            return null;
        }

        if (held.IsAlive())
        {
            return held;
        }

        downComponents.Remove(fingerId);
        return null;
    }
}
