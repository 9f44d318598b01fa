using Platform.Audio;
using Platform.Mathematics;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using Xunit.Abstractions;

namespace Game.Tests.vehicles.audio;

/// <summary>
/// The shipped car's sound while it drives on the real physics in the arena: the engine through the gears,
/// the tyres on the ground and in the air, a slide in a hard turn, hits on the wall, a wreck, and the sound
/// switched off and on. Checked on the host's audio log and on the sources' state after each step.
/// </summary>
public sealed class CarAudioDrivingTests(ITestOutputHelper output) : ArenaTestBase
{
    [Fact]
    public void UnderFullThrottleTheEngineLoopFollowsTheRpmProgressEveryStepWithoutRestarting()
    {
        var car = SpawnCar();
        var audio = car.VehicleAudio!;
        var engine = car.DriveSystem!.Engine!;
        var source = audio.AudioSourceEngine!;
        var progress = new List<float>();

        // The audio component comes after the car on its object, so it reads the progress of the same step.
        Drive(car, 400, motor: 1f, afterStep: () =>
        {
            var p = Mathf.Clamp01(engine.RpmProgress);
            progress.Add(p);
            Assert.Equal(0.6f + (0.8f * p), source.Pitch, 1e-5f);
            Assert.Equal(0.6f + (0.4f * p), source.Volume, 1e-5f);
            Assert.True(source.IsPlaying);
        });

        // The revs climb in a gear and fall back at the up-shift: the pitch climbs and falls with them.
        var firstHigh = progress.FindIndex(p => p > 0.6f);
        output.WriteLine($"progress {progress.Min()} .. {progress.Max()}, first above 0.6 in step {firstHigh}, at {car.SpeedKmh} km/h");
        Assert.True(firstHigh > 0 && progress[0] < 0.3f, "the revs never climbed");
        Assert.Contains(progress.Skip(firstHigh), p => p < 0.4f);

        // One loop from set-up to now: it was never stopped or started again.
        var loop = Assert.Single(Host.Audio.Log.ForClip("EngineLoop"));
        Assert.True(loop.IsPlaying && loop.IsLooping);
        Assert.Empty(Problems());
    }

    [Fact]
    public void TheTyreLoopRisesWithSpeedOnTheGroundStopsInTheAirAndStartsAgainOnLanding()
    {
        var car = SpawnCar();
        var audio = car.VehicleAudio!;
        var tires = audio.AudioSourceTires!;

        // Standing on its wheels: playing, silent.
        Assert.True(tires.IsPlaying);
        Assert.Equal(0f, tires.Volume, 2);

        Drive(car, 150, motor: 1f, afterStep: () =>
            Assert.Equal(0.4f * Mathf.Clamp01(car.SpeedKmh / 20f), tires.Volume, 5));
        Assert.True(car.SpeedKmh > 20f);
        Assert.Equal(0.4f, tires.Volume);

        // Thrown 3 m up. The sound reads the wheels' ground test of the previous world step, like the car
        // does, so the loop stops in the second step and starts again in the step after the landing.
        var body = Body(car);
        body.Position += new Vector3(0f, 3f, 0f);
        Drive(car, 2, motor: 1f);
        Assert.DoesNotContain(car.WheelColliders, w => w.IsGrounded);
        Assert.False(tires.IsPlaying);
        Assert.Equal(AudioStopReason.Stopped, Host.Audio.Log.ForClip("TireRoll")[0].StopReason);

        var airborne = 0;
        var wasGrounded = false;
        for (; airborne < 200 && !tires.IsPlaying; airborne++)
        {
            Assert.False(wasGrounded, "the wheels touched the ground a step ago and the loop did not start");
            wasGrounded = car.WheelColliders.Any(w => w.IsGrounded);
            Drive(car, 1, motor: 1f);
        }

        output.WriteLine($"landed after {airborne} steps at {car.SpeedKmh} km/h");
        Assert.InRange(airborne, 5, 199);
        Assert.True(tires.IsPlaying);
        Assert.Equal(2, Host.Audio.Log.ForClip("TireRoll").Length);
        Assert.Empty(Problems());
    }

