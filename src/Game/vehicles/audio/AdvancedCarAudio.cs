using System.Globalization;
using Platform.Audio;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

/// <summary>
/// The sound of an advanced car: four positional sources it builds under a child object "Audio" at
/// set-up. The engine loop's pitch and volume follow the engine's rpm progress; the tyre loop plays
/// while a wheel touches the ground, louder with forward speed; the slip loop fades in and out with the
/// car's slip state; crash one-shots play on damaging hits. A wrecked car's engine falls silent for
/// good. <see cref="SetAudioEnabled"/> switches everything off at once (menus do it for the cars standing
/// in their scenes). The loops are stepped in the physics step. Main thread only.
/// </summary>
public class AdvancedCarAudio : CarAudio
{
    /// <summary>The name of the child object that holds the sources.</summary>
    public const string AudioRootName = "Audio";

    // A hit must be worth more than this to be heard: the damage model's own threshold of a hit.
    private const float CrashDamageThreshold = 1f;

    private AdvancedCar? car;

    // Authored so that a template's switch reaches its copies.
    [Authored]
    private bool isAudioEnabled = true;

    /// <summary>The engine loop.</summary>
    public AudioClip? ClipEngine;

    /// <summary>The slip (tyre squeal) loop.</summary>
    public AudioClip? ClipSlip;

    /// <summary>The tyre-rolling loop.</summary>
    public AudioClip? ClipTireContact;

    /// <summary>Crash one-shots on or off.</summary>
    public bool PlayCrashSounds = true;

    /// <summary>The crash sounds; one is picked at random per hit.</summary>
    public AudioClip[] CrashSounds = [];

    private Transform? audioRoot;

    /// <summary>Engine loop on or off; the car's wreck turns it off for good.</summary>
    public bool PlayEngineSounds = true;

    /// <summary>Engine pitch at rpm progress 0.</summary>
    public float EnginePitchMin = 0.6f;

    /// <summary>Engine pitch at rpm progress 1.</summary>
    public float EnginePitchMax = 1.4f;

    /// <summary>Engine volume at rpm progress 0.</summary>
    public float EngineVolumeMin = 0.6f;

    /// <summary>Engine volume at rpm progress 1.</summary>
    public float EngineVolumeMax = 1f;

    /// <summary>Slip loop on or off.</summary>
    public bool PlaySlipSounds = true;

    /// <summary>Fade rate of the slip loop, per second: the share of the way to its target covered per second of steps.</summary>
    public float SlipVolumeFadeSpeed = 22f;

    /// <summary>Full volume of the slip loop, 0..1.</summary>
    public float SlipVolumeMax = 1f;

    /// <summary>Tyre loop on or off.</summary>
    public bool PlayTireSounds = true;

    /// <summary>Tyre loop volume at full speed, 0..1.</summary>
    public float TireVolumeMax = 0.4f;

    /// <summary>Forward speed from which the tyre loop is at full volume, km/h.</summary>
    public float TireMaxVolumeSpeedKmh = 20f;

    private VehicleDamage? subscribedDamage;

    /// <summary>The engine loop's source, built at set-up; null when <see cref="PlayEngineSounds"/> was off then.</summary>
    public AudioSource? AudioSourceEngine { get; private set; }

    /// <summary>The tyre loop's source, built at set-up; null when <see cref="PlayTireSounds"/> was off then.</summary>
    public AudioSource? AudioSourceTires { get; private set; }

    /// <summary>The slip loop's source, built at set-up; null when <see cref="PlaySlipSounds"/> was off then.</summary>
    public AudioSource? AudioSourceSlip { get; private set; }

    /// <summary>The crash one-shots' source, built at set-up; null when <see cref="PlayCrashSounds"/> was off then.</summary>
    public AudioSource? AudioSourceCrash { get; private set; }

    /// <summary>Whether the car's sound is on; setting it calls <see cref="SetAudioEnabled"/>. A template may author it off.</summary>
    public bool IsAudioEnabled
    {
        get => isAudioEnabled;
        set => SetAudioEnabled(value);
    }

    /// <summary>
    /// Stores the switch and activates or deactivates the "Audio" object with it: deactivation silences every
    /// source at once; after activation each loop starts again with its next update (the engine at the next
    /// physics step, the tyres when a wheel touches the ground, the slip with the next slip). Before set-up
    /// only the switch is stored, and set-up honours it.
    /// </summary>
    public void SetAudioEnabled(bool enabled)
    {
        isAudioEnabled = enabled;
        if (audioRoot.IsAlive())
        {
            audioRoot.SceneObject.SetActive(enabled);
        }
    }

