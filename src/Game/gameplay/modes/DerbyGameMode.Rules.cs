using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.AI.Agents.Derby.Base;
using Quarvel.Garage;
using Quarvel.Profile;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using Quarvel.Gui.Menus;

namespace Quarvel.GameModes;

public abstract partial class DerbyGameMode
{
    /// <summary>
    /// Puts a car back on a spawn point picked at random among the free ones (no other car within 6 m), or
    /// among all of them when none is free; without spawn points it stays, with a warning.
    /// </summary>
    public virtual void RespawnCar(AdvancedCar car)
    {
        var points = SpawnPoints ?? [];
        var point = PickRespawnPoint(points, car);
        if (point is null)
        {
            Log.Warning("Can't respawn car \"" + car.Name + "\" because no spawn points could be found.", this);
            return;
        }

        RespawnCar(car, point);
    }

    /// <summary>Puts a car at a spawn point's position and rotation (see <see cref="RespawnCar(AdvancedCar, Vector3, Quaternion)"/>).</summary>
    public void RespawnCar(AdvancedCar car, Transform spawnPoint) => RespawnCar(car, spawnPoint.Position, spawnPoint.Rotation);

    /// <summary>Puts a car at <paramref name="position"/> + (1, 1, 1) m with <paramref name="rotation"/>, standing still.</summary>
    public void RespawnCar(AdvancedCar car, Vector3 position, Quaternion rotation)
    {
        var pose = position + Vector3.One;
        if (car.Rigidbody.OrNull() is { } body)
        {
            body.Position = pose;
            body.Rotation = rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        else
        {
            car.Transform.Position = pose;
            car.Transform.Rotation = rotation;
        }

        if (activities.TryGetValue(car, out var activity))
        {
            activity.RestartAll(pose);
        }
    }

    /// <summary>Whether a car at <paramref name="position"/> is out of the level: below -100 m, or (when the level has a ground) beyond it by <see cref="LevelExitMargin"/> in any direction. A position that is not finite is out.</summary>
    public static bool HasLeftLevel(Vector3 position) => HasLeftLevel(position, TryGetLevelBounds(out var level), level);

    // The level's ground grown by the exit margin on every side; false when the level has no ground.
    private static bool TryGetLevelBounds(out Bounds level)
    {
        var ground = Manager<WorldManager>.Instance?.Ground.OrNull();
        if (ground is null)
        {
            level = default;
            return false;
        }

        level = ground.Bounds;
        level.Expand(2f * LevelExitMargin);
        return true;
    }

    private static bool HasLeftLevel(Vector3 position, bool hasLevel, in Bounds level)
    {
        if (position.Y < CarRespawnWhenUnderY)
        {
            return true;
        }

        return hasLevel ? !level.Contains(position) : !IsFinite(position);
    }

    /// <summary>The HUD's respawn button: hides it, restarts the respawn interval and respawns the player's car.</summary>
    public void OnButtonRespawnClicked()
    {
        CurrentRespawnStationaryTime = 0f;
        ShowRespawnButton = false;
        LastRespawnTime = Time.GameTime;
        if (PlayerCar.IsAlive())
        {
            RespawnCar(PlayerCar!);
        }
    }

    /// <summary>Whether a car has come to rest off its wheels: slower than 1 m/s, turning slower than 1 rad/s, with an intact wheel off the ground.</summary>
    public bool IsCarFlipped(AdvancedCar car)
    {
        var body = car.Rigidbody.OrNull();
        if (body is null || body.Velocity.Magnitude >= 1f || body.AngularVelocity.Magnitude >= 1f)
        {
            return false;
        }

        foreach (var wheel in car.WheelData)
        {
            if (!wheel.IsBroken && !wheel.IsGrounded)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Lifts a car 2 m, moves it 2 m backwards along the ground and sets its roll to 0, keeping pitch, heading and velocities.</summary>
    public void FlipCar(AdvancedCar car)
    {
        var transform = car.Transform;
        var back = -transform.Forward;
        back.Y = 0f;
        var step = back.SqrMagnitude > 1e-8f ? back.Normalized * 2f : Vector3.Zero;
        var position = transform.Position + (Vector3.Up * 2f) + step;
        var euler = transform.Rotation.EulerAngles;
        var rotation = Quaternion.Euler(euler.X, euler.Y, 0f);
        if (car.Rigidbody.OrNull() is { } body)
        {
            body.Position = position;
            body.Rotation = rotation;
        }
        else
        {
            transform.Position = position;
            transform.Rotation = rotation;
        }
    }

    /// <summary>Follows a car's damage events (the player's car also its wheels). Nothing for no car.</summary>
    public virtual void BindCarEvents(AdvancedCar? car)
    {
        if (!car.IsAlive())
        {
            return;
        }

        if (((Vehicle)car!).VehicleDamage.OrNull() is { } damage)
        {
            damage.OnDamagedByVehicle += onCarCollision;
            damage.OnVehicleContact += onCarContact;
            damage.OnBroken += onCarBroke;
        }

        if (ReferenceEquals(car, PlayerCar) && car.VehicleDamage.OrNull() is { } advanced)
        {
            advanced.OnWheelBroken += onPlayerWheelBroken;
        }
    }

    /// <summary>Stops following a car's damage events.</summary>
    public virtual void UnbindCarEvents(AdvancedCar? car)
    {
        if (car is null)
        {
            return;
        }

        if (((Vehicle)car).VehicleDamage is { } damage)
        {
            damage.OnDamagedByVehicle -= onCarCollision;
            damage.OnVehicleContact -= onCarContact;
            damage.OnBroken -= onCarBroke;
        }

        if (car.VehicleDamage is { } advanced)
        {
            advanced.OnWheelBroken -= onPlayerWheelBroken;
        }
    }

    /// <summary>
    /// A car was damaged by another vehicle: a hit by the player worth more than 5 on an intact car's section
    /// pays its rounded damage as crash money and shows a banner, while the match runs.
    /// </summary>
    public virtual void OnCarCollision(DamageInformation dmgInfo)
    {
        // The rewards were paid at the finish and the results show them: a later hit (a car driving on behind the menus) earns nothing.
        var player = PlayerCar.OrNull();
        if (HasFinished || player is null || !ReferenceEquals(dmgInfo.Inflicter, player) || dmgInfo.Damage <= MinimumRewardedDamage)
        {
            return;
        }

        var receiverDamage = dmgInfo.Receiver.OrNull()?.VehicleDamage.OrNull();
        if (receiverDamage is null || receiverDamage.IsBroken || dmgInfo.BoxColliderSection is not { } section)
        {
            return;
        }

        var money = RoundHalfEven(dmgInfo.Damage);
        var screenName = CollisionFeedbackSettings.OrNull()?.GetScreenName(section) ?? section.Name ?? string.Empty;
        EnqueueFeedback(screenName, money, false);
        Rewards.CrashMoney = SaturatingAdd(Rewards.CrashMoney, money);
    }

    /// <summary>A car touched another vehicle; nothing in the base.</summary>
    public virtual void OnCarContact(DamageInformation dmgInfo)
    {
    }

    /// <summary>A car was wrecked: the wreck reward when the player did it while the match runs, then the car leaves the remaining cars.</summary>
    public virtual void OnCarBroke(DamageInformation dmgInfo)
    {
        // After the finish (made by a wreck earlier in the same frame, say, or with a car driving on behind the menus) the paid rewards stand.
        var player = PlayerCar.OrNull();
        if (!HasFinished && player is not null && dmgInfo.Inflicter.IsAlive() && ReferenceEquals(dmgInfo.Inflicter, player))
        {
            AddCarWreckedReward(dmgInfo);
        }

        if (dmgInfo.Receiver is AdvancedCar car)
        {
            RemoveCarFromRemaining(car);
        }
    }

    /// <summary>Pays <see cref="RewardCoinsWreckCar"/> and shows a wrecked banner with the wrecked car's driver name.</summary>
    public void AddCarWreckedReward(DamageInformation dmgInfo)
    {
        Rewards.CrashMoney = SaturatingAdd(Rewards.CrashMoney, RewardCoinsWreckCar);
        var receiver = dmgInfo.Receiver.OrNull();
        var driverName = receiver?.SceneObject.GetComponent<DerbyCarAI>().OrNull()?.DriverProfile.OrNull()?.Name ?? receiver?.SceneObject.Name ?? string.Empty;
        EnqueueFeedback(driverName, RewardCoinsWreckCar, true);
    }

    /// <summary>A wheel of the player's car broke: with both rear wheels (indices 2 and 3) gone while the car is intact and the match runs, it is immobilised.</summary>
    public virtual void OnPlayerWheelBroken(WheelPart wheelPart, AdvancedCar owner)
    {
        // A finished match is not lost afterwards: the car that won may lose its wheels behind the menus.
        var car = PlayerCar.OrNull();
        if (HasFinished || car is null || ((Vehicle)car).VehicleDamage.OrNull() is not { IsBroken: false })
        {
            return;
        }

        var wheels = car.WheelData;
        if (wheels.Count > 3 && wheels[2].IsBroken && wheels[3].IsBroken)
        {
            OnPlayerCarImmobilized();
        }
    }

    /// <summary>The player is disqualified: <see cref="GameOverCause.PlayerRearWheelsGone"/>, then the wreck rules as if the player's car was wrecked.</summary>
    public virtual void OnPlayerCarImmobilized()
    {
        Log.Info("Player car immobilized, disqualifying.", this);
        GameOverCause = GameOverCause.PlayerRearWheelsGone;
        OnCarBroke(new DamageInformation { Receiver = PlayerCar });
    }

    /// <summary>Slow motion for <paramref name="duration"/> × 0.3 s of scaled time (see <see cref="SlowDownTime(float, float, Action)"/>).</summary>
    public void SlowDownTime(float duration, float changeSpeed) => SlowDownTime(duration, changeSpeed, null);

    /// <summary>
    /// Slows the time scale towards 0.3 at <paramref name="changeSpeed"/> per unscaled second, holds it for
    /// 0.3 × <paramref name="duration"/> s of scaled time, calls <paramref name="onSlowdownFinished"/>, then
    /// brings the scale back to exactly 1, waiting while the game is paused.
    /// </summary>
    public void SlowDownTime(float duration, float changeSpeed, Action? onSlowdownFinished)
        => StartRoutine(UpdateTimeSlowDown(SlowMotionTimeScale, duration, changeSpeed, onSlowdownFinished));

    /// <summary>
    /// Ends the match once: the framework's finish (the player's input stops), the match's boosts are used
    /// up, the rankings and the rewards are made, the mission is saved, the rewards are paid to the profile
    /// and saved, and the after-match menus open.
    /// </summary>
    public override void Finish()
    {
        if (HasFinished)
        {
            return;
        }

        base.Finish();
        FinishGameTime = Time.GameTime;
        if (Manager<GarageManager>.Instance?.BoostStorage is { } boosts)
        {
            boosts.Clear();
            boosts.SaveToPreferences();
        }

        UpdateRankings();
        UpdatePlayerRewards();
        Manager<MissionManager>.Instance?.SaveMission();
        Log.Info("Player reward:\n" + Rewards, this);

        var profile = PlayerProfile.Instance;
        if (profile is not null)
        {
            profile.Dollars = SaturatingAdd(profile.Dollars, Rewards.MoneyPaid);

            // A level-up here pays its reward through the profile manager's event, which fills the rewards' level-up fields before the save.
            profile.XP = SaturatingAdd(profile.XP, Rewards.XpGained);
            profile.Save();
        }
        else
        {
            Log.Warning("No player profile found. The match's rewards could not be paid.", this);
        }

        if (GameOverCause == GameOverCause.PlayerRearWheelsGone)
        {
            OpenGameOverCauseMenu();
        }
        else
        {
            OpenGameOverMenu();
        }
    }

    /// <summary>Opens the end-position menu.</summary>
    public virtual void OpenGameOverMenu()
    {
        Manager<MenuManager>.Instance?.ActivateMenu<EndPositionMenu>();
    }

    /// <summary>Fills <see cref="Rankings"/>, first place first.</summary>
    public abstract void UpdateRankings();

    /// <summary>The completion money and experience of the player's position from the mission's tables; nothing for an unranked player or a position beyond a table.</summary>
    public virtual void UpdatePlayerRewards()
    {
        var position = FindPositionInRankings(PlayerCar);
        if (position == -1)
        {
            return;
        }

        var index = position - 1;
        var money = Mission?.RewardMoneyPerRank;
        if (money is not null && index < money.Length)
        {
            Rewards.CompletionMoney = money[index];
        }

        var experience = Mission?.XPRewardPerRank;
        if (experience is not null && index < experience.Length)
        {
            Rewards.XpGained = experience[index];
        }
    }

    /// <summary>The car's 1-based place in <see cref="Rankings"/>; -1 when it is not ranked (or there are no rankings).</summary>
    public int FindPositionInRankings(AdvancedCar? car)
    {
        if (Rankings is null || car is null)
        {
            return -1;
        }

        var index = Rankings.IndexOf(car);
        return index < 0 ? -1 : index + 1;
    }

    /// <summary>The profile manager's level-up reward: recorded in the match's rewards.</summary>
    public void OnPlayerLevelingRewardReceived(int reward, int newLevel)
    {
        Rewards.ReceivedLevelUpReward = true;
        Rewards.RewardLevel = newLevel;
        Rewards.VcGained = SaturatingAdd(Rewards.VcGained, reward);
    }

    /// <summary>Marks the application as quitting, so the teardown leaves the managers alone.</summary>
    protected override void OnAppQuitting() => IsShuttingDown = true;

    /// <summary>The game mode's teardown, then (unless the application quits) the level-up and menu-stack subscriptions are dropped.</summary>
    protected override void OnTeardown()
    {
        base.OnTeardown();

        // Gone with its scene, it reads as none anyway; held here it would keep that whole scene alive until the next match.
        if (instance == this)
        {
            instance = null;
        }

        if (IsShuttingDown)
        {
            return;
        }

        if (subscribedProfileManager is not null)
        {
            subscribedProfileManager.OnPlayerLevelingRewardReceived -= onLevelingReward;
            subscribedProfileManager = null;
        }

        // The scene's menus outlive a mode that is replaced or destroyed: left bound, they would go on driving the HUD after it.
        if (subscribedMenuManager is not null)
        {
            subscribedMenuManager.OnMenuActivated -= OnMenuStackDirty;
            subscribedMenuManager.OnMenuDeactivated -= OnMenuStackDirty;
            subscribedMenuManager = null;
        }
    }

    /// <summary>
    /// Seconds a computer-driven car may drive about without dealing or taking damage from a vehicle before
    /// the stall rule takes it, however far it drove; never in the base (a race has no fights to wait for).
    /// </summary>
    protected virtual float FightlessStallTime => float.PositiveInfinity;

    /// <summary>
    /// A computer-driven car has neither moved more than <see cref="StallDistance"/> nor dealt or taken
    /// damage from a vehicle for <see cref="StallTime"/> (or has not fought for <see cref="FightlessStallTime"/>): it is respawned (by <see cref="RespawnCar(AdvancedCar)"/>,
    /// so each mode's own respawn path), with a log line. <paramref name="isStalledAgain"/> tells that it
    /// was already respawned for stalling and has not fought since; the destruction modes then take it
    /// out of the match, which is how a match in which nothing can change any more still ends.
    /// </summary>
    protected virtual void OnCarStalled(AdvancedCar car, bool isStalledAgain)
    {
        Log.Info("Car \"" + car.Name + "\" has stalled (not moved on or fought for a while); respawning it.", this);
        RespawnCar(car);
    }

    // A hit between two cars: both of them are in the fight, so neither has stalled.
    private void NoteFight(DamageInformation dmgInfo)
    {
        NoteFight(dmgInfo.Receiver as AdvancedCar);
        NoteFight(dmgInfo.Inflicter as AdvancedCar);
    }

    private void NoteFight(AdvancedCar? car)
    {
        if (car is not null && activities.TryGetValue(car, out var activity))
        {
            activity.IsStallRespawned = false;
            activity.RestartAll(car.Transform.Position);
        }
    }

    // The stall rule over the remaining computer-driven cars; at most one car is taken per frame, since
    // taking it may change the lists (a wreck) or end the match.
    private void UpdateStalledCars()
    {
        var delta = Time.DeltaTime;
        var player = PlayerCar.OrNull();
        for (var i = 0; i < RemainingCars.Count; i++)
        {
            var car = RemainingCars[i];
            if (ReferenceEquals(car, player) || !car.IsAlive() || !TryGetStallActivity(i, car, out var activity))
            {
                continue;
            }

            if (!activity.HasLookedForDriver)
            {
                activity.Driver = car.SceneObject.GetComponent<DerbyCarAI>().OrNull();
                activity.HasLookedForDriver = true;
            }

            var position = car.Transform.Position;
            var driver = activity.Driver;
            if (driver is null || !driver.IsAlive() || !driver.Enabled)
            {
                // Held by the mode (a countdown, a cutscene): not stalling.
                activity.RestartAll(position);
                continue;
            }

            activity.FightlessTime += delta;
            if (Vector3.Distance(activity.Anchor, position) > StallDistance)
            {
                activity.Restart(position);
            }
            else
            {
                activity.QuietTime += delta;
            }

            if (activity.QuietTime < StallTime && activity.FightlessTime < FightlessStallTime)
            {
                continue;
            }

            var isStalledAgain = activity.IsStallRespawned;
            activity.IsStallRespawned = true;
            activity.RestartAll(position);
            OnCarStalled(car, isStalledAgain);
            return;
        }
    }

    // The activity of the car at a place of the remaining cars: the one kept for that place while the car
    // there and the map are the same, else looked up (and kept, for places within the kept ones).
    private bool TryGetStallActivity(int slot, AdvancedCar car, [NotNullWhen(true)] out CarActivity? activity)
    {
        if (stallSlotsVersion != activitiesVersion)
        {
            Array.Clear(stallSlotCars);
            Array.Clear(stallSlotActivities);
            stallSlotsVersion = activitiesVersion;
        }

        if (slot < stallSlotCars.Length && ReferenceEquals(stallSlotCars[slot], car))
        {
            activity = stallSlotActivities[slot];
            return activity is not null;
        }

        var found = activities.TryGetValue(car, out activity);
        if (slot < stallSlotCars.Length)
        {
            stallSlotCars[slot] = car;
            stallSlotActivities[slot] = activity;
        }

        return found;
    }

    // A random free spawn point (no other car of the match within the clearance), else a random one of all; null without any.
    private Transform? PickRespawnPoint(Transform[] points, AdvancedCar car)
    {
        var free = 0;
        var alive = 0;
        foreach (var point in points)
        {
            if (point.IsAlive())
            {
                alive++;
                free += IsSpawnPointFree(point, car) ? 1 : 0;
            }
        }

        if (alive == 0)
        {
            return null;
        }

        var pick = RandomSource.Range(0, free > 0 ? free : alive);
        foreach (var point in points)
        {
            if (point.IsAlive() && (free == 0 || IsSpawnPointFree(point, car)) && pick-- == 0)
            {
                return point;
            }
        }

        return null;
    }

    private bool IsSpawnPointFree(Transform point, AdvancedCar respawned)
    {
        var at = point.Position;
        foreach (var other in SpawnedCars)
        {
            if (!ReferenceEquals(other, respawned) && other.IsAlive() && Vector3.Distance(other.Transform.Position, at) < SpawnPointClearance)
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static int RoundHalfEven(float value) => (int)Math.Clamp(Math.Round((double)value, MidpointRounding.ToEven), int.MinValue, int.MaxValue);

    // Rewards and balances never wrap: a sum beyond the range of a whole number stays at its end.
    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the bounds of an int instead of wrapping.</summary>
    protected static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static float SqrSpeed(AdvancedCar car) => car.Rigidbody.OrNull()?.Velocity.SqrMagnitude ?? 0f;

    private void EnqueueFeedback(string message, int money, bool isWrecked)
    {
        HudDerby.OrNull()?.CollisionFeedbackDisplay.OrNull()?.EnqueueMessage(message, money, isWrecked);
        _ = message;
        _ = money;
        _ = isWrecked;
    }

    private void OpenGameOverCauseMenu()
    {
        var menu = Manager<MenuManager>.Instance?.ActivateMenu<GameOverCauseMenu>();
        if (menu is not null)
        {
            menu.OnClosed += onGameOverCauseMenuClosed;
            return;
        }

        // Without the notice the result still follows.
        onGameOverCauseMenuClosed();
    }

    // The health text, bars and nitro bar of the player's car, and the respawn button's state.
    private void UpdatePlayerHud()
    {
        var car = PlayerCar.OrNull();
        if (car is null)
        {
            return;
        }

        if (HudDerby.OrNull() is { } hud && car.VehicleDamage.OrNull() is { } damage)
        {
            if (hud.HealthText.OrNull() is { } text)
            {
                text.Text = Text(RoundHalfEven(damage.Health));
            }

            if (hud.HealthBar.OrNull() is { } health)
            {
                health.Progress = damage.MaxHealth > 0f ? damage.Health / damage.MaxHealth : 0f;
            }

            if (hud.ArmorBar.OrNull() is { } armor)
            {
                armor.Progress = damage.MaxArmor > 0f ? damage.Armor / damage.MaxArmor : 0f;
            }
        }
        if (HudCar.OrNull() is { } hudCar)
        {
            var left = car.NitroTimeMax > 0f ? 1f - (car.NitroTime / car.NitroTimeMax) : 0f;
            hudCar.SetNitroBarProgress(Mathf.Clamp01(left));
            if (ShowRespawnButton != hudCar.IsRespawnButtonEnabled)
            {
                hudCar.SetRespawnButtonEnabled(ShowRespawnButton);
            }
        }
    }

    // The respawn rules of a running match: auto-flip, cars out of the level, the respawn button.
    private void UpdateRespawning()
    {
        if ((UseCountdown && !IsCountdownFinished) || HasFinished)
        {
            return;
        }

        if (!IsRespawningAllowed)
        {
            ShowRespawnButton = false;
            return;
        }

        var player = PlayerCar.OrNull();
        if (AutoFlipPlayerCar && player is not null)
        {
            var isFlipped = IsCarFlipped(player);
            if (isFlipped && autoFlipRoutine is null)
            {
                autoFlipRoutine = StartRoutine(UpdateCarFlipped());
            }
            else if (!isFlipped && autoFlipRoutine is not null)
            {
                StopRoutine(autoFlipRoutine);
                autoFlipRoutine = null;
            }
        }

        // By index: a mode's respawn may change the list.
        var hasLevel = TryGetLevelBounds(out var level);
        for (var i = 0; i < SpawnedCars.Count; i++)
        {
            var car = SpawnedCars[i];
            if (!car.IsAlive())
            {
                continue;
            }

            var position = car.Transform.Position;
            if (HasLeftLevel(position, hasLevel, level))
            {
                // Below -100 m is the ordinary fall out; anything else left the level by some accident worth a line.
                if (!(position.Y < CarRespawnWhenUnderY))
                {
                    Log.Info("Car \"" + car.Name + "\" left the level at " + position + "; respawning it.", this);
                }

                RespawnCar(car);
            }
        }

        UpdateStalledCars();

        if (player is null)
        {
            return;
        }

        if (SqrSpeed(player) < StationarySquaredSpeed)
        {
            CurrentRespawnStationaryTime += Time.DeltaTime;
            if (CurrentRespawnStationaryTime > RespawnStationaryTime && Time.GameTime - LastRespawnTime > respawnInterval)
            {
                ShowRespawnButton = true;
            }

            return;
        }

        CurrentRespawnStationaryTime = 0f;
        ShowRespawnButton = false;
    }

    private IEnumerator UpdateCarFlipped()
    {
        yield return new WaitForSeconds(RespawnAutoFlipDelay);
        if (PlayerCar.OrNull() is { } car)
        {
            FlipCar(car);
        }

        CurrentRespawnStationaryTime = 0f;
        autoFlipRoutine = null;
    }

    private IEnumerator UpdateTimeSlowDown(float targetScale, float stayDuration, float changeSpeed, Action? onSlowdownFinished)
    {
        while (Time.TimeScale >= targetScale * 1.05f)
        {
            Time.TimeScale = Mathf.Lerp(Time.TimeScale, targetScale, Time.UnscaledDeltaTime * changeSpeed);
            yield return null;
        }

        yield return new WaitForSeconds(targetScale * stayDuration);
        onSlowdownFinished?.Invoke();
        while (Time.TimeScale <= 0.98f)
        {
            yield return null;

            // A pause is the player's to end: the climb waits under it instead of running the game again.
            if (!UlvaneCore.IsPaused)
            {
                Time.TimeScale = Mathf.Lerp(Time.TimeScale, 1f, Time.UnscaledDeltaTime * changeSpeed);
            }
        }

        Time.TimeScale = 1f;
    }
}
