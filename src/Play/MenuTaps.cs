using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using Quarvel.GameModes;
using Quarvel.Gui.Menus;
using Quarvel.Tutorials;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Menus;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Play;

/// <summary>
/// The fingers that play the menus, for the playthrough, the career and the series of matches: taps on
/// screen-space and world-space (GUI camera) elements, waits for a menu or a scene, the game's message boxes
/// answered, and the menus around a match (from the splash to the main menu, the pause menu, the after-match
/// menus). After every tap the menus settle for two frames. A wait that runs out throws the host's
/// <see cref="StepLimitExceededException"/> (after <see cref="MenuFrames"/> for a menu, a button or a message
/// box to go, <see cref="SceneFrames"/> for a scene); an element no finger can reach throws
/// <see cref="UiDriverException"/>. With <paramref name="tell"/>, each tap and answer is told in a line.
/// Main thread, between frames.
/// </summary>
internal sealed class MenuTaps(Host host, Action<string>? tell = null)
{
    /// <summary>Frames within which a menu, a button or the close of a message box must come.</summary>
    public const int MenuFrames = 600;

    /// <summary>Frames within which a scene must be loaded (a level goes through the loading scene).</summary>
    public const int SceneFrames = 3000;

    // Frames within which the after-match menus, however many boxes come over them, must end in the results.
    private const int AfterMatchFrames = 4 * MenuFrames;

    // A menu's buttons come some frames after the menu, and a tap's click is handled in the frame after the touch.
    private const int SettleFrames = 2;

    // Half a second for the main tutorial's question box to settle: a tap on No in its first frames does not end the tutorial.
    private const int TutorialQuestionFrames = 30;

    private readonly UiDriver driver = new(host);

    /// <summary>The menu on top of the stack, or null.</summary>
    public static Menu? Active => Manager<MenuManager>.Instance?.ActiveMenu;

    public Host Host => host;

    public UiDriver Driver => driver;

    /// <summary>Steps until a <typeparamref name="T"/> is on top, then lets it settle; gives that menu.</summary>
    public T Until<T>(int maxFrames = MenuFrames)
        where T : Menu
    {
        host.StepUntil(() => Active is T, maxFrames, typeof(T).Name);
        var menu = (T)Active!;
        host.StepFrames(SettleFrames);
        return menu;
    }

    /// <summary>Steps until <paramref name="scene"/> is the active scene, then lets it settle.</summary>
    public void UntilScene(string scene)
    {
        host.StepUntil(() => SceneManager.ActiveScene.Name == scene, SceneFrames, "scene " + scene);
        host.StepFrames(SettleFrames);
    }

    /// <summary>Taps a screen-space element once a finger could, told as <paramref name="label"/> when given.</summary>
    public void Tap(Component element, string? label = null)
    {
        driver.StepUntilTappable(element, MenuFrames);
        Tell(label);
        driver.Tap(element);
        host.StepFrames(SettleFrames);
    }

    /// <summary>
    /// Taps a world-space GUI button through the GUI camera once it shows (an ad request hides the interface
    /// for a while, and a menu's buttons come some frames after the menu), told as <paramref name="label"/>.
    /// </summary>
    public void TapWorld(Component button, string? label = null)
    {
        host.StepUntil(() => button.SceneObject.ActiveInHierarchy, MenuFrames, button.Name + " to show");
        Tell(label);
        driver.TapWorldPoint(GuiCamera(), button.Transform.Position);
        host.StepFrames(SettleFrames);
    }

    /// <summary>A tap on a point of <paramref name="element"/> that nothing covers (its centre may be covered).</summary>
    public void TapUncovered(Component element)
    {
        driver.TapScreen(FreePointOn(element));
        host.StepFrames(SettleFrames);
    }

    /// <summary>
    /// Brings a screen-space <paramref name="element"/> of a scrolled view onto the screen as a finger does, by
    /// dragging <paramref name="background"/> (at a point nothing covers) towards the middle.
    /// </summary>
    public void DragIntoView(Component element, Component background)
    {
        var middle = new Vector2(host.Options.ScreenWidth / 2f, host.Options.ScreenHeight / 2f);
        for (var i = 0; i < 8 && driver.FindVisibilityProblem(element, out var centre) is not null; i++)
        {
            var from = FreePointOn(background);
            var by = middle - centre;
            var to = new Vector2(
                Math.Clamp(from.X + Math.Clamp(by.X, -600f, 600f), 10f, host.Options.ScreenWidth - 10f),
                Math.Clamp(from.Y + Math.Clamp(by.Y, -300f, 300f), 10f, host.Options.ScreenHeight - 10f));
            driver.Drag(from, to, 20);
            host.StepFrames(30);
        }
    }

