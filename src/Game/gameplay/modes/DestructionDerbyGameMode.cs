using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.AI.Agents.Derby.Destruction;
using Quarvel.Cars.DerbyCar;
using UlvaneEngine.Core;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;
using UpgradeLevels = Quarvel.Cars.DerbyCar.Tuning.UpgradeLevels;
using UlvaneEngine.Gui.Hud;
using Quarvel.Gui.Hud;

namespace Quarvel.GameModes;

/// <summary>
/// The last-car-standing derby: the player and the computer-driven cars smash each other until the
/// player's car is out or fewer than two cars are left. Keeps a contact timer per car, which the
/// destruction drivers read to choose whom to attack, and the order of the wrecks, from which the
/// rankings follow (survivors first, then the most recently wrecked). Main thread only.
/// </summary>
public partial class DestructionDerbyGameMode : DerbyGameMode
{
    /// <summary>The tracking entry of every spawned car, by car.</summary>
    [NotAuthored]
    public Dictionary<Car, CarTrackingInfo> ContactTimers { get; set; } = [];

    /// <summary>The drivers this mode attached, in spawn order.</summary>
    [NotAuthored]
    public List<DestructionDerbyCarAI> AiCars { get; set; } = [];

    /// <summary>The wrecked cars in the order they were wrecked.</summary>
    [NotAuthored]
    public List<AdvancedCar> BrokenCarsOrdered { get; set; } = [];

    /// <summary>Whether the creation step spawns the cars (the endless mode spawns its own).</summary>
    public bool AutoSpawnCars = true;

    /// <summary>Empty tracking lists, the derby set-up, the cars when <see cref="AutoSpawnCars"/>, and the HUD in its destruction look.</summary>
    public override void AwakeGameMode()
    {
        ContactTimers = [];
        BrokenCarsOrdered = [];
        AiCars = [];
        base.AwakeGameMode();
        if (AutoSpawnCars)
        {
            SpawnCars();
        }

        HudDerby.OrNull()?.SetDisplayMode(DerbyHudPart.DisplayMode.Destruction);
    }

    /// <summary>The derby start (the countdown), the HUD shown, the cars-left counter, then every driver's relationships with the other cars.</summary>
    public override void StartGameMode()
    {
        base.StartGameMode();
        if (Manager<HudManager>.Instance is { } hud)
        {
            hud.IsHudEnabled = true;
        }
        UpdatePositionInfo();
        foreach (var driver in AiCars)
        {
            if (driver.IsAlive())
            {
                driver.SetupRelationships();
            }
        }
    }

    /// <summary>The derby rules, then every spawned car's contact timer.</summary>
    public override void UpdateGameMode()
    {
        base.UpdateGameMode();
        UpdateContactTimers();
    }

    /// <summary>"DERBY_DESTRUCTION".</summary>
    public override string GetKeyPrefix() => "DERBY_DESTRUCTION";

    /// <summary>The derby's player car, tracked from its spawn.</summary>
    public override AdvancedCar? SpawnPlayerCar()
    {
        var car = base.SpawnPlayerCar();
        if (PlayerCar is { } player)
        {
            ContactTimers[player] = new CarTrackingInfo(player);
        }

        return car;
    }

    /// <summary>The derby's bot car, tracked from its spawn.</summary>
    public override DerbyCar? SpawnAiCar(DerbyCar? template, Transform? spawnPoint, UpgradeLevels upgradeLevels)
    {
        var car = base.SpawnAiCar(template, spawnPoint, upgradeLevels);
        if (car is not null)
        {
            ContactTimers[car] = new CarTrackingInfo(car);
        }

        return car;
    }

    /// <summary>The derby's removal, then the car's tracking entry goes.</summary>
    public override void RemoveCar(AdvancedCar car)
    {
        base.RemoveCar(car);
        ContactTimers.Remove(car);
    }

    /// <summary>Survivors (the last spawned first), then the wrecked cars, the most recently wrecked first.</summary>
    public override void UpdateRankings()
    {
        BrokenCarsOrdered.AddRange(RemainingCars);
        BrokenCarsOrdered.Reverse();
        Rankings = [.. BrokenCarsOrdered];
    }

    /// <summary>A destruction driver on the bot's car.</summary>
    public override void AttachAi(DerbyCar car) => AiCars.Add(car.SceneObject.AddComponent<DestructionDerbyCarAI>());

    /// <summary>A touch by an intact vehicle restarts the receiver's contact timer; touches by wrecks do not count.</summary>
    public override void OnCarContact(DamageInformation dmgInfo)
    {
        var other = dmgInfo.Collision?.Rigidbody.OrNull();
        if (other is null || other.SceneObject.Layer != VehicleLayer)
        {
            return;
        }

        var inflicter = dmgInfo.Inflicter.OrNull();
        if (inflicter is null || inflicter.VehicleDamage.OrNull()?.IsBroken == true)
        {
            return;
        }

        if (dmgInfo.Receiver.OrNull() is Car receiver)
        {
            ResetContactTimer(receiver);
        }
    }

