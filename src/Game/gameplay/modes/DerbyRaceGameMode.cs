using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.AI.Agents.Derby.Racing;
using Quarvel.Cars.DerbyCar;
using UlvaneEngine.Core;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using PathComponent = Quarvel.AI.Pathing.Path;
using UlvaneEngine.Gui.Hud;
using Quarvel.Gui.Hud;

namespace Quarvel.GameModes;

/// <summary>
/// The checkpoint race: the player and the computer-driven cars drive the mission's laps through the ring
/// of checkpoints under <see cref="CheckpointsRoot"/>, in order (a skipped checkpoint does not count). The
/// positions are worked out from each car's progress twice a second in the physics step, lap times are
/// measured from GO, and the finishing order makes the rankings. Main thread only; checkpoint entries
/// arrive from the physics step's trigger callbacks.
/// </summary>
public class DerbyRaceGameMode : DerbyGameMode
{
    /// <summary>Seconds between two position updates.</summary>
    public const float PositionUpdateInterval = 0.5f;

    private readonly Checkpoint.CarEnteredHandler onCarEnteredCheckpoint;
    private readonly List<Checkpoint> checkpoints = [];
    private readonly Dictionary<AdvancedCar, CarRaceInfo> raceInfosByCar = [];
    private readonly List<CarRaceInfo> raceInfos = [];
    private readonly List<AdvancedCar> brokenCars = [];
    private float[] checkpointDistances = [];
    private float currentPositionUpdateInterval;
    private bool showingPlayerLapTime;

    /// <summary>The path the race drivers follow.</summary>
    public PathComponent? Path;

    /// <summary>The checkpoints are its descendants, in hierarchy order; the last one closes the lap.</summary>
    public Transform? CheckpointsRoot;

    public DerbyRaceGameMode() => onCarEnteredCheckpoint = OnCarEnteredCheckpoint;

    /// <summary>The checkpoints in race order.</summary>
    public IReadOnlyList<Checkpoint> Checkpoints => checkpoints;

    /// <summary>The race records, furthest first as of the last position update.</summary>
    public IReadOnlyList<CarRaceInfo> RaceInfos => raceInfos;

    /// <summary>Distance to each checkpoint from the one before it (for the first, from the last), metres.</summary>
    public IReadOnlyList<float> CheckpointDistances => checkpointDistances;

    /// <summary>The wrecked cars in wreck order.</summary>
    public IReadOnlyList<AdvancedCar> BrokenCars => brokenCars;

    /// <summary>Whether the player's lap time is shown.</summary>
    public bool IsShowingPlayerLapTime => showingPlayerLapTime;

    /// <summary>The derby set-up, the cars, the HUD's race look, one record per car, then the checkpoints.</summary>
    public override void AwakeGameMode()
    {
        base.AwakeGameMode();
        SpawnCars();
        if (HudDerby.OrNull() is { } hud)
        {
            hud.SetDisplayMode(DerbyHudPart.DisplayMode.Race);
            hud.Lap = 1;
            hud.TotalLaps = Mission?.Laps ?? 0;
        }
        raceInfosByCar.Clear();
        raceInfos.Clear();
        foreach (var car in SpawnedCars)
        {
            var info = new CarRaceInfo(car);
            raceInfosByCar[car] = info;
            raceInfos.Add(info);
        }

        ConfigureCheckpoints();
    }

    /// <summary>The derby start (the countdown), the HUD shown, and the positions at once.</summary>
    public override void StartGameMode()
    {
        base.StartGameMode();
        if (Manager<HudManager>.Instance is { } hud)
        {
            hud.IsHudEnabled = true;
        }
        currentPositionUpdateInterval = PositionUpdateInterval;
        UpdateCheckpointProgress();
    }

    /// <summary>GO releases the cars; the lap times start now.</summary>
    public override void OnCountdownFinished()
    {
        base.OnCountdownFinished();
        foreach (var info in raceInfos)
        {
            info.CurrentLapTime = 0f;
        }
    }

    /// <summary>"DERBY_RACE".</summary>
    public override string GetKeyPrefix() => "DERBY_RACE";

    /// <summary>Nothing: the rankings fill as cars finish.</summary>
    public override void UpdateRankings()
    {
    }

    /// <summary>A race driver on the bot's car, following <see cref="Path"/>.</summary>
    public override void AttachAi(DerbyCar car)
    {
        var driver = car.SceneObject.AddComponent<DerbyRacingCarAI>();
        driver.Path = Path.OrNull();
    }

