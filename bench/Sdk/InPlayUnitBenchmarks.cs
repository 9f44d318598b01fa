using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Sdk;
using Platform.Sdk.InGameAds;
using TestKit;

namespace Bench.Sdk;

/// <summary>
/// The per-frame view test of 100 in-play units during a session, as in a level dressed with ad surfaces:
/// half in the camera's view (their ads delivered and already counted as viewed, so each frame's report is
/// answered without a record), half behind the camera.
/// </summary>
[MemoryDiagnoser]
public class InPlayUnitBenchmarks
{
    private readonly List<InPlayUnit> units = [];
    private Host host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions
        {
            PreferencesPath = TempFiles.NewPath("bench.json"),
            Sdk = new SdkStandInOptions { InGameAds = new InGameAdsScript { SessionLatency = SdkLatency.NextFrame, DeliveryLatency = SdkLatency.NextFrame, ViewLatency = null } },
        });
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        for (var i = 0; i < 100; i++)
        {
            var obj = new SceneObject("Unit" + i);
            obj.Transform.Position = new Vector3((i % 10) - 5f, 0f, i < 50 ? 20f : -20f);
            obj.AddComponent<MeshRenderer>();
            units.Add(obj.AddComponent<InPlayUnit>());
        }

        var sdk = host.Sdk.InGameAds;
        sdk.SetMainCamera(camera);
        sdk.Init("bench-api-key-0000", InGameAdsPlatform.Mobile, false, InGameAdsUserData.Anonymous);

        // Past the session's start, the deliveries and the first views: the steady state of a level.
        host.StepFrames(10);
        var viewed = host.Sdk.Runtime.Calls.Find(StandInInGameAdsSdk.SdkName, "OnUnitViewed", SdkEntryKind.Callback).Count;
        if (viewed != 50)
        {
            throw new InvalidOperationException($"{viewed} units were viewed in the set-up; the benchmark expects the 50 in view.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void TickHundredUnits()
    {
        for (var i = 0; i < units.Count; i++)
        {
            units[i].Tick();
        }
    }

    [Benchmark]
    public void StepOneFrame() => host.StepFrame();
}
