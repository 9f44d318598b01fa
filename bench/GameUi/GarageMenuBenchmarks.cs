using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Preferences;
using Platform.Scenes;
using Quarvel.Gui.Garage;
using Quarvel.Gui.Menus;
using Quarvel.Profile;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;

namespace Bench.GameUi;

/// <summary>
/// The shipped garage menus at rest in the main-menu scene (its background race running behind them): the
/// mission selection, the car selection with its turning car, and the upgrade menu with an engine upgrade
/// bought and its paywall timer counting down. A frame of each may not allocate once warm, apart from the
/// timer's text, which changes once a second.
/// </summary>
[MemoryDiagnoser]
public class GarageMenuBenchmarks
{
    private Host host = null!;

    [GlobalSetup(Target = nameof(MissionSelectionFrame))]
    public void SetupMissionSelection()
    {
        Boot();
        Open<MissionSelectMenu>();
        host.StepFrames(120);
    }

    [GlobalSetup(Target = nameof(CarSelectionFrame))]
    public void SetupCarSelection()
    {
        Boot();
        Open<CarSelectionMenu>();
        host.StepFrames(120);
    }

    [GlobalSetup(Target = nameof(UpgradeMenuFrame))]
    public void SetupUpgradeMenu()
    {
        Boot();
        PlayerProfileManager.Instance!.PlayerProfile!.SetDollars(1_000_000);
        var selection = Open<CarSelectionMenu>();
        host.StepFrames(60);
        selection.ButtonUpgrade!.Click();
        host.StepFrames(60);
        var menu = Manager<MenuManager>.Instance!.GetMenu<CarUpgradeMenu>() ?? throw new InvalidOperationException("The upgrade menu did not open.");
        menu.BuyBox!.ButtonBuy!.Click();
        host.StepFrames(60);
        var selector = menu.CarUpgradeSelector!;
        if (!selector.UpgradeGroups.Any(g => selector.GetPaywallTimer(g) is { Enabled: true }))
        {
            throw new InvalidOperationException("No paywall timer runs.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A frame of the mission selection at rest.</summary>
    [Benchmark]
    public void MissionSelectionFrame() => host.StepFrame();

    /// <summary>A frame of the car selection with its turning car.</summary>
    [Benchmark]
    public void CarSelectionFrame() => host.StepFrame();

    /// <summary>A frame of the upgrade menu with a running paywall timer.</summary>
    [Benchmark]
    public void UpgradeMenuFrame() => host.StepFrame();

    private void Boot()
    {
        host = BenchScene.OpenShipped(() => Prefs.SetInt("PRIVACY_CONSENT_PERSONALIZATION", 1));
        SceneManager.LoadScene("MainMenu");
        host.StepUntil(() => Manager<MenuManager>.Instance?.ActiveMenu is QvMainMenu, 30, "the main menu");
        host.StepFrames(30);
    }

    private T Open<T>()
        where T : Menu
    {
        var menu = Manager<MenuManager>.Instance!.ActivateMenu<T>() ?? throw new InvalidOperationException(typeof(T).Name + " did not open.");
        host.StepFrames(2);
        return menu;
    }
}
