/*
 * Spawns the endless opponent on the arena, advances it in 0.02 s steps and reads back its state
 * machine, its relationships and the inputs it gives its car. The first step brings the driver
 * into its own attack state, so the casts to that state come after it. The avoidance tests pin the
 * car, which keeps the distances to target and wall fixed while the driver goes on choosing its
 * steering.
 */
using Game.Tests.World.AI.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.AI.Agents.Derby.Base.States;
using Quarvel.AI.Agents.Derby.Endless;
using Quarvel.AI.Profiles;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using EndlessAttackState = Quarvel.AI.Agents.Derby.Endless.States.AttackState;

namespace Game.Tests.World.AI;

/// <summary>The endless opponent: only the player's car matters to it, and its attack swerves round what is nearer than the target.</summary>
public sealed class DerbyEndlessCarAITests : AiArenaTestBase
{
    private static readonly Vector3 Middle = new(0f, 0.05f, 0f);

    [Fact]
    public void ItProbesWithARayAndAttacksWithItsOwnState()
    {
        var driver = SpawnDriver<DerbyEndlessCarAI>(Middle, settle: false);
        Assert.False(driver.UseAvoidanceCapsule);
        Steps(1);
        Assert.IsType<EndlessAttackState>(driver.StateMachine.CurrentState);
    }

    [Fact]
    public void ABumpByAnotherOpponentGainsNoAggroButAtCriticalHealthItStillFlees()
    {
        var driver = SpawnDriver<DerbyEndlessCarAI>(Middle, settle: false);
        var profile = new SceneObject("Profile").AddComponent<DriverProfile>();
        profile.Aggressiveness = AggressivenessLevel.Mild;
        driver.SetDriverProfile(profile);
        Steps(1);
        var opponent = SpawnDerbyCar(new Vector3(30f, 0.05f, -300f), 0f, settle: false);
        driver.AddCarRelationship(opponent, 45f);
        Assert.Equal(0f, driver.Relationships[opponent].Aggro);
        // Sixty percent health is critical for a Mild driver. As no target is set, the inflicter
        // cannot be the target, so the hit passed to the attack state below leads to a flee.
        var damage = driver.Car!.VehicleDamage!;
        damage.Health = damage.MaxHealth * 0.6f;

        driver.OnDamagedByVehicle(new DamageInformation { Inflicter = opponent, Damage = 40f });
        Assert.Equal(0f, driver.Relationships[opponent].Aggro);
        Assert.Null(driver.TargetRelationship);

        ((EndlessAttackState)driver.StateMachine.CurrentState!).OnHitByCar(new DamageInformation { Inflicter = opponent, Damage = 40f });
        Assert.IsType<FleeState>(driver.StateMachine.CurrentState);
    }

    [Fact]
    public void AWallNearerThanTheTargetMakesItSwerveUntilTheWallHasLeftTheProbeAndAFifthOfASecondLonger()
    {
        var driver = SpawnDriver<DerbyEndlessCarAI>(Middle, settle: false);
        var car = driver.Car!;
        Pin(car);
        driver.Target = Marker(Middle + new Vector3(0f, 0f, 30f));
        // The wall's near face stands 7.5 m ahead and the target 30 m, so the probe meets the wall
        // first.
        var wall = Obstacle(Middle + new Vector3(0f, 1f, 8f), new Vector3(6f, 3f, 1f));
        Steps(1);
        var attack = (EndlessAttackState)driver.StateMachine.CurrentState!;

        Steps(1);
        var side = attack.AvoidSteerInput;
        Assert.Equal(1f, MathF.Abs(side));
        Assert.Equal(side, car.SteerInput);
        // Twenty steps are 0.4 s, twice the hold time: the side is kept because the probe still
        // sees the wall, not by the hold alone.
        Steps(20);
        Assert.Equal(side, car.SteerInput);

        wall.SceneObject.SetActive(false);
        // Nine steps make 0.18 s, inside the 0.2 s hold; the three after them make 0.24 s, past
        // it.
        Steps(9);
        Assert.Equal(side, car.SteerInput);
        Steps(3);
        Assert.Equal(0f, attack.AvoidSteerInput);
        Assert.Equal(0f, car.SteerInput, 3);

        wall.SceneObject.SetActive(true);
        Steps(1);
        Assert.Equal(1f, MathF.Abs(attack.AvoidSteerInput));
        Assert.Equal(attack.AvoidSteerInput, car.SteerInput);
    }

    [Fact]
    public void AWallBeyondTheTargetDoesNotMakeItSwerve()
    {
        var driver = SpawnDriver<DerbyEndlessCarAI>(Middle, settle: false);
        var car = driver.Car!;
        Pin(car);
        // The target is 6 m away, nearer than the wall's face at 8.5 m, so the steering stays the
        // plain share of full lock: the angle to the target divided by the maximum angle.
        driver.Target = Marker(AtBearing(Middle, 20f, 6f));
        Obstacle(Middle + new Vector3(0f, 1f, 9f), new Vector3(6f, 3f, 1f));

        Steps(5);

        var attack = (EndlessAttackState)driver.StateMachine.CurrentState!;
        Assert.Equal(0f, attack.AvoidSteerInput);
        Assert.Equal(driver.AcuteAngleTowardsTarget / car.MaxSteeringAngle, car.SteerInput, 3);
    }
}
