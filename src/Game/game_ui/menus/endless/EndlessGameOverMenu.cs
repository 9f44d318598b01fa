using System.Collections;
using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.GameModes;
using Quarvel.GameServices;
using Quarvel.Gui.Garage;
using Quarvel.Management;
using Quarvel.Missions;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Tools;

namespace Quarvel.Gui.Menus;

/// <summary>
/// The end of an endless run: crash money, wave money, experience, the wave reached and the run's score,
/// with restart, garage, main-menu and leaderboard buttons (the leaderboard button pulses while the menu is
/// shown); the profile bar, level-up reward, "game_over" interstitial and rewarded-ad button come from
/// <see cref="GameOverMenu"/>. Main thread only; the sign-in answer comes through the game service's callback.
/// </summary>
public class EndlessGameOverMenu : GameOverMenu
{
    /// <summary>The warning of the leaderboard button when no game service exists.</summary>
    public const string NoGameServiceWarning = "Can't show leaderboard because no GameService is available.";

    private static readonly Vector3 GameServicePulseScale = new(1.2f, 1.2f, 1.2f);

    public Button? ButtonRestart;

    public Button? ButtonGarage;

    public Button? ButtonMainMenu;

    /// <summary>Opens the current mission's leaderboard, signing in first when needed.</summary>
    public Button? ButtonGameService;

    public TextMesh? TextRewardCrashMoney;

    public TextMesh? TextRewardWaveMoney;

    public TextMesh? TextRewardXP;

    public TextMesh? TextWaveReached;

    public TextMesh? TextHighscore;

    private int highscore;

    /// <summary>The score submitted to the leaderboard after a sign-in from this menu.</summary>
    public int Highscore => highscore;

    private static GameService? CurrentGameService => Manager<GameServiceManager>.Instance?.GameService;

    private static Leaderboard? CurrentLeaderboard => (MissionManager.Mission as DerbyMission)?.Leaderboard;

    /// <summary>
    /// Shows the run's rewards, the wave reached and <paramref name="highscore"/> (kept for the leaderboard),
    /// and binds the four buttons (binding again replaces the earlier binding).
    /// </summary>
    public void Fill(DerbyGameMode.PlayerRewards rewards, int waveReached, int highscore)
    {
        this.highscore = highscore;
        SetText(TextRewardCrashMoney, rewards.CrashMoney);
        SetText(TextRewardWaveMoney, rewards.CompletionMoney);
        SetText(TextRewardXP, rewards.XpGained);
        SetText(TextWaveReached, waveReached);
        SetText(TextHighscore, highscore);

        Bind(ButtonRestart, OnButtonRestartClicked);
        Bind(ButtonGarage, OnButtonGarageClicked);
        Bind(ButtonMainMenu, OnButtonHomeClicked);
        Bind(ButtonGameService, OnButtonGameServiceClicked);
    }

    /// <summary>Opens the car selection with the endless header, closing a message box on top first.</summary>
    public void OnButtonGarageClicked(GuiComponent? sender)
    {
        SafeActivateMenu<CarSelectionMenu>()?.SetHeaderType(CarSelectionMenu.HeaderType.Endless);
    }

    /// <summary>The leaderboard button: with no game service, a warning; signed in, the leaderboard; else a sign-in first.</summary>
    public void OnButtonGameServiceClicked(GuiComponent? sender)
    {
        var service = CurrentGameService;
        if (service is null)
        {
            Log.Warning(NoGameServiceWarning, this);
            return;
        }

        if (service.IsSignedIn)
        {
            ShowLeaderboard();
            return;
        }

        service.Authenticate(LeaderboardSignInCallback);
    }

    /// <summary>Shows the current mission's leaderboard when a service exists and the player is signed in.</summary>
    public void ShowLeaderboard()
    {
        var service = CurrentGameService;
        if (service is not null && service.IsSignedIn)
        {
            service.ShowLeaderboard(CurrentLeaderboard);
        }
    }

    /// <summary>The sign-in's answer: failure shows the sign-in-failed box (no offline offer); success submits the score and shows the leaderboard.</summary>
    public void LeaderboardSignInCallback(bool wasSuccessful)
    {
        if (!wasSuccessful)
        {
            QvMenuManager.ShowGameServiceLoginFailed(false);
            return;
        }

        // The menu may have gone with its scene while the platform asked the player.
        var service = CurrentGameService;
        if (service is null)
        {
            return;
        }

        service.SubmitScore(highscore, CurrentLeaderboard);
        ShowLeaderboard();
    }

    /// <summary>The menu's activation, then the leaderboard button's endless pulse (1 to 1.2, one wave a second).</summary>
    protected override void OnActivated()
    {
        base.OnActivated();
        var button = ButtonGameService.OrNull();
        if (button is not null && SceneObject.ActiveInHierarchy)
        {
            var transform = button.Transform;
            StartRoutine(PulseGameServiceButton(transform));
        }
    }

    private static IEnumerator PulseGameServiceButton(Transform transform) =>
        MotionTools.Pulsate(1f, float.PositiveInfinity, value =>
        {
            if (transform.IsAlive())
            {
                transform.LocalScale = Vector3.Lerp(Vector3.One, GameServicePulseScale, value);
            }
        });

    private static void Bind(Button? button, OnClickedHandler handler)
    {
        if (button.IsAlive())
        {
            button.OnClicked -= handler;
            button.OnClicked += handler;
        }
    }

    private static void SetText(TextMesh? text, int value)
    {
        if (text.IsAlive())
        {
            text.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