    [Fact]
    public void AHardTurnAtSpeedFadesTheSlipLoopInAndStraighteningUpFadesItOutAndStopsIt()
    {
        var car = SpawnCar();
        var audio = car.VehicleAudio!;
        var slip = audio.AudioSourceSlip!;
        Drive(car, 300, motor: 1f, afterStep: () => Assert.False(slip.IsPlaying));
        Assert.Single(Host.Audio.Log.ForClip("TireSlip"));

        // Each step while the car slips closes 0.44 of the gap to full volume; each step without, 0.56 of the volume is kept.
        var expected = 0f;
        var slipSteps = 0;
        Drive(car, 100, motor: 1f, steer: 1f, afterStep: () =>
        {
            if (car.IsSlipping)
            {
                slipSteps++;
                expected += (1f - expected) * 0.44f;
                Assert.True(slip.IsPlaying);
            }
            else
            {
                expected *= 0.56f;
            }

            Assert.Equal(expected, slip.Volume, 4);
        });

        output.WriteLine($"slipped in {slipSteps} of 100 steps, volume {slip.Volume}");
        Assert.True(slipSteps >= 5, $"slipped in {slipSteps} steps only");
        var slides = Host.Audio.Log.ForClip("TireSlip");
        Assert.True(slides.Length >= 2 && slides[1].IsLooping);

        // Wheel straight and off the throttle: the loop fades to nothing and stops, and stays stopped.
        Drive(car, 250, motor: 0f, brake: 0.3f);
        Assert.False(car.IsSlipping);
        Assert.False(slip.IsPlaying);
        Assert.Equal(0f, slip.Volume, 5);
        Assert.All(Host.Audio.Log.ForClip("TireSlip"), e => Assert.Equal(AudioStopReason.Stopped, e.StopReason));
        Assert.Empty(Problems());
    }

    [Theory]
    [InlineData(5f, 30f, 0)]
    [InlineData(20f, 250f, 1)]
    public void DrivenIntoTheWallTheCarPlaysOneCrashSoundOnlyForAHitWorthMoreThanOne(float speed, float distance, int crashes)
    {
        // Heading east towards the east wall's face at x = 500: a hit at v m/s costs (0.1 v)² health, 0.25 at 5 m/s and 4 at 20.
        var car = SpawnCar(new Vector3(500f - distance, 0.05f, 0f), heading: 90f);
        var audio = car.VehicleAudio!;
        var hits = new List<(float Damage, long Frame)>();
        var walls = 0;
        car.VehicleDamage!.OnDamaged += info => hits.Add((info.Damage, Host.FrameCount));
        car.OnCollision += (_, collision) => walls += collision.SceneObject!.Name == "WallEast" ? 1 : 0;
        DriveAtUntil(car, speed, () => walls > 0);
        Steps(5);

        var oneShots = Host.Audio.Log.Where(e => e.IsOneShot).ToArray();
        Assert.Equal(crashes, oneShots.Length);
        if (crashes > 0)
        {
            var hit = Assert.Single(hits);
            output.WriteLine($"hit worth {hit.Damage}: {oneShots[0]}");
            Assert.Equal(("Crash", 1f), (oneShots[0].SourceName, oneShots[0].Volume));
            Assert.Contains(oneShots[0].ClipName, new[] { "Crash1", "Crash2", "Crash3" });
            Assert.InRange(oneShots[0].Pitch, 0.9f, 1.1f);
            Assert.Equal(hit.Frame, oneShots[0].StartFrame);
            Assert.Equal(1, audio.AudioSourceCrash!.OneShotCount);

            // The one-shot runs its course beside the loops, which go on.
            Steps(70);
            Assert.Equal(AudioStopReason.Finished, oneShots[0].StopReason);
            Assert.True(audio.AudioSourceEngine!.IsPlaying);
        }

        Assert.Empty(Problems());
    }