    /// <summary>
    /// Set-up, run by the car after damage and visuals: follows the advanced damage component's hits and
    /// wreck, and builds the "Audio" object with the sources whose switches are on. Runs once: a second link
    /// (a manual <see cref="VehicleComponent.ForceAttach"/>) only renews the damage subscription.
    /// </summary>
    public override void OnVehicleSet()
    {
        base.OnVehicleSet();
        car = GetComponent<AdvancedCar>();
        Subscribe(car.IsAlive() ? car.VehicleDamage : null);
        if (audioRoot.IsAlive())
        {
            return;
        }

        var root = new SceneObject(AudioRootName, Transform);
        root.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        audioRoot = root.Transform;

        // Deactivated before the sources exist, so that a car authored silent never starts a loop.
        root.SetActive(isAudioEnabled);

        if (PlayEngineSounds)
        {
            AudioSourceEngine = AddAudioSource("Engine", ClipEngine, autoPlay: true, startAtRandomOffset: true);
        }

        if (PlayTireSounds)
        {
            AudioSourceTires = AddAudioSource("TireContact", ClipTireContact, autoPlay: false, startAtRandomOffset: true);
            if (!(TireMaxVolumeSpeedKmh > 0f))
            {
                Log.Warning(
                    string.Format(CultureInfo.InvariantCulture, "AdvancedCarAudio of \"{0}\": TireMaxVolumeSpeedKmh is {1} and must be above 0 km/h; the tyre loop plays at full volume at any forward speed.", Name, TireMaxVolumeSpeedKmh),
                    this);
            }
        }

        if (PlaySlipSounds)
        {
            AudioSourceSlip = AddAudioSource("Slip", ClipSlip, autoPlay: true, startAtRandomOffset: true);
            AudioSourceSlip.MaxDistance = 5f;
        }

        if (PlayCrashSounds)
        {
            AudioSourceCrash = AddAudioSource("Crash", null, autoPlay: false, startAtRandomOffset: false);
            AudioSourceCrash.Volume = 1f;
            AudioSourceCrash.MaxDistance = 4f;
        }
    }

    /// <summary>
    /// A new object <paramref name="name"/> under the "Audio" object (under the car before set-up) at its
    /// origin, with a positional source: the clip looping at volume 0, fully three-dimensional, full volume
    /// within 4 m and no quieter beyond 100 m. With <paramref name="startAtRandomOffset"/> it starts at a
    /// random time of the clip; with <paramref name="autoPlay"/> it starts playing (while sound is on).
    /// </summary>
    public AudioSource AddAudioSource(string name, AudioClip? clip, bool autoPlay, bool startAtRandomOffset)
    {
        var holder = new SceneObject(name, audioRoot.IsAlive() ? audioRoot : Transform);
        holder.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        holder.Transform.LocalScale = Vector3.One;
        var source = holder.AddComponent<AudioSource>();

        // The loops are started by this component, never by activation: re-enabling the sound must not replay them at once.
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0f;
        source.SpatialBlend = 1f;
        source.MinDistance = 4f;
        source.MaxDistance = 100f;
        if (startAtRandomOffset && clip is not null)
        {
            source.Time = RandomSource.Range(0f, clip.Length);
        }

        if (autoPlay && source.IsActiveAndEnabled)
        {
            source.Play();
        }

        return source;
    }

    /// <summary>The engine loop: pitch and volume between their minimum and maximum by the rpm progress (taken as 0..1); started when it does not play.</summary>
    public void UpdateEngineAudio()
    {
        var source = AudioSourceEngine;
        if (!isAudioEnabled || !PlayEngineSounds || !source.IsAlive() || !car.IsAlive())
        {
            return;
        }

        var engine = car.DriveSystem?.Engine;
        var progress = engine is null ? 0f : Mathf.Clamp01(engine.RpmProgress);
        source.Pitch = EnginePitchMin + ((EnginePitchMax - EnginePitchMin) * progress);
        source.Volume = EngineVolumeMin + ((EngineVolumeMax - EngineVolumeMin) * progress);
        StartWhenIdle(source);
    }

    /// <summary>The slip loop fades towards full volume while the car slips and away (then stops) while it does not.</summary>
    public void UpdateSlipAudio()
    {
        if (car.IsAlive())
        {
            UpdateAudioSource(AudioSourceSlip, car.IsSlipping, SlipVolumeMax, SlipVolumeFadeSpeed);
        }
    }

    /// <summary>
    /// The tyre loop: while at least one wheel collider touches the ground it plays at
    /// <see cref="TireVolumeMax"/> × the forward speed's share of <see cref="TireMaxVolumeSpeedKmh"/>
    /// (0..1, so silent while reversing); airborne it stops.
    /// </summary>
    public void UpdateTireAudio()
    {
        var source = AudioSourceTires;
        if (!isAudioEnabled || !source.IsAlive() || !car.IsAlive())
        {
            return;
        }

        if (!IsAnyWheelGrounded(car))
        {
            if (source.IsPlaying)
            {
                source.Stop();
            }

            return;
        }

        StartWhenIdle(source);
        var speedKmh = car.SpeedKmh;
        var share = TireMaxVolumeSpeedKmh > 0f ? Mathf.Clamp01(speedKmh / TireMaxVolumeSpeedKmh) : (speedKmh > 0f ? 1f : 0f);
        source.Volume = TireVolumeMax * share;
    }

