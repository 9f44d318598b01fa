using Platform.Scenes;
using UlvaneEngine.Audio;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;

namespace UlvaneEngine.Gui.Menus.Samples;

/// <summary>
/// The framework's sample pause menu: while it is on the stack the game is paused and the master volume is 0.
/// Its buttons resume (un-pause and close the top menu), restart ("LoadingZazEdur") and quit to the main menu
/// ("LoadingMainMenu"), both through the loading scene. The game uses its own pause menu. Main thread only.
/// </summary>
public class PauseMenu : Menu
{
    /// <summary>The level the restart button loads.</summary>
    public const string RestartLevel = "LoadingZazEdur";

    /// <summary>The level the quit button loads.</summary>
    public const string QuitLevel = "LoadingMainMenu";

    [Authored]
    private Button? buttonResume = null;

    [Authored]
    private Button? buttonRestart = null;

    [Authored]
    private Button? buttonQuit = null;

    private readonly PauseHold pause = new();

    /// <summary>The world-space resume button (optional).</summary>
    public Button? ButtonResume => buttonResume.OrNull();

    /// <summary>The world-space restart button (optional).</summary>
    public Button? ButtonRestart => buttonRestart.OrNull();

    /// <summary>The world-space quit button (optional).</summary>
    public Button? ButtonQuit => buttonQuit.OrNull();

    /// <summary>The base step, then each button that is set gets its click.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (buttonResume.IsAlive())
        {
            buttonResume.OnClicked += _ => Resume();
        }

        if (buttonRestart.IsAlive())
        {
            buttonRestart.OnClicked += static _ => UlvaneCore.Instance?.LoadLevel(RestartLevel);
        }

        if (buttonQuit.IsAlive())
        {
            buttonQuit.OnClicked += static _ => UlvaneCore.Instance?.LoadLevel(QuitLevel);
        }
    }

    /// <summary>Master volume 0 and the game paused.</summary>
    protected override void OnStacked()
    {
        base.OnStacked();
        SetVolume(0f);
        pause.Take();
    }

    /// <summary>Master volume 1 and the game running again, at the time scale it had before the pause.</summary>
    protected override void OnUnstacked()
    {
        base.OnUnstacked();
        Unpause();
    }

    /// <summary>
    /// A pause menu destroyed while still on the stack goes with its scene (a level loaded while it is open):
    /// the pause must not outlive it into the next scene, where no menu would be left to lift it.
    /// </summary>
    protected override void OnDestroyInternal()
    {
        base.OnDestroyInternal();
        if (IsStacked)
        {
            Unpause();
        }
    }

    private void Resume()
    {
        pause.Release();
        Manager<MenuManager>.Instance?.DeactivateMenu();
    }

    private void Unpause()
    {
        SetVolume(1f);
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
