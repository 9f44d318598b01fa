using System.Collections;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.AI;
using Quarvel.AI.Agents.Derby.Base;
using Quarvel.AI.Profiles;
using Quarvel.Cars.DerbyCar;
using Quarvel.Garage;
using Quarvel.Missions;
using Quarvel.Profile;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;
using UpgradeLevels = Quarvel.Cars.DerbyCar.Tuning.UpgradeLevels;
using UlvaneEngine.Gui.Hud;
using Quarvel.Gui.Hud;
using UlvaneEngine.Camera;

namespace Quarvel.GameModes;

/// <summary>
/// The base of the derby modes: sets a match up (the computer-driven cars from the driver database on the
/// first spawn points, then the player's car), holds every car through the 3-2-1-GO countdown, and then runs
/// the rules every derby inherits: respawning cars that fall out of the level, the respawn button and the
/// automatic flip of the player's car, crash money for the player's hits and wrecks, the loss of both rear
/// wheels, slow motion, and the finish (rankings, rewards paid to the profile and saved, the after-match
/// menus). Main thread only; car events arrive from the physics step's callbacks.
/// </summary>
public abstract partial class DerbyGameMode : QvGameMode
{
    /// <summary>Seconds the player's car must stand still before the respawn button may show.</summary>
    public const float RespawnStationaryTime = 3.0f;

    /// <summary>Seconds a flipped player's car waits before it is put back on its wheels.</summary>
    public const float RespawnAutoFlipDelay = 2.0f;

    /// <summary>Height below which a car has fallen out of the level, metres.</summary>
    public const float CarRespawnWhenUnderY = -100.0f;

    /// <summary>
    /// Metres beyond the level's ground (the world manager's <c>Ground</c>), in any direction and above
    /// too, from which a car has left the level and is respawned like one that fell out.
    /// </summary>
    public const float LevelExitMargin = 20f;

    /// <summary>Seconds a computer-driven car may go without moving on or fighting before the stall rule takes it.</summary>
    public const float StallTime = 15f;

    /// <summary>Metres a car must get from where it last moved on for the stall rule to count it as moving.</summary>
    public const float StallDistance = 5f;

    // Squared speed, m²/s², below which the player's car counts as standing still (about 2.2 m/s).
    private const float StationarySquaredSpeed = 5f;

    // A hit worth this much or less pays nothing and shows no banner.
    private const float MinimumRewardedDamage = 5f;

    // Target time scale of slow motion, and how close to it (×1.05) counts as reached.
    private const float SlowMotionTimeScale = 0.3f;

    private static DerbyGameMode? instance;

    private readonly VehicleDamage.DamagedEventHandler onCarCollision;
    private readonly VehicleDamage.DamagedEventHandler onCarContact;
    private readonly VehicleDamage.DamagedEventHandler onCarBroke;
    private readonly AdvancedCarDamage.WheelBrokenHandler onPlayerWheelBroken;
    private readonly Action<int, int> onLevelingReward;
    private readonly Menu.CloseEventHandler onGameOverCauseMenuClosed;

    // A spawn point with another car nearer than this is taken, m: a car respawned there would land on it.
    private const float SpawnPointClearance = 6f;

    private readonly Dictionary<AdvancedCar, CarActivity> activities = new(ReferenceEqualityComparer.Instance);

    // The stall rule's activity of each remaining car by its place in that list, with the car it was
    // found for: good while the map is unchanged, so each frame needs no look-up by car. Every change to
    // the map moves its version on.
    private readonly AdvancedCar?[] stallSlotCars = new AdvancedCar?[8];
    private readonly CarActivity?[] stallSlotActivities = new CarActivity?[8];
    private int activitiesVersion;
    private int stallSlotsVersion = -1;

    private Routine? autoFlipRoutine;
    private PlayerProfileManager? subscribedProfileManager;
    private MenuManager? subscribedMenuManager;

    [Authored]
    private float respawnInterval = 10f;

    static DerbyGameMode() => Host.Started += static _ => instance = null;

    protected DerbyGameMode()
    {
        onCarCollision = dmgInfo =>
        {
            NoteFight(dmgInfo);
            OnCarCollision(dmgInfo);
        };
        onCarContact = dmgInfo => OnCarContact(dmgInfo);
        onCarBroke = dmgInfo => OnCarBroke(dmgInfo);
        onPlayerWheelBroken = (wheelPart, owner) => OnPlayerWheelBroken(wheelPart, owner);
        onLevelingReward = OnPlayerLevelingRewardReceived;
        onGameOverCauseMenuClosed = () => OpenGameOverMenu();
    }