    /// <summary>The derby finish (rewards by the player's place), then the player's car drives on by itself behind the result menus.</summary>
    public override void Finish()
    {
        if (HasFinished)
        {
            return;
        }

        base.Finish();
        if (PlayerCar.OrNull() is { } player && player.SceneObject.GetComponent<DerbyRacingCarAI>().OrNull() is null)
        {
            var driver = player.SceneObject.AddComponent<DerbyRacingCarAI>();
            driver.Path = Path.OrNull();
        }
    }

    /// <summary>
    /// A wreck of a car still racing: the derby's wreck rules; a bot's only leaves the race, the player's
    /// ends it with the cars still running ahead of the player and the earlier wrecks behind.
    /// </summary>
    public override void OnCarBroke(DamageInformation dmgInfo)
    {
        if (dmgInfo.Receiver is not AdvancedCar car || !RemainingCars.Contains(car))
        {
            return;
        }

        base.OnCarBroke(dmgInfo);
        brokenCars.Add(car);
        if (!ReferenceEquals(car, PlayerCar))
        {
            return;
        }

        if (GameOverCause == GameOverCause.None)
        {
            GameOverCause = GameOverCause.PlayerWrecked;
        }

        Rankings.AddRange(RemainingCars);
        for (var i = brokenCars.Count - 1; i >= 0; i--)
        {
            Rankings.Add(brokenCars[i]);
        }

        RemainingCars.Clear();
        Finish();
    }

    /// <summary>Puts a car back at the checkpoint before its next one, turned as that checkpoint.</summary>
    public override void RespawnCar(AdvancedCar car)
    {
        if (!raceInfosByCar.TryGetValue(car, out var info) || checkpoints.Count == 0)
        {
            Log.Warning("Can't respawn car \"" + car.Name + "\" because no race info for said car could be found.", this);
            return;
        }

        var index = info.Checkpoint == 0 ? checkpoints.Count - 1 : info.Checkpoint - 1;
        var checkpoint = checkpoints[index].Transform;
        RespawnCar(car, checkpoint.Position, checkpoint.Rotation);
    }

    /// <summary>The car's race record, or null.</summary>
    public CarRaceInfo? GetRaceInfo(AdvancedCar car) => raceInfosByCar.TryGetValue(car, out var info) ? info : null;

    /// <summary>Collects the checkpoints under <see cref="CheckpointsRoot"/>, follows their entries and measures the segments between them.</summary>
    public void ConfigureCheckpoints()
    {
        foreach (var checkpoint in checkpoints)
        {
            if (checkpoint.IsAlive())
            {
                checkpoint.OnCarEntered -= onCarEnteredCheckpoint;
            }
        }

        checkpoints.Clear();
        if (CheckpointsRoot.IsAlive())
        {
            CheckpointsRoot!.SceneObject.GetComponentsInChildren(checkpoints);
        }

        checkpointDistances = new float[checkpoints.Count];
        for (var i = 0; i < checkpoints.Count; i++)
        {
            checkpoints[i].OnCarEntered += onCarEnteredCheckpoint;
            var previous = checkpoints[i == 0 ? checkpoints.Count - 1 : i - 1];
            checkpointDistances[i] = Vector3.Distance(previous.Transform.Position, checkpoints[i].Transform.Position);
        }
    }

