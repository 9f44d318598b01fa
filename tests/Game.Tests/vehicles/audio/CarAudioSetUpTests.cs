/*
 * Checks what a car's sound component has built by the time set-up returns, and how it then
 * behaves with switches off, clips missing or a bad setting. Most tests follow one path: take a
 * template, change its AdvancedCarAudio, instantiate it, then read the sources, the host's audio
 * log and the reported problems. The change has to come before Instantiate, because the sources
 * are built and the settings checked during set-up. Tests that need the state of set-up itself
 * spawn with settle: false, since a single audio update already alters which loops play.
 */
using Game.Tests.vehicles.Fixtures;
using Platform.Audio;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Game.Tests.vehicles.audio;

/// <summary>What the car's sound builds at set-up: the "Audio" object, its four sources and their settings, and what its switches leave out.</summary>
public sealed class CarAudioSetUpTests : ArenaTestBase
{
    [Fact]
    public void TheShippedCarBuildsFourPositionalSourcesUnderItsAudioObjectAndStartsTheEngineAndSlipLoops()
    {
        // Without settling no audio update has run yet. The first update would stop the slip loop,
        // as the car does not slip, and start the tyre loop on the ground, so the playing states
        // and the log below hold only at this moment.
        var car = SpawnCar(settle: false);
        var audio = car.VehicleAudio!;

        var root = car.Transform.Find(AdvancedCarAudio.AudioRootName)!;
        Assert.Same(car.Transform, root.Parent);
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (root.LocalPosition, root.LocalRotation));
        // The sequence is compared in order, so building the sources in another order fails here
        // even if all four exist.
        Assert.Equal(["Engine", "TireContact", "Slip", "Crash"], Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).SceneObject.Name));

        (AudioSource Source, string Name, string? Clip, bool Playing, float Volume, float MaxDistance)[] expected =
        [
            (audio.AudioSourceEngine!, "Engine", "EngineLoop", true, 0f, 100f),
            (audio.AudioSourceTires!, "TireContact", "TireRoll", false, 0f, 100f),
            (audio.AudioSourceSlip!, "Slip", "TireSlip", true, 0f, 5f),
            (audio.AudioSourceCrash!, "Crash", null, false, 1f, 4f),
        ];
        // The loops start at volume 0 and get their level from the updates that follow. The crash
        // source stands at 1 from the start and has no clip of its own, because each hit plays a
        // one-shot of a clip picked from CrashSounds.
        foreach (var (source, name, clip, playing, volume, maxDistance) in expected)
        {
            Assert.Same(root, source.Transform.Parent);
            Assert.Equal(name, source.SceneObject.Name);
            Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (source.Transform.LocalPosition, source.Transform.LocalRotation, source.Transform.LocalScale));
            Assert.Equal(clip, source.Clip?.Name);
            Assert.Equal((playing, volume, maxDistance), (source.IsPlaying, source.Volume, source.MaxDistance));
            // PlayOnAwake is off for the playing sources too, so their loops were started by an
            // explicit call during set-up.
            Assert.Equal((true, 1f, 4f, false), (source.Loop, source.SpatialBlend, source.MinDistance, source.PlayOnAwake));
        }

        // The loops start at a random time of their clip; the crash source, which has no clip, at 0.
        Assert.InRange(audio.AudioSourceEngine!.Time, 0f, audio.ClipEngine!.Length);
        // The tyre source has not started, yet its clip position is already within the clip's
        // length, ready for the first contact with the ground.
        Assert.InRange(audio.AudioSourceTires!.Time, 0f, audio.ClipTireContact!.Length);
        Assert.InRange(audio.AudioSourceSlip!.Time, 0f, audio.ClipSlip!.Length);
        Assert.Equal(0f, audio.AudioSourceCrash!.Time);
        Assert.Equal(["Crash1", "Crash2", "Crash3"], audio.CrashSounds.Select(c => c.Name));
        // The whole log is compared, so this also proves that set-up started no tyre loop and no
        // crash sound.
        Assert.Equal(["EngineLoop on Engine", "TireSlip on Slip"], Host.Audio.Log.Select(e => e.ClipName + " on " + e.SourceName));
        Assert.Empty(Problems());
    }

    /// <summary>
    /// Each car draws its own start times, so that two cars side by side do not play the same loop
    /// in step. The tyre loop is left out of the comparison.
    /// </summary>
    [Fact]
    public void TwoCarsStartTheirLoopsAtDifferentTimes()
    {
        var first = SpawnCar(settle: false).VehicleAudio!;
        var second = SpawnCar(new Vector3(20f, 0.05f, -490f), settle: false).VehicleAudio!;

        Assert.NotEqual(first.AudioSourceEngine!.Time, second.AudioSourceEngine!.Time);
        Assert.NotEqual(first.AudioSourceSlip!.Time, second.AudioSourceSlip!.Time);
    }

    [Theory]
    [InlineData("Engine")]
    [InlineData("TireContact")]
    [InlineData("Slip")]
    [InlineData("Crash")]
    public void ASoundSwitchedOffInTheTemplateGetsNoSource(string left)
    {
        // One order serves three comparisons: the switches, the child objects and the source
        // properties. The lists below must keep it.
        string[] names = ["Engine", "TireContact", "Slip", "Crash"];
        // Guards the rows: a misspelt name would match none of the four switches, every source
        // would be built, and the filtered comparisons below would still pass.
        Assert.Contains(left, names);
        var template = CarTemplates.Build(components: [typeof(AdvancedCarAudio)]);
        var authored = template.GetComponent<AdvancedCarAudio>()!;
        authored.PlayEngineSounds = left != "Engine";
        authored.PlayTireSounds = left != "TireContact";
        authored.PlaySlipSounds = left != "Slip";
        authored.PlayCrashSounds = left != "Crash";

        var audio = EngineObject.Instantiate(template, Spawn, Quaternion.Identity).GetComponent<AdvancedCarAudio>()!;
        // Runs the per-step updates with one source missing, so that an update which uses its
        // source without a null check shows up here.
        Steps(10);

        var root = audio.Transform.Find(AdvancedCarAudio.AudioRootName)!;
        Assert.Equal(names.Where(n => n != left), Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).SceneObject.Name));
        AudioSource?[] sources = [audio.AudioSourceEngine, audio.AudioSourceTires, audio.AudioSourceSlip, audio.AudioSourceCrash];
        // Compares presence as a row of flags. For "Slip" both sides are true, true, false, true.
        Assert.Equal(names.Select(n => n != left), sources.Select(s => s is not null));

        // The other sounds are stepped as usual.
        audio.OnCarDamaged(new() { Damage = 5f });
        Assert.Empty(Problems());
    }

    /// <summary>
    /// A car whose template has the sound off still builds its "Audio" object, but inactive, so
    /// that switching on later has sources to work with.
    /// </summary>
    [Fact]
    public void ACarAuthoredSilentStartsNoLoopUntilItsSoundIsSwitchedOn()
    {
        var template = ShippedCarTemplate();
        template.GetComponent<AdvancedCarAudio>()!.IsAudioEnabled = false;
        var car = EngineObject.Instantiate(template, Spawn, Quaternion.Identity).GetComponent<AdvancedCar>()!;
        var audio = car.VehicleAudio!;
        // Full throttle for 50 steps gives the engine and tyre loops a cause to play, so the empty
        // log is due to the switch and not to a car at rest.
        Drive(car, 50, motor: 1f);

        Assert.False(audio.IsAudioEnabled);
        Assert.False(car.Transform.Find(AdvancedCarAudio.AudioRootName)!.SceneObject.ActiveSelf);
        Assert.Empty(Host.Audio.Log);

        audio.SetAudioEnabled(true);
        // Switching on starts nothing by itself; the next update does, hence the one step before
        // the log is read.
        Steps(1);
        Assert.True(audio.AudioSourceEngine!.IsPlaying && audio.AudioSourceTires!.IsPlaying);
        // Sorted by name, so the order in which the two loops start does not matter. TireSlip is
        // absent because slipping is its only cause.
        Assert.Equal(["EngineLoop", "TireRoll"], Host.Audio.Log.Select(e => e.ClipName).Order());
        Assert.Empty(Problems());
    }

    [Fact]
    public void WithoutClipsNothingPlaysAndNothingComplains()
    {
        var template = CarTemplates.Build(components: [typeof(AdvancedCarAudio)]);
        // Null rather than an empty array, the harder case for code that picks a random clip.
        template.GetComponent<AdvancedCarAudio>()!.CrashSounds = null!;
        var car = EngineObject.Instantiate(template, Spawn, Quaternion.Identity).GetComponent<AdvancedCar>()!;
        var audio = car.VehicleAudio!;

        Drive(car, 100, motor: 1f, steer: 1f);
        // Damage of 50 is far above the threshold of 1, so only the lack of clips keeps the crash
        // sound from playing.
        audio.OnCarDamaged(new() { Damage = 50f });

        Assert.Empty(Host.Audio.Log);
        Assert.Equal(0, Host.Audio.SoundingSourceCount);
        Assert.Empty(Problems());
    }

    /// <summary>
    /// Zero and a negative value break a plain division in different ways. Speed / 0 is not finite,
    /// and with -5 the sign flips: -3 km/h would give 0.6 of full volume in reverse, and rolling
    /// forward would give silence.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void ATyreFullVolumeSpeedThatIsNotAboveZeroIsReportedAndGivesFullVolumeWhenRollingForward(float speed)
    {
        var template = ShippedCarTemplate();
        template.GetComponent<AdvancedCarAudio>()!.TireMaxVolumeSpeedKmh = speed;
        var car = EngineObject.Instantiate(template, Spawn, Quaternion.Identity).GetComponent<AdvancedCar>()!;
        var audio = car.VehicleAudio!;

        var warning = Assert.Single(Problems());
        // The number is formatted with the invariant culture, so the expected text does not depend
        // on the machine's language settings.
        Assert.Contains($"AdvancedCarAudio of \"{car.Name}\": TireMaxVolumeSpeedKmh is {speed.ToString(System.Globalization.CultureInfo.InvariantCulture)} and must be above 0 km/h", warning, StringComparison.Ordinal);

        Steps(25);
        Drive(car, 25, motor: -1f);
        Assert.True(car.SpeedKmh < 0f && audio.AudioSourceTires!.IsPlaying);
        Assert.Equal(0f, audio.AudioSourceTires.Volume);
        // Throttle together with the brake takes off the backward speed first; the 25 steps after
        // it, without the brake, get the car rolling forward.
        Drive(car, 50, motor: 1f, brake: 1f);
        Drive(car, 25, motor: 1f);
        Assert.True(car.SpeedKmh > 0f);
        // The exact full volume of 0.4, with no rise over speed as there is for a valid setting.
        Assert.Equal(0.4f, audio.AudioSourceTires.Volume);
        // Still one problem after all the steps: the setting is reported at set-up and not again
        // on each update.
        Assert.Single(Problems());
    }

    /// <summary>The shipped car's template, which a test may change: each test's host loads its own.</summary>
    private static SceneObject ShippedCarTemplate() =>
        Platform.Content.Resources.Load<AdvancedCar>(CarPath)!.SceneObject;
}