    /// <summary>The derby mode created last (null once it is destroyed or a new host started).</summary>
    public static DerbyGameMode? Instance => instance.OrNull();

    /// <summary>The on-screen names of the hit sections of cars.</summary>
    public CollisionFeedbackSettings? CollisionFeedbackSettings;

    /// <summary>When false, the creation step takes <see cref="BotCarCount"/> from the mission's opponents.</summary>
    public bool OverrideBotCount;

    /// <summary>The number of computer-driven cars to spawn.</summary>
    public int BotCarCount = 5;

    /// <summary>The derby HUD part, activated by the creation step.</summary>
    [NotAuthored]
    public DerbyHudPart? HudDerby { get; set; }

    /// <summary>Whether the player's car is put back on its wheels 2 s after it came to rest flipped.</summary>
    public bool AutoFlipPlayerCar = true;

    /// <summary>The match's rewards, gathered during the match and completed by the finish.</summary>
    [NotAuthored]
    public PlayerRewards Rewards;

    /// <summary>The current mission, taken by the creation step; null when it is not a derby mission.</summary>
    [NotAuthored]
    public DerbyMission? Mission { get; set; }

    /// <summary>Seconds the player's car has been standing still.</summary>
    [NotAuthored]
    public float CurrentRespawnStationaryTime { get; set; }

    /// <summary>Whether the respawn button may show (the rules decide each frame).</summary>
    public bool IsRespawningAllowed = true;

    /// <summary>Every car the mode spawned and has not removed, in spawn order.</summary>
    [NotAuthored]
    public List<AdvancedCar> SpawnedCars { get; set; } = [];

    /// <summary>The spawned cars still in the match (not wrecked, not finished), in spawn order.</summary>
    [NotAuthored]
    public List<AdvancedCar> RemainingCars { get; set; } = [];

    /// <summary>The finishing order, first place first; filled by the finish.</summary>
    [NotAuthored]
    public List<AdvancedCar> Rankings { get; set; } = [];

    /// <summary>The countdown HUD part, activated by the creation step.</summary>
    [NotAuthored]
    public CountdownHudPart? HudCountdown { get; set; }

    /// <summary>Whether the match starts with the countdown.</summary>
    public bool UseCountdown = true;

    /// <summary>True once the countdown has started.</summary>
    [NotAuthored]
    public bool IsCountdownStarted { get; set; }

    /// <summary>True once GO has released the cars.</summary>
    [NotAuthored]
    public bool IsCountdownFinished { get; set; }

    /// <summary>Why the player lost; <see cref="GameModes.GameOverCause.None"/> otherwise.</summary>
    [NotAuthored]
    public GameOverCause GameOverCause { get; set; }

    /// <summary>Dollars paid for each car the player wrecks.</summary>
    public int RewardCoinsWreckCar = 100;

    /// <summary>Game time at which <see cref="Finish"/> ended the match, s; 0 while it runs.</summary>
    [NotAuthored]
    public float FinishGameTime { get; private set; }

    /// <summary>The first of <see cref="Rankings"/>: the winner once the match has finished; null while nobody is ranked (and in the endless mode, which ranks nobody).</summary>
    public AdvancedCar? Winner => Rankings.Count > 0 ? Rankings[0] : null;

    /// <summary>Seconds that must pass after a respawn before the respawn button shows again.</summary>
    public float RespawnInterval
    {
        get => respawnInterval;
        set => respawnInterval = value;
    }

    /// <summary>Game time of the last respawn by the button, seconds.</summary>
    [NotAuthored]
    public float LastRespawnTime { get; set; }

    /// <summary>Whether the respawn button should show now.</summary>
    [NotAuthored]
    public bool ShowRespawnButton { get; set; }

    /// <summary>The running auto-flip routine, or null.</summary>
    public Routine? AutoFlipRoutine => autoFlipRoutine;

    /// <summary>True once the application is quitting; the teardown then leaves the subscriptions alone.</summary>
    protected bool IsShuttingDown { get; private set; }

