using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Preferences;
using Quarvel.Ads;
using TestKit;
using UlvaneEngine.Core;

namespace Bench.Services;

/// <summary>
/// A frame of the shipped game with the game's ad manager's interface watchdog in it: with the interface
/// shown, and while it is hidden for an interstitial (a hiding time beyond any run, so the hiding routine
/// waits and the watchdog checks every frame). Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class QvAdsBenchmarks
{
    private Host host = null!;

    [GlobalSetup(Target = nameof(FrameWithTheInterfaceShown))]
    public void SetupShown() => Boot(hide: false);

    [GlobalSetup(Target = nameof(FrameWithTheInterfaceHidden))]
    public void SetupHidden() => Boot(hide: true);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameWithTheInterfaceShown() => host.StepFrame();

    [Benchmark]
    public void FrameWithTheInterfaceHidden() => host.StepFrame();

    private void Boot(bool hide)
    {
        host = new Host(new HostOptions { PreferencesPath = TempFiles.NewPath("bench.json"), Scenes = ShippedScenes.BehindAnEmptyScene() });
        if (hide)
        {
            Prefs.SetString(QvAdManager.PpKeyUiHideTime, "1e9");
        }

        host.LoadFirstScene();
        UlvaneCore.Kickstart();
        var manager = QvAdManager.Instance ?? throw new InvalidOperationException("The shipped game has no game ad manager.");

        // Past the splash's longest wait, so the scenes have settled.
        host.StepSeconds(15);
        if (hide)
        {
            manager.ShowGameOverAd();
        }

        host.StepFrames(10);
        if (manager.IsHidingUi != hide)
        {
            throw new InvalidOperationException("The interface is not in the state the benchmark measures.");
        }
    }
}
