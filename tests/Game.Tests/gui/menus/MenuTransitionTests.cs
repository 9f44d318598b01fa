/*
 * Pins down how transition handlers bring menus in and out: instantly, by fading, by sliding, or
 * by waiting for slide panels. A test puts a handler on a template, opens the menu, and steps
 * frames of 1/60 s until the handler no longer reports a transition. A fade or slide covers a
 * quarter of the remaining way per step, with the first step taken in the opening frame, and the
 * expected numbers rest on that. A closed menu stays alive until its hide has ended and is
 * destroyed then, unless it is kept alive.
 */
using Game.Tests.Gui.Menus.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Gui.Menus;

public sealed class MenuTransitionTests : MenuTestBase
{
    // The menu rectangle of the shipped UI root at 1920 x 1080: a shown menu is stretched over it.
    private static readonly Vector2 ScreenSize = new(1920f, 1080f);

    public MenuTransitionTests()
    {
        Boot();
        Host.StepFrame();
    }

    [Fact]
    public void AnInstantTransitionShowsAndHidesInsideTheCallThatStartsIt()
    {
        AddTemplate<MenuA>();
        var shown = false;
        var hiddenAtOnce = false;
        MenuA? a = null;

        // Both flags are read inside the callback, right after the call, because a check after Do
        // could not tell an instant transition from one that finished later in the same frame.
        Do(() =>
        {
            a = Menus.ActivateMenu<MenuA>();
            shown = a!.SceneObject.ActiveSelf && !a.TransitionHandler.IsTransitioning;
        });
        Host.StepFrame();
        Do(() =>
        {
            Menus.DeactivateMenu();
            // The menu is hidden at this point but still alive. It is gone once the frame is over,
            // as the last check shows.
            hiddenAtOnce = !a!.SceneObject.ActiveSelf && !a.TransitionHandler.IsTransitioning && a.IsAlive();
        });

        Assert.True(shown);
        Assert.True(hiddenAtOnce);
        // No handler was given for the template, so the menu falls back on this one.
        Assert.IsType<DefaultTransitionHandler>(a!.TransitionHandler);
        Assert.False(a.IsAlive());
    }

    /// <summary>
    /// The scale of 0 stops scaled time altogether, so the delay and the fade can end in that case
    /// only if both run on unscaled time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void AShowDelayHoldsTheMenuStillForHalfASecondOfUnscaledTimeWithItsFocusAlreadyGained(float timeScale)
    {
        AddTemplate<MenuA>(handler: typeof(FadeTransitionHandler), configureHandler: h => h.ShowDelay = 0.5f);
        Time.TimeScale = timeScale;

        var a = Open<MenuA>();
        var fade = (FadeTransitionHandler)a.TransitionHandler;
        Assert.True(a.SceneObject.ActiveSelf);
        // Focus and ShowStarted come when the delay begins and not when it ends, while ShowEnded
        // waits for the fade.
        Assert.Equal(["MenuA.GainedFocus", "MenuA.ShowStarted"], Lines("GainedFocus", "ShowStarted"));

        // 0.5 s is 30 frames of 1/60 s; one frame of slack for the float clock.
        Host.StepFrames(29);
        Assert.Equal(0f, fade.CanvasGroup.Alpha);
        Host.StepFrames(2);
        Assert.True(fade.CanvasGroup.Alpha > 0f);

        Host.StepUntil(() => !fade.IsTransitioning, 60, "the fade-in to end");
        Assert.Equal(1f, fade.CanvasGroup.Alpha);
        Assert.Equal(["MenuA.ShowEnded"], Lines("ShowEnded"));
    }

