using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.AI;
using Quarvel.AI.Agents.Derby.Endless;
using Quarvel.AI.Profiles;
using Quarvel.Cars.DerbyCar;
using UlvaneEngine.Core;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Camera;

namespace Quarvel.GameModes;

// The wave cycle: three opponents spawned and held, released at GO, wrecked, then cleared for a stronger wave.
public partial class EndlessGameMode
{
    /// <summary>An endless driver on the opponent's car; it does not join <see cref="DestructionDerbyGameMode.AiCars"/>.</summary>
    public override void AttachAi(DerbyCar car) => car.SceneObject.AddComponent<DerbyEndlessCarAI>();

    /// <summary>
    /// A wreck, once the match runs: the car leaves the match; the player's ends it; an opponent's pays the
    /// wreck reward (and 500 points when the player did it), and the last one ends the wave.
    /// </summary>
    public override void OnCarBroke(DamageInformation dmgInfo)
    {
        if (HasFinished || dmgInfo.Receiver is not AdvancedCar car || !SpawnedCars.Contains(car))
        {
            return;
        }

        brokenCar = car as DerbyCar;
        RemoveCar(car);
        var player = PlayerCar.OrNull();
        if (ReferenceEquals(car, player))
        {
            Finish();
            return;
        }

        AddCarWreckedReward(dmgInfo);
        if (player is not null && ReferenceEquals(dmgInfo.Inflicter, player))
        {
            AddScore(ScorePerCarWrecked);
        }

        if (RemainingCars.Count == 1 && ReferenceEquals(RemainingCars[0], player))
        {
            OnWaveCompleted();
        }
    }

    /// <summary>Sets the wave and writes it into the level's wave text and the HUD.</summary>
    public void SetCurrentWave(int value)
    {
        currentWave = value;
        if (textWave.IsAlive())
        {
            textWave!.Text = FormatWave(value);
        }

        if (HudDerby.OrNull()?.TextWave.OrNull() is { } hudText)
        {
            hudText.Text = Text(value);
        }
    }

    /// <summary>The waves begin: wave 1 is spawned.</summary>
    public void StartEndless()
    {
        started = true;
        SetCurrentWave(1);
        SpawnWave();
    }

    /// <summary>Three opponents on spawn points 1 to 3 (their AI off), each knowing the others, then the spawn cutscene.</summary>
    public void SpawnWave()
    {
        spawnedAi = [];
        var points = SpawnPoints ?? [];
        for (var i = 1; i <= 3 && i < points.Length; i++)
        {
            SpawnOpponent(points[i]);
        }

        foreach (var ai in spawnedAi)
        {
            if (ai.IsAlive())
            {
                ai.SetupRelationships();
            }
        }

        if (spawnOpponentCutscene.IsAlive())
        {
            PlayCutscene(spawnOpponentCutscene);
        }
        else
        {
            // The creation step warned: without the cutscene the fight begins with the wave.
            BeginWaveFight();
        }
    }

    /// <summary>
    /// One opponent on <paramref name="spawnPoint"/>: a driver profile not yet in the wave, picked at random,
    /// the wave's difficulty and attack strength, named "OpponentCar" and its place in the wave, the wave
    /// number on its roof. Null when no opponent could be spawned.
    /// </summary>
    public DerbyEndlessCarAI? SpawnOpponent(Transform? spawnPoint)
    {
        var profile = PickOpponentProfile();
        if (profile is null)
        {
            return null;
        }

        if (SpawnAi(profile, spawnPoint) is not DerbyEndlessCarAI ai)
        {
            return null;
        }

        var difficulty = (DifficultyIncreasePerWave * (currentWave - 1)) + 0.05f;
        ai.SetDifficulty(difficulty);
        ai.SetupRelationships();
        ai.Enabled = false;
        Log.Info("Difficulty of " + ai.SceneObject.Name + " set to " + difficulty.ToString(CultureInfo.InvariantCulture), this);

        ai.SceneObject.Name = "OpponentCar" + Text(spawnedAi.Count + 1);
        if (ai.Car.OrNull() is { } car)
        {
            if (car.VehicleVisuals.OrNull() is { } visuals)
            {
                visuals.SetRoofNumberPlateEnabled(true);
                visuals.SetRoofNumberPlateText(Text(currentWave));
            }

            if (((Vehicle)car).VehicleDamage.OrNull() is { } damage)
            {
                damage.AttackDamageMultiplier = ((currentWave - 1) * AttackDamageMultiplierPerWave) + AttackDamageMultiplierBase;
            }
        }

        spawnedAi.Add(ai);
        return ai;
    }

