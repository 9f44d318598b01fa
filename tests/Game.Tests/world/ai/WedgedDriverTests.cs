using Game.Tests.Gameplay.Modes;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.AI.Agents.Base;
using Quarvel.AI.Agents.Derby.Base.States;
using Quarvel.AI.Agents.Derby.Destruction;

namespace Game.Tests.World.AI;

/// <summary>
/// A bot of the shipped derby, in the shipped arena, wedged against the arena's wall: its stuck rule frees
/// it within the rule's own time, whichever way it was pushing.
/// </summary>
public sealed class WedgedDriverTests : DerbyModeTestBase
{
    // The north wall's inner face is at z = 60; the shipped car is about 4.6 m long.
    public static TheoryData<string, float, Vector3, bool> Wedges => new()
    {
        // Nose at the wall, its target beyond it: it pushes forward, so it reverses out.
        { "nose against the wall", 0f, new Vector3(0f, 0.5f, 90f), false },

        // Rear at the wall, its target beyond it behind: the reversing turn pushes into the wall, so it drives out forward.
        { "rear against the wall, reversing", 180f, new Vector3(-8f, 0.5f, 90f), true },
    };

    [Theory]
    [MemberData(nameof(Wedges))]
    public void ABotWedgedAgainstTheArenasWallGetsFreeWithinTheStuckRulesTime(string wedge, float heading, Vector3 targetAt, bool isReversing)
    {
        Boot(NewMission(opponents: 1));
        Host.StepUntil(() => Mode.IsCountdownFinished, 400, "GO");

        // After the driver's first frame, whose first relationship update aims it at the player.
        Steps(2);
        var car = Mode.SpawnedCars[0];
        var driver = car.SceneObject.GetComponent<DestructionDerbyCarAI>()!;
        var start = new Vector3(0f, 0.05f, 57.4f);
        car.Rigidbody!.Position = start;
        car.Rigidbody.Rotation = Quaternion.Euler(0f, heading, 0f);
        driver.Target = new SceneObject("Beyond the wall") { Transform = { Position = targetAt } }.Transform;
        if (isReversing)
        {
            driver.TurnAction = CarAI.ReverseTurnAction.Turn180;
        }

        // Found stuck after 2 s of pushing, then 3 s to get out: a car that is free has left the wall by 3 m.
        var farthest = 0f;
        var wasStuck = false;
        for (var i = 0; i < 300; i++)
        {
            Steps(1);
            wasStuck |= driver.StateMachine.CurrentState is UnstuckState;
            farthest = MathF.Max(farthest, start.Z - car.Transform.Position.Z);
        }

        Assert.True(wasStuck, wedge + ": never found stuck");
        Assert.True(farthest > 3f, $"{wedge}: {farthest:0.00} m from the wall at best");
    }
}