    [Fact]
    public void AFadeInStartsFromZeroAndEndsAtOneAndAFadeOutEndsAtZeroWithThePositionUntouched()
    {
        // Kept alive so that its alpha and position can still be checked on a living menu after
        // the fade-out.
        AddTemplate<MenuA>(m => m.KeepAlive = true, typeof(FadeTransitionHandler));
        var a = Open<MenuA>();
        var fade = (FadeTransitionHandler)a.TransitionHandler;

        // One step of a quarter of the way (15 × 1/60) was taken in the frame of the tap.
        Assert.True(MathF.Abs(fade.CanvasGroup.Alpha - 0.25f) < 1e-5f, $"alpha {fade.CanvasGroup.Alpha}");
        var frames = Host.StepUntil(() => !fade.IsTransitioning, 60, "the fade-in to end");
        Assert.Equal(1f, fade.CanvasGroup.Alpha);

        // 0.75^n of the way is left after n steps; within 0.001 after 25.
        Assert.Equal(24, frames);
        // Moved away from zero first, so that a fade-out that reset the position would be noticed.
        a.RectTransform!.AnchoredPosition = new Vector2(10f, 20f);

        Do(() => Menus.DeactivateMenu());
        Host.StepUntil(() => !a.SceneObject.ActiveSelf, 60, "the fade-out to end");

        Assert.Equal(0f, fade.CanvasGroup.Alpha);
        Assert.Equal(new Vector2(10f, 20f), a.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// The starting side lies opposite to the direction of movement: a menu moving Left starts at x
    /// = +1920 and travels to 0, and one moving Up starts at y = -1080.
    /// </summary>
    public static TheoryData<SlideTransitionDirection, Vector2> Slides => new()
    {
        // direction of the way in, the side it comes from and leaves to
        { SlideTransitionDirection.Left, new Vector2(ScreenSize.X, 0f) },
        { SlideTransitionDirection.Right, new Vector2(-ScreenSize.X, 0f) },
        { SlideTransitionDirection.Up, new Vector2(0f, -ScreenSize.Y) },
        { SlideTransitionDirection.Down, new Vector2(0f, ScreenSize.Y) },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void ASlidingMenuComesInMovingInItsDirectionAndLeavesTheWayItCame(SlideTransitionDirection direction, Vector2 side)
    {
        AddTemplate<MenuA>(handler: typeof(SlideTransitionHandler), configureHandler: h => ((SlideTransitionHandler)h).Direction = direction);
        Time.TimeScale = 0f;

        var a = Open<MenuA>();
        var rect = a.RectTransform!;
        var slide = (SlideTransitionHandler)a.TransitionHandler;
        Assert.Equal(side, slide.StartPosition);
        // One step has been taken, so three quarters of the way remain: for Left the menu stands
        // at 1920 × 0.75 = 1440.
        Assert.True(rect.AnchoredPosition.ApproximatelyEquals(side * 0.75f, 0.01f), $"at {rect.AnchoredPosition}");
        Assert.Equal(ScreenSize, rect.Rect.Size);

        Host.StepUntil(() => !slide.IsTransitioning, 60, "the slide in to end");
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);

        Do(() => Menus.DeactivateMenu());
        // The way out starts at zero and its first step covers a quarter, so for Left the menu
        // stands at 1920 × 0.25 = 480, on the side it came from.
        Assert.True(rect.AnchoredPosition.ApproximatelyEquals(side * 0.25f, 0.01f), $"at {rect.AnchoredPosition}");
        Host.StepUntil(() => !a.IsAlive(), 60, "the menu to slide out and go");
        Assert.Equal(side, rect.AnchoredPosition);
    }

    [Fact]
    public void AMenuClosedWhileItIsStillComingInTurnsBackAndIsDestroyedAtTheEnd()
    {
        AddTemplate<MenuA>(handler: typeof(FadeTransitionHandler));
        var a = Open<MenuA>();
        var fade = (FadeTransitionHandler)a.TransitionHandler;
        Host.StepFrames(3);
        // The opening frame and three more make four steps, so alpha is 1 - 0.75^4, about 0.68,
        // and the fade-in is far from done.
        var alpha = fade.CanvasGroup.Alpha;

        Do(() => Menus.DeactivateMenu());
        Assert.True(fade.CanvasGroup.Alpha < alpha, "the fade-out goes on from where the fade-in was");
        Host.StepUntil(() => !a.IsAlive(), 60, "the menu to fade out and go");

        // ShowEnded is missing because the show was replaced before it finished. Only the hide
        // that took its place reports an end.
        Assert.Equal(["MenuA.ShowStarted", "MenuA.HideStarted", "MenuA.HideEnded"], Lines("ShowStarted", "ShowEnded", "HideStarted", "HideEnded"));
    }

    [Fact]
    public void AHideReplacedByAShowNeverDeactivatesTheMenu()
    {
        AddTemplate<MenuA>(handler: typeof(FadeTransitionHandler));
        AddTemplate<MenuB>();
        var a = Open<MenuA>();
        Host.StepUntil(() => !a.TransitionHandler.IsTransitioning, 60, "the fade-in to end");
        Open<MenuB>();
        // Two frames leave the fade-out of MenuA unfinished, so that closing MenuB below turns
        // around a running hide.
        Host.StepFrames(2);
        Log.Clear();

        Do(() => Menus.DeactivateMenu());
        Host.StepUntil(() => !a.TransitionHandler.IsTransitioning, 60, "the fade-in to end again");

        Assert.True(a.SceneObject.ActiveSelf);
        // Deactivation belongs to the end of a hide. A hide that is replaced must not reach it
        // later, or the menu would vanish after being shown again.
        Assert.DoesNotContain("MenuA.Deactivated", Log.Calls);
        Assert.DoesNotContain("MenuA.HideEnded", Log.Calls);
        Assert.Equal(1f, ((FadeTransitionHandler)a.TransitionHandler).CanvasGroup.Alpha);
    }

    [Fact]
    public void AHandlerStepsAtMostOncePerFrame()
    {
        AddTemplate<MenuA>(handler: typeof(FadeTransitionHandler));
        MenuA? a = null;

        Do(() =>
        {
            a = Menus.ActivateMenu<MenuA>();
            // The opening has already used up this frame's step. Had the restart stepped as well,
            // alpha would be 0.25 after the frame.
            a!.TransitionHandler.StartTransition(true, false);
        });

        // The restart put alpha back to 0 and was not stepped again in that frame, neither by itself nor by the tick.
        var fade = (FadeTransitionHandler)a!.TransitionHandler;
        Assert.Equal(0f, fade.CanvasGroup.Alpha);
        Host.StepFrame();
        Assert.True(MathF.Abs(fade.CanvasGroup.Alpha - 0.25f) < 1e-5f, $"alpha {fade.CanvasGroup.Alpha}");
    }

    [Fact]
    public void ASlidePanelTransitionEndsWhenItsPanelsHaveArrived()
    {
        // Set by the menu's configuration and read by the handler's, so the menu must be
        // configured first. In the opposite order the handler's list would hold null.
        SlidePanel? panelTemplate = null;
        AddTemplate<MenuA>(
            m =>
            {
                var rect = RectTransform.Create("Drawer", m.RectTransform);
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(1f, 0.5f);
                rect.SizeDelta = new Vector2(300f, 200f);
                rect.SceneObject.AddComponent<Image>();
                panelTemplate = rect.SceneObject.AddComponent<SlidePanel>();
                panelTemplate.StartState = SlidePanel.SlideStartState.Hidden;
            },
            typeof(SlidePanelTransitionHandler),
            h => ((SlidePanelTransitionHandler)h).SlidePanels = [panelTemplate]);

        var a = Open<MenuA>();
        var handler = (SlidePanelTransitionHandler)a.TransitionHandler;
        var panel = handler.SlidePanels[0]!;
        // Copying the template redirects the handler's list to the copied panel. If it still
        // pointed at the template's panel, the handler would wait for one that is not on screen.
        Assert.NotSame(panelTemplate, panel);
        Assert.True(panel.HasInitialized && panel.Show && panel.IsAnimating);

        // The panel, activated with the menu, first slides in the next frame: a third of a second (20 frames),
        // then the frame in which it reports its arrival, and the handler, stepped before its child, sees it one later.
        var frames = Host.StepUntil(() => !handler.IsTransitioning, 60, "the panel to slide in");
        Assert.Equal(22, frames);
        Assert.Equal(1f, panel.SlideT);

        Do(() => Menus.DeactivateMenu());
        // The menu stays active while its panel is on the way out, since hiding it at once would
        // cut the slide short.
        Assert.True(a.SceneObject.ActiveSelf && !panel.Show);
        Host.StepUntil(() => !a.IsAlive(), 60, "the panel to slide out and the menu to go");
        Assert.Equal(0f, panel.SlideT);
    }

    /// <summary>
    /// The component order is turned around here: the handler is on the object before the menu is.
    /// The menu must take up that handler and not add a second one, hence the check for a single
    /// handler.
    /// </summary>
    [Fact]
    public void AHandlerListedBeforeTheMenuOnItsObjectStillServesIt()
    {
        var obj = SceneObject.CreateTemplate("HandlerFirst");
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Image>();
        var handlerTemplate = obj.AddComponent<FadeTransitionHandler>();
        Register(obj.AddComponent<MenuA>());

        var a = Open<MenuA>();

        var handler = Assert.IsType<FadeTransitionHandler>(a.TransitionHandler);
        Assert.NotSame(handlerTemplate, handler);
        Assert.Same(a, handler.Menu);
        Assert.Single(a.SceneObject.GetComponents<TransitionHandler>());
        Host.StepUntil(() => !handler.IsTransitioning, 60, "the fade-in to end");
        Assert.Equal(1f, handler.CanvasGroup.Alpha);
    }

    [Fact]
    public void SettingAHandlerEndsAndReplacesTheOldOneAlsoWithOneOfTheSameType()
    {
        AddTemplate<MenuA>(handler: typeof(FadeTransitionHandler));
        var a = Open<MenuA>();
        var fade = (FadeTransitionHandler)a.TransitionHandler;

        var slide = a.SetTransitionHandler<SlideTransitionHandler>();
        // Replacing a handler in mid-fade completes its transition, so alpha jumps from about 0.25
        // to 1 and the menu is not left half transparent with nobody to finish it.
        Assert.False(fade.IsTransitioning);
        Assert.Equal(1f, fade.CanvasGroup.Alpha);
        Assert.Same(slide, a.TransitionHandler);

        // Asking for the type already in use still makes a new handler. The frame that follows
        // gives the replaced ones time to be destroyed before they are checked.
        var again = a.SetTransitionHandler<SlideTransitionHandler>();
        Host.StepFrame();
        Assert.NotSame(slide, again);
        Assert.True(again.IsAlive() && !slide.IsAlive() && !fade.IsAlive());
        Assert.Same(again, a.TransitionHandler);
        Assert.Same(a, again.Menu);
    }
}