    /// <summary>
    /// Twice a second: every car's progress (laps, checkpoints passed and the share of the current segment
    /// driven), the records sorted by it and the player's race position.
    /// </summary>
    public void UpdateCheckpointProgress()
    {
        if (raceInfos.Count == 0)
        {
            return;
        }

        currentPositionUpdateInterval += Time.DeltaTime;
        if (currentPositionUpdateInterval < PositionUpdateInterval)
        {
            return;
        }

        currentPositionUpdateInterval = 0f;
        var count = checkpoints.Count;
        if (count == 0)
        {
            return;
        }

        foreach (var info in raceInfos)
        {
            if (!info.Car.IsAlive())
            {
                continue;
            }

            var index = Math.Clamp(info.Checkpoint, 0, count - 1);
            var distance = Vector3.Distance(info.Car.Transform.Position, checkpoints[index].Transform.Position);
            var segment = checkpointDistances[index];

            // A ring of one checkpoint has no segment to measure along.
            var current = segment > 0f ? 1f - (distance / segment) : 0f;
            info.CheckpointProgressCurrent = current;
            info.CheckpointProgress = current + index + (info.Lap * count);
        }

        raceInfos.Sort();
        if (PlayerCar.OrNull() is { } player && raceInfosByCar.TryGetValue(player, out var playerInfo))
        {
            if (HudDerby.OrNull()?.TextRacePosition.OrNull() is { } text)
            {
                text.Text = (1 + raceInfos.IndexOf(playerInfo)).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>Adds the step time to every record's running lap.</summary>
    public void UpdateLapTimes()
    {
        var delta = Time.DeltaTime;
        foreach (var info in raceInfos)
        {
            info.CurrentLapTime += delta;
        }
    }

    /// <summary>A car entered a checkpoint: only its next one counts (on a ring of one, once per pass); the last one closes a lap.</summary>
    public void OnCarEnteredCheckpoint(AdvancedCar car, Checkpoint checkpoint)
    {
        if (!raceInfosByCar.TryGetValue(car, out var info) || checkpoints.Count == 0)
        {
            return;
        }

        var count = checkpoints.Count;
        if (info.Checkpoint < 0 || info.Checkpoint >= count || !ReferenceEquals(checkpoints[info.Checkpoint], checkpoint))
        {
            return;
        }

        // A ring of one checkpoint is the next one again as soon as it closed a lap: the car's other colliders
        // entering after its first are the same pass, not more laps.
        if (count == 1 && checkpoint.CountCollidersInside(car) > 1)
        {
            return;
        }

        if (ReferenceEquals(car, PlayerCar) && !showingPlayerLapTime && count > 1 && info.Checkpoint == count - 2)
        {
            showingPlayerLapTime = true;
            HudDerby.OrNull()?.FadeInLapTime(info.CurrentLapTime);
        }

        if (info.Checkpoint == count - 1)
        {
            OnLapCompleted(car);
            info.Checkpoint = 0;
        }
        else
        {
            info.Checkpoint++;
        }
    }

    /// <summary>A lap done: its time kept, the next lap timed from zero; after the mission's laps the car has finished.</summary>
    public void OnLapCompleted(AdvancedCar car)
    {
        if (!raceInfosByCar.TryGetValue(car, out var info))
        {
            return;
        }

        var lapTime = info.CurrentLapTime;
        info.Lap++;
        info.LapTimes.Add(lapTime);
        info.CurrentLapTime = 0f;
        if (ReferenceEquals(car, PlayerCar))
        {
            if (HudDerby.OrNull() is { } hud)
            {
                hud.Lap = info.Lap + 1;
                hud.FadeOutLapTime(lapTime);
            }
            showingPlayerLapTime = false;
        }

        if (info.Lap == (Mission?.Laps ?? 0))
        {
            OnCarFinished(car);
        }
    }

    /// <summary>A car finished: it leaves the remaining cars for its place in the rankings; the player's finish ends the race.</summary>
    public void OnCarFinished(AdvancedCar car)
    {
        if (Rankings.Contains(car) || !RemainingCars.Contains(car))
        {
            Log.Warning("Received OnCarFinished event for car " + car.Name + " even though said car has already finished. Ignoring.", this);
            return;
        }

        RemoveCarFromRemaining(car);
        Rankings.Add(car);
        if (ReferenceEquals(car, PlayerCar))
        {
            Finish();
        }
    }

    /// <summary>Developer shortcut: the player's car finishes now.</summary>
    public void DeveloperForcePlayerFinish()
    {
        if (PlayerCar.OrNull() is { } player)
        {
            OnCarFinished(player);
        }
    }

    /// <summary>Each physics step: lap times, positions and the player's shown lap time.</summary>
    protected override void PhysicsTick()
    {
        UpdateLapTimes();
        UpdateCheckpointProgress();
        if (showingPlayerLapTime && PlayerCar.OrNull() is { } player && raceInfosByCar.TryGetValue(player, out var info))
        {
            HudDerby.OrNull()?.SetLapTime(info.CurrentLapTime);
        }
    }

    /// <summary>The derby teardown; the checkpoints are no longer followed.</summary>
    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (IsShuttingDown)
        {
            return;
        }

        foreach (var checkpoint in checkpoints)
        {
            checkpoint.OnCarEntered -= onCarEnteredCheckpoint;
        }
    }
}
