/*
 * Pins down how a slide panel works out its two end positions, moves between them, raises its
 * events and reacts to bad settings. The fixture builds a panel, applies the test's settings
 * through a callback and logs the panel's events in order. Tests then set Show or call
 * SkipAnimation, step a counted number of frames and compare progress, position and log. Tests
 * that need a settled panel begin with RestingDrawer, which also empties the log. Setting Show
 * takes effect at once, while movement and finish reports come with the frames.
 */
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Timing;
using Platform.UI;
using TestKit;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.Gui.Panels;

/// <summary>
/// The numbers below rest on the fixture's drawer: shown at x = -50, hidden at x = 320, so 370
/// units apart. At the default speed of 3 a second, a frame of 1/60 s moves the progress by 0.05,
/// so a full slide takes 20 frames and is reported in the 21st.
/// </summary>
public sealed class SlidePanelTests : HostTestBase
{
    // Positions are sums of a few floats of a few hundred units.
    private const float Tolerance = 0.01f;

    private readonly PanelFixture ui;

    public SlidePanelTests()
    {
        ui = new PanelFixture();
    }

    /// <summary>
    /// On an axis where the pivot is off centre, the panel moves away by its size, its distance
    /// from the anchor and the offset. For the left edge that is 40 - (300 + 40 + 20) = -320, and
    /// for the top edge -30 + (200 + 30 + 20) = 220. An axis with sign 0 keeps its shown
    /// coordinate, such as the 10 in the left-edge row.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2> Pivots => new()
    {
        // pivot, anchored position, expected movement sign, expected hidden position (the panel is 300 x 200, offset 20)
        { "right edge: out to the right by width, distance and offset", new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(1f, 0f), new Vector2(320f, 0f) },
        { "left edge: out to the left, the distance counted as its size", new Vector2(0f, 0.5f), new Vector2(40f, 10f), new Vector2(-1f, 0f), new Vector2(-320f, 10f) },
        { "top edge: up by height, distance and offset", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(0f, 1f), new Vector2(0f, 220f) },
        { "lower-left corner: out on both axes", new Vector2(0f, 0f), new Vector2(10f, 20f), new Vector2(-1f, -1f), new Vector2(-320f, -220f) },
        { "centre: stays in place", new Vector2(0.5f, 0.5f), new Vector2(15f, -5f), Vector2.Zero, new Vector2(15f, -5f) },
        { "a pivot within the dead zone of the centre counts as centred", new Vector2(0.5009f, 0.4991f), new Vector2(0f, 0f), Vector2.Zero, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(Pivots))]
    public void TheHiddenPositionLiesOffTheSideOfThePivot(string rule, Vector2 pivot, Vector2 position, Vector2 sign, Vector2 hidden)
    {
        // The first vector is (0.5, 0.5) in every row, so only the pivot can decide the side.
        var panel = ui.AddPanel("Panel", new Vector2(0.5f, 0.5f), pivot, new Vector2(300f, 200f), position);
        // The positions must be ready from Initialize alone; no frame is stepped here.
        panel.Initialize();

        Assert.True(panel.MovementSign == sign, $"{rule}: sign {panel.MovementSign}");
        Assert.True(panel.ShowPosition == position, $"{rule}: shown at {panel.ShowPosition}");
        Assert.True(panel.HidePosition.ApproximatelyEquals(hidden, Tolerance), $"{rule}: hidden at {panel.HidePosition}");
    }

    [Fact]
    public void AuthoredPositionsAreKeptWhenTheAutomaticOnesAreOff()
    {
        // With both switches off, the drawer's own place at x = -50 plays no part: the hidden
        // start goes straight to the authored hidden position, and the movement sign stays zero
        // because no direction had to be worked out.
        var panel = ui.AddDrawer(p =>
        {
            p.AutoConfigShowPosition = false;
            p.AutoConfigHidePosition = false;
            p.ShowPosition = new Vector2(-10f, 5f);
            p.HidePosition = new Vector2(500f, 5f);
            p.StartState = SlidePanel.SlideStartState.Hidden;
        });

        Host.StepFrame();
        Assert.Equal((new Vector2(-10f, 5f), new Vector2(500f, 5f), Vector2.Zero), (panel.ShowPosition, panel.HidePosition, panel.MovementSign));
        Assert.Equal(new Vector2(500f, 5f), panel.MovingRect!.AnchoredPosition);
    }