    /// <summary>
    /// A fading loop, while sound is on. With t = step time × <paramref name="fadeSpeed"/> (0..1): playing
    /// wanted, a silent source starts at volume 0 and the volume closes the share t of its gap to
    /// <paramref name="maxVolume"/>; not wanted, a playing source loses the share t of its volume and stops
    /// once that is 0.
    /// </summary>
    public void UpdateAudioSource(AudioSource? audioSource, bool shouldPlay, float maxVolume, float fadeSpeed)
    {
        if (!isAudioEnabled || !audioSource.IsAlive())
        {
            return;
        }

        var t = Mathf.Clamp01(Time.DeltaTime * fadeSpeed);
        if (shouldPlay)
        {
            if (!audioSource.IsPlaying)
            {
                audioSource.Volume = 0f;
                StartWhenIdle(audioSource);
            }

            var volume = audioSource.Volume;
            if (volume != maxVolume)
            {
                audioSource.Volume = Mathf.Clamp(volume + ((maxVolume - volume) * t), 0f, maxVolume);
            }

            return;
        }

        if (!audioSource.IsPlaying)
        {
            return;
        }

        if (audioSource.Volume > 0f)
        {
            audioSource.Volume = Mathf.Clamp(audioSource.Volume * (1f - t), 0f, maxVolume);
        }

        if (Mathf.Approximately(audioSource.Volume, 0f))
        {
            audioSource.Stop();
        }
    }

    /// <summary>
    /// One crash sound, when crash sounds are on and there are any: a clip picked uniformly at random, played
    /// once over earlier ones at a random pitch of 0.9 to 1.1 while the crash source is active and enabled.
    /// The damage figures do not change the sound.
    /// </summary>
    public void PlayCrashAudio(float damage, float maxDamagePerHit)
    {
        var sounds = CrashSounds;
        if (!PlayCrashSounds || sounds is null || sounds.Length == 0)
        {
            return;
        }

        var clip = sounds[RandomSource.Range(0, sounds.Length)];
        var source = AudioSourceCrash;
        if (!source.IsAlive() || !source.IsActiveAndEnabled)
        {
            return;
        }

        source.Pitch = RandomSource.Range(0.9f, 1.1f);
        source.PlayOneShot(clip);
    }

    /// <summary>The damage component's hit: a crash sound when it is worth more than 1.</summary>
    public void OnCarDamaged(DamageInformation dmgInfo)
    {
        if (dmgInfo.Damage > CrashDamageThreshold)
        {
            PlayCrashAudio(dmgInfo.Damage, CrashDamageThreshold);
        }
    }

    /// <summary>The car is wrecked: the engine source's object goes inactive and the engine stays silent for the rest of the car's life (a repair does not bring it back).</summary>
    public void OnCarBroke(DamageInformation dmgInfo)
    {
        if (AudioSourceEngine.IsAlive())
        {
            AudioSourceEngine.SceneObject.SetActive(false);
        }

        PlayEngineSounds = false;
    }

    /// <summary>Engine, slip, tyres, in that order, each while its switch is on.</summary>
    protected override void PhysicsTick()
    {
        if (PlayEngineSounds)
        {
            UpdateEngineAudio();
        }

        if (PlaySlipSounds)
        {
            UpdateSlipAudio();
        }

        if (PlayTireSounds)
        {
            UpdateTireAudio();
        }
    }

    /// <summary>Stops following the damage component, which may outlive this component.</summary>
    protected override void OnTeardown() => Subscribe(null);

    private static bool IsAnyWheelGrounded(AdvancedCar advancedCar)
    {
        var colliders = advancedCar.WheelColliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].IsAlive() && colliders[i].IsGrounded)
            {
                return true;
            }
        }

        return false;
    }

    // A source made inactive from outside (the wrecked engine's) would warn at every play request.
    private static void StartWhenIdle(AudioSource source)
    {
        if (!source.IsPlaying && source.IsActiveAndEnabled)
        {
            source.Play();
        }
    }

    private void Subscribe(VehicleDamage? damage)
    {
        if (subscribedDamage is not null)
        {
            subscribedDamage.OnDamaged -= OnCarDamaged;
            subscribedDamage.OnBroken -= OnCarBroke;
        }

        subscribedDamage = damage.IsAlive() ? damage : null;
        if (subscribedDamage is not null)
        {
            subscribedDamage.OnDamaged += OnCarDamaged;
            subscribedDamage.OnBroken += OnCarBroke;
        }
    }
}
