/*
 * Checks a driver that operates the UI as a person would: it finds an element, works out its
 * screen centre, refuses with a reason when a touch there would not reach it, and otherwise plays
 * the touch through the host's input. The fixture supplies the canvas and event system that the
 * driver acts on. Driver calls step frames themselves, so some tests also compare the host's frame
 * count, to show how long a call took or that it ran no frame at all. The last test swaps the
 * canvas for colliders seen by an orthographic camera.
 */
using Platform.Hosting;
using Platform.Input;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using TestKit;

namespace Platform.Tests.UI;

public sealed class UiDriverTests : HostTestBase
{
    private readonly UiFixture ui;
    private readonly UiDriver driver;

    public UiDriverTests()
    {
        ui = new UiFixture();
        driver = new UiDriver(Host);
    }

    [Fact]
    public void AMenuBuiltInCodeIsOpenedAndItsButtonPressedByATapAtItsScreenCentre()
    {
        var scaler = ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        var menu = RectTransform.Create("Main menu", ui.Root);
        menu.AnchorMin = Vector2.Zero;
        menu.AnchorMax = Vector2.One;
        menu.SizeDelta = Vector2.Zero;
        menu.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        var column = RectTransform.Create("Buttons", menu);
        column.SizeDelta = new Vector2(400, 300);
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 20;
        // The rectangles are left at default because the layout group sizes its children: two
        // buttons and a gap of 20 fill 300, so each is 140 high and Play's centre lies 150 - 70 =
        // 80 above the column's.
        var play = ui.AddButton("Play", default, column, label: "<b>Play</b>");
        var quit = ui.AddButton("Quit", default, column, label: "Quit");
        var played = 0;
        play.OnClick.AddListener(() => played++);
        // Closed until the opener turns it on. Play itself stays active, so the reported reason
        // has to name the inactive ancestor.
        menu.SceneObject.SetActive(false);
        var opener = new SceneObject("Opener").AddComponent<MenuOpener>();
        opener.Menu = menu.SceneObject;
        opener.DelayFrames = 10;

        Assert.Contains("is inactive, because \"Main menu\" (Canvas/Main menu) is inactive", driver.FindTapProblem(play, out _), StringComparison.Ordinal);
        // The opener yields ten times after its first frame, so the wait is at least 10; the range
        // leaves room for the frames around the start and the activation.
        var waited = driver.StepUntilVisible(play, maxFrames: 30);
        Assert.InRange(waited, 10, 12);

        var found = driver.FindButton("Play");
        Assert.Same(play, found);
        var point = driver.Tap(found!);

        // 1920 x 1080 over a 1280 x 720 reference is a scale of 1.5; the column's upper half (140 high, 20 apart) is Play.
        Assert.Equal(1, played);
        // 80 units at a scale of 1.5 are 120 pixels above the screen's centre, giving (960, 660).
        Assert.True(point.ApproximatelyEquals(new Vector2(960, 540 + (1.5f * 80)), 0.01f), point.ToString());
        Assert.Equal(["Play", "Quit"], driver.GetTappableSelectables().Select(s => s.Name));
        Assert.Same(quit, driver.TapButton("Quit"));
        Assert.Empty(Problems());
    }

