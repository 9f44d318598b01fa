using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Ads;
using Quarvel.GameModes;
using Quarvel.Gui.Components;
using Quarvel.Management;
using Quarvel.Profile;
using Quarvel.Tutorials;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Quarvel.Gui.Menus;

/// <summary>
/// Base of the menus at the end of a derby match or an endless run: at creation it takes the shared profile
/// bar (hidden until the menu is pushed) and makes the rewarded-ad button; when pushed it shows the bar,
/// announces a level-up reward of the match and asks for the "game_over" interstitial. Restart plays the
/// mission completed last again; home loads the main menu. Only derby modes open these menus; without one
/// the mode's parts are left out. Main thread only.
/// </summary>
public class GameOverMenu : Menu
{
    /// <summary>The rewarded-ad button's local scale under its root.</summary>
    public static readonly Vector3 RewardedAdButtonScale = new(1.1f, 1.1f, 1.1f);

    private PlayerProfileBar? playerProfileBarInst;

    /// <summary>The title picture set on the profile bar.</summary>
    public Sprite? PlayerProfileBarSprite;

    /// <summary>The parent of the rewarded-ad button.</summary>
    public Transform? RewardedAdButtonRoot;

    private Button? rewardedAdButton;

    /// <summary>The rewarded-ad button's template; none means no button.</summary>
    public CurrencyRewardedAdButton? RewardedAdButtonTemplate;

    private DerbyGameMode? gameMode;

    /// <summary>The profile bar taken at creation (none without a profile bar template).</summary>
    public PlayerProfileBar? PlayerProfileBarInstance => playerProfileBarInst.OrNull();

    /// <summary>The rewarded-ad button made at creation, or none.</summary>
    public Button? RewardedAdButton => rewardedAdButton.OrNull();

    /// <summary>The finished match's derby mode, taken when the menu was pushed; none when another mode (or none) runs.</summary>
    public DerbyGameMode? GameMode => gameMode.OrNull();

    /// <summary>
    /// Closes a framework message box that is on top (the level-up notice, for one), then opens the menu of
    /// type <typeparamref name="T"/> and returns it (none without a menu manager or a template of it).
    /// </summary>
    public static T? SafeActivateMenu<T>()
        where T : Menu
    {
        var manager = Manager<MenuManager>.Instance;
        if (manager is null)
        {
            return null;
        }

        if (manager.ActiveMenu is FrameworkMessageBox box)
        {
            box.Close();
        }

        return manager.ActivateMenu<T>();
    }

    /// <summary>
    /// Plays the mission completed last again: it becomes the current mission and the active level is loaded
    /// again through the loading scene, with no entry fee. Without a completed mission the current one stays.
    /// </summary>
    public void OnButtonRestartClicked(GuiComponent? sender)
    {
        // Setting a missing completed mission would drop the current one and restart the level's test mission.
        var completed = MissionManager.CompletedMission;
        if (completed.IsAlive())
        {
            MissionManager.Mission = completed;
        }

        UlvaneCore.Instance?.RestartLevel();
    }

    /// <summary>Loads "MainMenu" through the loading scene.</summary>
    public void OnButtonHomeClicked(GuiComponent? sender) => UlvaneCore.Instance?.LoadMainMenu();

    /// <summary>Makes the rewarded-ad button under its root (scale 1.1) when there is a template and no tutorial runs.</summary>
    public void ConfigureRewardedAdButton()
    {
        var template = RewardedAdButtonTemplate.OrNull();
        if (template is null || TutorialManager.IsTutorialInProgress || rewardedAdButton.IsAlive())
        {
            return;
        }

        var button = Instantiate(template, RewardedAdButtonRoot.OrNull(), worldPositionStays: false);
        button.Transform.LocalPosition = Vector3.Zero;
        button.Transform.LocalRotation = Quaternion.Identity;
        button.Transform.LocalScale = RewardedAdButtonScale;
        rewardedAdButton = button;
    }

    /// <summary>The menu's creation, then the profile bar (its title picture set, hidden) and the rewarded-ad button.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        playerProfileBarInst = PlayerProfileBar.CreateInstance();
        var bar = playerProfileBarInst.OrNull();
        if (bar is not null)
        {
            bar.SetTitleSprite(PlayerProfileBarSprite);
            bar.SceneObject.SetActive(false);
        }

        ConfigureRewardedAdButton();
    }

    /// <summary>
    /// Takes the running derby mode, shows the profile bar, announces the match's level-up reward unless a
    /// tutorial runs, then asks for the "game_over" interstitial.
    /// </summary>
    protected override void OnStacked()
    {
        base.OnStacked();
        gameMode = Manager<GameModeManager>.Instance?.GameMode as DerbyGameMode;

        var bar = playerProfileBarInst.OrNull() ?? PlayerProfileBar.Instance;
        bar?.SceneObject.SetActive(true);

        var mode = GameMode;
        if (mode is not null && mode.Rewards.ReceivedLevelUpReward && !TutorialManager.IsTutorialInProgress)
        {
            var nextLevel = Manager<PlayerProfileManager>.Instance?.GetNextLevelForReward() ?? 0;
            QvMenuManager.ShowLevelUpReward(mode.Rewards.RewardLevel, nextLevel, mode.Rewards.VcGained);
        }

        QvAdManager.Instance?.ShowGameOverAd();
    }
}
