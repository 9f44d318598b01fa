using Platform.Content;
using Platform.Hosting;
using Platform.Preferences;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Gui.Menus;
using Quarvel.GameModes;
using Quarvel.Missions;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Game.Tests.Gameplay.Modes;

/// <summary>
/// The shipped endless arena and endless mission (one 0.02 s physics step per frame) with the shipped core,
/// garage, profile and drivers. <see cref="Boot"/> loads the arena, whose mission manager makes and starts
/// the endless mode as in a real run. The shipped menus are tapped through the GUI camera's ray.
/// <see cref="StartNewHost"/> replaces the host by a fresh one, so that a play can be played again as it was.
/// </summary>
public abstract class EndlessModeTestBase : HostTestBase
{
    private readonly string preferencesPath = TempFiles.NewPath("prefs.json");
    private UiDriver? driver;
    private Host? newHost;

    /// <summary>The running host: the test's own until <see cref="StartNewHost"/> makes another.</summary>
    protected Host Current => newHost ?? Host;

    protected UiDriver Driver => driver ??= new UiDriver(Current);

    protected static MenuManager Menus => Manager<MenuManager>.Instance ?? throw new InvalidOperationException("No menu manager.");

    protected static GuiManager Gui => Manager<GuiManager>.Instance ?? throw new InvalidOperationException("No GUI manager.");

    protected override HostOptions CreateOptions() => CreateOptions(preferencesPath);

    /// <summary>The build list: the arena's scene alone, unless a test class needs more.</summary>
    protected virtual IReadOnlyList<SceneSource> CreateScenes() => [CreateArenaScene()];

    /// <summary>The arena's scene: the shipped document as it is, unless a test class builds a variant of it.</summary>
    protected virtual SceneSource CreateArenaScene() => new DocumentSceneSource("EndlessArena", "Scenes/EndlessArena");

    /// <summary>A new host with the same options and a new profile file, as the test's first host had: the one before is disposed.</summary>
    protected void StartNewHost()
    {
        newHost = new Host(CreateOptions(TempFiles.NewPath("prefs.json")));
        driver = null;
    }

    /// <summary>The running endless mode.</summary>
    protected static EndlessGameMode Mode =>
        Manager<GameModeManager>.Instance?.GetGameMode<EndlessGameMode>() ?? throw new InvalidOperationException("No endless mode runs.");

    protected static VehicleDamage Damage(AdvancedCar car) => ((Vehicle)car).VehicleDamage!;

    /// <summary>Makes the shipped endless mission current (with the tutorial flag as given), loads the arena and starts the core.</summary>
    protected void Boot(bool tutorialCompleted = true)
    {
        if (tutorialCompleted)
        {
            Prefs.SetInt(EndlessGameMode.PpKeyTutorialCompleted, 1);
        }

        var mission = Resources.Load<DerbyMission>("Assets/Gameplay/Missions/ENDLESS_001") ?? throw new InvalidOperationException("No endless mission.");
        MissionManager.SetMission(mission, true);
        Current.LoadFirstScene();
        UlvaneCore.Kickstart();
    }

    /// <summary>Boots and steps until the first wave's spawn cutscene has ended and, after GO, the opponents drive.</summary>
    protected EndlessGameMode BootIntoFight()
    {
        Boot();
        Current.StepUntil(() => Mode.IsStarted && !Mode.IsCutsceneModeEnabled && Mode.IsCountdownFinished && Mode.SpawnedAi.Count == 3, 600, "the first wave's fight");
        return Mode;
    }

    /// <summary>Wrecks every opponent of the wave as the player's hits would.</summary>
    protected static void WreckWaveByPlayer(EndlessGameMode mode)
    {
        foreach (var ai in mode.SpawnedAi.ToArray())
        {
            var car = ai.Car!;
            Damage(car).Health = 0f;
            mode.OnCarBroke(new DamageInformation { Receiver = car, Inflicter = mode.PlayerCar });
        }
    }

    /// <summary>Taps a world-space GUI element through the GUI camera's ray.</summary>
    protected void TapWorld(Component element) => Driver.TapWorldPoint(Gui.GuiCamera!, element.Transform.Position);

    /// <summary>Steps until the wave-result menu is shown, taps its next button and steps until the menu has closed.</summary>
    protected EndlessWaveResultMenu PassWaveResultMenu()
    {
        EndlessWaveResultMenu? menu = null;
        Current.StepUntil(() => (menu = Menus.ActiveMenu as EndlessWaveResultMenu) is not null && menu.SceneObject.ActiveInHierarchy, 600, "the wave-result menu");
        TapWorld(menu!.ButtonNext!);
        Current.StepUntil(() => !menu.IsStacked, 600, "the wave-result menu to close");
        return menu;
    }

    public override void Dispose()
    {
        newHost?.Dispose();
        base.Dispose();
    }

    private HostOptions CreateOptions(string preferences) => new()
    {
        PreferencesPath = preferences,
        FrameDelta = 0.02f,
        Scenes = CreateScenes(),
    };

    protected string[] LogLines(string text) => Current.Log.Messages().Where(m => m.Contains(text, StringComparison.Ordinal)).ToArray();
}
