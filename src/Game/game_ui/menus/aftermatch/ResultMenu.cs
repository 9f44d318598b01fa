using Platform.Preferences;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Ads;
using Quarvel.GameModes;
using Quarvel.Gui.Garage;
using Quarvel.Missions;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Gui.Menus;

/// <summary>
/// A result screen that keeps a mode's best and last result in the preference store, under the running
/// mode's <see cref="QvGameMode.BestResultKey"/> and <see cref="QvGameMode.LastResultKey"/>: a won match
/// shows this result, the previous last one and the best one (replaced when beaten). Which result, how it is
/// stored, compared and shown is the derived menu's. The back key goes to the main menu. Main thread only.
/// </summary>
/// <typeparam name="T">The kind of result.</typeparam>
public abstract class ResultMenu<T> : Menu
{
    [Authored]
    private TextMesh? textCurrent = null;

    [Authored]
    private TextMesh? textLast = null;

    [Authored]
    private TextMesh? textBest = null;

    [Authored]
    private TextMesh? textTitle = null;

    [Authored]
    private Transform? scoresRoot = null;

    [Authored]
    private Button? buttonRestart = null;

    [Authored]
    private Button? buttonMoreGames = null;

    [Authored]
    private Button? buttonMainMenu = null;

    [Authored]
    private Button? buttonNextMission = null;

    /// <summary>The running mode as the game's mode, or none.</summary>
    public QvGameMode? GameMode => Manager<GameModeManager>.Instance?.GameMode as QvGameMode;

    /// <summary>This match's result text.</summary>
    public TextMesh? TextCurrent => textCurrent.OrNull();

    /// <summary>The previous last result's text.</summary>
    public TextMesh? TextLast => textLast.OrNull();

    /// <summary>The best result's text.</summary>
    public TextMesh? TextBest => textBest.OrNull();

    /// <summary>The title text.</summary>
    public TextMesh? TextTitle => textTitle.OrNull();

    /// <summary>The parent of the result texts.</summary>
    public Transform? ScoresRoot => scoresRoot.OrNull();

    public Button? ButtonRestart => buttonRestart.OrNull();

    public Button? ButtonMoreGames => buttonMoreGames.OrNull();

    public Button? ButtonMainMenu => buttonMainMenu.OrNull();

    public Button? ButtonNextMission => buttonNextMission.OrNull();

    /// <summary>The store key of the best result; empty without a game mode.</summary>
    protected string keyBest => GameMode?.BestResultKey ?? string.Empty;

    /// <summary>The store key of the last result; empty without a game mode.</summary>
    protected string keyLast => GameMode?.LastResultKey ?? string.Empty;

    /// <summary>This match's result, shown and stored as the last one, and as the best one when it beats it.</summary>
    public void ProcessScore()
    {
        if (GameMode is null)
        {
            return;
        }

        var current = GetCurrent();
        UpdateBest(current);
        UpdateLast(current);
        SetText(textCurrent, FormatString(current));
    }

    /// <summary>Shows the stored best unless <paramref name="current"/> beats it or none is stored; then <paramref name="current"/> is stored and shown as best.</summary>
    public void UpdateBest(T current)
    {
        var key = keyBest;
        if (Prefs.HasKey(key))
        {
            var best = GetValue(key);
            if (!IsBetterThan(current, best))
            {
                SetText(textBest, FormatString(best));
                return;
            }
        }

        SetValue(key, current);
        SetText(textBest, FormatString(current));
    }

    /// <summary>Shows the stored last result, then stores <paramref name="current"/> as the last one.</summary>
    public void UpdateLast(T current)
    {
        var key = keyLast;
        SetText(textLast, FormatString(GetValue(key)));
        SetValue(key, current);
    }

    /// <summary>Deletes the best and the last result from the preference store.</summary>
    public void ClearRecords()
    {
        if (GameMode is null)
        {
            return;
        }

        Prefs.DeleteKey(keyBest);
        Prefs.DeleteKey(keyLast);
    }

    /// <summary>The mission again (its entry fee charged).</summary>
    public void OnReplayClicked(GuiComponent? sender) => QvMissionManager.RestartMission(false);

    /// <summary>The more-games page.</summary>
    public void OnMoreGamesClicked(GuiComponent? sender) => QvAdManager.Instance?.ShowMoreGames();

    /// <summary>The main menu, through the loading scene.</summary>
    public void OnMainMenuClicked(GuiComponent? sender) => UlvaneCore.Instance?.LoadLevel(UlvaneCore.MainMenuScene);

    /// <summary>Opens mission selection.</summary>
    public void OnNextMissionClicked(GuiComponent? sender) => Manager<MenuManager>.Instance?.ActivateMenu<MissionSelectMenu>();

    /// <summary>This match's result.</summary>
    protected abstract T GetCurrent();

    /// <summary>The result stored under <paramref name="key"/> (a default one when none is).</summary>
    protected abstract T GetValue(string key);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>.</summary>
    protected abstract void SetValue(string key, T value);

    /// <summary>Whether <paramref name="input"/> beats <paramref name="compareTo"/>.</summary>
    protected abstract bool IsBetterThan(T input, T compareTo);

    /// <summary>The text shown for <paramref name="value"/>.</summary>
    protected abstract string FormatString(T value);

    /// <summary>A won match: <see cref="ProcessScore"/>.</summary>
    protected virtual void OnPlayerWon() => ProcessScore();

    /// <summary>A lost match: without cross-promotions the restart button takes the next-mission button's place.</summary>
    protected virtual void OnPlayerLost()
    {
        var crossPromotions = QvAdManager.Instance?.CrossPromotionsEnabled ?? false;
        if (!crossPromotions && buttonRestart.IsAlive() && buttonNextMission.IsAlive())
        {
            buttonRestart.Transform.Position = buttonNextMission.Transform.Position;
        }
    }

    /// <summary>The menu's creation, the four buttons' clicks, no back action, and the more-games button only with cross-promotions.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (buttonRestart.IsAlive())
        {
            buttonRestart.OnClicked += OnReplayClicked;
        }

        if (buttonMoreGames.IsAlive())
        {
            buttonMoreGames.OnClicked += OnMoreGamesClicked;
        }

        if (buttonMainMenu.IsAlive())
        {
            buttonMainMenu.OnClicked += OnMainMenuClicked;
        }

        if (buttonNextMission.IsAlive())
        {
            buttonNextMission.OnClicked += OnNextMissionClicked;
        }

        SupportsBackButton = false;
        UseBackToClose = false;
        if (buttonMoreGames.IsAlive())
        {
            buttonMoreGames.SceneObject.SetActive(QvAdManager.Instance?.CrossPromotionsEnabled ?? false);
        }
    }

    /// <summary>
    /// The back key loads the main menu. It comes from the menu manager, once a press and only while this menu
    /// is on top; with the menu's back support off, <see cref="Menu.PressBack"/> does not reach here.
    /// </summary>
    protected override void OnBackPressed()
    {
        base.OnBackPressed();
        UlvaneCore.Instance?.LoadMainMenu();
    }

    /// <summary>A won match processes the result; a lost one rearranges the buttons.</summary>
    protected override void OnStacked()
    {
        base.OnStacked();
        if (GameMode?.PlayerWon ?? false)
        {
            OnPlayerWon();
        }
        else
        {
            OnPlayerLost();
        }
    }

    private static void SetText(TextMesh? text, string value)
    {
        if (text.IsAlive())
        {
            text.Text = value;
        }
    }
}
