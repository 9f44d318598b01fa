/*
 * Checks the rules of the destruction derby in the arena: ranking, pay, disqualification,
 * respawning, flipping, slow motion and contact times. BootAndGo makes a mission, loads the arena
 * and steps until the countdown is over. A test then breaks real parts, hands the mode damage
 * reports made in code, or places car bodies and steps the physics. Mode looks up the running mode
 * at each use and throws when there is none, so it can be read only after booting.
 */
using Platform.Mathematics;
using Platform.Preferences;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.GameModes;
using Quarvel.Garage;
using Quarvel.Profile;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Tools;

namespace Game.Tests.Gameplay.Modes;

public sealed class DerbyRulesTests : DerbyModeTestBase
{
    /// <summary>
    /// The section a hit must name in order to pay; its values play no part in the expected sums.
    /// </summary>
    private static readonly BoxColliderSplitter.BoxColliderSection Front = new("Front", 1f, Color.Blue);

    private static VehicleDamage Damage(AdvancedCar car) => ((Vehicle)car).VehicleDamage!;

    /// <summary>
    /// Without a template the mission plays the shipped mode. The 400 steps make 8 s, well over the
    /// 3 s countdown.
    /// </summary>
    private void BootAndGo(int opponents, DerbyGameMode? template = null)
    {
        Boot(NewMission(template, opponents: opponents));
        Host.StepUntil(() => Mode.IsCountdownFinished, 400, "GO");
    }

    [Fact]
    public void WrecksRankSurvivorsLastSpawnedFirstThenTheLatestWreckAndThePlayersWreckFinishesTheMatch()
    {
        BootAndGo(5);
        var mode = Mode;
        // Bots come first in SpawnedCars and the player last, so with five opponents these are all
        // the bots.
        var bots = mode.SpawnedCars.Take(5).ToArray();
        var player = mode.PlayerCar!;
        var dollars = PlayerProfile.Instance!.Dollars;

        Damage(bots[2]).Break();
        Damage(bots[0]).Break();
        // Breaking the same car again must change nothing: neither its place nor the number of
        // remaining cars.
        Damage(bots[2]).Break();
        Assert.False(mode.HasFinished);
        Damage(player).Break();

        Assert.True(mode.HasFinished);
        Assert.Equal(GameOverCause.PlayerWrecked, mode.GameOverCause);
        // Survivors lead, last spawned first (4, 3, 1). Wrecks follow, latest first: the player,
        // then bots[0], then bots[2]. The player is therefore fourth.
        Assert.Equal([bots[4], bots[3], bots[1], player, bots[0], bots[2]], mode.Rankings);
        Assert.Equal(4, mode.FindPositionInRankings(player));
        // The mission has rewards for three ranks only, so fourth place earns neither money nor
        // XP.
        Assert.Equal((0, 0, 0), (mode.Rewards.CompletionMoney, mode.Rewards.XpGained, mode.Rewards.CrashMoney));
        Assert.Equal(dollars, PlayerProfile.Instance.Dollars);
        // Six cars start and three different ones break, which gives 5, 4 and 3. The second break
        // of bots[2] adds no line.
        Assert.Equal(["Remaining cars: 5", "Remaining cars: 4", "Remaining cars: 3"], LogLines("Remaining cars: "));
        Assert.Equal(4, Prefs.GetInt("MISSION_RANKING_HIGHESTPLACE_TEST_DERBY", -1));
    }