    /// <summary>
    /// A wreck, counted once per car: the derby's wreck rules, the wreck order and the cars-left counter;
    /// the match finishes when it took out the player or fewer than 2 cars remain. After the finish a wreck
    /// changes neither the loss cause nor the rewards.
    /// </summary>
    public override void OnCarBroke(DamageInformation dmgInfo)
    {
        if (dmgInfo.Receiver is not AdvancedCar car || !RemainingCars.Contains(car))
        {
            return;
        }

        base.OnCarBroke(dmgInfo);
        BrokenCarsOrdered.Add(car);
        UpdatePositionInfo();
        Log.Info("Remaining cars: " + RemainingCars.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), this);

        if (HasFinished)
        {
            // A later wreck of the frame that ended the match (the winner's own, say) does not change its result.
            return;
        }

        var player = PlayerCar.OrNull();
        var isPlayerOut = player is not null && (ReferenceEquals(car, player) || ((Vehicle)player).VehicleDamage.OrNull()?.IsBroken == true);
        if (isPlayerOut && GameOverCause == GameOverCause.None)
        {
            GameOverCause = GameOverCause.PlayerWrecked;
        }

        if (isPlayerOut || RemainingCars.Count < 2)
        {
            Finish();
        }
    }

    /// <summary>
    /// Seconds a bot may go without dealing or taking a hit before the stall rule takes it, however far it
    /// drives: in an arena where every car hunts, such a car is one that can no longer reach anybody (a car
    /// crawling on a collapsed axle). Like a real derby's contact rule, and the first time only a respawn.
    /// </summary>
    protected override float FightlessStallTime => 30f;

    /// <summary>
    /// A stalled car is respawned; one that stalls again without having fought since cannot take part any
    /// more (as a rule it lost the wheels it would drive on) and is wrecked, so the last cars standing decide.
    /// </summary>
    protected override void OnCarStalled(AdvancedCar car, bool isStalledAgain)
    {
        var damage = ((Vehicle)car).VehicleDamage.OrNull();
        if (!isStalledAgain || damage is null)
        {
            base.OnCarStalled(car, isStalledAgain);
            return;
        }

        Log.Info("Car \"" + car.Name + "\" stalled again since its respawn without a fight; it is out of the match.", this);
        damage.Break();
    }

    /// <summary>The derby countdown, with the minimap hidden and the "smash all cars" notice shown.</summary>
    public override void StartCountdown()
    {
        base.StartCountdown();
        if (HudDerby.OrNull() is { } hud)
        {
            hud.Minimap.OrNull()?.SceneObject.SetActive(false);
            if (hud.NotificationSmashAll.OrNull() is { } notice)
            {
                var color = notice.Color;
                color.A = 1f;
                notice.Color = color;
            }
        }
    }

    /// <summary>GO, the notice fading out and the minimap back.</summary>
    public override void ShowCountdownGo()
    {
        base.ShowCountdownGo();
        if (HudDerby.OrNull() is { } hud)
        {
            hud.FadeSmashAllCars();
            hud.Minimap.OrNull()?.SceneObject.SetActive(true);
        }
    }

    /// <summary>Seconds since <paramref name="car"/> last touched an intact vehicle; 0 for a car the mode does not track.</summary>
    public float GetContactTime(Car car) => ContactTimers.TryGetValue(car, out var info) ? info.ContactTimer : 0f;

    /// <summary>Restarts a tracked car's contact timer.</summary>
    public void ResetContactTimer(Car car)
    {
        if (ContactTimers.TryGetValue(car, out var info))
        {
            info.ContactTimer = 0f;
        }
    }

    /// <summary>Writes the number of remaining cars into the derby HUD's counter.</summary>
    public void UpdatePositionInfo()
    {
        if (HudDerby.OrNull()?.TextDestructionPosition.OrNull() is { } text)
        {
            text.Text = RemainingCars.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Adds the frame time (scaled) to every spawned car's contact timer.</summary>
    public void UpdateContactTimers()
    {
        var delta = Time.DeltaTime;
        var spawned = SpawnedCars;
        var timers = ContactTimers;
        if (!ReferenceEquals(timers.Comparer, EqualityComparer<Car>.Default))
        {
            foreach (var car in spawned)
            {
                if (timers.TryGetValue(car, out var tracked))
                {
                    tracked.ContactTimer += delta;
                }
            }

            return;
        }

        // Entry by entry, each once for every place its car has among the spawned cars: no look-up by car
        // each frame. Cars compare by reference, as the map's default comparer does.
        foreach (var (car, info) in timers)
        {
            for (var i = 0; i < spawned.Count; i++)
            {
                if (ReferenceEquals(spawned[i], car))
                {
                    info.ContactTimer += delta;
                }
            }
        }
    }

    /// <summary>The spawn points as green spheres, in the level editor only.</summary>
    protected override void OnDrawDebugShapes()
    {
        var previous = DebugShapes.Color;
        DebugShapes.Color = new Color(0f, 1f, 0f, 0.5f);
        foreach (var point in SpawnPoints ?? [])
        {
            if (point.IsAlive())
            {
                DebugShapes.DrawSphere(point.Position, 0.3f);
            }
        }

        DebugShapes.Color = previous;
    }
}
