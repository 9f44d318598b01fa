using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Gui.Menus;

namespace Quarvel.Gui.Menus;

/// <summary>A small world-space menu that starts the city's missions directly; no screen of the game opens it. Main thread only.</summary>
public class QuickGameMenu : Menu
{
    /// <summary>The city level the missions are played in.</summary>
    public const string CityLevel = "ZazEdur";

    public Button? ButtonBankRobberClassic;

    public Button? ButtonBankRobberEasy;

    public Button? ButtonBack;

    public Mission? BankRobberClassicMission;

    public Mission? BankRobberEasyMission;

    public Mission? DestructionMission;

    /// <summary>Makes <paramref name="mission"/> current with progress tracking and loads the city through the loading scene.</summary>
    public static void StartMission(Mission? mission)
    {
        MissionManager.SetMission(mission, true);
        UlvaneCore.Instance?.LoadLevel(CityLevel);
    }

    /// <summary>Starts the destruction mission; no button calls it.</summary>
    public void OnDestructionClicked() => StartMission(DestructionMission.OrNull());

    /// <summary>The base step, then the buttons: the two bank-robber missions and back.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (ButtonBankRobberClassic.IsAlive())
        {
            ButtonBankRobberClassic.OnClicked += _ => StartMission(BankRobberClassicMission.OrNull());
        }

        if (ButtonBankRobberEasy.IsAlive())
        {
            ButtonBankRobberEasy.OnClicked += _ => StartMission(BankRobberEasyMission.OrNull());
        }

        if (ButtonBack.IsAlive())
        {
            ButtonBack.OnClicked += static _ => Manager<MenuManager>.Instance?.DeactivateMenu();
        }
    }
}
