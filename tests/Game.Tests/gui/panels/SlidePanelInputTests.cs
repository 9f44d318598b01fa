/*
 * Checks who receives a press on a panel's button: the button itself, or the blocking plane laid
 * over it. Both tests use a centred dialog, whose button stays under the pointer even when the
 * panel is hidden, so only the plane can keep a press away. UiDriver delivers the presses and the
 * fixture's log shows whether the button's click was raised.
 */
using Platform.Mathematics;
using Platform.Timing;
using Platform.UI;
using TestKit;
using UlvaneEngine.Gui.Components;
using Button = Platform.UI.Button;

namespace Game.Tests.Gui.Panels;

/// <summary>Presses on a panel's content reach it only while the panel is shown.</summary>
public sealed class SlidePanelInputTests : HostTestBase
{
    private readonly PanelFixture ui;

    public SlidePanelInputTests()
    {
        ui = new PanelFixture();
    }

    [Fact]
    public void AHiddenPanelsBlockingPlaneCatchesPressesOnItsContent()
    {
        // A centred panel does not move when hidden, so its button stays on screen under the plane.
        Button button = null!;
        var panel = ui.AddPanel("Dialog", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(400f, 300f), Vector2.Zero, p =>
        {
            button = ui.AddButton(p.RectTransform);
            // The hidden start is applied in the first frame, which is why the test steps once
            // before pressing.
            p.StartState = SlidePanel.SlideStartState.Hidden;
        });
        Host.StepFrame();
        var driver = new UiDriver(Host);
        var centre = button.RectTransform.GetScreenCenter();

        // Tap refuses a covered target and names what covers it. TapScreen makes no such check and
        // presses the bare point, so the log then proves that the click really was caught.
        var refused = Assert.Throws<UiDriverException>(() => driver.Tap(button));
        Assert.Contains(SlidePanel.BlockingPlaneName, refused.Message, StringComparison.Ordinal);
        driver.TapScreen(centre);
        Assert.DoesNotContain("Button.Click", ui.Log.Calls);

        panel.Show = true;
        // The setter itself lifts the plane, so the button can be pressed while the panel is still
        // coming in.
        Assert.False(panel.BlockingPlane!.SceneObject.ActiveSelf);
        driver.Tap(button);
        Assert.Contains("Button.Click", ui.Log.Calls);
    }

    [Fact]
    public void APanelOnItsWayOutBlocksAtOnceAndWhilePaused()
    {
        Button button = null!;
        var panel = ui.AddPanel("Dialog", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(400f, 300f), Vector2.Zero, p =>
        {
            button = ui.AddButton(p.RectTransform);
            p.Fade = true;
        });
        panel.Show = true;
        var driver = new UiDriver(Host);
        driver.StepUntil(() => !panel.IsAnimating, 60, "the dialog to come in");
        Time.TimeScale = 0f;

        panel.Show = false;

        // No frame has run since Show was set, so the plane has to be raised by the setter and not
        // by the slide's own step.
        Assert.True(panel.BlockingPlane!.SceneObject.ActiveSelf);
        Assert.True(EventSystem.Current!.Raycast(button.RectTransform.GetScreenCenter(), out var hit));
        Assert.Equal(SlidePanel.BlockingPlaneName, hit.Object!.Name);
        driver.TapScreen(button.RectTransform.GetScreenCenter());
        Assert.DoesNotContain("Button.Click", ui.Log.Calls);
        // The test steps no frame itself after hiding the panel; the frames run by TapScreen are
        // enough to lower the progress, although the time scale is 0.
        Assert.True(panel.SlideT < 1f, "the panel fades out while the game is paused");
    }
}
