using Platform.Audio;
using Platform.Timing;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Game.Tests.vehicles.audio;

/// <summary>
/// The worked values of the loops and the crash sound on the shipped car, settled in the arena: each
/// update is called between physics steps (a frame of 0.02 s, the step time) with the car's state set by hand.
/// </summary>
public sealed class CarAudioLoopTests : ArenaTestBase
{
    private readonly AdvancedCar car;
    private readonly AdvancedCarAudio audio;

    public CarAudioLoopTests()
    {
        car = SpawnCar();
        audio = car.VehicleAudio!;
    }

    [Theory]
    [InlineData(0f, 0.6f, 0.6f)]
    [InlineData(0.5f, 1f, 0.8f)]
    [InlineData(1f, 1.4f, 1f)]
    [InlineData(1.5f, 1.4f, 1f)]
    [InlineData(-0.25f, 0.6f, 0.6f)]
    public void TheEngineLoopsPitchAndVolumeFollowTheRpmProgressTakenAsZeroToOne(float rpmProgress, float pitch, float volume)
    {
        var source = audio.AudioSourceEngine!;
        source.Stop();
        car.DriveSystem!.Engine!.RpmProgress = rpmProgress;

        audio.UpdateEngineAudio();

        Assert.Equal(pitch, source.Pitch, 5);
        Assert.Equal(volume, source.Volume, 5);
        Assert.True(source.IsPlaying);
        var entry = Host.Audio.Log[^1];
        Assert.Equal(("EngineLoop", "Engine", true), (entry.ClipName, entry.SourceName, entry.IsLooping));
    }

    [Theory]
    [InlineData(10f, 0.2f)]
    [InlineData(20f, 0.4f)]
    [InlineData(50f, 0.4f)]
    [InlineData(-10f, 0f)]
    public void TheTyreLoopPlaysOnTheGroundAtAVolumeThatRisesWithForwardSpeedUpTo20KilometresAnHour(float speedKmh, float volume)
    {
        Body(car).Velocity = car.Transform.Forward * (speedKmh / 3.6f);
        car.UpdateSpeedCalculations();

        audio.UpdateTireAudio();

        Assert.True(audio.AudioSourceTires!.IsPlaying);
        Assert.Equal(volume, audio.AudioSourceTires.Volume, 5);
    }

    [Fact]
    public void TheSlipLoopFadesInAndOutByTheShareOfItsFadeSpeedPerStepAndStopsAtZero()
    {
        var source = audio.AudioSourceSlip!;

        // Set-up started the loop silent; the first step without a slip stopped it.
        Assert.False(source.IsPlaying);
        Assert.Equal(AudioStopReason.Stopped, Host.Audio.Log.ForClip("TireSlip")[0].StopReason);

        // t = 0.02 s × 22 = 0.44 of the way to full volume per step.
        Assert.Equal(0.02f, Time.DeltaTime);
        var rising = new List<float>();
        car.IsSlipping = true;
        for (var i = 0; i < 4; i++)
        {
            audio.UpdateSlipAudio();
            rising.Add(source.Volume);
        }

        Assert.True(source.IsPlaying);
        Assert.Equal([0.44f, 0.6864f, 0.824384f, 0.90165504f], rising, new ToleranceComparer(1e-5f));

        // Out by the factor 0.56 per step until the volume is 0 to float precision, then stopped.
        car.IsSlipping = false;
        var steps = 0;
        while (source.IsPlaying && steps < 400)
        {
            var before = source.Volume;
            audio.UpdateSlipAudio();
            steps++;
            if (before > 1e-30f)
            {
                Assert.Equal(before * 0.56f, source.Volume, before * 1e-4f);
            }
        }

        Assert.False(source.IsPlaying);
        Assert.InRange(steps, 100, 250);
        Assert.Equal(AudioStopReason.Stopped, Host.Audio.Log.ForClip("TireSlip")[^1].StopReason);

        // The next slip starts it again from silence.
        car.IsSlipping = true;
        audio.UpdateSlipAudio();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.44f, source.Volume, 5);
        Assert.Equal(3, Host.Audio.Log.ForClip("TireSlip").Length);
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1f, 0)]
    [InlineData(1.01f, 1)]
    [InlineData(250f, 1)]
    public void OnlyAHitWorthMoreThanOnePlaysACrashSound(float damage, int sounds)
    {
        audio.OnCarDamaged(new() { Damage = damage, Receiver = car });

        Assert.Equal(sounds, Host.Audio.Log.Count(e => e.IsOneShot));
        Assert.Equal(sounds, audio.AudioSourceCrash!.OneShotCount);
    }

    [Fact]
    public void CrashSoundsPickTheirClipUniformlyAtAPitchOf09To11AndOverlap()
    {
        for (var i = 0; i < 300; i++)
        {
            audio.PlayCrashAudio(5f, 1f);
        }

        var crashes = Host.Audio.Log.Where(e => e.IsOneShot).ToArray();
        Assert.Equal(300, crashes.Length);
        Assert.Equal(300, audio.AudioSourceCrash!.OneShotCount);
        Assert.All(crashes, e => Assert.Equal(("Crash", 1f), (e.SourceName, e.Volume)));
        Assert.All(crashes, e => Assert.InRange(e.Pitch, 0.9f, 1.1f));
        Assert.True(crashes.Select(e => e.Pitch).Distinct().Count() > 250, "the pitch is drawn for every hit");
        var perClip = crashes.GroupBy(e => e.ClipName).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(["Crash1", "Crash2", "Crash3"], perClip.Keys.Order());
        Assert.All(perClip.Values, n => Assert.InRange(n, 70, 130));

        // Each runs its own length and ends. The one-shots go at their source's pitch, the last one drawn, so
        // the longest clip at the lowest pitch is the wait, whatever the draws were.
        var longest = audio.CrashSounds.Max(c => c.Length) / 0.9f;
        Steps((int)MathF.Ceiling(longest / 0.02f) + 1);
        Assert.Equal(0, audio.AudioSourceCrash.OneShotCount);
        Assert.All(crashes, e => Assert.Equal(AudioStopReason.Finished, e.StopReason));
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("no clips")]
    [InlineData("sound off")]
    public void NoCrashSoundWhenTheyAreOffOrThereAreNoneOrTheCarsSoundIsOff(string why)
    {
        switch (why)
        {
            case "switched off":
                audio.PlayCrashSounds = false;
                break;
            case "no clips":
                audio.CrashSounds = [];
                break;
            case "sound off":
                audio.SetAudioEnabled(false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(why), why, "no such row");
        }

        audio.OnCarDamaged(new() { Damage = 30f, Receiver = car });

        Assert.DoesNotContain(Host.Audio.Log, e => e.IsOneShot);
        Assert.Empty(Problems());
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        public int GetHashCode(float obj) => 0;
    }
}
