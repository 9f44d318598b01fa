using BenchmarkDotNet.Attributes;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Quarvel.AI.Agents.Derby.Racing;
using Quarvel.AI.Profiles;
using Quarvel.Cars.DerbyCar;
using Quarvel.Gui.Hud;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gui.Hud;

namespace Bench.GameUi;

/// <summary>
/// The derby HUD's frame in the shipped arena with the shipped core and HUD part templates: the derby HUD
/// (its frame step), the minimap drawing the player's car and five opponents, the health markers over the
/// five opponents (one of them wrecked, one behind the camera), the collision banner waiting, and the car
/// HUD part, all shown. The cars are held still (kinematic) so the frame is the HUD's. <see cref="Frame"/>
/// may not allocate once warm. Two parts of the UI stage on their own: <see cref="HeldFingerHitTest"/>, the
/// hit test a finger held on the accelerator gets every frame, and <see cref="CanvasPlacement"/>, the canvases
/// following the screen and their camera (twice a frame).
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmarks
{
    private Host host = null!;
    private Vector2 accelerator;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Open("Arena", kickstart: true);
        host.StepFrame();
        var modes = new SceneObject("GameModes").AddComponent<GameModeManager>();
        UlvaneCore.Instance!.AddManager(modes);
        modes.SetGameMode(SceneObject.CreateTemplate("Mode").AddComponent<HudBench>(), autoStart: true);

        var hud = Manager<HudManager>.Instance!;
        var derby = hud.ActivateHudPart<DerbyHudPart>()!;
        var carHud = hud.ActivateHudPart<CarHudPart>()!;
        var map = derby.Minimap!;
        map.AutodetectLevelSize = false;
        map.LevelSize = new Vector3(1000f, 0f, 1000f);
        map.SetLevelImage(Sprite.Create(null, new Rect(0, 0, 200, 200)));
        derby.SetDisplayMode(DerbyHudPart.DisplayMode.Destruction);
        hud.IsHudEnabled = true;

        var template = Resources.Load<DerbyCar>("Assets/Vehicles/DerbyCar")!;
        var profile = Resources.Load<DriverProfile>("Assets/AI/Drivers/Vex");
        map.SetPlayerCar(Spawn(template, new Vector3(0f, 0.05f, -490f)));
        for (var i = 0; i < 5; i++)
        {
            var car = Spawn(template, new Vector3(-20f + (i * 10f), 0.05f, i == 4 ? -510f : -450f));
            map.RegisterCar(car);
            var driver = car.SceneObject.AddComponent<DerbyRacingCarAI>();
            driver.Enabled = false;
            driver.DriverProfile = profile;
            derby.CarHealthIndicator!.RegisterCar(driver);
            if (i == 0)
            {
                car.VehicleDamage!.Break();
            }
        }

        for (var i = 0; i < 200; i++)
        {
            Frame();
        }

        if (new UiDriver(host).FindTapProblem(carHud.ButtonPedalAccel!, out accelerator) is { } problem)
        {
            throw new InvalidOperationException($"The accelerator cannot be held: {problem}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.StepFrame();

    [Benchmark]
    public bool HeldFingerHitTest() => EventSystem.Current!.Raycast(accelerator, out _);

    [Benchmark]
    public void CanvasPlacement() => Canvas.ForceUpdateCanvases();

    private static DerbyCar Spawn(DerbyCar template, Vector3 position)
    {
        var car = EngineObject.Instantiate(template, position, Quaternion.Identity);
        car.Rigidbody!.IsKinematic = true;
        return car;
    }
}