    [Fact]
    public void WreckingTheLastBotWinsThePaysTheProfileSavedAndUsesUpTheBoosts()
    {
        BootAndGo(1);
        var mode = Mode;
        var bot = mode.SpawnedCars[0];
        var player = mode.PlayerCar!;
        var profile = PlayerProfile.Instance!;
        var (dollars, xp) = (profile.Dollars, profile.XP);
        var garage = Manager<GarageManager>.Instance!;
        var nitro = garage.CarBoostDatabase!.Boosts[0];
        // One stored boost, so that the count of 0 after the match shows it was used up.
        garage.BoostStorage.AddBoost(nitro);

        mode.OnCarCollision(new DamageInformation { Receiver = bot, Inflicter = player, Damage = 12.5f, BoxColliderSection = Front });
        // Wrecking the only bot already finishes the match. The second report and the explicit
        // Finish must then neither pay nor save again.
        mode.OnCarBroke(new DamageInformation { Receiver = bot, Inflicter = player });
        mode.OnCarBroke(new DamageInformation { Receiver = bot, Inflicter = player });
        mode.Finish();

        Assert.Equal(GameOverCause.None, mode.GameOverCause);
        Assert.Equal([player, bot], mode.Rankings);
        // The crash money is 12 for the hit of 12.5, rounded, plus 100 for the wreck. With 800 for
        // first place that makes the 912 added to the profile.
        Assert.Equal((800, 112, 500), (mode.Rewards.CompletionMoney, mode.Rewards.CrashMoney, mode.Rewards.XpGained));
        Assert.Equal(dollars + 912, profile.Dollars);
        Assert.Equal(xp + 500, profile.XP);
        Assert.Equal(0, garage.BoostStorage.BoostCount);
        Assert.Single(LogLines("Player profile saved."));
        Assert.Contains("Player reward:\n[PlayerRewards] Rank money: 800, crash money: 112, XP: 500, VC: 0.", Host.Log.Messages());

        // Reading the file back shows that the values were written to disk and not just held in
        // memory.
        Host.Preferences.ReloadFromDisk();
        Assert.Equal(dollars + 912, Prefs.GetInt("PROFILE_DOLLARS", 0));
        Assert.Equal(1, Prefs.GetInt("MISSION_RANKING_HIGHESTPLACE_TEST_DERBY", -1));
    }

    /// <summary>
    /// Halves round to the even number, so 12.5 pays 12 and 13.5 pays 14. Damage of exactly 5 pays
    /// nothing, as do a hit of 40 by another bot and one on a wreck.
    /// </summary>
    [Theory]
    [InlineData(12.5f, true, false, 12)]
    [InlineData(13.5f, true, false, 14)]
    [InlineData(5f, true, false, 0)]
    [InlineData(40f, false, false, 0)]
    [InlineData(40f, true, true, 0)]
    public void OnlyThePlayersHitsAboveFiveOnAnIntactCarsSectionPayTheirRoundedDamage(float damage, bool byPlayer, bool wrecked, int money)
    {
        BootAndGo(2);
        var mode = Mode;
        var bot = mode.SpawnedCars[0];
        if (wrecked)
        {
            Damage(bot).Health = 0f;
        }

        mode.OnCarCollision(new DamageInformation { Receiver = bot, Inflicter = byPlayer ? mode.PlayerCar : mode.SpawnedCars[1], Damage = damage, BoxColliderSection = Front });
        // A player's hit that names no section. It must add nothing in any case, so the sum below
        // comes from the first hit alone.
        mode.OnCarCollision(new DamageInformation { Receiver = bot, Inflicter = mode.PlayerCar, Damage = damage });

        Assert.Equal(money, mode.Rewards.CrashMoney);
    }

    [Fact]
    public void BothRearWheelsGoneDisqualifiesThePlayer()
    {
        BootAndGo(2);
        var mode = Mode;
        var player = mode.PlayerCar!;
        var wheels = player.SceneObject.GetComponentsInChildren<WheelPart>();

        // Wheel indices 2 and 3 are the rear pair. Losing one leaves the player in the match; only
        // the second loss disqualifies.
        wheels.Single(w => w.WheelData!.Index == 2).Break();
        Assert.False(mode.HasFinished);
        wheels.Single(w => w.WheelData!.Index == 3).Break();

        Assert.Contains("Player car immobilized, disqualifying.", Host.Log.Messages());
        Assert.True(mode.HasFinished);
        Assert.Equal(GameOverCause.PlayerRearWheelsGone, mode.GameOverCause);
        Assert.DoesNotContain(player, mode.RemainingCars);
        // Both bots are still running, so the disqualified player is third of three.
        Assert.Equal(3, mode.FindPositionInRankings(player));
    }

    // The arena's ground is 124 m square with its top at 0 m; a car beyond it by 20 m in any direction has left the level.
    public static TheoryData<string, Vector3, bool, bool> LevelExits => new()
    {
        { "half a metre below -100 m", new Vector3(0f, -100.5f, 0f), true, true },
        { "at -100 m, in a level without a ground", new Vector3(0f, -100f, 0f), false, false },
        { "30 m below the floor", new Vector3(0f, -30f, 0f), true, true },
        { "thrown 140 km up", new Vector3(0f, 140000f, 0f), true, true },
        { "25 m up", new Vector3(0f, 25f, 0f), true, true },
        { "15 m up", new Vector3(0f, 15f, 0f), true, false },
        { "90 m east, beyond the wall", new Vector3(90f, 0.5f, 0f), true, true },
        { "75 m west, beyond the wall", new Vector3(-75f, 0.5f, 0f), true, false },
        { "millions of km north", new Vector3(0f, 0.5f, 3e9f), true, true },
    };

