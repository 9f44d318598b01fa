/*
 * Times the continue-key query and a small pedal HUD against a booted game host. Two setups bring
 * about different input states, and BenchmarkDotNet runs the one whose target names the benchmark,
 * so one host field is filled and the other stays null. Each setup boots through the same helper,
 * injects its input, steps frames and then throws if the wanted state is absent, so a wrong state
 * stops the run instead of being timed. The nested behaviour does its work from its tick when the
 * idle host steps a frame.
 */
using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Input;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Input;
using UlvaneEngine.Input.UI.Components;

namespace Bench.Gui;

/// <summary>
/// The continue key, which screens ask every frame: the usual frame with no release, and a release frame,
/// which also asks the ad manager; and a frame of the shipped first scene in which a HUD reads and clears
/// four on-screen pedals, one of them held, and asks the continue key. None may allocate.
/// </summary>
[MemoryDiagnoser]
public class InputBenchmarks
{
    private Host idleHost = null!;
    private Host releaseHost = null!;

    [GlobalSetup(Targets = [nameof(ContinueKeyWithoutARelease), nameof(FrameOfAHudReadingFourInputButtons)])]
    public void SetupIdle()
    {
        idleHost = Boot();
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        var hud = new SceneObject("Hud").AddComponent<Hud>();
        for (var i = 0; i < hud.Buttons.Length; i++)
        {
            var rect = RectTransform.Create("Pedal" + i, canvas.RectTransform);
            rect.SizeDelta = new Vector2(200f, 200f);
            // Offsets come out at -600, -200, 200 and 600, so pedals 200 wide keep gaps of 200 and
            // one finger covers one pedal.
            rect.AnchoredPosition = new Vector2(-600f + i * 400f, 0f);
            rect.SceneObject.AddComponent<Image>();
            hud.Buttons[i] = rect.SceneObject.AddComponent<UiInputButton>();
        }

        // This finger is never lifted, so the first pedal stays down through the measured frames.
        idleHost.Input.TouchDown(0, hud.Buttons[0].RectTransform.GetScreenCenter());
        idleHost.StepFrames(10);
        if (!hud.Buttons[0].IsDown)
        {
            throw new InvalidOperationException("The held pedal is not held.");
        }
    }

    [GlobalSetup(Target = nameof(ContinueKeyInTheFrameOfARelease))]
    public void SetupRelease()
    {
        releaseHost = Boot();
        releaseHost.Input.TapKey(Key.Space);
        // The host is not stepped again after these frames, so each measured call asks in the same
        // frame that the check below found pressed.
        releaseHost.StepFrames(2);
        if (!InputManager.IsContinuePressed() || Manager<AdManager>.Instance is null)
        {
            throw new InvalidOperationException("The release frame or the ad manager is missing.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host whose setup did not run is null despite its declared type, hence the
        // conditional calls.
        idleHost?.Dispose();
        releaseHost?.Dispose();
    }

    [Benchmark]
    public bool ContinueKeyWithoutARelease() => InputManager.IsContinuePressed();

    [Benchmark]
    public bool ContinueKeyInTheFrameOfARelease() => InputManager.IsContinuePressed();

    [Benchmark]
    public void FrameOfAHudReadingFourInputButtons() => idleHost.StepFrame();

    private static Host Boot()
    {
        var host = BenchScene.OpenShipped();
        if (Manager<InputManager>.Instance is null)
        {
            throw new InvalidOperationException("The shipped game has no input manager.");
        }

        return host;
    }

    private sealed class Hud : Behaviour
    {
        /// <summary>
        /// The slots start null and the tick reads them unchecked, so all four must be filled
        /// before the first frame is stepped.
        /// </summary>
        public UiInputButton[] Buttons { get; } = new UiInputButton[4];

        public int Held { get; private set; }

        public int Continues { get; private set; }

        protected internal override void Tick()
        {
            for (var i = 0; i < Buttons.Length; i++)
            {
                var button = Buttons[i];
                if (button.IsDown)
                {
                    Held++;
                }

                // Comes after the read of IsDown, so the count uses the state from before the
                // update.
                button.UpdateInput();
            }

            if (InputManager.IsContinuePressed())
            {
                Continues++;
            }
        }
    }
}
