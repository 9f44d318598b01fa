/*
 * Runs checkpoint races and checks lap counting, finishing, ranking, pay, respawning and one-shot
 * triggers. Most tests enter through BootAndGo, which boots a race and steps it until the
 * countdown is over; the progress test boots only and writes the race record by hand. After that a
 * test drives the player's car into checkpoints, places bodies and steps physics, or reports
 * finishes and wrecks straight to the mode. The player's finish or wreck ends the race, while a
 * bot's leaves it running.
 */
using Platform.Mathematics;
using Quarvel.AI.Agents.Derby.Racing;
using Quarvel.GameModes;
using Quarvel.Profile;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.BaseVehicle;

namespace Game.Tests.Gameplay.Modes;

public sealed class DerbyRaceGameModeTests : RaceModeTestBase
{
    private DerbyRaceGameMode BootAndGo(int laps, int opponents)
    {
        Boot(laps, opponents);
        var mode = RunningMode<DerbyRaceGameMode>();
        Host.StepUntil(() => mode.IsCountdownFinished, 400, "GO");
        return mode;
    }

    [Fact]
    public void ThePlayerDrivingThroughTheCheckpointsInOrderOnPhysicsCompletesTheLapsAndWins()
    {
        var mode = BootAndGo(laps: 2, opponents: 2);
        var player = mode.PlayerCar!;
        var info = mode.GetRaceInfo(player)!;
        var checkpoints = mode.Checkpoints;
        // Read before any checkpoint is driven, so that the pay can be checked as a difference
        // whatever balance the profile starts with.
        var dollars = PlayerProfile.Instance!.Dollars;
        Assert.Equal(6, checkpoints.Count);
        // One record per car: two opponents and the player.
        Assert.Equal(3, mode.RaceInfos.Count);

        // Out of order: the second checkpoint does not count before the first.
        DriveInto(player, checkpoints[1]);
        // Checkpoint is the index of the next one due, so touching index 1 while 0 is due leaves
        // it at 0.
        Assert.Equal(0, info.Checkpoint);

        for (var lap = 0; lap < 2; lap++)
        {
            for (var i = 0; i < checkpoints.Count; i++)
            {
                DriveInto(player, checkpoints[i]);
                // With six checkpoints this is index 4 of the first lap: the lap time must be on
                // show by then, and gone again once index 5 closes the lap.
                if (lap == 0 && i == checkpoints.Count - 2)
                {
                    Assert.True(mode.IsShowingPlayerLapTime);
                }
            }

            Assert.False(mode.IsShowingPlayerLapTime);
        }

        Assert.Equal(2, info.Lap);
        Assert.Equal(2, info.LapTimes.Count);
        Assert.All(info.LapTimes, t => Assert.True(t > 0f));
        Assert.True(mode.HasFinished);
        // A win ranks only the cars that have finished. Both bots are still running here, so the
        // list holds the player alone.
        Assert.Equal([player], mode.Rankings);
        Assert.Equal(1, mode.FindPositionInRankings(player));
        Assert.Equal(1200, mode.Rewards.CompletionMoney);
        // Crash money is read back instead of fixed, because contacts during the drive may have
        // added to the 1200 for first place.
        Assert.Equal(dollars + 1200 + mode.Rewards.CrashMoney, PlayerProfile.Instance.Dollars);
        Assert.NotNull(player.SceneObject.GetComponent<DerbyRacingCarAI>());
        Assert.All(mode.SpawnedCars.Where(c => c != player), bot => Assert.NotNull(bot.SceneObject.GetComponent<DerbyRacingCarAI>()!.Path));
    }

