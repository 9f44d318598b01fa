using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Preferences;
using Platform.Scenes;
using Quarvel.GameModes;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;

namespace Bench.Gameplay;

/// <summary>
/// The shipped main-menu scene with its background race: five bots racing, filmed by the cinematic rigs that
/// take turns every 5 s. A whole frame (rig following its car, the race and the menu at rest) and a switch to
/// the next rig. Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class MenuRaceBenchmarks
{
    private Host host = null!;
    private DerbyRaceMenuGameMode mode = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.OpenShipped(() => Prefs.SetInt("PRIVACY_CONSENT_PERSONALIZATION", 1));
        SceneManager.LoadScene("MainMenu");
        host.StepUntil(() => Manager<GameModeManager>.Instance?.GetGameMode<DerbyRaceMenuGameMode>() is { Cameras.Count: > 0 }, 60, "the main-menu race");
        mode = Manager<GameModeManager>.Instance!.GetGameMode<DerbyRaceMenuGameMode>()!;

        // Past every rig once, so each has met its first target.
        host.StepSeconds(25);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A frame of the main menu with the race filmed by a rig.</summary>
    [Benchmark]
    public long CinematicFrame()
    {
        host.StepFrame();
        return host.FrameCount;
    }

    /// <summary>The switch to the next rig, with its target look-up.</summary>
    [Benchmark]
    public int RigSwitch()
    {
        mode.SwitchToNextCamera();
        return mode.CurrentCameraIndex;
    }
}
