/*
 * Boots the shipped main menu on a preferences file of its own and answers the tutorial's first
 * question by taps. BootToMainMenu returns only once the question's box has come to rest; the
 * slide-in test boots directly, because it needs the box still moving. The started record links
 * the tests: it is written when the tutorial starts, and a stored 1 is what refuses a second
 * offer. CreateOptions hands the same file to a second host, which plays the part of the player's
 * next run.
 */
using Game.Tests.GameUi.Menus;
using Platform.Hosting;
using Platform.Preferences;
using Platform.Scenes;
using Quarvel.Gui.Menus;
using Quarvel.Tutorials;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.Progression.Tutorials;

/// <summary>
/// A new player's first start over the shipped main menu: the main tutorial starts with its question, its start
/// is flushed before anything shows, "No" ends it, and neither a decline nor a restart mid-tutorial offers it again.
/// </summary>
public sealed class MainTutorialFirstStartTests : ShippedMenusTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so records do not leak between cases. Field
    /// initializers run before the base constructor, so the path is set even if that constructor
    /// asks for the options.
    /// </summary>
    private readonly string preferencesPath = TempFiles.NewPath("prefs.json");
    private Host? restarted;

    protected override HostOptions CreateOptions()
    {
        // Only the scenes are taken over from the base options; anything else the base sets has to
        // be copied here to take effect.
        var options = base.CreateOptions();
        return new HostOptions { PreferencesPath = preferencesPath, Scenes = options.Scenes };
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void OnlyExactlyOneCountsAsDone(int? stored, bool done)
    {
        // The null row writes nothing, so it covers a key that is absent rather than one stored as
        // 0.
        if (stored is { } value)
        {
            Prefs.SetInt(MainTutorial.StartedKey, value);
        }

        Assert.Equal(done, new MainTutorial().HasBeenCompleted());
    }

    [Fact]
    public void TheFirstStartAsksAndNoEndsItForGood()
    {
        var menu = BootToMainMenu(withTutorial: true);
        Assert.IsType<MainTutorial>(TutorialManager.Tutorial);
        Assert.IsType<Step001>(TutorialManager.Step);
        Assert.False(MenuManager.UseHardwareBackButton);

        // Flushed at the start: the file already holds the record while the question is up.
        Assert.Equal(1, Prefs.GetInt(MainTutorial.StartedKey, 0));
        // Reading the file, and not just Prefs, tells a flushed record from one that is only in
        // memory.
        Assert.Contains(MainTutorial.StartedKey, File.ReadAllText(preferencesPath), StringComparison.Ordinal);

        var box = TutorialStep.MessageBox;
        Assert.NotNull(box);
        Assert.Equal(TutorialManager.GetTutorialMessage("MAIN_001")!.Text, box.MessageText!.Text);
        Assert.Equal(["Yes", "No"], box.Buttons.Select(b => b.Text!.Text));

        Driver.StepUntilTappable(box.Buttons[1]);
        Driver.Tap(box.Buttons[1]);
        Host.StepFrames(2);
        Assert.False(TutorialManager.IsTutorialInProgress);
        Assert.True(MenuManager.UseHardwareBackButton);
        Assert.Null(TutorialStep.MessageBox);
        Assert.Equal(1, Prefs.GetInt(MainTutorial.StartedKey, 0));

        // The main menu asks again at every push; the record refuses it.
        Menus.ActivateMenu<OptionsMenu>();
        Host.StepFrames(2);
        Menus.DeactivateMenu();
        Host.StepFrames(2);
        Assert.Same(menu, Active);
        Assert.False(TutorialManager.IsTutorialInProgress);
        Assert.Empty(Warnings());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(12)]
    public void NoEndsTheTutorialAsSoonAsItCanBeTappedWhileTheQuestionStillSlidesIn(int framesLater)
    {
        // BootToMainMenu would wait for the slide to end, and the tap has to land before that.
        BootTo("MainMenu", withMainTutorial: true);
        var box = TutorialStep.MessageBox!;
        var no = box.Buttons[1];
        Driver.StepUntilTappable(no);
        Host.StepFrames(framesLater);
        // Guards the premise: if the box had already arrived after the extra frames, the row would
        // no longer test a tap during the slide.
        Assert.NotEqual(box.TargetPosition, box.RectTransform.AnchoredPosition3D);

        Driver.Tap(no);

        Assert.False(TutorialManager.IsTutorialInProgress);
        Assert.True(MenuManager.UseHardwareBackButton);
    }

    [Fact]
    public void YesPointsAtTheStartButtonAndARestartMidTutorialDoesNotOfferItAgain()
    {
        var menu = BootToMainMenu(withTutorial: true);
        var box = TutorialStep.MessageBox!;
        Driver.StepUntilTappable(box.Buttons[0]);
        Driver.Tap(box.Buttons[0]);
        Assert.IsType<Step002>(TutorialManager.Step);
        Assert.Equal(TutorialManager.GetTutorialMessage("MAIN_002")!.Text, TutorialStep.MessageBox!.MessageText!.Text);
        Assert.Empty(TutorialStep.MessageBox.Buttons);

        var pointer = (TutorialPointer)Assert.Single(Manager<TutorialManager>.Instance!.Pointers);
        Assert.Same(menu.StartButton, pointer.Button);
        Host.StepFrames(2);
        Assert.NotNull(pointer.OverlayButton);

        // The player quits here: the next run starts on the plain main menu.
        restarted = new Host(CreateOptions());
        // The first host is not disposed and the tutorial not stopped, so the second run has only
        // what the start itself flushed.
        restarted.LoadFirstScene();
        UlvaneCore.Kickstart();
        SceneManager.LoadScene("MainMenu");
        restarted.StepUntil(() => SceneManager.ActiveScene.Name == "MainMenu", 10, "MainMenu");
        restarted.StepFrames(2);
        Assert.IsType<QvMainMenu>(Manager<MenuManager>.Instance!.ActiveMenu);
        Assert.False(TutorialManager.IsTutorialInProgress);
        Assert.Null(TutorialStep.MessageBox);
    }

    public override void Dispose()
    {
        restarted?.Dispose();
        base.Dispose();
    }

    private QvMainMenu BootToMainMenu(bool withTutorial)
    {
        BootTo("MainMenu", withMainTutorial: withTutorial);
        var menu = Assert.IsType<QvMainMenu>(Active);
        // The squared distance is compared, so 1e-4 means within 0.01 units of the target. The
        // pattern also keeps the wait going while there is no box yet.
        Host.StepUntil(() => TutorialStep.MessageBox is { } box && (box.RectTransform.AnchoredPosition3D - box.TargetPosition).SqrMagnitude < 1e-4f, 300, "the question to slide in");
        return menu;
    }
}