    /// <summary>The last opponent is down: the player cannot be hurt, the camera looks at the wreck, and slow motion leads to the wave result.</summary>
    public void OnWaveCompleted()
    {
        if (HasFinished || isWaveWon)
        {
            return;
        }

        isWaveWon = true;

        if (PlayerCar.OrNull() is { } player && ((Vehicle)player).VehicleDamage.OrNull() is { } damage)
        {
            damage.IsInvincible = true;
        }

        if (Manager<CameraManager>.Instance?.CameraInterface.OrNull() is { } cameraInterface && brokenCar.OrNull()?.COM is { } anchor)
        {
            cameraInterface.Target = anchor;
        }
        SlowDownTime(WaveEndSlowMotionDuration, WaveEndSlowMotionChangeSpeed, onWaveEndSlowMotionFinished);
    }

    /// <summary>Switches every opponent of the wave on or off.</summary>
    public void SetAiEnabled(bool enableAi)
    {
        foreach (var ai in spawnedAi)
        {
            if (ai.IsAlive())
            {
                ai.Enabled = enableAi;
            }
        }
    }

    private string FormatWave(int wave) => string.Format(CultureInfo.InvariantCulture, TextWaveFormat ?? "{0}", wave);

    // Profiles in database order without those of the wave's opponents; with too few, any profile may come twice.
    private DriverProfile? PickOpponentProfile()
    {
        var profiles = Manager<AIManager>.Instance?.DriverDatabase.OrNull()?.DriverProfiles;
        if (profiles is null || profiles.Count == 0)
        {
            Log.Warning("No AI driver profiles found. Unable to spawn an opponent.", this);
            return null;
        }

        var candidates = new List<DriverProfile>(profiles.Count);
        foreach (var profile in profiles)
        {
            if (profile.IsAlive() && !spawnedAi.Exists(ai => ai.IsAlive() && ReferenceEquals(ai.DriverProfile, profile)))
            {
                candidates.Add(profile);
            }
        }

        if (candidates.Count == 0)
        {
            Log.Warning("Every AI driver profile is already in the wave; an opponent repeats a driver.", this);
            candidates.AddRange(profiles.Where(p => p.IsAlive()));
            if (candidates.Count == 0)
            {
                return null;
            }
        }

        return candidates[RandomSource.Range(0, candidates.Count)];
    }

    // The opponents drive only when the player may: after the countdown's GO and outside a cutscene.
    private bool AreOpponentsReleased => !IsCutsceneModeEnabled && (!UseCountdown || IsCountdownFinished);

    // The wave's fight begins: the cutscene mode ends and the wave's result (its time too) counts from here.
    private void BeginWaveFight()
    {
        SetCutsceneModeEnabled(false);
        WaveResult = default;
        isWaveResultPaid = false;
        CurrentRespawnStationaryTime = 0f;
    }

    // The wave-end cutscene's work: the old cars go, the player's car is partly healed and gets its wheels back, and the next wave comes.
    private void ClearWaveAndSpawnNext()
    {
        SetCutsceneModeEnabled(false);
        foreach (var ai in spawnedAi)
        {
            if (ai.IsAlive() && ai.Car.OrNull() is { } car)
            {
                DestroyCar(car);
            }
        }

        spawnedAi.Clear();
        if (PlayerCar.OrNull() is { } player && player.VehicleDamage.OrNull() is { } damage)
        {
            damage.Health += damage.MaxHealth * PlayerHealthRestore;
            damage.RepairWheels();
        }

        // The won wave is over: the next one's end is open again.
        isWaveWon = false;
        SpawnWave();
    }

    // A finish during the slow motion has shown the wave's result already (or will, after its notice).
    private void OnWaveEndSlowMotionFinished()
    {
        if (!HasFinished)
        {
            ShowWaveResult();
        }
    }
}
