using Game.Tests.GameUi.Hud.Fixtures;
using Game.Tests.vehicles.derby;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Quarvel.AI.Agents.Derby.Base;
using Quarvel.AI.Profiles;
using Quarvel.Cars.DerbyCar;
using Quarvel.Profile;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Hud;
using UlvaneEngine.Gui.Menus;

namespace Game.Tests.GameUi.Hud;

/// <summary>
/// The shipped arena and game content with the core started (the shipped HUD manager and its HUD part
/// templates, the GUI and menu managers, the profile), at one physics step of 0.02 s per frame, with a
/// game-mode manager running a mode without rules, which hosts the HUD's routines. The HUD starts hidden, as
/// every scene does; <see cref="ShowHud"/> shows it.
/// </summary>
public abstract class HudArenaTestBase : DerbyArenaTestBase
{
    /// <summary>Seconds per frame.</summary>
    protected const float Frame = 0.02f;

    protected HudArenaTestBase()
    {
        UlvaneCore.Kickstart();
        Host.StepFrame();
        Modes = new SceneObject("GameModes").AddComponent<GameModeManager>();
        UlvaneCore.Instance!.AddManager(Modes);
        Modes.SetGameMode(SceneObject.CreateTemplate("Mode").AddComponent<HudGameMode>(), autoStart: true);
    }

    protected GameModeManager Modes { get; }

    protected GameMode Mode => Modes.GameMode ?? throw new InvalidOperationException("No game mode.");

    protected static HudManager Hud => Manager<HudManager>.Instance ?? throw new InvalidOperationException("No HUD manager.");

    protected static GuiManager Gui => Manager<GuiManager>.Instance ?? throw new InvalidOperationException("No GUI manager.");

    protected static MenuManager Menus => Manager<MenuManager>.Instance ?? throw new InvalidOperationException("No menu manager.");

    protected static PlayerProfile Profile => PlayerProfile.Instance ?? throw new InvalidOperationException("No player profile.");

    protected static Camera GuiCamera => Gui.GuiCamera ?? throw new InvalidOperationException("No GUI camera.");

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        FrameDelta = Frame,
        Scenes = [new DocumentSceneSource("Arena", "Scenes/Arena")],
    };

    /// <summary>The shipped part of type <typeparamref name="T"/>, made on first use (while the HUD is hidden its creation step waits).</summary>
    protected static T Part<T>()
        where T : HudPart
        => Hud.ActivateHudPart<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} template.");

    /// <summary>Shows the HUD (the parts made so far run their creation step) and steps a frame.</summary>
    protected void ShowHud()
    {
        Hud.IsHudEnabled = true;
        Host.StepFrame();
    }

    /// <summary>Steps frames for about <paramref name="seconds"/> of game time.</summary>
    protected void Seconds(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Frame));

    /// <summary>Registers a pause menu template with the scene's menu manager.</summary>
    protected static void AddPauseMenu()
    {
        var obj = SceneObject.CreateTemplate("Pause");
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(400f, 300f);
        obj.AddComponent<Image>();
        var pause = obj.AddComponent<HudPause>();
        var database = SceneObject.CreateTemplate("Database").AddComponent<MenuDatabase>();
        database.Menus.Add(pause);
        Menus.MenuDatabase = database;
        Menus.LoadMenus();
        Menus.PauseMenu = pause;
    }

    /// <summary>A settled copy of the shipped derby car with a computer driver that does not drive, whose profile is the shipped "Vex".</summary>
    protected DerbyCarAI SpawnOpponent(Vector3 position, float heading = 0f)
    {
        var car = SpawnDerbyCar(position, heading);
        var driver = car.SceneObject.AddComponent<World.AI.Fixtures.ApproachDriver>();
        driver.Enabled = false;
        driver.DriverProfile = Resources.Load<DriverProfile>("Assets/AI/Drivers/Vex");
        return driver;
    }

    /// <summary>The log's problems, less the derby car's notes that its template names no default skin upgrades (the garage supplies those).</summary>
    protected string[] HudProblems() => Array.FindAll(Problems(), p => !p.Contains("upgrade is not set for car", StringComparison.Ordinal));

    /// <summary>A derby car's health fraction set directly.</summary>
    protected static void SetHealth(DerbyCar car, float fraction)
    {
        var damage = car.VehicleDamage!;
        damage.SetHealth(damage.MaxHealth * fraction);
    }
}
