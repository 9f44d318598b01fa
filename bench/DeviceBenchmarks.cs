using BenchmarkDotNet.Attributes;
using Platform.Audio;
using Platform.Hosting;
using Platform.Input;
using Platform.Mathematics;
using Platform.Scenes;

namespace Bench;

/// <summary>
/// The per-frame device work of a running match, which must not allocate: the input snapshot with four
/// fingers down and keys held, scripted finger moves every frame, and the mixer advancing 64 sounding
/// sources (engine, tyre and slip loops of a full grid of cars, with one-shots over them).
/// </summary>
[MemoryDiagnoser]
public class DeviceBenchmarks
{
    private const int SourceCount = 64;
    private const int FingerCount = 4;

    private Host host = null!;
    private float x;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions());
        var loop = AudioClip.Create("Loop", 1.7f);
        var crash = AudioClip.Create("Crash", 1e6f);
        for (var i = 0; i < SourceCount; i++)
        {
            var source = new SceneObject("Car" + i).AddComponent<AudioSource>();
            source.Clip = loop;
            source.Loop = true;
            source.Pitch = 0.6f + (i * 0.01f);
            source.Play();
            source.PlayOneShot(crash);
        }

        for (var f = 0; f < FingerCount; f++)
        {
            host.Input.TouchDown(f, new Vector2(100 * f, 100));
        }

        host.Input.PressKey(Key.UpArrow);
        host.Input.PressKey(Key.Space);
        host.StepFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void InputSnapshot()
    {
        host.Clock.BeginFrame();
        host.Input.TakeSnapshot();
    }

    [Benchmark]
    public void InputSnapshotWithScriptedMoves()
    {
        // Scheduled between frames, as a script does, so they land on the frame begun next.
        x = x > 1000f ? 0f : x + 1f;
        for (var f = 0; f < FingerCount; f++)
        {
            host.Input.TouchMove(f, new Vector2(x + (100 * f), 100));
        }

        host.Clock.BeginFrame();
        host.Input.TakeSnapshot();
    }

    [Benchmark]
    public void AudioAdvance()
    {
        host.Clock.BeginFrame();
        host.Audio.Advance();
    }
}
