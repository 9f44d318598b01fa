using BenchmarkDotNet.Attributes;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Bench.Vehicles;

/// <summary>
/// The sound component's own work of one physics step on 8 shipped cars rolling straight at speed after
/// 4 s of warm-up: the engine loop, the slip loop and the tyre loop of each car, in the step's order. The
/// slip state flips every call, so the slip loop fades in and out without ever reaching silence (a stop and
/// a new start, which the host's audio log records, happen only when a slide has fully faded).
/// </summary>
[MemoryDiagnoser]
public class CarAudioUpdateBenchmarks
{
    private const int Cars = 8;

    private readonly AdvancedCar[] cars = new AdvancedCar[Cars];
    private readonly AdvancedCarAudio[] sounds = new AdvancedCarAudio[Cars];
    private Host host = null!;
    private bool slipping;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.Open("Arena");
        var template = Resources.Load<AdvancedCar>("Assets/Vehicles/StockCar") ?? throw new InvalidOperationException("The shipped car did not load.");
        for (var i = 0; i < Cars; i++)
        {
            var car = EngineObject.Instantiate(template, new Vector3(-350f + (100f * i), 0.05f, -450f), Quaternion.Identity);
            car.SetMotorInput(1f);
            cars[i] = car;
            sounds[i] = car.VehicleAudio ?? throw new InvalidOperationException("The shipped car has no sound.");
        }

        host.StepFrames(200);
        for (var i = 0; i < Cars; i++)
        {
            cars[i].IsSlipping = true;
            sounds[i].UpdateSlipAudio();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void AudioUpdates()
    {
        slipping = !slipping;
        for (var i = 0; i < Cars; i++)
        {
            var audio = sounds[i];
            cars[i].IsSlipping = slipping;
            audio.UpdateEngineAudio();
            audio.UpdateSlipAudio();
            audio.UpdateTireAudio();
        }
    }
}
