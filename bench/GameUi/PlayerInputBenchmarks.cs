using BenchmarkDotNet.Attributes;
using Platform.Content;
using Platform.Hosting;
using Platform.Input;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Cars.DerbyCar;
using Quarvel.Input.Touch;
using Quarvel.Profile;
using Quarvel.World;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gui;
using UlvaneEngine.Input.UI.Components;

namespace Bench.GameUi;

/// <summary>
/// The player controller's frame step on the shipped derby car in the arena, with the shipped core
/// running: fingers hold the accelerator, the right arrow (or, in the tilt scheme, the device tilted
/// 0.2 g to the right) and the nitro button, and the up arrow key is held, so every source is read and the
/// limiter runs. <see cref="UpdateInput"/> is the step alone; <see cref="Frame"/> is a whole frame of the
/// host (event system, the car's physics step, the controller). Neither may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class PlayerInputBenchmarks
{
    private Host host = null!;
    private QvPlayer player = null!;

    [Params(TouchInputMode.ArrowPedals, TouchInputMode.AccelerometerSliders)]
    public TouchInputMode Scheme { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Open("Arena", kickstart: true);
        host.StepFrame();
        var profile = PlayerProfile.Instance ?? throw new InvalidOperationException("No profile.");
        profile.TouchInputMode = Scheme;

        var template = Resources.Load<DerbyCar>("Assets/Vehicles/DerbyCar") ?? throw new InvalidOperationException("The derby car did not load.");
        var car = EngineObject.Instantiate(template, new Vector3(0f, 0.05f, -490f), Quaternion.Identity);
        car.HasNitro = true;
        car.NitroTimeMax = 1e6f;
        var buttons = new UiInputButton[7];
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i] = AddButton(i);
        }

        player = new SceneObject("World").AddComponent<WorldManager>().AddPlayer<QvPlayer>();
        player.TouchButtonsOverride = new TouchDrivingButtons(buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5], buttons[6]);
        player.Car = car;
        host.StepFrames(25);

        var accel = Scheme == TouchInputMode.ArrowPedals ? 3 : 5;
        Hold(buttons[accel], accel);
        Hold(buttons[2], 2);
        Hold(buttons[0], 0);
        host.Input.SetAcceleration(new Vector3(0.2f, 0f, -0.98f));
        host.Input.PressKey(Key.UpArrow);
        host.StepFrames(60);
        if (player.MotorInput < 1f || player.NitroInput != 1 || !(player.FinalSteerInput > 0f))
        {
            throw new InvalidOperationException("The controls are not held.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void UpdateInput() => player.UpdateInput();

    [Benchmark]
    public void Frame() => host.StepFrame();

    private static UiInputButton AddButton(int index)
    {
        var rect = RectTransform.Create("Button" + index, Manager<GuiManager>.Instance!.UiRoot!.MenuRoot!);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(150f, 150f);
        rect.AnchoredPosition = new Vector2(100f + (index * 250f), 100f);
        rect.SceneObject.AddComponent<Image>();
        return rect.SceneObject.AddComponent<UiInputButton>();
    }

    private void Hold(UiInputButton button, int finger) => host.Input.TouchDown(finger, button.RectTransform.GetScreenCenter());
}
