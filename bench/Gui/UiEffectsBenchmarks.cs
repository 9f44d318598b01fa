using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.UI;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;

namespace Bench.Gui;

/// <summary>
/// A frame of the shipped first scene with 60 UI effects bound to their targets on the GUI manager: 20
/// endless pulses of images, 20 fades of images that take a day, and 20 button fades so slow that they
/// never arrive. Every frame steps 60 routines, sets 40 scales, 20 colours and 20 canvas-group alphas.
/// </summary>
[MemoryDiagnoser]
public class UiEffectsBenchmarks
{
    private const int PerKind = 20;

    private Host host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.OpenShipped();
        host.StepFrame();
        var menuRoot = Manager<GuiManager>.Instance!.UiRoot!.MenuRoot!;
        for (var i = 0; i < PerKind; i++)
        {
            var pulsing = RectTransform.Create("Pulsing" + i, menuRoot).SceneObject.AddComponent<Image>();
            UiEffects.Pulsate(pulsing, 1f, float.PositiveInfinity, new Vector3(1.1f, 1.1f, 1.1f), null);

            var fading = RectTransform.Create("Fading" + i, menuRoot).SceneObject.AddComponent<Image>();
            UiEffects.FadeInOut(fading, 86400f, 1f, null);

            var rect = RectTransform.Create("Button" + i, menuRoot);
            rect.SceneObject.AddComponent<Image>();
            var button = rect.SceneObject.AddComponent<Button>();

            // 1e-5 of the way a second: the alpha would need months to come within 0.01 of its target.
            UiEffects.FadeButton(button, UiEffects.ButtonFadeMode.FadeOut, 1e-5f);
        }

        host.StepFrames(10);
        if (host.Log.AtLeast(LogLevel.Warning).Length > 0)
        {
            throw new InvalidOperationException("The effects did not start cleanly: " + host.Log.AtLeast(LogLevel.Warning)[0]);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void EffectsFrame() => host.StepFrame();
}
