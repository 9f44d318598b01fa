using Game.Tests.vehicles.derby;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Cars.DerbyCar;
using Quarvel.Input.Touch;
using Quarvel.Profile;
using Quarvel.World;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gui;
using UlvaneEngine.Input.UI.Components;

namespace Game.Tests.GameUi.Input;

/// <summary>
/// The shipped arena and game content with the core started (profile, the game's input manager, the GUI
/// manager with its event system), at one physics step of 0.02 s per frame. The car HUD's seven driving
/// buttons stand as screen-space input buttons in a row near the bottom of the screen, each pressed by a
/// finger of its own through the host's input; the player's controller reads them in place of the HUD.
/// </summary>
public abstract class PlayerInputTestBase : DerbyArenaTestBase
{
    /// <summary>The driving buttons in the order of <see cref="TouchDrivingButtons"/>; a button's index is its finger.</summary>
    protected static readonly string[] ButtonNames = ["Nitro", "ArrowLeft", "ArrowRight", "PedalAccel", "PedalReverse", "PedalAccelGyro", "PedalReverseGyro"];

    // Set before the base constructor asks for the options: field initialisers run first.
    private readonly string preferencesPath = TempFiles.NewPath("prefs.json");
    private readonly Dictionary<string, UiInputButton> buttons = new(StringComparer.Ordinal);
    private Host? restarted;

    protected PlayerInputTestBase()
    {
        UlvaneCore.Kickstart();
        Host.StepFrame();
    }

    /// <summary>The running host: the test's own until <see cref="Restart"/> makes another.</summary>
    protected Host Current => restarted ?? Host;

    protected static PlayerProfile Profile => PlayerProfile.Instance ?? throw new InvalidOperationException("No player profile.");

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = preferencesPath,
        FrameDelta = 0.02f,
        Scenes = [new DocumentSceneSource("Arena", "Scenes/Arena")],
    };

    /// <summary>The driving button of that name (see <see cref="ButtonNames"/>), made on first use.</summary>
    protected UiInputButton Button(string name)
    {
        if (buttons.TryGetValue(name, out var existing))
        {
            return existing;
        }

        var index = Array.IndexOf(ButtonNames, name);
        if (index < 0)
        {
            throw new ArgumentException("No driving button \"" + name + "\".", nameof(name));
        }

        var parent = Manager<GuiManager>.Instance?.UiRoot?.MenuRoot ?? throw new InvalidOperationException("No UI root.");
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(150f, 150f);
        rect.AnchoredPosition = new Vector2(100f + (index * 250f), 100f);
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<UiInputButton>();
        buttons.Add(name, button);
        return button;
    }

    /// <summary>All seven driving buttons as the controller's touch step reads them.</summary>
    private protected TouchDrivingButtons HudButtons() => new(
        Button("Nitro"), Button("ArrowLeft"), Button("ArrowRight"), Button("PedalAccel"), Button("PedalReverse"), Button("PedalAccelGyro"), Button("PedalReverseGyro"));

    /// <summary>A finger goes down on the button in the next frame and stays.</summary>
    protected void Hold(string name) => Current.Input.TouchDown(Array.IndexOf(ButtonNames, name), Button(name).RectTransform.GetScreenCenter());

    /// <summary>The button's finger lifts in the next frame.</summary>
    protected void Lift(string name) => Current.Input.TouchUp(Array.IndexOf(ButtonNames, name));

    /// <summary>The device tilted so that its sideways acceleration reads <paramref name="sidewaysG"/> from the next frame on.</summary>
    protected void Tilt(float sidewaysG) => Current.Input.SetAcceleration(new Vector3(sidewaysG, 0f, -MathF.Sqrt(1f - (sidewaysG * sidewaysG))));

    /// <summary>
    /// The world's new main player driving a freshly spawned, settled derby car and reading the driving buttons
    /// (unless <paramref name="withHud"/> is off: then there is no HUD, as outside a derby mode).
    /// </summary>
    protected (QvPlayer Player, DerbyCar Car) SpawnPlayer(TouchInputMode mode = TouchInputMode.ArrowPedals, bool withHud = true, Vector3? position = null)
    {
        Profile.TouchInputMode = mode;
        var car = SpawnDerbyCar(position);
        var world = new SceneObject("World").AddComponent<WorldManager>();
        var player = world.AddPlayer<QvPlayer>();
        if (withHud)
        {
            player.TouchButtonsOverride = HudButtons();
        }

        player.Car = car;
        return (player, car);
    }

    /// <summary>
    /// The log's problems, less the derby car's own notes that its template names no default skin upgrades
    /// (the garage supplies those, and there is none here).
    /// </summary>
    protected string[] InputProblems() => Array.FindAll(Problems(), p => !p.Contains("upgrade is not set for car", StringComparison.Ordinal));

    /// <summary>A new run: a fresh host on the same preference file, in the arena with the core started. Unflushed writes are gone.</summary>
    protected void Restart()
    {
        restarted = new Host(CreateOptions());
        restarted.LoadFirstScene();
        UlvaneCore.Kickstart();
        restarted.StepFrame();
        buttons.Clear();
    }

    public override void Dispose()
    {
        restarted?.Dispose();
        base.Dispose();
    }
}