    [Fact]
    public void ThePlayersCarDrivingOnAfterItsFinishEarnsNothingMore()
    {
        var mode = BootAndGo(laps: 1, opponents: 1);
        var bot = mode.SpawnedCars[0];
        var player = mode.PlayerCar!;
        var dollars = PlayerProfile.Instance!.Dollars;
        foreach (var checkpoint in mode.Checkpoints)
        {
            DriveInto(player, checkpoint);
        }

        Assert.True(mode.HasFinished);
        var paid = PlayerProfile.Instance.Dollars - dollars;
        Assert.Equal(mode.Rewards.MoneyPaid, paid);

        // Behind the menus it drives on and rams a bot on its last health: a wreck that would pay while the race ran.
        var damage = ((Vehicle)bot).VehicleDamage!;
        // Leaves so little health that a single ram breaks the bot.
        damage.Health = 1.5f;
        var botBody = bot.Rigidbody!;
        // The player's X and Z with the bot's own height, so both bodies meet at the same level.
        var at = new Vector3(player.Transform.Position.X, botBody.Position.Y, player.Transform.Position.Z);
        var across = player.Transform.Right;
        // The bot goes 6 m to the player's right and keeps the player's old heading, while the
        // player is turned to face it. At 15 m/s the player therefore hits its flank after roughly
        // 0.4 s.
        botBody.Position = at + (across * 6f);
        botBody.Rotation = player.Transform.Rotation;
        botBody.Velocity = Vector3.Zero;
        player.Rigidbody!.Position = at;
        player.Rigidbody.Rotation = Quaternion.LookRotation(across);
        player.Rigidbody.Velocity = across * 15f;
        Host.StepUntil(() => damage.IsBroken, 100, "the ram");
        // Leaves time for pay that might follow the wreck a few frames later, before the totals
        // are compared.
        Host.StepFrames(20);

        Assert.Equal(paid, mode.Rewards.MoneyPaid);
        Assert.Equal(dollars + paid, PlayerProfile.Instance.Dollars);
        Assert.Equal(GameOverCause.None, mode.GameOverCause);
        Assert.Equal(1, mode.FindPositionInRankings(player));
    }

    [Fact]
    public void AFinishBehindABotIsSecondAndASecondFinishIsIgnored()
    {
        var mode = BootAndGo(laps: 1, opponents: 2);
        var bot = mode.SpawnedCars[0];
        var player = mode.PlayerCar!;

        mode.OnCarFinished(bot);
        // The repeated report is only logged. Had it been ranked, the bot would stand in the list
        // twice and the player would not be second.
        mode.OnCarFinished(bot);
        Assert.Single(LogLines("Received OnCarFinished event for car " + bot.Name + " even though said car has already finished. Ignoring."));
        Assert.False(mode.HasFinished);

        mode.DeveloperForcePlayerFinish();

        Assert.Equal([bot, player], mode.Rankings);
        // Second place pays 700, against 1200 for a win.
        Assert.Equal(700, mode.Rewards.CompletionMoney);
    }

    [Fact]
    public void ThePlayersWreckRanksTheRunningBotsAheadAndEarlierWrecksBehind()
    {
        var mode = BootAndGo(laps: 3, opponents: 5);
        // SpawnedCars lists the bots ahead of the player, so the first five entries are the
        // opponents.
        var bots = mode.SpawnedCars.Take(5).ToArray();
        var player = mode.PlayerCar!;

        mode.OnCarFinished(bots[4]);
        ((Vehicle)bots[1]).VehicleDamage!.Break();
        Assert.False(mode.HasFinished);
        ((Vehicle)player).VehicleDamage!.Break();

        Assert.True(mode.HasFinished);
        Assert.Equal(GameOverCause.PlayerWrecked, mode.GameOverCause);
        // The finisher bots[4] leads, then come the bots still running in spawn order (0, 2, 3),
        // then the player, and last bots[1], which was wrecked earlier. That makes the player
        // fifth of six.
        Assert.Equal([bots[4], bots[0], bots[2], bots[3], player, bots[1]], mode.Rankings);
        Assert.Equal(5, mode.FindPositionInRankings(player));
        Assert.Empty(mode.RemainingCars);
    }

