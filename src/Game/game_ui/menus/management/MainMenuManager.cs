using Platform.Audio;
using Platform.Scenes;
using Quarvel.Gui.Menus;
using Quarvel.Missions;
using Quarvel.Privacy;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Management;

/// <summary>
/// The main-menu scene's own manager: at the scene's start it plays the menu music, makes its mission
/// current, has the game-mode manager start that mission's mode (the background race), and then shows the
/// privacy step's menu, if any, followed by the main menu. Transient: it lives with its scene. Main thread only.
/// </summary>
public class MainMenuManager : Manager<MainMenuManager>
{
    /// <summary>The scene's mission; its game-mode template is the background race.</summary>
    public DerbyMission? Mission;

    /// <summary>The menu music.</summary>
    public AudioSource? MusicSource;

    private readonly QueuedMenuDisplay queuedMenuDisplay = new();

    public override bool IsPersistentManager => false;

    /// <summary>The queue of start-up menus: the privacy step's menu, then the main menu.</summary>
    public QueuedMenuDisplay QueuedMenuDisplay => queuedMenuDisplay;

    /// <summary>
    /// Refills the queue with the privacy step (its menu, when consent is still to be asked) and the main menu,
    /// and runs it: the privacy menu, when there is one, is shown until it closes; the main menu follows.
    /// </summary>
    public void ShowMenus()
    {
        queuedMenuDisplay.Clear();
        queuedMenuDisplay.AddMenuHandler(static () => QvPrivacyManager.Instance?.ShowPrivacyPolicyMenu());
        queuedMenuDisplay.AddMenuHandler(static () => Manager<MenuManager>.Instance?.ActivateMenu<QvMainMenu>());
        queuedMenuDisplay.ShowMenus();
    }

    /// <summary>The music, the mission made current, its mode started, then the start-up menus.</summary>
    protected override void StartManager()
    {
        base.StartManager();
        if (MusicSource.IsAlive())
        {
            MusicSource.Play();
        }

        var mission = Mission.OrNull();
        MissionManager.SetMission(mission, true);

        // A scene without a game-mode manager has no background race to start.
        var gameModes = Manager<GameModeManager>.Instance;
        if (mission is not null && gameModes is not null)
        {
            gameModes.SetGameMode(mission.GameMode.OrNull(), true);
        }

        ShowMenus();
    }
}