    /// <summary>
    /// The game-mode base's creation step, then the derby set-up: this mode as <see cref="Instance"/>, the
    /// mission (and the bot count from it), empty car lists, the derby and countdown HUD parts, the level-up
    /// and menu-stack subscriptions. The respawn interval counts as already passed at the start.
    /// </summary>
    public override void AwakeGameMode()
    {
        base.AwakeGameMode();
        instance = this;
        Mission = MissionManager.Mission.OrNull() as DerbyMission;
        if (!OverrideBotCount && Mission is not null)
        {
            BotCarCount = Mission.Opponents;
        }

        SpawnedCars = [];
        RemainingCars = [];
        Rankings = [];
        activities.Clear();
        activitiesVersion++;
        AwakeHud();

        var profiles = Manager<PlayerProfileManager>.Instance;
        if (profiles is not null)
        {
            profiles.OnPlayerLevelingRewardReceived += onLevelingReward;
            subscribedProfileManager = profiles;
        }

        LastRespawnTime = Time.GameTime - respawnInterval;
        var menus = Manager<MenuManager>.Instance;
        if (menus is not null)
        {
            menus.OnMenuActivated += OnMenuStackDirty;
            menus.OnMenuDeactivated += OnMenuStackDirty;
            subscribedMenuManager = menus;
        }
    }

    /// <summary>The game-mode start step, the respawn button's listener, the player HUD once, the countdown's visibility and, when used, the countdown.</summary>
    public override void StartGameMode()
    {
        base.StartGameMode();
        if (HudCar.OrNull() is { } hudCar && hudCar.ButtonRespawn.OrNull() is { } respawn)
        {
            respawn.OnClick.AddListener(OnButtonRespawnClicked);
        }
        UpdatePlayerHud();
        if (HudCountdown.OrNull() is { } countdown)
        {
            countdown.SceneObject.SetActive(UseCountdown);
        }
        if (UseCountdown)
        {
            StartCountdown();
        }
    }

    /// <summary>Every frame: the props, the player's HUD values, then the respawn rules.</summary>
    public override void UpdateGameMode()
    {
        base.UpdateGameMode();
        UpdatePlayerHud();
        UpdateRespawning();
    }

    /// <summary>Spawns the bots, then the player (last, on the next free spawn point); with fewer than 2 spawn points the mode switches itself off and spawns nothing.</summary>
    public virtual void SpawnCars()
    {
        var count = SpawnPoints?.Length ?? 0;
        if (count < 2)
        {
            Log.Warning("Not enough spawn points have been configured. A minimum of 2 spawn points is required for derby gameplay. Disabling GameMode.", this);
            Enabled = false;
            return;
        }

        if (count < BotCarCount + 1)
        {
            Log.Warning(
                "Not enough spawn points are available to spawn " + Text(BotCarCount) + " bots and the player (found " + Text(count)
                + " spawn points, required " + Text(BotCarCount + 1) + "). Spawning the player and " + Text(count - 1) + " bots.",
                this);
            BotCarCount = count - 1;
        }

        SpawnAiCars();
        SpawnPlayer(true);
    }

    /// <summary>Spawns <see cref="BotCarCount"/> bots from the first profiles of the AI manager's driver database, on the next free spawn points.</summary>
    public void SpawnAiCars()
    {
        var ai = Manager<AIManager>.Instance;
        if (ai is null)
        {
            Log.Info("AIManager not found. Unable to spawn bots.", this);
            return;
        }

        var database = ai.DriverDatabase.OrNull();
        if (database is null)
        {
            Log.Info("No DriverDatabase has been configured in AIManager. Unable to spawn bots.", this);
            return;
        }

        var profiles = database.DriverProfiles ?? [];
        if (profiles.Count == 0)
        {
            Log.Warning("No AI driver profiles found. Unable to spawn bots.", this);
            return;
        }

        if (profiles.Count < BotCarCount)
        {
            Log.Warning(
                "GameMode wants to spawn " + Text(BotCarCount) + " bots, but only " + Text(profiles.Count) + " AI driver profiles are available. Will only spawn "
                + Text(profiles.Count) + " bots.",
                this);
            BotCarCount = profiles.Count;
        }

        for (var i = 0; i < profiles.Count && i < BotCarCount; i++)
        {
            SpawnAi(profiles[i], GetAndClaimFreeSpawnPoint());
        }
    }

    /// <summary>One bot on the next free spawn point.</summary>
    public DerbyCarAI? SpawnAi(DriverProfile profile) => SpawnAi(profile, GetAndClaimFreeSpawnPoint());

