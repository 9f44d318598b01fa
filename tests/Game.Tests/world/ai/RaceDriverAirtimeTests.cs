using Game.Tests.Gameplay.Modes;
using Platform.Content;
using Platform.Mathematics;
using Quarvel.AI.Agents.Derby.Base.States;
using Quarvel.AI.Agents.Derby.Racing;
using Quarvel.AI.Agents.Derby.Racing.States;
using Quarvel.GameModes;
using Quarvel.Missions;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.Mission;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Game.Tests.World.AI;

/// <summary>
/// The race drivers of a shipped race on the shipped track, a bot thrown into the air, held on two wheels
/// or turned onto its roof a couple of seconds after GO.
/// </summary>
public sealed class RaceDriverAirtimeTests : RaceModeTestBase
{
    private AdvancedCar bot = null!;
    private DerbyRacingCarAI driver = null!;

    private string State => driver.StateMachine.CurrentState?.GetType().Name ?? "none";

    [Fact]
    public void ACarOnItsRoofIsFoundStuckWithinSecondsAndTheStallRespawnPutsItBackOnItsPath()
    {
        StartRace();
        var body = bot.Rigidbody!;
        body.Position += new Vector3(0f, 1.5f, 0f);
        body.Rotation *= Quaternion.Euler(0f, 0f, 180f);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;

        // 0.75 s off its wheels, then 3 s in the air state without landing: stuck.
        var stuck = Host.StepUntil(() => driver.StateMachine.CurrentState is UnstuckState, 250, "the stuck path");
        Assert.InRange(stuck, 180, 200);
        Assert.True(bot.Transform.Up.Y < -0.9f, $"up {bot.Transform.Up}");

        // Lying there, it is taken by the stall rule (15 s without moving on) and drives on from where it was put.
        Host.StepUntil(() => bot.Transform.Up.Y > 0.9f && DerbyRacingCarAI.IsOnIntactWheels(bot), 800, "the respawn");
        Assert.Single(LogLines("Car \"" + bot.Name + "\" has stalled"));
        Host.StepUntil(() => driver.StateMachine.CurrentState is PathFollowingState, 60, "path following");
        var from = bot.Transform.Position;
        Host.StepFrames(150);
        Assert.True(Vector3.Distance(from, bot.Transform.Position) > 20f, $"moved {Vector3.Distance(from, bot.Transform.Position)} m in 3 s");
    }

    // Each row: the wheels broken before the car is thrown 6 m up, and whether it is first held on its two
    // left wheels (the right ones in the air) for 1 s before it drops.
    [Theory]
    [InlineData("healthy, held on two wheels", new int[0], true)]
    [InlineData("front left wheel lost", new[] { 0 }, false)]
    [InlineData("rear axle lost", new[] { 2, 3 }, false)]
    public void InTheAirItStaysInAirtimeUntilEveryWheelItStillHasIsDown(string row, int[] lost, bool holdOnTwoWheels)
    {
        StartRace();
        foreach (var index in lost)
        {
            bot.WheelColliders[index].SceneObject.GetComponent<WheelPart>()!.Health = 0f;
        }

        var body = bot.Rigidbody!;
        var rest = (body.Position, body.Rotation);
        var leftWheels = (bot.WheelColliders[0].Transform.Position + bot.WheelColliders[2].Transform.Position) / 2f;
        body.Position += new Vector3(0f, 6f, 0f);
        Host.StepUntil(() => driver.StateMachine.CurrentState is AirtimeState, 60, "the airtime state");
        var airtime = driver.StateMachine.CurrentState;

        if (holdOnTwoWheels)
        {
            // Turned about the line of its left wheels as they stood on the ground.
            var roll = Quaternion.AngleAxis(20f, rest.Rotation * Vector3.Forward);
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Position = leftWheels + (roll * (rest.Position - leftWheels));
            body.Rotation = roll * rest.Rotation;
            Host.StepFrame();
            for (var i = 0; i < 50; i++)
            {
                Host.StepFrame();
                var wheels = string.Concat(bot.WheelData.Select(w => w.IsGrounded ? "1" : "0"));
                Assert.True(wheels == "1010" && driver.StateMachine.CurrentState == airtime, $"{row}, step {i} on two wheels: {wheels}, {State}");
            }

            body.IsKinematic = false;
        }

        // Handed back after 0.05 s (three steps) with every intact wheel down.
        var down = 0;
        for (var i = 0; i < 150 && driver.StateMachine.CurrentState == airtime; i++)
        {
            Host.StepFrame();
            down += DerbyRacingCarAI.IsOnIntactWheels(bot) ? 1 : 0;
        }

        Assert.True(driver.StateMachine.CurrentState is PathFollowingState, $"{row}: {State} after the drop");
        Assert.True(down is >= 3 and <= 4, $"{row}: handed back after {down} steps with every intact wheel down");
    }

    // RACE_001 with its bots; the first bot, once it has driven off the grid.
    private void StartRace()
    {
        var database = Resources.Load<MissionDatabase>("Assets/Gameplay/MissionDatabase")!;
        MissionManager.SetMission((DerbyMission)database.Missions.Single(m => m.ID == "RACE_001"), true);
        Platform.Scenes.SceneManager.LoadScene("RaceTrack");
        Host.StepFrame();
        UlvaneCore.Kickstart();
        var mode = RunningMode<DerbyRaceGameMode>();
        Host.StepUntil(() => mode.IsCountdownFinished, 400, "GO");
        Host.StepFrames(100);
        bot = mode.SpawnedCars.First(c => c != mode.PlayerCar);
        driver = bot.SceneObject.GetComponent<DerbyRacingCarAI>()!;
        Assert.IsType<PathFollowingState>(driver.StateMachine.CurrentState);
    }
}
