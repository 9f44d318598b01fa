/*
 * Plays a two-step tutorial from start to stop with the same taps a player would make. Each step
 * sets itself up in its WhenEntered callback, showing a message and pointing at a button, so the
 * setup runs when the step's menu is in front. Pressing the first overlay opens the second menu
 * and advances the tutorial, which triggers the second step's setup. Button presses are recorded
 * in the shared log, where the test checks what a tap really reached.
 */
using Game.Tests.Gui.Menus.Fixtures;
using Game.Tests.Progression.Tutorials.Fixtures;
using Platform.Mathematics;
using Platform.UI;
using Quarvel.Tutorials;

namespace Game.Tests.Progression.Tutorials;

/// <summary>
/// A running tutorial guides the player through two menus by taps alone: each step shows its message over the
/// blocking panel and points at the one button it wants pressed, and the overlay over it is all a tap can reach.
/// </summary>
public sealed class TutorialGuidanceTests : TutorialUiTestBase
{
    private static readonly Vector2 ButtonSize = new(120f, 60f);

    public TutorialGuidanceTests()
    {
        AddTemplate<MenuB>();
        Host.StepFrame();
    }

    [Fact]
    public void EachStepShowsItsMessageAndOnlyThePointedButtonCanBePressed()
    {
        var other = AddMenuButton("Other", new Vector2(-120f, -100f));
        var next = AddMenuButton("Next", new Vector2(120f, -100f));
        next.OnClick.AddListener(() => Menus.ActivateMenu<MenuB>());
        // Assigned only when the second step is entered, because the button is created inside the
        // MenuB instance opened by then.
        Button? done = null;

        // The first step's message comes from the tutorial's file: anchored at the top left.
        var first = Step("HAS", typeof(MenuA));
        first.WhenEntered = () =>
        {
            first.ShowMessage();
            // The callback presses the real button before advancing. Next opens MenuB, so the
            // second step finds its menu in front as soon as it becomes current.
            TutorialManager.PointToButton(next, true, () =>
            {
                next.Submit();
                first.GoToNextStep();
            });
        };
        var second = Step("B", typeof(MenuB));
        second.WhenEntered = () =>
        {
            second.ShowMessage("Now finish.", new Vector2(0.5f, 1f), new Vector2(0f, -20f), 600f);
            done = AddButton(Menus.ActiveMenu!.RectTransform!, "Done");
            // No callback is given here, and pressing the overlay still clicks Done itself, as the
            // log shows below.
            TutorialManager.PointToButton(done, true, null);
        };
        Register("FLOW", first, second);

        Assert.True(TutorialManager.StartTutorial("FLOW"));
        var box = Box;
        Settle(box);
        Assert.Equal("Own text", box.MessageText!.Text);
        // FindTapProblem returns null when nothing is in the way; the empty string turns that into
        // a failed assertion. It also gives the button's centre for the raw tap that follows.
        Assert.Contains("BlockingPanel", Driver.FindTapProblem(other, out var otherCentre) ?? string.Empty);
        Assert.Contains(TutorialManager.OverlayButtonName, Driver.FindTapProblem(next, out _) ?? string.Empty);
        Driver.TapScreen(otherCentre);
        Assert.Empty(Log.Where("Other."));

        Driver.Tap(TutorialsManager.Pointers.Single().OverlayButton!);

        Assert.Equal(["Next.clicked"], Log.Where("Next."));
        Assert.IsType<MenuB>(Menus.ActiveMenu);
        Assert.Same(second, TutorialManager.Step);
        Assert.True(second.IsInCorrectContext);
        // The second step reuses the open box, changing its text and placement instead of making
        // another.
        Assert.Same(box, TutorialStep.MessageBox);
        Assert.Equal("Now finish.", box.MessageText.Text);
        Assert.Same(done, ((TutorialPointer)TutorialsManager.Pointers.Single()).Button);
        Host.StepFrame();
        // Checked after a frame, when the first step's overlay object must be gone and only the
        // one over Done is left.
        Assert.Single(Named(TutorialManager.OverlayButtonName));
        Settle(box);

        Driver.Tap(TutorialsManager.Pointers.Single().OverlayButton!);
        Assert.Equal(["Done.clicked"], Log.Where("Done."));

        TutorialManager.StopTutorial();
        Host.StepFrame();
        Assert.Null(TutorialStep.MessageBox);
        Assert.Empty(Named(TutorialManager.OverlayButtonName));
        // With the tutorial stopped, the button is tapped directly: neither panel nor overlay may
        // be left to catch it, so a second click is logged.
        Driver.Tap(done!);
        Assert.Equal(["Done.clicked", "Done.clicked"], Log.Where("Done."));
    }

    private Button AddButton(RectTransform menu, string name)
    {
        var rect = RectTransform.Create(name, menu);
        // Takes the menu's layer so that the new button is treated like the rest of that menu.
        rect.SceneObject.Layer = menu.SceneObject.Layer;
        rect.SizeDelta = ButtonSize;
        rect.AnchoredPosition = new Vector2(0f, -100f);
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => Log.Add(name + ".clicked"));
        return button;
    }
}