    /// <summary>
    /// One bot: its car from the profile's template with the profile's levels, then its driver gets the
    /// profile, the mission's AI difficulty and a health marker. Null when the car has no driver (warned)
    /// or could not be spawned.
    /// </summary>
    public virtual DerbyCarAI? SpawnAi(DriverProfile? profile, Transform? spawnPoint)
    {
        if (!profile.IsAlive())
        {
            Log.Warning("Unable to spawn a bot: its driver profile is missing.", this);
            return null;
        }

        var template = profile.CarTemplate.OrNull();
        var derbyTemplate = template as DerbyCar;
        if (template is not null && derbyTemplate is null)
        {
            Log.Warning("Driver profile \"" + profile.Name + "\" names a car template that is not a derby car; the bot is not spawned.", this);
            return null;
        }

        var car = SpawnAiCar(derbyTemplate, spawnPoint, profile.Levels);
        if (car is null)
        {
            return null;
        }

        var driver = car.SceneObject.GetComponent<DerbyCarAI>().OrNull();
        if (driver is null)
        {
            Log.Warning("Spawned an AI car that does not have an AI script. Please make sure SpawnAI is overridden in game mode \"" + SceneObject.Name + "\".", this);
            return null;
        }

        driver.SetDriverProfile(profile);
        driver.SetDifficulty(Mission?.AIDifficulty ?? 0f);
        RegisterCarToHealthIndicator(driver);
        return driver;
    }

    /// <summary>A bot's car spawned by the garage with <paramref name="upgradeLevels"/>, added to the match and the minimap, with its driver attached. Null when the garage could not spawn it.</summary>
    public virtual DerbyCar? SpawnAiCar(DerbyCar? template, Transform? spawnPoint, UpgradeLevels upgradeLevels)
    {
        var garage = Manager<GarageManager>.Instance;
        if (garage is null)
        {
            Log.Warning("No GarageManager found. Unable to spawn a bot.", this);
            return null;
        }

        var car = garage.SpawnCar(template, spawnPoint, upgradeLevels);
        if (car is null)
        {
            return null;
        }

        AddCar(car);
        RegisterCarToMinimap(car);
        AttachAi(car);
        return car;
    }

    /// <summary>Adds the mode's driver component to a bot's car; nothing in the base.</summary>
    public virtual void AttachAi(DerbyCar car)
    {
    }

    /// <summary>The player's car (named "Player"), added to the match, with the nitro controls shown when it has nitro and its minimap arrow.</summary>
    public override AdvancedCar? SpawnPlayerCar()
    {
        var car = base.SpawnPlayerCar();
        if (car is null)
        {
            return null;
        }

        car.SceneObject.Name = "Player";
        AddCar(car);
        if (HudCar.OrNull()?.NitroRoot.OrNull() is { } nitroRoot)
        {
            nitroRoot.SetActive(PlayerCar.OrNull()?.HasNitro == true);
        }
        HudDerby.OrNull()?.Minimap.OrNull()?.SetPlayerCar(car);
        return car;
    }

    /// <summary>Appends a car to the spawned and remaining cars and follows its damage events; a car already added is refused with a warning.</summary>
    public virtual void AddCar(AdvancedCar car)
    {
        if (SpawnedCars.Contains(car))
        {
            Log.Warning("Not adding car \"" + car.Name + "\" because it has already been added.", this);
            return;
        }

        SpawnedCars.Add(car);
        RemainingCars.Add(car);
        activities[car] = new CarActivity(car.Transform.Position);
        activitiesVersion++;
        BindCarEvents(car);
    }

    /// <summary>Takes a car out of the match (spawned and remaining) and stops following it; a car not in it is refused with a warning.</summary>
    public virtual void RemoveCar(AdvancedCar car)
    {
        if (!SpawnedCars.Contains(car))
        {
            Log.Warning("Can't remove car \"" + car.Name + "\" because it has already been removed.", this);
            return;
        }

        SpawnedCars.Remove(car);
        activities.Remove(car);
        activitiesVersion++;
        if (RemainingCars.Contains(car))
        {
            RemoveCarFromRemaining(car, false);
        }

        UnbindCarEvents(car);
    }

    /// <summary>Removes a car from the match, its minimap arrow and health marker, and destroys its object.</summary>
    public virtual void DestroyCar(AdvancedCar car)
    {
        if (SpawnedCars.Contains(car))
        {
            RemoveCar(car);
        }

        UnregisterCarFromMinimap(car);
        if (car.SceneObject.GetComponent<DerbyCarAI>().OrNull() is { } driver)
        {
            UnregisterCarFromHealthIndicator(driver);
        }

        EngineObject.Destroy(car.SceneObject);
    }

    /// <summary><c>RemoveCarFromRemaining(car, true)</c>.</summary>
    public virtual void RemoveCarFromRemaining(AdvancedCar car) => RemoveCarFromRemaining(car, true);

    /// <summary>Takes a car out of the remaining cars (a car not there is refused with a warning); with <paramref name="unbindEvents"/> its events are no longer followed.</summary>
    public virtual void RemoveCarFromRemaining(AdvancedCar car, bool unbindEvents)
    {
        if (!RemainingCars.Remove(car))
        {
            Log.Warning("Unable to remove car \"" + car.Name + "\" from the remaining cars collection because it does not exist in the remaining cars collection.", this);
            return;
        }

        if (unbindEvents)
        {
            UnbindCarEvents(car);
        }
    }

