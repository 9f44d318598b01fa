using Platform.Scenes;
using Quarvel.GameModes;
using Quarvel.Missions;
using Quarvel.Tutorials;
using UlvaneEngine.Audio;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Quarvel.Gui.Menus;

/// <summary>
/// The game's pause menu in a match, opened as the match scene's configured pause menu (the HUD's pause
/// button, Escape, an empty stack's back). While it is on the stack the game is paused and the master
/// volume is 0; taken off, the game runs and the volume follows the stored sound switch. Resume, restart
/// (no entry fee), quit to the main menu (asked first while a tutorial runs) and retire (the player's car
/// wrecked, which loses the match). Main thread only.
/// </summary>
public class QvPauseMenu : Menu
{
    /// <summary>The title of the quit question shown while a tutorial runs.</summary>
    public const string QuitPromptTitle = "Are you sure?";

    /// <summary>The tutorial message whose text the quit question shows.</summary>
    public const string QuitPromptMessageId = "MAIN_QUIT_PROMPT";

    public BvButton? ResumeButton;

    public BvButton? RestartButton;

    public BvButton? QuitButton;

    public BvButton? RetireButton;

    private readonly PauseHold pause = new();

    private static DerbyGameMode? RunningDerbyMode => Manager<GameModeManager>.Instance?.GameMode as DerbyGameMode;

    /// <summary>Loads "MainMenu" through the loading scene.</summary>
    public static void Quit() => UlvaneCore.Instance?.LoadLevel(UlvaneCore.MainMenuScene);

    /// <summary>The mission's level again, without the entry fee.</summary>
    public static void OnRestartClicked() => QvMissionManager.RestartMission(true);

    /// <summary>
    /// Quits at once when no tutorial runs; otherwise asks first ("Are you sure?" with the tutorial's
    /// "MAIN_QUIT_PROMPT" text, yes or no): yes stops the tutorial and loads the main menu, no leaves the
    /// pause menu open. Without a message box it quits at once.
    /// </summary>
    public static void OnQuitClicked()
    {
        if (!TutorialManager.IsTutorialInProgress)
        {
            Quit();
            return;
        }

        var text = TutorialManager.GetTutorialMessage(QuitPromptMessageId)?.Text ?? string.Empty;
        var box = FrameworkMessageBox.Show(QuitPromptTitle, text, FrameworkMessageBox.MessageBoxOptions.YesNo);
        if (box is null)
        {
            // Without a box to ask, quitting still works as outside a tutorial, and the tutorial ends with it.
            TutorialManager.StopTutorial();
            Quit();
            return;
        }

        box.OnYesClicked += static () =>
        {
            TutorialManager.StopTutorial();
            UlvaneCore.Instance?.LoadLevel(UlvaneCore.MainMenuScene);
        };
    }

    /// <summary>
    /// Gives up a running derby match that has a player car: the pause menu closes (the game runs again) and
    /// a car with health left is wrecked, which the mode counts as a lost match. Anything else: nothing.
    /// </summary>
    public static void OnRetireClicked()
    {
        var mode = RunningDerbyMode;
        var car = mode?.PlayerCar.OrNull();
        if (mode is null || mode.HasFinished || car is null)
        {
            return;
        }

        Manager<MenuManager>.Instance?.DeactivateMenu();
        var damage = car.VehicleDamage.OrNull();
        if (damage is not null && damage.Health > 0f)
        {
            damage.Break();
        }
    }

    /// <summary>The game runs again, at the time scale it had before the pause, and the top menu (this one) closes.</summary>
    public void OnResumeClicked()
    {
        pause.Release();
        Manager<MenuManager>.Instance?.DeactivateMenu();
    }

    /// <summary>The menu's creation, then the four buttons' clicks.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        Bind(ResumeButton, OnResumeClicked);
        Bind(RestartButton, OnRestartClicked);
        Bind(QuitButton, OnQuitClicked);
        Bind(RetireButton, OnRetireClicked);
    }

    /// <summary>In a derby mode, retire shows only before the finish and once the countdown (if any) is over; other modes leave it as it is.</summary>
    protected override void OnActivated()
    {
        base.OnActivated();
        var mode = RunningDerbyMode;
        if (mode is not null && RetireButton.IsAlive())
        {
            var isRunning = !mode.HasFinished && (!mode.UseCountdown || mode.IsCountdownFinished);
            RetireButton.SceneObject.SetActive(isRunning);
        }
    }

    /// <summary>Silent and paused while on the stack.</summary>
    protected override void OnStacked()
    {
        base.OnStacked();
        SetVolume(0f);
        pause.Take();
    }

    /// <summary>The volume of the stored sound switch, and the game running again at the time scale it had before the pause.</summary>
    protected override void OnUnstacked()
    {
        base.OnUnstacked();
        Unpause();
    }

    /// <summary>
    /// A pause menu destroyed while still on the stack goes with its scene (its object destroyed, or its
    /// scene torn down while it is open): the pause must not outlive it into the next scene, where no menu
    /// would be left to lift it.
    /// </summary>
    protected override void OnDestroyInternal()
    {
        base.OnDestroyInternal();
        if (IsStacked)
        {
            Unpause();
        }
    }

    private static void Bind(BvButton? button, Action handler)
    {
        if (button.IsAlive())
        {
            button.OnClick.AddListener(handler);
        }
    }

    private void Unpause()
    {
        var audio = Manager<AudioManager>.Instance;
        SetVolume(audio is not null && audio.SoundEnabled ? 1f : 0f);
        pause.Release();
    }

    private static void SetVolume(float volume)
    {
        var audio = Manager<AudioManager>.Instance;
        if (audio is not null)
        {
            audio.Volume = volume;
        }
    }
}
