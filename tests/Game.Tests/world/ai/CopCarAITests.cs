/*
 * Runs a police car through real steps against a main player's car, a player who comes late and a
 * target set in advance. The target is chosen once, at the first frame, and only if none is set.
 * The order in which a test adds the player, spawns the police car and first calls Steps therefore
 * decides the outcome.
 */
using Game.Tests.World.AI.Fixtures;
using Platform.Mathematics;
using Quarvel.AI.Agents.City;
using UlvaneEngine.World;

namespace Game.Tests.World.AI;

/// <summary>The police driver on the arena's physics: whom it chases and that it catches them.</summary>
public sealed class CopCarAITests : AiArenaTestBase
{
    [Fact]
    public void AtItsFirstFrameItTakesTheMainPlayersCarAndChasesItDown()
    {
        var playerCar = SpawnDerbyCar(new Vector3(40f, 0.05f, -430f), 0f, settle: false);
        var player = World.AddPlayer<Player>();
        player.SetControllable(playerCar);
        var cop = SpawnDriver<CopCarAI>(new Vector3(0f, 0.05f, -470f), 270f, settle: false);

        Steps(1);
        Assert.Same(playerCar.Transform, cop.Target);

        // The player's car is about 57 m away and 135 degrees off the police car's nose, so it has
        // to turn round before it can close in. 750 steps are 15 s.
        StepUntil(() => Vector3.Distance(cop.Transform.Position, playerCar.Transform.Position) < 5f, 750, "the police car at the player's car");
    }

    [Fact]
    public void WithoutAMainPlayerItKeepsNoTargetAndSetsNoInput()
    {
        var cop = SpawnDriver<CopCarAI>(settle: false);
        var car = cop.Car!;
        // A brake that stays at 1 shows that the driver wrote no inputs at all, since driving at a
        // target would release it.
        car.BrakeInput = 1f;
        Steps(1);

        // A player that comes later is not taken.
        var player = World.AddPlayer<Player>();
        player.SetControllable(SpawnDerbyCar(new Vector3(30f, 0.05f, -490f), 0f, settle: false));
        Steps(50);

        Assert.Null(cop.Target);
        Assert.Equal(1f, car.BrakeInput);
        Assert.Equal(0f, car.MotorInput);
        Assert.Equal(0f, car.SteerInput);
    }

    [Fact]
    public void ATargetGivenBeforeTheFirstFrameStays()
    {
        var player = World.AddPlayer<Player>();
        player.SetControllable(SpawnDerbyCar(new Vector3(30f, 0.05f, -490f), 0f, settle: false));
        var suspect = SpawnDerbyCar(new Vector3(-30f, 0.05f, -440f), 0f, settle: false);
        var cop = SpawnDriver<CopCarAI>(settle: false);
        cop.Target = suspect.Transform;

        Steps(100);

        Assert.Same(suspect.Transform, cop.Target);
        Assert.True(cop.DistanceToTarget < 60f, $"{cop.DistanceToTarget} m from the suspect");
    }
}