    [Fact]
    public void ProgressCountsLapsCheckpointsAndTheShareOfTheSegmentAndSortsThePositions()
    {
        Boot(laps: 3, opponents: 1);
        var mode = RunningMode<DerbyRaceGameMode>();
        var player = mode.PlayerCar!;
        var info = mode.GetRaceInfo(player)!;
        var checkpoints = mode.Checkpoints;
        // On lap 1 with checkpoint 2 due, the car counts as being on the segment from checkpoint 1
        // to checkpoint 2.
        info.Lap = 1;
        info.Checkpoint = 2;
        var from = checkpoints[1].Transform.Position;
        var to = checkpoints[2].Transform.Position;
        var body = player.Rigidbody!;
        // Kinematic, so that neither gravity nor its wheels move the car off the chosen spot
        // during the frames below.
        body.IsKinematic = true;
        body.Position = Vector3.Lerp(from, to, 0.75f);

        Host.StepFrames(30);

        // CheckpointDistances[i] is the length of the segment that ends at checkpoint i, not of
        // the one that starts there.
        Assert.Equal(mode.CheckpointDistances[2], Vector3.Distance(from, to), 3);
        Assert.Equal(0.75f, info.CheckpointProgressCurrent, 2);
        // Share of the segment, plus checkpoints passed, plus six for each full lap: 0.75 + 2 + 1
        // × 6 = 8.75.
        Assert.Equal(0.75f + 2f + 6f, info.CheckpointProgress, 2);
        // RaceInfos is sorted by progress with the leader first; the bot, still without a lap,
        // falls behind.
        Assert.Same(info, mode.RaceInfos[0]);
    }

    /// <summary>
    /// The index before the next checkpoint wraps round: with six checkpoints, next 0 gives 5 and
    /// next 3 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 2)]
    public void ARespawnPutsTheCarAtTheCheckpointBeforeItsNextOne(int next, int expected)
    {
        var mode = BootAndGo(laps: 1, opponents: 1);
        var player = mode.PlayerCar!;
        mode.GetRaceInfo(player)!.Checkpoint = next;

        mode.RespawnCar(player);

        var checkpoint = mode.Checkpoints[expected].Transform;
        // The car is put one metre off the checkpoint on each axis, so it is raised as well as
        // shifted.
        Assert.Equal(checkpoint.Position + Vector3.One, player.Rigidbody!.Position);
        Assert.Equal(Vector3.Zero, player.Rigidbody.Velocity);
    }

    [Fact]
    public void ACarWithoutARecordIsNotRespawned()
    {
        var mode = BootAndGo(laps: 1, opponents: 1);
        var stranger = mode.SpawnedCars[0];
        var template = CloneOutsideTheRace(stranger);

        mode.RespawnCar(template);

        Assert.Single(LogLines("Can't respawn car \"" + template.Name + "\" because no race info for said car could be found."));
    }

    [Fact]
    public void ATriggerFiresOnceForThePlayerOnlyAndThenGoes()
    {
        var mode = BootAndGo(laps: 1, opponents: 1);
        var volume = new SceneObject("PickUp");
        volume.Transform.Position = new Vector3(0f, 1f, 0f);
        volume.AddComponent<Platform.Physics.BoxCollider>().Size = new Vector3(4f, 3f, 4f);
        var trigger = volume.AddComponent<Trigger>();
        var fired = 0;
        trigger.OnTriggerEntered += _ => fired++;
        Assert.True(trigger.Collider!.IsTrigger);

        var bot = mode.SpawnedCars[0];
        // A bot inside the volume must neither fire the trigger nor use it up, or the player's
        // entry below would find it gone.
        bot.Rigidbody!.Position = new Vector3(0f, 0.6f, 0f);
        Host.StepFrames(3);
        Assert.Equal(0, fired);

        mode.PlayerCar!.Rigidbody!.Position = new Vector3(0.5f, 0.6f, 0.5f);
        Host.StepFrames(3);

        Assert.Equal(1, fired);
        Assert.False(volume.IsAlive());
    }

    private static UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.AdvancedCar CloneOutsideTheRace(UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.AdvancedCar car)
    {
        // The copy brings the car's components along, but the mode did not spawn it and so holds
        // no race record for it. The separate name lets the test find its log line.
        var copy = EngineObject.Instantiate(car.SceneObject);
        copy.Name = "Stranger";
        copy.Transform.Position = new Vector3(0f, 0.5f, 30f);
        return copy.GetComponent<UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.AdvancedCar>()!;
    }
}