    /// <summary>Starts the countdown once: holds the cars and runs the 3-2-1-GO routine.</summary>
    public virtual void StartCountdown()
    {
        if (IsCountdownStarted)
        {
            return;
        }

        IsCountdownStarted = true;
        SetCarsEnabled(false);
        StartRoutine(UpdateCountdown());
    }

    /// <summary>Shows GO.</summary>
    public virtual void ShowCountdownGo()
    {
        HudCountdown.OrNull()?.ShowSpriteGo();
    }

    /// <summary>GO: the countdown is finished and the cars are released.</summary>
    public virtual void OnCountdownFinished()
    {
        IsCountdownFinished = true;
        SetCarsEnabled(true);
    }

    /// <summary>
    /// Holds (false) or releases (true) every spawned car: its driver component switched off or on and its
    /// brake input set to 1 either way; the main player's input is switched with them.
    /// </summary>
    public void SetCarsEnabled(bool areEnabled)
    {
        foreach (var car in SpawnedCars)
        {
            if (!car.IsAlive())
            {
                continue;
            }

            if (car.SceneObject.GetComponent<DerbyCarAI>().OrNull() is { } driver)
            {
                driver.Enabled = areEnabled;
            }

            car.BrakeInput = 1f;
        }

        if (Manager<WorldManager>.Instance?.MainPlayer.OrNull() is { } player)
        {
            player.ProcessInput = areEnabled;
        }
    }

    /// <summary>Toggles the main camera between the third-person camera and the first-person one (the HUD's camera button).</summary>
    public void SwitchCamera()
    {
        var cameraInterface = Manager<CameraManager>.Instance?.CameraInterface.OrNull();
        if (cameraInterface is not null)
        {
            cameraInterface.CameraType = cameraInterface.CameraType == CameraType.ThirdPerson ? CameraType.FirstPerson : CameraType.ThirdPerson;
        }
    }

    /// <summary>Gives a car an arrow on the derby HUD's minimap.</summary>
    public void RegisterCarToMinimap(AdvancedCar car)
    {
        HudDerby.OrNull()?.Minimap.OrNull()?.RegisterCar(car);
    }

    /// <summary>Takes a car's arrow off the derby HUD's minimap.</summary>
    public void UnregisterCarFromMinimap(AdvancedCar car)
    {
        HudDerby.OrNull()?.Minimap.OrNull()?.UnregisterCar(car);
    }

    /// <summary>Gives a driver a health marker on the derby HUD.</summary>
    public void RegisterCarToHealthIndicator(DerbyCarAI carAi)
    {
        HudDerby.OrNull()?.CarHealthIndicator.OrNull()?.RegisterCar(carAi);
    }

    /// <summary>Takes a driver's health marker off the derby HUD.</summary>
    public void UnregisterCarFromHealthIndicator(DerbyCarAI carAi)
    {
        HudDerby.OrNull()?.CarHealthIndicator.OrNull()?.UnregisterCar(carAi);
    }

    /// <summary>The menu stack's activated and deactivated handler: the HUD shows exactly while no menu is active.</summary>
    public static void OnMenuStackDirty(Menu? menu)
    {
        var hud = Manager<HudManager>.Instance;
        if (hud is not null)
        {
            hud.IsHudEnabled = Manager<MenuManager>.Instance?.ActiveMenu.OrNull() is null;
        }
    }

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The 3-2-1-GO sequence in scaled seconds: GO 3 s after the start, the countdown gone a second later.
    private IEnumerator UpdateCountdown()
    {
        for (var number = 3; number >= 1; number--)
        {
            ShowCountdownNumber(number);
            yield return new WaitForSeconds(1f);
        }

        ShowCountdownGo();
        OnCountdownFinished();
        yield return new WaitForSeconds(1f);
        HudCountdown.OrNull()?.SceneObject.SetActive(false);
    }

    private void ShowCountdownNumber(int number)
    {
        HudCountdown.OrNull()?.ShowSpriteNumber(number);
        _ = number;
    }

    private void AwakeHud()
    {
        var hud = Manager<HudManager>.Instance;
        HudDerby = hud?.ActivateHudPart<DerbyHudPart>();
        if (HudDerby.OrNull()?.Minimap.OrNull() is { } minimap)
        {
            minimap.SetLevelImage(MissionManager.Mission.OrNull()?.LevelMinimapImage);
        }
        HudCountdown = hud?.ActivateHudPart<CountdownHudPart>();
    }
}