    [Fact]
    public void AWreckedCarStaysWithoutEngineSoundAfterARepairWhileItsTyresCrashesAndSlidesGoOn()
    {
        var car = SpawnCar(new Vector3(250f, 0.05f, 0f), heading: 90f);
        var audio = car.VehicleAudio!;
        var damage = car.VehicleDamage!;
        damage.Health = 2f;
        DriveAtUntil(car, 20f, () => car.IsWrecked);

        // The hit that wrecked it was heard; the engine's object went inactive at once.
        Assert.False(audio.PlayEngineSounds);
        Assert.False(audio.AudioSourceEngine!.SceneObject.ActiveSelf);
        Assert.Equal(AudioStopReason.Deactivated, Assert.Single(Host.Audio.Log.ForClip("EngineLoop")).StopReason);
        Assert.Single(Host.Audio.Log, e => e.IsOneShot);

        // Repaired and driven away from the wall in a hard turn: tyres and slip sound, the engine does not.
        damage.ResetHealth();
        Assert.False(car.IsWrecked);
        var slipped = false;
        Drive(car, 60, motor: -1f);
        Drive(car, 40, motor: 0f, brake: 1f);
        car.Transform.Rotation = Quaternion.Euler(0f, 270f, 0f);
        Drive(car, 250, motor: 1f);
        Drive(car, 100, motor: 1f, steer: -1f, afterStep: () => slipped |= audio.AudioSourceSlip!.IsPlaying);
        Assert.True(audio.AudioSourceTires!.IsPlaying && slipped);
        Assert.False(audio.AudioSourceEngine.IsPlaying);
        Assert.Single(Host.Audio.Log.ForClip("EngineLoop"));
        Assert.Empty(Problems());
    }

    [Fact]
    public void SwitchedOffEverySourceIsSilentAndSwitchedOnEachLoopComesBackWithItsCause()
    {
        var car = SpawnCar();
        var audio = car.VehicleAudio!;
        Drive(car, 300, motor: 1f);
        AudioSource[] sources = [audio.AudioSourceEngine!, audio.AudioSourceTires!, audio.AudioSourceSlip!, audio.AudioSourceCrash!];
        audio.PlayCrashAudio(5f, 1f);

        audio.IsAudioEnabled = false;
        Assert.False(audio.IsAudioEnabled);
        Assert.All(sources, s => Assert.False(s.IsSounding));
        Assert.Empty(Host.Audio.Log.Playing());

        // A hard turn and a hit while silent play nothing.
        var logged = Host.Audio.Log.Count;
        var slipped = false;
        Drive(car, 100, motor: 1f, steer: 1f, afterStep: () => slipped |= car.IsSlipping);
        audio.OnCarDamaged(new() { Damage = 20f, Receiver = car });
        Assert.True(slipped);
        Assert.Equal(logged, Host.Audio.Log.Count);
        Assert.Equal(0, Host.Audio.SoundingSourceCount);

        // Straight again: on the next step the engine and the tyres start, the slip only once the car slips.
        Drive(car, 200, motor: 1f);
        Assert.False(car.IsSlipping);
        audio.SetAudioEnabled(true);
        Assert.Equal(logged, Host.Audio.Log.Count);
        Drive(car, 1, motor: 1f);
        Assert.Equal(["EngineLoop", "TireRoll"], Host.Audio.Log.Skip(logged).Select(e => e.ClipName).Order());
        Assert.True(sources[0].IsPlaying && sources[1].IsPlaying);
        Assert.False(sources[2].IsPlaying);

        Drive(car, 100, motor: 1f, steer: 1f, afterStep: () => Assert.Equal(car.IsSlipping || sources[2].Volume > 0f, sources[2].IsPlaying));
        Assert.Contains(Host.Audio.Log.Skip(logged), e => e.ClipName == "TireSlip");
        Assert.Empty(Problems());
    }

    /// <summary>Full throttle up to <paramref name="speed"/> m/s, then only as much as holds it, until <paramref name="done"/>.</summary>
    private void DriveAtUntil(AdvancedCar car, float speed, Func<bool> done)
    {
        for (var i = 0; i < 2000 && !done(); i++)
        {
            Drive(car, 1, motor: car.SpeedMs < speed ? 1f : 0f);
        }

        Assert.True(done(), "the car never got there");
    }
}