    [Fact]
    public void AFixedShownPositionHidesByTheAuthoredDistanceFromTheAnchor()
    {
        // Hiding uses the distance of the authored position from the anchor, not of the configured shown one.
        var panel = ui.AddDrawer(p =>
        {
            p.AutoConfigShowPosition = false;
            p.ShowPosition = new Vector2(-100f, 0f);
        });

        panel.Initialize();
        // This gives 270. Had the distance been taken from the configured position, it would be
        // 100 instead of 50 and the result 320.
        Assert.Equal(new Vector2(-100f + 300f + 50f + 20f, 0f), panel.HidePosition);
    }

    /// <summary>
    /// Columns are the direction, frames stepped, time scale, expected progress and expected x.
    /// </summary>
    public static TheoryData<bool, int, float, float, float> WorkedSlides
    {
        get
        {
            var data = new TheoryData<bool, int, float, float, float>();
            // The same figures are expected at both scales, which is what shows that a paused game
            // does not hold up the slide.
            foreach (var timeScale in new[] { 1f, 0f })
            {
                // Sliding in, x = 320 - 370 · (1 - (1 - t)³); out, x = 320 - 370 · t³; t = frames · 3 / 60.
                data.Add(true, 1, timeScale, 0.05f, 267.22875f);
                // Worked through: t = 0.25, 1 - 0.75³ = 0.578125, times 370 is 213.90625, and 320
                // less that is 106.09375.
                data.Add(true, 5, timeScale, 0.25f, 106.09375f);
                data.Add(true, 10, timeScale, 0.5f, -3.75f);
                data.Add(true, 15, timeScale, 0.75f, -44.21875f);
                data.Add(true, 20, timeScale, 1f, -50f);
                // On the way out the progress counts down from 1, so five frames leave 0.75; 0.75³
                // · 370 = 156.09375 is then still to go.
                data.Add(false, 5, timeScale, 0.75f, 163.90625f);
                data.Add(false, 10, timeScale, 0.5f, 273.75f);
                data.Add(false, 20, timeScale, 0f, 320f);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(WorkedSlides))]
    public void ADrawerFollowsItsCurveOnUnscaledTime(bool slideIn, int frames, float timeScale, float expectedT, float expectedX)
    {
        // The drawer has to rest at the opposite end, because setting the state it already has
        // would start nothing.
        var panel = RestingDrawer(shown: !slideIn);
        Time.TimeScale = timeScale;

        panel.Show = slideIn;
        Host.StepFrames(frames);

        Assert.True(MathF.Abs(panel.SlideT - expectedT) < 1e-4f, $"t = {panel.SlideT}");
        var position = panel.MovingRect!.AnchoredPosition;
        Assert.True(MathF.Abs(position.X - expectedX) < Tolerance && position.Y == 0f, $"at {position}, expected x {expectedX}");
        // Holds for the 20-frame rows too: the panel has arrived by then, but the slide only ends
        // in the frame after.
        Assert.True(panel.IsAnimating);
    }

    [Fact]
    public void ASlideStartsAtOnceAndFinishesAFrameAfterItArrives()
    {
        var panel = RestingDrawer(shown: false);

        panel.Show = true;
        // The change is logged by the setter, before any frame has run.
        Assert.Equal(["Drawer.ShowChanged(True)"], ui.Log.Calls);
        Assert.True(panel.IsAnimating);

        // 20 frames of 0.05 bring it in; the 21st sees it there and reports.
        Host.StepFrames(20);
        Assert.Equal(new Vector2(-50f, 0f), panel.MovingRect!.AnchoredPosition);
        Assert.Single(ui.Log.Calls);

        Host.StepFrame();
        Assert.Equal(["Drawer.ShowChanged(True)", "Drawer.ShowFinished"], ui.Log.Calls);
        Assert.False(panel.IsAnimating);
        Assert.Equal(1f, panel.SlideT);

        // Further frames must not report the finish again.
        Host.StepFrames(5);
        Assert.Equal(2, ui.Log.Calls.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SettingTheCurrentStateDoesNothing(bool shown)
    {
        var panel = RestingDrawer(shown);
        var position = panel.MovingRect!.AnchoredPosition;

        // Three frames are stepped so that a slide started by mistake would show up as movement
        // and not only as a flag.
        panel.SetShow(shown);
        Host.StepFrames(3);

        Assert.Empty(ui.Log.Calls);
        Assert.False(panel.IsAnimating);
        Assert.Equal(position, panel.MovingRect.AnchoredPosition);
    }

    [Fact]
    public void AReversedSlideTurnsBackFromWhereItIsOnTheNewDirectionsCurve()
    {
        var panel = RestingDrawer(shown: false);
        panel.Show = true;
        Host.StepFrames(10);
        Assert.True(MathF.Abs(panel.MovingRect!.AnchoredPosition.X - -3.75f) < Tolerance);

        // The progress carries over, not the position. At 0.5 the in-curve puts the drawer at
        // -3.75 while the out-curve gives 273.75, so x changes far more in the next frame than in
        // an ordinary step.
        panel.Show = false;
        Host.StepFrame();

        // t goes on from 0.5 down to 0.45, on the out-curve: x = 320 - 370 · 0.45³.
        Assert.True(MathF.Abs(panel.SlideT - 0.45f) < 1e-4f);
        Assert.True(MathF.Abs(panel.MovingRect.AnchoredPosition.X - 286.28375f) < Tolerance, $"at {panel.MovingRect.AnchoredPosition}");
        Assert.Equal(["Drawer.ShowChanged(True)", "Drawer.ShowChanged(False)"], ui.Log.Calls);

        // Nine frames take the progress from 0.45 to 0 and the tenth reports. The interrupted way
        // in never logs a ShowFinished.
        Host.StepFrames(10);
        Assert.Equal(["Drawer.ShowChanged(True)", "Drawer.ShowChanged(False)", "Drawer.HideFinished"], ui.Log.Calls);
        Assert.Equal(new Vector2(320f, 0f), panel.MovingRect.AnchoredPosition);
    }

    /// <summary>
    /// The "shown" column is the state the panel holds when it is skipped, and so also the end it
    /// must land on. An empty event list means that the skip moves the panel in silence.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string[]> Skips => new()
    {
        // rule, shown, sliding when skipped, force, expected events
        { "a resting panel skipped without force only moves", true, false, false, [] },
        { "a resting hidden panel skipped without force only moves", false, false, false, [] },
        { "a forced skip always reports", true, false, true, ["Drawer.ShowFinished"] },
        { "a forced skip of a hidden panel reports its hiding", false, false, true, ["Drawer.HideFinished"] },
        { "a sliding panel skipped reports without force", true, true, false, ["Drawer.ShowFinished"] },
        { "a sliding panel reports once with force too", false, true, true, ["Drawer.HideFinished"] },
    };

    [Theory]
    [MemberData(nameof(Skips))]
    public void SkippingJumpsToTheEndAndReportsWhenSlidingOrForced(string rule, bool shown, bool sliding, bool force, string[] events)
    {
        var panel = RestingDrawer(shown);
        if (sliding)
        {
            // Turning away for four frames and back again leaves the panel under way towards the
            // wanted state, for a shown one at progress 0.8. The log is then cleared, so that only
            // the skip's own events are compared.
            panel.Show = !shown;
            Host.StepFrames(4);
            panel.Show = shown;
            ui.Log.Clear();
        }
        else
        {
            // A panel at rest somewhere else than its end: a skip puts it back.
            panel.MovingRect!.AnchoredPosition = new Vector2(100f, 100f);
        }

        panel.SkipAnimation(force);

        Assert.True(events.SequenceEqual(ui.Log.Calls), $"{rule}: {ui.Log}");
        Assert.Equal(shown ? new Vector2(-50f, 0f) : new Vector2(320f, 0f), panel.MovingRect!.AnchoredPosition);
        // The progress has to jump along with the position, or the next slide would start from a
        // stale value.
        Assert.Equal(shown ? 1f : 0f, panel.SlideT);
        Assert.False(panel.IsAnimating);
    }

    [Fact]
    public void AVisibleStartWithTheStateOffShowsAtOnceThenSlidesOut()
    {
        // Show is left off, so the start state and the wanted state disagree: the panel first
        // snaps in, with its change and finish reported, and then leaves like any shown panel.
        var panel = ui.AddDrawer(p => p.StartState = SlidePanel.SlideStartState.Visible);

        Host.StepFrame();

        Assert.Equal(["Drawer.ShowChanged(True)", "Drawer.ShowFinished", "Drawer.ShowChanged(False)"], ui.Log.Calls);
        Assert.False(panel.Show);
        Assert.True(panel.IsAnimating);

        // The first frame's own step has already begun the way out from the shown position.
        Assert.True(MathF.Abs(panel.SlideT - 0.95f) < 1e-4f);
        // Nineteen frames cover the remaining 0.95 and the twentieth reports.
        Host.StepFrames(20);
        Assert.Equal("Drawer.HideFinished", ui.Log.Calls[^1]);
        Assert.Equal(new Vector2(320f, 0f), panel.MovingRect!.AnchoredPosition);
    }

    [Fact]
    public void AHiddenStartSnapsOutAndReportsWithoutAShowChange()
    {
        // Show is off already, so snapping out changes no state and only the finish is logged.
        var panel = ui.AddDrawer(p => p.StartState = SlidePanel.SlideStartState.Hidden);

        Host.StepFrame();

        Assert.Equal(["Drawer.HideFinished"], ui.Log.Calls);
        Assert.Equal(new Vector2(320f, 0f), panel.MovingRect!.AnchoredPosition);
        Assert.False(panel.IsAnimating);
    }

    [Fact]
    public void APanelNeverAnimatedRestsAtItsAuthoredPlaceWithProgressZero()
    {
        // No start state is set, so nothing snaps the panel to an end. It stands at its shown
        // place while its state is hidden, which is why the plane is active and the progress 0.
        var panel = ui.AddDrawer();

        Host.StepFrames(3);

        Assert.True(panel.HasInitialized);
        Assert.Equal(0f, panel.SlideT);
        Assert.False(panel.Show);
        Assert.Equal(new Vector2(-50f, 0f), panel.MovingRect!.AnchoredPosition);
        Assert.True(panel.BlockingPlane!.SceneObject.ActiveSelf);
        Assert.Empty(ui.Log.Calls);
    }

    [Fact]
    public void APanelShownBeforeItsFirstFrameSetsItselfUpFromItsAuthoredPlace()
    {
        var panel = ui.AddDrawer();

        // The setter has to initialise the panel first, since without its two positions there is
        // nothing to slide between.
        panel.Show = true;

        Assert.True(panel.HasInitialized);
        Assert.Equal((new Vector2(-50f, 0f), new Vector2(320f, 0f)), (panel.ShowPosition, panel.HidePosition));
        Host.StepFrame();

        // From progress 0 the in-curve starts at the hidden position.
        Assert.True(MathF.Abs(panel.MovingRect!.AnchoredPosition.X - 267.22875f) < Tolerance);
    }

    [Fact]
    public void ASkipBeforeTheFirstFrameKeepsTheAuthoredPlaceAsTheShownOne()
    {
        var panel = ui.AddDrawer();

        // Show is off, so the skip moves the panel to its hidden end. The authored place must be
        // recorded before that move, otherwise 320 would be taken for the shown position.
        panel.SkipAnimation(false);

        Assert.True(panel.HasInitialized);
        Assert.Equal((new Vector2(-50f, 0f), new Vector2(320f, 0f)), (panel.ShowPosition, panel.HidePosition));
        Assert.Equal(new Vector2(320f, 0f), panel.MovingRect!.AnchoredPosition);

        // Going back to x = -50 confirms that the recorded place is the one used afterwards.
        panel.Show = true;
        panel.SkipAnimation(false);
        Assert.Equal(new Vector2(-50f, 0f), panel.MovingRect.AnchoredPosition);
    }

    [Fact]
    public void ACentredPanelFadesInPlace()
    {
        // Both axes have sign 0, so the hidden and shown positions are equal and the alpha alone
        // tells the states apart.
        var panel = ui.AddPanel("Centred", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(400f, 300f), new Vector2(0f, 40f), p =>
        {
            p.Fade = true;
            p.StartState = SlidePanel.SlideStartState.Hidden;
        });
        Host.StepFrame();
        var group = panel.SceneObject.GetComponent<CanvasGroup>();
        Assert.NotNull(group);
        Assert.Equal(0f, group.Alpha);

        panel.Show = true;
        Host.StepFrames(10);

        // The alpha follows the plain progress, not the curve: the default in-curve would already
        // give 1 - 0.5³ = 0.875 here.
        Assert.True(MathF.Abs(group.Alpha - 0.5f) < 1e-4f, $"alpha {group.Alpha}");
        Assert.Equal(new Vector2(0f, 40f), panel.MovingRect!.AnchoredPosition);
        // Ten more frames finish the fade and the eleventh reports it.
        Host.StepFrames(11);
        Assert.Equal(1f, group.Alpha);
        Assert.Single(panel.SceneObject.GetComponents<CanvasGroup>());
        Assert.Equal("Centred.ShowFinished", ui.Log.Calls[^1]);
    }

    [Fact]
    public void AFadingPanelUsesTheCanvasGroupItAlreadyHas()
    {
        var panel = ui.AddDrawer(p =>
        {
            // The flag marks this group, so that the check below can tell it from one the panel
            // might have added.
            p.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
            p.Fade = true;
        });

        panel.Show = true;
        Host.StepFrames(2);

        var group = Assert.Single(panel.SceneObject.GetComponents<CanvasGroup>());
        Assert.False(group.Interactable);
        // Two steps of 0.05 from progress 0.
        Assert.True(MathF.Abs(group.Alpha - 0.1f) < 1e-4f);
    }

    [Fact]
    public void AToggledPanelIsSwitchedOffOnceHiddenAndOnAgainWhenShown()
    {
        var panel = ui.AddDrawer(p =>
        {
            p.Toggle = true;
            p.StartState = SlidePanel.SlideStartState.Hidden;
        });

        Host.StepFrame();
        Assert.False(panel.SceneObject.ActiveSelf);

        // The setter must switch the object on itself, as the panel hid by switching off the very
        // object it sits on.
        panel.Show = true;
        Assert.True(panel.SceneObject.ActiveSelf);
        // Twenty frames to arrive, one to report and one to spare.
        Host.StepFrames(22);
        Assert.Equal(new Vector2(-50f, 0f), panel.MovingRect!.AnchoredPosition);
        Assert.Equal("Drawer.ShowFinished", ui.Log.Calls[^1]);

        panel.Show = false;
        // The panel reaches its hidden place in the 20th frame but stays active; the switch-off
        // comes with the finish report in the 21st.
        Host.StepFrames(20);
        Assert.True(panel.SceneObject.ActiveSelf);
        Host.StepFrame();
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal("Drawer.HideFinished", ui.Log.Calls[^1]);
    }

    [Fact]
    public void APanelWithARootMovesTheRootAndBlocksOverIt()
    {
        var holder = RectTransform.Create("Holder", ui.Canvas);
        // The holder hangs from the top centre, unlike the drawer with its sideways exit, so an
        // upward move shows that the root's own pivot, size and position are used.
        holder.AnchorMin = holder.AnchorMax = new Vector2(0.5f, 1f);
        holder.Pivot = new Vector2(0.5f, 1f);
        holder.SizeDelta = new Vector2(600f, 100f);
        holder.AnchoredPosition = Vector2.Zero;
        var panel = ui.AddDrawer(p =>
        {
            p.Root = holder;
            p.Toggle = true;
            p.StartState = SlidePanel.SlideStartState.Hidden;
        });

        Host.StepFrame();

        Assert.Same(holder, panel.MovingRect);
        // Height 100, distance 0 and offset 20; x stays 0 because the pivot is centred on that
        // axis.
        Assert.Equal(new Vector2(0f, 100f + 20f), holder.AnchoredPosition);
        Assert.Same(holder, panel.BlockingPlane!.RectTransform.Parent);
        // Toggle acts on the moving root. The panel's own object stays active and at its authored
        // place.
        Assert.False(holder.SceneObject.ActiveSelf);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(-50f, 0f), panel.RectTransform.AnchoredPosition);

        panel.Show = true;
        Host.StepFrames(21);
        Assert.Equal(Vector2.Zero, holder.AnchoredPosition);
        Assert.True(holder.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ACurvePresetReplacesThePanelsOwnCurves()
    {
        var preset = new SlidePanelCurvePreset();
        // Only the in-curve is replaced. A straight line puts the drawer halfway, at 320 - 185 =
        // 135, where the default curve would give -3.75.
        preset.Curves.MoveInCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var panel = ui.AddDrawer(p =>
        {
            p.CurvePreset = preset;
            p.StartState = SlidePanel.SlideStartState.Hidden;
        });
        Host.StepFrame();

        panel.Show = true;
        Host.StepFrames(10);
        Assert.True(MathF.Abs(panel.MovingRect!.AnchoredPosition.X - (320f - 185f)) < Tolerance, $"at {panel.MovingRect.AnchoredPosition}");

        // The preset's out-curve is still the default one.
        panel.Show = false;
        // Down from progress 0.5 to 0.45: 320 - 370 · 0.45³ = 286.28375.
        Host.StepFrame();
        Assert.True(MathF.Abs(panel.MovingRect.AnchoredPosition.X - 286.28375f) < Tolerance);
    }

    [Fact]
    public void CurvesThatOvershootMoveThePanelPastItsEnds()
    {
        var panel = ui.AddDrawer(p =>
        {
            // The middle key is hit exactly after ten frames, at progress 0.5. Its value of 1.2
            // gives 320 - 444 = -124, which is 74 units past the shown place, so curve values must
            // not be clamped to 1.
            p.Curves.MoveInCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));
            p.StartState = SlidePanel.SlideStartState.Hidden;
        });
        Host.StepFrame();

        panel.Show = true;
        Host.StepFrames(10);

        Assert.True(MathF.Abs(panel.MovingRect!.AnchoredPosition.X - (320f - (370f * 1.2f))) < Tolerance, $"at {panel.MovingRect.AnchoredPosition}");
    }

    [Fact]
    public void APanelInitialisedWhileInactiveIsCreatedOnceAndLaysOnePlane()
    {
        var rect = RectTransform.Create("Late", ui.Canvas);
        rect.SizeDelta = new Vector2(200f, 200f);
        rect.Pivot = new Vector2(0f, 0.5f);
        ui.AddButton(rect);
        // The object is switched off before the component is added, so that the explicit
        // Initialize below comes before any activation.
        rect.SceneObject.SetActive(false);
        var panel = rect.SceneObject.AddComponent<SlidePanel>();

        // A transition may set a panel up before its menu's object was ever active.
        panel.Initialize();
        // Showing the panel activates its object even though Toggle is not set. That activation
        // must not set the panel up again, which would lay a second plane.
        panel.Show = true;
        Assert.True(rect.SceneObject.ActiveSelf);
        Host.StepFrames(22);

        var planes = Enumerable.Range(0, rect.ChildCount).Select(rect.GetChild).Where(c => c.Name == SlidePanel.BlockingPlaneName).ToArray();
        Assert.Single(planes);
        // The button was there first, so the plane has to be the last child to cover it.
        Assert.Same(rect.GetChild(rect.ChildCount - 1), planes[0]);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.False(panel.IsAnimating);
    }

    [Fact]
    public void TheBlockingPlaneIsATransparentLastChildStretchedOverThePanel()
    {
        // The button is added in the settings callback, so the panel has content when the plane's
        // place among the children is checked.
        var panel = ui.AddDrawer(p => ui.AddButton(p.RectTransform));

        var plane = panel.BlockingPlane!;
        Assert.Same(panel.RectTransform.GetChild(panel.RectTransform.ChildCount - 1), plane.RectTransform);
        Assert.Equal(SlidePanel.BlockingPlaneName, plane.Name);
        Assert.Equal(panel.RectTransform.Rect.Size, plane.RectTransform.Rect.Size);
        Assert.Equal(Color.Clear, plane.Color);
        // The clear colour hides the plane from view but not from presses. Being left out of
        // layout keeps it from taking a slot among the panel's content.
        Assert.True(plane.RaycastTarget);
        Assert.True(plane.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout);
    }

    [Fact]
    public void ABadSlideSpeedIsReportedAndTheDefaultUsed()
    {
        var panel = ui.AddDrawer(p =>
        {
            p.SlideSpeed = -2f;
            p.StartState = SlidePanel.SlideStartState.Hidden;
        });

        // The report is expected before any frame is stepped, so the setting is checked during
        // setup and not when the panel first slides.
        Assert.Contains(Problems(), m => m.Contains("Slide panel \"Drawer\": SlideSpeed must be a positive number, got -2; it slides at 3 per second instead.", StringComparison.Ordinal));
        Host.StepFrame();
        panel.Show = true;
        Host.StepFrames(10);
        Assert.True(MathF.Abs(panel.SlideT - 0.5f) < 1e-4f);
    }

    [Fact]
    public void MissingCurvesAreReportedAndTheDefaultsStandIn()
    {
        var panel = ui.AddDrawer(p =>
        {
            p.Curves.MoveInCurve = null!;
            p.StartState = SlidePanel.SlideStartState.Hidden;
        });
        Assert.Contains(Problems(), m => m.Contains("Slide panel \"Drawer\": its Curves lack a move-in or move-out curve", StringComparison.Ordinal));
        Host.StepFrame();

        panel.Show = true;
        Host.StepFrames(10);

        // The default in-curve at progress 0.5 gives 320 - 370 · 0.875 = -3.75.
        Assert.True(MathF.Abs(panel.MovingRect!.AnchoredPosition.X - -3.75f) < Tolerance);
    }

    /// <summary>The drawer at rest, initialised, shown or hidden, with its log empty.</summary>
    private SlidePanel RestingDrawer(bool shown)
    {
        // The start state snaps the drawer to its end in the first frame, which saves stepping
        // through a whole slide.
        var panel = ui.AddDrawer(p => p.StartState = shown ? SlidePanel.SlideStartState.Visible : SlidePanel.SlideStartState.Hidden);
        if (shown)
        {
            // Without this the visible start would find the state off and begin to slide out in
            // the same frame.
            panel.Show = true;
        }

        Host.StepFrame();
        Assert.False(panel.IsAnimating);
        Assert.Equal(shown ? new Vector2(-50f, 0f) : new Vector2(320f, 0f), panel.MovingRect!.AnchoredPosition);
        // Settling logs events of its own; clearing them lets a test compare the log with just
        // what it causes.
        ui.Log.Clear();
        return panel;
    }
}