    /// <summary>
    /// A row holds a label for the failure output, a change that spoils a working button and a part
    /// of the expected message. The changes take the fixture as an argument because this table is
    /// static while the fixture belongs to the test instance. Button A spans x 100..300 and y
    /// 100..180, so its centre is (200, 140); moved to (3000, 100), its centre is (3100, 140), off
    /// the 1920-wide screen. The inner button covers x 150..250 and so lies over A's centre.
    /// </summary>
    public static TheoryData<string, Action<UiFixture, Button>, string> TapProblems => new()
    {
        { "inactive", (ui, b) => b.SceneObject.SetActive(false), "it is inactive" },
        { "covered", (ui, b) => ui.AddImage("Popup", new Rect(0, 0, 1920, 1080)), "it is covered at (200, 140) by Image \"Popup\" (Canvas/Popup)" },
        { "not interactable", (ui, b) => b.Interactable = false, "it is not interactable" },
        { "group not interactable", (ui, b) => b.RectTransform.Parent!.SceneObject.AddComponent<CanvasGroup>().Interactable = false, "it is not interactable, because the canvas group on \"Menu\" (Canvas/Menu) is not" },
        { "group lets touches through", (ui, b) => b.RectTransform.Parent!.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false, "it takes no touches, because the canvas group on \"Menu\" (Canvas/Menu) lets them through" },
        { "faded out", (ui, b) => b.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f, "the canvas group on \"A\" (Canvas/Menu/A) has alpha 0" },
        { "off screen", (ui, b) => b.RectTransform.AnchoredPosition = new Vector2(3000, 100), "its centre (3100, 140) is off the screen area (0, 0, 1920 x 1080)" },
        { "clipped", (ui, b) => Clip(b), "its centre (1200, 140) is clipped away by the mask on \"Menu\" (Canvas/Menu)" },
        { "no size", (ui, b) => b.RectTransform.SizeDelta = new Vector2(0, 80), "it has no area" },
        { "hidden canvas", (ui, b) => ui.Canvas.Enabled = false, "the canvas on \"Canvas\" (Canvas) is disabled" },
        { "no raycast target", (ui, b) => b.GetComponent<Image>()!.RaycastTarget = false, "nothing takes a touch at its centre (200, 140)" },
        { "event system off", (ui, b) => ui.EventSystem.Enabled = false, "the event system is disabled" },
        { "input module off", (ui, b) => ui.EventSystem.GetComponent<StandaloneInputModule>()!.Enabled = false, "the event system is disabled" },
        { "no event system", (ui, b) => EngineObject.DestroyImmediate(ui.EventSystem.SceneObject), "no event system is running" },
        { "a button inside it", (ui, b) => ui.AddButton("Inner", new Rect(50, 0, 100, 80), b.RectTransform), "goes to \"Inner\" (Canvas/Menu/A/Inner), inside it" },
    };

    [Theory]
    [MemberData(nameof(TapProblems))]
    public void ATapThatAPersonCouldNotMakeFailsWithTheReason(string rule, Action<UiFixture, Button> setUp, string expected)
    {
        var menu = ui.AddPanel("Menu", new Rect(0, 0, 1000, 500));
        var button = ui.AddButton("A", new Rect(100, 100, 200, 80), menu);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The button must be tappable before the change, otherwise the failure below could have
        // another cause.
        Assert.Null(driver.FindTapProblem(button, out _));
        setUp(ui, button);

        var failure = Assert.Throws<UiDriverException>(() => driver.Tap(button));

        Assert.True(failure.Message.Contains(expected, StringComparison.Ordinal), $"{rule}: {failure.Message}");
        Assert.StartsWith("Cannot tap Button \"A\" (Canvas/Menu/A): ", failure.Message, StringComparison.Ordinal);
        Assert.Equal(0, clicks);
        // The refusal comes before a frame is run, so a failed tap does not advance the host. The
        // 0 also depends on the fixture and the driver stepping nothing while they are built.
        Assert.Equal(0, Host.FrameCount);
    }

