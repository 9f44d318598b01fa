using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.Cars.DerbyCar;
using Quarvel.Garage;
using Quarvel.World;
using UlvaneEngine.Audio;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Core.Pooling;
using UlvaneEngine.Gui.Hud;
using Quarvel.Gui.Hud;

namespace Quarvel.GameModes;

/// <summary>
/// The game's base of every mode: it adds the player to the world, spawns the player's car through the
/// garage, prepares the HUD, and breaks the props that the player's car hits one second after the first
/// hit. Names the stored-result keys of a mode. Main thread only.
/// </summary>
public abstract class QvGameMode : GameMode
{
    /// <summary>Seconds from the first hit of a prop to its break.</summary>
    public const float PropDisposalTime = 1.0f;

    private readonly HashSet<SceneObject> disposingProps = [];
    private readonly Dictionary<SceneObject, float> propDisposalTimes = [];
    private readonly List<SceneObject> propsToBreak = [];

    /// <summary>The player's car once spawned, else null.</summary>
    [NotAuthored]
    public DerbyCar? PlayerCar { get; set; }

    /// <summary>Index of the layer "Props", set by the creation step.</summary>
    [NotAuthored]
    public int PropLayer { get; set; }

    /// <summary>Index of the layer "Vehicles", set by the creation step.</summary>
    [NotAuthored]
    public int VehicleLayer { get; set; }

    /// <summary>The car HUD part, activated by the creation step; null without a HUD manager or its template.</summary>
    [NotAuthored]
    public CarHudPart? HudCar { get; set; }

    /// <summary>The stored key of a result menu's best result: key prefix + difficulty key + "Best".</summary>
    public string BestResultKey => GetKeyPrefix() + GetDifficultyKey() + "Best";

    /// <summary>The stored key of a result menu's last result: key prefix + difficulty key + "Last".</summary>
    public string LastResultKey => GetKeyPrefix() + GetDifficultyKey() + "Last";

    /// <summary>The props hit by the player's car and waiting to break.</summary>
    public IReadOnlyCollection<SceneObject> DisposingProps => disposingProps;

    /// <summary>"LowDifficulty", "MediumDifficulty" or "HardDifficulty" for the current mission's difficulty; "UnknownDifficulty" otherwise (also without a mission).</summary>
    public static string GetDifficultyKey()
    {
        var mission = MissionManager.Mission;
        if (!mission.IsAlive())
        {
            return "UnknownDifficulty";
        }

        return mission.Difficulty switch
        {
            Difficulty.Low => "LowDifficulty",
            Difficulty.Medium => "MediumDifficulty",
            Difficulty.High => "HardDifficulty",
            _ => "UnknownDifficulty",
        };
    }

    /// <summary>The game-mode creation step, the two layers, then the HUD: hidden, with its message and car parts activated.</summary>
    public override void AwakeGameMode()
    {
        base.AwakeGameMode();
        PropLayer = Layers.NameToLayer("Props");
        VehicleLayer = Layers.NameToLayer("Vehicles");
        var hud = Manager<HudManager>.Instance;
        if (hud is not null)
        {
            hud.IsHudEnabled = false;
            hud.ActivateHudPart<MessageHudPart>();
            HudCar = hud.ActivateHudPart<CarHudPart>();
        }
    }

    /// <summary>Every frame: the props waiting to break.</summary>
    public override void UpdateGameMode() => UpdateCleanupProps();

    /// <summary>The mode's word for its stored keys.</summary>
    public abstract string GetKeyPrefix();

    /// <summary>Adds a <see cref="QvPlayer"/> to the world manager; with <paramref name="spawnCar"/> then spawns the player's car. Null without a world manager.</summary>
    public virtual QvPlayer? SpawnPlayer(bool spawnCar)
    {
        var world = Manager<WorldManager>.Instance;
        if (world is null)
        {
            Log.Warning("No WorldManager found. Unable to add the player.", this);
            return null;
        }

        var player = world.AddPlayer<QvPlayer>();
        if (spawnCar)
        {
            SpawnPlayerCar();
        }

        return player;
    }

    /// <summary>
    /// Spawns the player's car through the garage on the next free spawn point, activates its camera, hands it
    /// to the main player and follows its collisions for props. Null when no car could be spawned.
    /// </summary>
    public virtual AdvancedCar? SpawnPlayerCar()
    {
        var garage = Manager<GarageManager>.Instance;
        if (garage is null)
        {
            Log.Warning("No GarageManager found. Unable to spawn the player car.", this);
            return null;
        }

        var car = garage.SpawnPlayerCar(GetAndClaimFreeSpawnPoint());
        PlayerCar = car;
        if (car is null)
        {
            return null;
        }

        car.CarCameras.OrNull()?.ActivateCamera();
        Manager<WorldManager>.Instance?.MainPlayer.OrNull()?.SetControllable(car);
        if (Platform.Rendering.Camera.Main.OrNull() is { } mainCamera && mainCamera.SceneObject.GetComponent<FovTuner>().OrNull() is { } tuner)
        {
            tuner.Target = car.Transform;
        }
        car.OnCollision += CleanupProp;
        return car;
    }

    /// <summary>The handler of the player car's collisions: every prop it touches starts its way to breaking (once).</summary>
    public void CleanupProp(Vehicle vehicle, Collision collision)
    {
        var contacts = collision.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            var other = contacts[i].OtherCollider.OrNull()?.SceneObject;
            if (other is null || disposingProps.Contains(other) || other.Layer != PropLayer)
            {
                continue;
            }

            disposingProps.Add(other);
            propDisposalTimes[other] = 0f;
            var effects = Manager<EffectManager>.Instance;
            var audio = Manager<AudioManager>.Instance;
            if (effects is not null && audio is not null && audio.PlayAudioOnChannel(effects.PropHitSound, false) is { } source)
            {
                source.Pitch = RandomSource.Range(0.8f, 1.1f);
            }
        }
    }

    /// <summary>Counts the waiting props' time (scaled) and breaks those hit at least a second ago: effect, destroy, sound.</summary>
    public void UpdateCleanupProps()
    {
        if (disposingProps.Count == 0)
        {
            return;
        }

        var delta = Time.DeltaTime;
        foreach (var prop in disposingProps)
        {
            var time = propDisposalTimes[prop] + delta;
            propDisposalTimes[prop] = time;
            if (time >= PropDisposalTime)
            {
                propsToBreak.Add(prop);
            }
        }

        if (propsToBreak.Count == 0)
        {
            return;
        }

        var effects = Manager<EffectManager>.Instance;
        foreach (var prop in propsToBreak)
        {
            disposingProps.Remove(prop);
            propDisposalTimes.Remove(prop);
            if (!prop.IsAlive())
            {
                continue;
            }

            PoolingManager.PlayEffect(effects?.WoodBreakEffect, prop.Transform.Position, Quaternion.Identity, Transform);

            EngineObject.Destroy(prop);
            var sounds = effects?.WoodBreakingSounds;
            if (sounds is { Count: > 0 })
            {
                Manager<AudioManager>.Instance?.Play(sounds[RandomSource.Range(0, sounds.Count)], false);
            }
        }

        propsToBreak.Clear();
    }
}
