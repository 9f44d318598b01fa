using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.Cars.DerbyCar;
using Quarvel.GameModes;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Game.Tests.Gameplay.Modes;

/// <summary>
/// The derby's last resort in the shipped arena: a bot that has stopped taking part (it cannot move, or
/// cannot reach anybody) is respawned on a free spawn point, and when it still does not fight it is out,
/// so a match in which nothing can change any more still ends.
/// </summary>
public sealed class StalledMatchTests : DerbyModeTestBase
{
    private const string Stalled = "has stalled (not moved on or fought for a while); respawning it.";
    private const string Out = "stalled again since its respawn without a fight; it is out of the match.";

    // Rows: whether the bot is hit between its two stalls.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABotThatCannotDriveIsRespawnedAfter15sAndOutAfterTheNextStallUnlessItFoughtBetween(bool isHitBetween)
    {
        var (bot, player) = BootWithOneBot();
        BreakWheels(bot, 2, 3);
        var go = Time.GameTime;

        Host.StepUntil(() => LogLines(Stalled).Length == 1, 60 * 50, "the first stall");
        Assert.InRange(Time.GameTime - go, DerbyGameMode.StallTime, DerbyGameMode.StallTime + 0.1f);
        var point = Assert.Single(Mode.SpawnPoints, p => Vector3.Distance(p.Position + Vector3.One, bot.Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(point.Position, player.Transform.Position) > 6f);
        Assert.Equal("Car \"" + bot.Name + "\" " + Stalled, LogLines(Stalled)[0]);

        if (isHitBetween)
        {
            // The player rams it at 15 m/s from 6 m away.
            Host.StepFrames(25);
            var side = bot.Transform.Position + (bot.Transform.Right * 6f);
            player.Rigidbody!.Position = side;
            player.Rigidbody.Rotation = Quaternion.LookRotation(bot.Transform.Position - side);
            player.Rigidbody.Velocity = (bot.Transform.Position - side).Normalized * 15f;
        }

        // Counted from the respawn, or from the hit: it comes within the half second after the ram.
        var second = Host.StepUntil(() => LogLines(Stalled).Length + LogLines(Out).Length == 2, 60 * 50, "the second stall");
        Assert.InRange(second * 0.02f, DerbyGameMode.StallTime, DerbyGameMode.StallTime + (isHitBetween ? 1.5f : 0.1f));
        Assert.Equal(isHitBetween ? 2 : 1, LogLines(Stalled).Length);
        Assert.Equal(!isHitBetween, Mode.HasFinished);
        if (!isHitBetween)
        {
            // Out: the match has one car left and the idle player wins it, with no wreck reward for a wreck it did not make.
            Assert.Equal(GameOverCause.None, Mode.GameOverCause);
            Assert.Same(player, Mode.Winner);
            Assert.Equal(0, Mode.Rewards.CrashMoney);
        }
    }

    [Fact]
    public void ABotThatDrivesAboutWithoutEverReachingAnyoneIsRespawnedAfter30sAndThenOut()
    {
        var (bot, player) = BootWithOneBot();
        var driver = bot.SceneObject.GetComponent<Quarvel.AI.Agents.Derby.Base.DerbyCarAI>()!;

        // After the driver's first frame, whose first relationship update aims it at the player.
        Host.StepFrames(2);

        // It chases a point far from the player round and round: it moves, but never fights.
        driver.Target = new SceneObject("Decoy") { Transform = { Position = new Vector3(-40f, 0.5f, -40f) } }.Transform;
        var go = Time.GameTime;
        Host.StepUntil(() => LogLines(Stalled).Length == 1, 60 * 50, "the fightless stall");
        Assert.InRange(Time.GameTime - go, 29.9f, 30.2f);

        driver.Target = new SceneObject("Decoy") { Transform = { Position = new Vector3(-40f, 0.5f, -40f) } }.Transform;
        Host.StepUntil(() => Mode.HasFinished, 60 * 50, "the bot to be out");
        Assert.Single(LogLines(Out));
        Assert.Same(player, Mode.Winner);
        Assert.True(((Vehicle)bot).VehicleDamage!.IsBroken);
    }

    [Fact]
    public void ABotTakenOutOfTheMatchAndAddedAgainStallsAfreshFromItsReturn()
    {
        var (bot, _) = BootWithOneBot();
        BreakWheels(bot, 2, 3);
        Host.StepUntil(() => LogLines(Stalled).Length == 1, 60 * 50, "the first stall");

        // Back in the match it is a new entrant: its next stall respawns it rather than putting it out.
        Host.StepFrames(10);
        Mode.RemoveCar(bot);
        Mode.AddCar(bot);
        var again = Host.StepUntil(() => LogLines(Stalled).Length + LogLines(Out).Length == 2, 60 * 50, "the next stall");
        Assert.Equal(2, LogLines(Stalled).Length);
        Assert.Empty(LogLines(Out));
        Assert.InRange(again * 0.02f, DerbyGameMode.StallTime, DerbyGameMode.StallTime + 0.1f);
    }

    [Fact]
    public void TheCountdownAndAHeldDriverDoNotCountAsStalling()
    {
        var (bot, _) = BootWithOneBot(waitForGo: false);
        BreakWheels(bot, 2, 3);
        Host.StepUntil(() => Mode.IsCountdownFinished, 400, "GO");
        var driver = bot.SceneObject.GetComponent<Quarvel.AI.Agents.Derby.Base.DerbyCarAI>()!;

        // Held by the mode for 20 s after GO (as in a cutscene), then let go: its 15 s start only then.
        driver.Enabled = false;
        Host.StepSeconds(20f);
        Assert.Empty(LogLines(Stalled));
        driver.Enabled = true;
        var stalledAfter = Host.StepUntil(() => LogLines(Stalled).Length == 1, 60 * 50, "the stall");
        Assert.InRange(stalledAfter * 0.02f, DerbyGameMode.StallTime, DerbyGameMode.StallTime + 0.1f);
    }

    private (DerbyCar Bot, DerbyCar Player) BootWithOneBot(bool waitForGo = true)
    {
        Boot(NewMission(opponents: 1));
        if (waitForGo)
        {
            Host.StepUntil(() => Mode.IsCountdownFinished, 400, "GO");
        }

        return ((DerbyCar)Mode.SpawnedCars[0], Mode.PlayerCar!);
    }

    // The rear axle: the wheels the car drives on. It drops onto the body and the car cannot move.
    private static void BreakWheels(DerbyCar car, params int[] indices)
    {
        var wheels = car.SceneObject.GetComponentsInChildren<WheelPart>();
        foreach (var index in indices)
        {
            wheels.Single(w => w.WheelData!.Index == index).Break();
        }
    }
}