    /// <summary>Yes on the purchase confirmation that a buy button opened.</summary>
    public void AnswerPurchaseYes()
    {
        host.StepUntil(() => Active is FrameworkMessageBox box && box.GetComponentInChildren<BuyConfirmationMessageBoxContent>() is not null, MenuFrames, "the purchase confirmation");
        var yes = Active!.GetComponentInChildren<BuyConfirmationMessageBoxContent>()!.YesButton!;
        Tap(yes);
        host.StepUntil(() => Active is not FrameworkMessageBox, MenuFrames, "the confirmation to close");
    }

    /// <summary>Closes every message box on top with its first button a finger can reach (a reward's next, or OK).</summary>
    public void CloseMessageBoxes()
    {
        while (Active is FrameworkMessageBox box)
        {
            host.StepFrames(SettleFrames);
            var button = box.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => driver.FindTapProblem(b, out _) is null)
                ?? throw new UiDriverException($"The message box \"{box.Text}\" has no button a player could tap.");
            Tell(UiDriver.GetLabel(button) ?? button.Name);
            driver.Tap(button);
            host.StepUntil(() => !ReferenceEquals(Active, box), MenuFrames, "the message box to close");
        }
    }

    /// <summary>
    /// From the first scene to the main menu as a player taps it: the splash, on a fresh profile the privacy
    /// policy (agreed) and the main tutorial's question (no). Gives the main menu once its Start can be tapped.
    /// </summary>
    public QvMainMenu StartToMainMenu()
    {
        host.LoadFirstScene();
        tell?.Invoke($"Scene \"{SceneManager.ActiveScene.Name}\": the game starts.");
        UntilScene(UlvaneCore.MainMenuScene);
        host.StepUntil(() => Active is PrivacyPolicyMenu or QvMainMenu, MenuFrames, "the privacy policy or the main menu");
        if (Active is PrivacyPolicyMenu privacy)
        {
            tell?.Invoke("Privacy policy: agreed.");
            Tap(privacy.AgreeCheckbox!, "I agree");
            Tap(privacy.ContinueButton!, "Continue");
        }

        var menu = Until<QvMainMenu>();
        if (TutorialManager.IsTutorialInProgress && TutorialStep.MessageBox is { } tutorialBox)
        {
            tell?.Invoke("Main tutorial offered: no.");
            host.StepFrames(TutorialQuestionFrames);
            Tap(tutorialBox.Buttons[1], "No");
            host.StepUntil(() => !TutorialManager.IsTutorialInProgress, MenuFrames, "the tutorial to end");
        }

        driver.StepUntilTappable(menu.StartButton!, MenuFrames);
        return menu;
    }

    /// <summary>
    /// The pause menu through the HUD's pause button while <paramref name="mode"/>'s match runs; null once the
    /// match has ended, also when it ends in the frames the tap takes (its results then take the pause menu's place).
    /// </summary>
    public QvPauseMenu? TryOpenPauseMenu(DerbyGameMode mode)
    {
        if (mode.HasFinished)
        {
            return null;
        }

        var pause = mode.HudDerby.OrNull()?.ButtonPause ?? throw new UiDriverException("The derby HUD has no pause button.");
        host.StepUntil(() => pause.SceneObject.ActiveInHierarchy || mode.HasFinished, MenuFrames, "the pause button");
        if (!mode.HasFinished)
        {
            Tell("Pause");
            driver.TapWorldPoint(GuiCamera(), pause.Transform.Position);
        }

        host.StepUntil(() => Active is QvPauseMenu || mode.HasFinished, MenuFrames, "the pause menu");
        if (Active is not QvPauseMenu menu)
        {
            return null;
        }

        // The game is paused under the menu: its settling frames change nothing of the match.
        host.StepFrames(SettleFrames);
        return menu;
    }

    /// <summary>Retires <paramref name="mode"/>'s match as a player does, from the pause menu; false when the match ended by itself first.</summary>
    public bool Retire(DerbyGameMode mode)
    {
        if (TryOpenPauseMenu(mode) is not { } pause)
        {
            return false;
        }

        if (mode.HasFinished)
        {
            // It ended as the menu opened: no retire button shows; back to the results.
            if (ReferenceEquals(Active, pause))
            {
                Tap(pause.ResumeButton!, "Resume");
            }

            return false;
        }

        Tap(pause.RetireButton!, "Retire");
        return true;
    }

    /// <summary>
    /// From a match that has ended to its results, as a player taps through: the cause notice closes itself,
    /// the end position (shown to <paramref name="atEndPosition"/> first) opens the results with its next (a
    /// place without a picture of its own opens them at once), and a message box (a level-up notice, a reward)
    /// is closed by its button wherever it comes: over the end position, over the results, or over the results
    /// opened by a tap that landed on the end position's next before this one. Gives the results once they are
    /// on top.
    /// </summary>
    public GeneralGameOverMenu ToResults(Action<EndPositionMenu>? atEndPosition = null)
    {
        if (Manager<MenuManager>.Instance is null)
        {
            throw new UiDriverException("No menu manager.");
        }

        var start = host.FrameCount;
        EndPositionMenu? seen = null;
        while (host.FrameCount - start <= AfterMatchFrames)
        {
            host.StepUntil(() => Active is EndPositionMenu or FrameworkMessageBox || Active is GeneralGameOverMenu { IsStacked: true }, MenuFrames, "the end position or the results");
            if (Active is FrameworkMessageBox)
            {
                CloseMessageBoxes();
                continue;
            }

            // Settled, unless a box came over it in the meantime.
            var top = Active;
            host.StepFrames(SettleFrames);
            if (!ReferenceEquals(Active, top))
            {
                continue;
            }

            if (top is GeneralGameOverMenu results)
            {
                return results;
            }

            var end = (EndPositionMenu)top!;
            if (!ReferenceEquals(seen, end))
            {
                seen = end;
                atEndPosition?.Invoke(end);
            }

            // The next is hidden while a box covers the end position: one that comes now is closed first.
            var next = end.ButtonNext ?? throw new UiDriverException("The end-position menu has no next button.");
            host.StepUntil(() => next.SceneObject.ActiveInHierarchy || !ReferenceEquals(Active, end), MenuFrames, "ButtonNext to show");
            if (ReferenceEquals(Active, end))
            {
                Tell("Next");
                driver.TapWorldPoint(GuiCamera(), next.Transform.Position);
                host.StepFrames(SettleFrames);
            }
        }

        throw new StepLimitExceededException(string.Create(CultureInfo.InvariantCulture, $"Waited {AfterMatchFrames} frames for the results after the match, and they did not come on top."));
    }

    /// <summary>From the results home to the main menu, past any message box over it; gives the main menu.</summary>
    public QvMainMenu HomeFromResults(GeneralGameOverMenu results)
    {
        CloseMessageBoxes();
        TapWorld(results.ButtonHome ?? throw new UiDriverException("The results have no home button."), "Home");
        UntilScene(UlvaneCore.MainMenuScene);
        host.StepUntil(() => Active is QvMainMenu or FrameworkMessageBox, MenuFrames, "the main menu");
        host.StepFrames(SettleFrames);
        CloseMessageBoxes();
        return Until<QvMainMenu>();
    }

    private static Platform.Rendering.Camera GuiCamera() => Manager<GuiManager>.Instance?.GuiCamera ?? throw new UiDriverException("No GUI camera.");

    private void Tell(string? label)
    {
        if (label is not null)
        {
            tell?.Invoke($"Tap \"{label}\".");
        }
    }

    private Vector2 FreePointOn(Component element)
    {
        for (var y = 0.1f; y < 1f; y += 0.1f)
        {
            for (var x = 0.05f; x < 1f; x += 0.1f)
            {
                var point = new Vector2(x * host.Options.ScreenWidth, y * host.Options.ScreenHeight);
                var hits = driver.HitsAt(point);
                if (hits.Count > 0 && ReferenceEquals(hits[0].Object, element.SceneObject))
                {
                    return point;
                }
            }
        }

        throw new UiDriverException($"No point of {UiDriver.Describe(element)} is free to tap.");
    }
}
