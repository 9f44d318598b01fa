using BenchmarkDotNet.Attributes;
using Platform.Audio;
using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Audio;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Pooling;

namespace Bench.Core;

/// <summary>
/// Pools on the paths play uses: taking an instance and returning it at once, a delayed return carried out
/// by the manager's frame step, and a sound channel played, stopped and released by the audio manager's
/// frame step. After the first uses none of them may allocate; the frame-step cases include the host's frame.
/// </summary>
[MemoryDiagnoser]
public class PoolingBenchmarks
{
    private Host host = null!;
    private PoolingManager pooler = null!;
    private AudioManager audio = null!;
    private SceneObject crate = null!;
    private AudioClip clip = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.OpenShipped();
        pooler = Manager<PoolingManager>.Instance!;
        audio = Manager<AudioManager>.Instance!;
        crate = SceneObject.CreateTemplate("Crate");
        pooler.RegisterTemplate(crate, 10, false);
        clip = AudioClip.Create("Hit", 10f);
        host.StepFrames(10);

        // The first uses make the list nodes that every later use takes from the spare stacks.
        TakeAndReturn();
        DelayedReturnInAFrame();
        ChannelPlayedAndReleasedInAFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void TakeAndReturn() => pooler.Dispose(pooler.GetInstance(crate)!);

    [Benchmark]
    public void DelayedReturnInAFrame()
    {
        pooler.Dispose(pooler.GetInstance(crate)!, 0f);
        host.StepFrame();
    }

    [Benchmark]
    public void ChannelPlayedAndReleasedInAFrame()
    {
        audio.PlayAudioOnChannel(clip, false)!.Stop();
        host.StepFrame();
    }

    [Benchmark(Baseline = true)]
    public void PlainFrame() => host.StepFrame();
}