    /// <summary>
    /// Half of 124 m is 62 m, and with the 20 m margin the limit is 82 m from the centre: 90 m is
    /// out, 75 m is still in. Upwards the limit is 20 m, so 25 m is out and 15 m is in.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelExits))]
    public void ACarThatLeftTheLevelInAnyDirectionIsRespawnedOnAFreeSpawnPoint(string place, Vector3 position, bool hasGround, bool isRespawned)
    {
        BootAndGo(2);
        var mode = Mode;
        if (!hasGround)
        {
            // Without a ground there are no edges to measure the margin from, so this case tests
            // the depth of -100 m by itself: a car exactly there is left alone.
            Manager<WorldManager>.Instance!.Ground = null;
        }

        var car = mode.SpawnedCars[0];
        // Keeps gravity from moving the car during the step, so a car that is not respawned can be
        // compared with its exact position.
        car.Rigidbody!.IsKinematic = true;
        car.Rigidbody.Position = position;

        Steps(1);

        // A respawn puts the car one metre off the spawn point on each axis, so the same offset is
        // added before comparing.
        var isOnSpawnPoint = mode.SpawnPoints.Any(p => Vector3.Distance(p.Position + Vector3.One, car.Transform.Position) < 0.01f);
        Assert.True(isRespawned == isOnSpawnPoint, place);
        // Two checks in one: a respawned car must have no velocity left, any other must still be
        // where it was put.
        Assert.Equal(isRespawned ? Vector3.Zero : position, isRespawned ? car.Rigidbody.Velocity : car.Transform.Position);
        if (isRespawned)
        {
            Assert.All(mode.SpawnedCars.Where(c => c != car), c => Assert.True(Vector3.Distance(c.Transform.Position, car.Transform.Position) > 6f, place));
        }
    }

    [Fact]
    public void ARespawnNeverLandsOnTheSpawnPointOfACarStandingThere()
    {
        BootAndGo(4);
        var mode = Mode;
        foreach (var standing in mode.SpawnedCars)
        {
            // Holds all cars still, so the same spawn points stay taken through all 40 respawns.
            standing.Rigidbody!.IsKinematic = true;
        }

        var car = mode.SpawnedCars[0];
        var used = new HashSet<Transform>();
        for (var i = 0; i < 40; i++)
        {
            // Far below both the floor and -100 m, so one step is enough to trigger the next
            // respawn.
            car.Rigidbody!.Position = new Vector3(0f, -150f, 0f);
            Steps(1);
            var point = mode.SpawnPoints.Single(p => Vector3.Distance(p.Position + Vector3.One, car.Transform.Position) < 0.01f);
            used.Add(point);
            Assert.All(mode.SpawnedCars.Where(c => c != car), c => Assert.True(Vector3.Distance(c.Transform.Position, point.Position) > 6f));
        }

        // The other cars stand on their points: the falling car lands on each of the free ones in time.
        Assert.Equal(mode.SpawnPoints.Length - (mode.SpawnedCars.Count - 1), used.Count);
    }

    [Fact]
    public void TheRespawnButtonShowsAfterThreeStillSecondsAndRespawnsThePlayerOnce()
    {
        BootAndGo(1);
        var mode = Mode;

        // The bot would ram the player's car and keep it moving.
        mode.AiCars[0].Enabled = false;
        // The player's car gets no input and stands still. Three seconds are 150 steps, and the
        // range below allows a few steps beyond that.
        Host.StepUntil(() => mode.ShowRespawnButton, 300, "the respawn button");
        Assert.InRange(mode.CurrentRespawnStationaryTime, 3f, 3.1f);

        mode.OnButtonRespawnClicked();

        var player = mode.PlayerCar!;
        Assert.False(mode.ShowRespawnButton);
        Assert.Contains(mode.SpawnPoints, p => Vector3.Distance(p.Position + Vector3.One, player.Transform.Position) < 0.01f);
        Assert.Equal(Vector3.Zero, player.Rigidbody!.Velocity);
        // The car stands still for 9 s, three times the usual wait, and the button must stay
        // hidden because of the interval after a respawn. The next 150 steps let it show within 12
        // s.
        Steps(450);
        Assert.False(mode.ShowRespawnButton);
        Host.StepUntil(() => mode.ShowRespawnButton, 150, "the respawn button after the interval");
    }