    [Fact]
    public void StepHelpersStopAtTheirLimitAndSayWhatTheyWaitedFor()
    {
        var button = ui.AddButton("Later", new Rect(0, 0, 100, 100));
        button.SceneObject.SetActive(false);

        var visible = Assert.Throws<StepLimitExceededException>(() => driver.StepUntilVisible(button, maxFrames: 5));
        Assert.Contains("Button \"Later\" (Canvas/Later) to be visible", visible.Message, StringComparison.Ordinal);
        Assert.Contains("Last reason: it is inactive", visible.Message, StringComparison.Ordinal);
        Assert.Throws<StepLimitExceededException>(() => driver.StepUntilActive(button.SceneObject, maxFrames: 5));
        // Both waits ran to their limit before throwing, 5 + 5 = 10 frames.
        Assert.Equal(10, Host.FrameCount);

        button.SceneObject.SetActive(true);
        // The condition is tested before the first step, so an element that is ready costs no
        // frame and gives 0.
        Assert.Equal(0, driver.StepUntilTappable(button));
        var missing = Assert.Throws<UiDriverException>(() => driver.TapButton("Settings"));
        Assert.Contains("Tappable now: \"Later\"", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheBackKeyIsPressedInOneFrameAndReleasedInTheNext()
    {
        driver.PressBack();
        // PressBack runs both frames itself and returns with the release frame as the current one,
        // which is why the key-up state can still be read here.
        Assert.True(DeviceInput.GetKeyUp(DeviceInput.BackKey));
        Assert.Equal(2, Host.FrameCount);
    }

    [Fact]
    public void AWorldSpaceElementIsPickedThroughTheGuiCamerasRayOnItsLayers()
    {
        var root = new SceneObject("Gui");
        root.Transform.Position = new Vector3(1000, 1000, 1000);
        var camera = root.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        camera.FarClipPlane = 20;
        var guiLayer = Layers.NameToLayer("UI");
        var near = MakeBox("Near", new Vector3(1001, 1000, 1005), guiLayer);
        MakeBox("Far", new Vector3(1001, 1000, 1008), guiLayer);
        // Closer to the camera than Near but on another layer: the tracker's mask has to skip it,
        // while the pick over the default layers further down returns it.
        MakeBox("Elsewhere", new Vector3(1001, 1000, 1003), Layers.NameToLayer("Default"));
        var pressed = 0;
        var tracker = new SceneObject("Tracker").AddComponent<WorldPressTracker>();
        tracker.Camera = camera;
        tracker.Layers = 1 << guiLayer;
        // Near adds 1 and anything else 100, so a total of 1 proves a single pick of the right
        // box.
        tracker.OnPicked = obj => pressed += ReferenceEquals(obj, near) ? 1 : 100;

        var point = driver.TapWorldPoint(camera, new Vector3(1001, 1000, 1005));

        // One world unit right of the centre, at 108 pixels per unit (1080 pixels for 10 units).
        Assert.True(point.ApproximatelyEquals(new Vector2(960 + 108, 540), 0.01f), point.ToString());
        Assert.Equal(1, pressed);
        Assert.True(WorldGuiPicking.Pick(camera, point, WorldGuiPicking.DefaultRaycastLayers, out var any));
        Assert.Equal("Elsewhere", any.Object.Name);
        // The ray starts on the near plane (0.3 in front of the camera); the box's face is 2.5 in front.
        Assert.Equal(2.5f - 0.3f, any.Distance, 3);
        // Pixel (100, 100) is about 8 units left of the centre and 4 below it, clear of the boxes,
        // so the ray hits nothing.
        Assert.False(WorldGuiPicking.Pick(camera, new Vector2(100, 100), WorldGuiPicking.DefaultRaycastLayers, out _));
        // This point is 10 units behind the camera, which looks towards larger z, so the tap is
        // refused.
        Assert.Throws<UiDriverException>(() => driver.TapWorldPoint(camera, new Vector3(1001, 1000, 990)));
    }

    /// <summary>
    /// Masks the menu, which is 1000 wide, and moves the button to x 1100..1300. The centre (1200,
    /// 140) is still on the screen, so the reason reported has to be the mask and not the screen
    /// edge.
    /// </summary>
    private static void Clip(Button button)
    {
        button.RectTransform.Parent!.SceneObject.AddComponent<RectMask2D>();
        button.RectTransform.AnchoredPosition = new Vector2(1100, 100);
    }

    /// <summary>
    /// The collider keeps its default size, which the distance check above takes to be one unit: a
    /// box at z 1003 has its front face at 1002.5, 2.5 in front of the camera.
    /// </summary>
    private static SceneObject MakeBox(string name, Vector3 position, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<Platform.Physics.BoxCollider>();
        return obj;
    }

    /// <summary>Picks what the first finger pressed in the world-space GUI, as the GUI manager's input pass does.</summary>
    private sealed class WorldPressTracker : Behaviour
    {
        [NotAuthored]
        public Camera? Camera { get; set; }

        /// <summary>
        /// A bit mask with one bit per layer, so a single layer n is passed as 1 &lt;&lt; n and not
        /// as n.
        /// </summary>
        public int Layers { get; set; }

        [NotAuthored]
        public Action<SceneObject>? OnPicked { get; set; }

        /// <summary>
        /// Reacts in the frame the touch begins and ignores those in which it is held, so one tap
        /// gives one pick. The touch count is tested first so that GetTouch(0) has a touch to read.
        /// Camera must be set before a touch arrives, while a null OnPicked is tolerated.
        /// </summary>
        protected internal override void Tick()
        {
            if (DeviceInput.TouchCount > 0 && DeviceInput.GetTouch(0) is { Phase: TouchPhase.Began } touch
                && WorldGuiPicking.Pick(Camera!, touch.Position, Layers, out var hit))
            {
                OnPicked?.Invoke(hit.Object);
            }
        }
    }
}