    [Fact]
    public void APlayersCarOnItsRoofIsFlippedAfterTwoSeconds()
    {
        BootAndGo(1);
        var mode = Mode;
        var player = mode.PlayerCar!;
        var body = player.Rigidbody!;
        body.Position = new Vector3(0f, 1.5f, 0f);
        // Yaw 90 points the car east, along positive X, and roll 180 puts it on its roof.
        body.Rotation = Quaternion.Euler(0f, 90f, 180f);
        // AutoFlipRoutine is set while a flip is pending and null again once it is done, so the
        // two waits mark its start and its end.
        Host.StepUntil(() => mode.AutoFlipRoutine is not null, 200, "the auto-flip");
        var before = player.Transform.Position;

        Host.StepUntil(() => mode.AutoFlipRoutine is null, 150, "the flip");

        // The flip lifts the car by about 2 m and also moves it about 2 m backwards.
        Assert.InRange(player.Transform.Position.Y - before.Y, 1.9f, 2.1f);
        // Heading east: backwards is west.
        Assert.InRange(player.Transform.Position.X - before.X, -2.1f, -1.9f);
        // Euler angles wrap at 360, so an upright car may read just above 0 or just below 360.
        var roll = player.Transform.Rotation.EulerAngles.Z;
        Assert.True(roll < 0.5f || roll > 359.5f, $"roll {roll}");
    }

    [Fact]
    public void SlowMotionFallsTowardsAThirdHoldsThenReturnsToOne()
    {
        BootAndGo(1);
        var mode = Mode;
        var called = false;
        float? lowest = null;
        mode.SlowDownTime(2f, 5f, () =>
        {
            called = true;
            // The scale is read inside the callback, since it climbs back to 1 afterwards.
            lowest = Time.TimeScale;
        });

        Host.StepUntil(() => called, 300, "the slow motion's callback");
        // The fall eases towards 0.3 and need not reach it exactly, hence the small range above
        // it.
        Assert.InRange(lowest!.Value, 0.3f, 0.315f);
        Host.StepUntil(() => Time.TimeScale == 1f, 300, "time back at 1");
    }

    [Fact]
    public void FinishRunsOnce()
    {
        BootAndGo(1);
        var mode = Mode;
        mode.Finish();
        // Read after the first Finish has paid, so any change from here on would be a second
        // payment.
        var dollars = PlayerProfile.Instance!.Dollars;

        mode.Finish();
        // A wreck reported after the end must not pay either, although the player caused it.
        mode.OnCarBroke(new DamageInformation { Receiver = mode.SpawnedCars[0], Inflicter = mode.PlayerCar });

        Assert.Single(LogLines("Player reward:"));
        Assert.Equal(dollars, PlayerProfile.Instance.Dollars);
    }

    [Fact]
    public void ContactTimersCountForEveryCarAndTouchesByWrecksDoNotRestartThem()
    {
        BootAndGo(2);
        var mode = Mode;
        // Fifty steps of 0.02 s make one second.
        Steps(50);
        var (a, b) = (mode.SpawnedCars[0], mode.SpawnedCars[1]);

        // Counting since the spawn: the countdown's 3 s and the second since.
        var sinceSpawn = mode.GetContactTime(a);
        Assert.InRange(sinceSpawn, 4f, 4.1f);

        // Sets only this car's timer to 0; the player's, compared at the end, keeps its value.
        mode.ResetContactTimer(a);
        Damage(b).Health = 0f;
        // The toucher has no health left and counts as a wreck, so the player's timer must run on.
        mode.OnCarContact(new DamageInformation { Receiver = mode.PlayerCar, Inflicter = b });

        Assert.Equal(0f, mode.GetContactTime(a));
        // No step runs after sinceSpawn is read, so the times can be compared exactly: the
        // player's timer began with the bot's at the spawn and was not restarted.
        Assert.Equal(sinceSpawn, mode.GetContactTime(mode.PlayerCar!));
    }
}
