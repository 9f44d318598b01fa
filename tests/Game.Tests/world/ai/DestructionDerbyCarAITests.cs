/*
 * Tests the destruction driver, whose choice of target rests on an aggro value kept per car in
 * Relationships. Adding a relationship stores the value, PrioritizeRelationship may make that car
 * the target, and RaiseAggro and OnDamagedByVehicle change the value as time passes and hits land.
 * The attack state answers hits through OnHitByCar, which can switch to a flee that later returns
 * to the same attack instance. Some tests call these entry points directly to fix the inputs,
 * others let a real collision happen. Tests that need the attack state start with SpawnAttacker,
 * which brings the driver into it.
 */
using Game.Tests.World.AI.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.AI.Agents.Derby.Base.States;
using Quarvel.AI.Agents.Derby.Destruction;
using Quarvel.AI.Agents.Derby.Destruction.BehaviourStates;
using Quarvel.AI.Profiles;
using Quarvel.Cars.DerbyCar;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace Game.Tests.World.AI;

/// <summary>The destruction driver: aggro, the choice of target, the attack's back-off and flee on the arena.</summary>
public sealed class DestructionDerbyCarAITests : AiArenaTestBase
{
    private static readonly Vector3 Middle = new(0f, 0.05f, 0f);

    [Fact]
    public void ATargetIsTakenOverOnlyByAStrictlyHigherAggro()
    {
        var driver = SpawnDriver<DestructionDerbyCarAI>(Middle, settle: false);
        var cars = SpawnOthers(3);
        var relationships = new DestructionDerbyCarAI.Relationship[3];
        // 10 takes the empty place, 40 beats 10, and 25 does not beat 40: the targets are car 0,
        // car 1 and car 1 again.
        float[] aggro = [10f, 40f, 25f];
        Car[] expectedTargets = [cars[0], cars[1], cars[1]];
        for (var i = 0; i < 3; i++)
        {
            driver.AddCarRelationship(cars[i], aggro[i]);
            relationships[i] = driver.Relationships[cars[i]];
            driver.PrioritizeRelationship(relationships[i]);
            Assert.Same(expectedTargets[i], driver.TargetRelationship!.Target);
            Assert.Same(expectedTargets[i].Transform, driver.Target);
        }

        // A tie keeps the target.
        relationships[2].Aggro = 40f;
        driver.PrioritizeRelationship(relationships[2]);
        Assert.Same(cars[1], driver.TargetRelationship!.Target);
    }

    [Fact]
    public void AggroGrowsWithTheTimeWithoutContactAndTheHealthLostAndIsZeroForAWreck()
    {
        var driver = SpawnDriver<DestructionDerbyCarAI>(Middle, settle: false);
        var cars = SpawnOthers(2);
        driver.AddCarRelationship(cars[0], 5f);
        driver.AddCarRelationship(cars[1], 30f);
        driver.PrioritizeRelationship(driver.Relationships[cars[1]]);

        // Hidden for 10 s at full health: 20 more.
        driver.RaiseAggro(cars[0], 10f);
        Assert.Equal(25f, driver.Relationships[cars[0]].Aggro, 3);
        Assert.Same(cars[1], driver.TargetRelationship!.Target);

        // Half its health gone and just touched: 1 more.
        cars[1].VehicleDamage!.Health = cars[1].VehicleDamage!.MaxHealth * 0.5f;
        driver.RaiseAggro(cars[1], 0f);
        Assert.Equal(31f, driver.Relationships[cars[1]].Aggro, 3);

        // The wrecked target drops to 0 and the next car with any aggro takes over.
        cars[1].VehicleDamage!.Break();
        // Four seconds without contact would add 8 at the rate of 2 per second seen above, but a
        // wreck is set to 0 instead.
        driver.RaiseAggro(cars[1], 4f);
        Assert.Equal(0f, driver.Relationships[cars[1]].Aggro);
        // No time and no lost health add nothing, so car 0 keeps its 25; the call still compares
        // that with the target's 0 and switches.
        driver.RaiseAggro(cars[0], 0f);
        Assert.Same(cars[0], driver.TargetRelationship!.Target);
    }

    [Fact]
    public void AHitByTheTargetTakesAQuarterOffItsAggroAndAHitByAnotherCarAddsToThatCars()
    {
        var driver = SpawnDriver<DestructionDerbyCarAI>(Middle, settle: false);
        var cars = SpawnOthers(2);
        driver.AddCarRelationship(cars[0], 40f);
        driver.PrioritizeRelationship(driver.Relationships[cars[0]]);
        var maxHealth = driver.Car!.VehicleDamage!.MaxHealth;

        // 40 x 0.75 = 30. The damage of 30 is not what is subtracted; that would leave 10.
        driver.OnDamagedByVehicle(new DamageInformation { Inflicter = cars[0], Damage = 30f });
        Assert.Equal(30f, driver.Relationships[cars[0]].Aggro, 3);

        // A car without a relationship gets one, from 0.
        driver.OnDamagedByVehicle(new DamageInformation { Inflicter = cars[1], Damage = 20f });
        // The gain is 5 times the damage as a share of the driver's own maximum health, so a hit
        // of a tenth of it adds 0.5. That is far below the target's 30, and the target is kept.
        Assert.Equal(5f * 20f / maxHealth, driver.Relationships[cars[1]].Aggro, 4);
        Assert.Same(cars[0], driver.TargetRelationship!.Target);

        // Something that is not a car changes nothing.
        var hover = new SceneObject("Hover").AddComponent<HoverVehicle>();
        driver.OnDamagedByVehicle(new DamageInformation { Inflicter = hover, Damage = 50f });
        // Without an inflicter there is no car to blame; like the hover vehicle, such a hit must
        // neither throw nor add a relationship.
        driver.OnDamagedByVehicle(new DamageInformation { Damage = 50f });
        Assert.Equal(2, driver.Relationships.Count);
    }

    /// <summary>
    /// At 60 percent health a Mild driver flees and a Normal one does not; Normal flees at 40
    /// percent, and Aggressive stays even at 10. In the last row the hit comes from the target,
    /// which rules out the flee despite critical health.
    /// </summary>
    [Theory]
    [InlineData(AggressivenessLevel.Mild, 0.6f, false, true)]
    [InlineData(AggressivenessLevel.Normal, 0.6f, false, false)]
    [InlineData(AggressivenessLevel.Normal, 0.4f, false, true)]
    [InlineData(AggressivenessLevel.Aggressive, 0.1f, false, false)]
    [InlineData(AggressivenessLevel.Mild, 0.6f, true, false)]
    public void AHitByACarOtherThanTheTargetAtCriticalHealthMakesItFlee(AggressivenessLevel aggressiveness, float healthShare, bool byTarget, bool flees)
    {
        var driver = SpawnAttacker(aggressiveness);
        var cars = SpawnOthers(2);
        driver.AddCarRelationship(cars[0], 1000f);
        driver.PrioritizeRelationship(driver.Relationships[cars[0]]);
        var damage = driver.Car!.VehicleDamage!;
        damage.Health = damage.MaxHealth * healthShare;
        var attack = (AttackState)driver.StateMachine.CurrentState!;

        attack.OnHitByCar(new DamageInformation { Inflicter = byTarget ? cars[0] : cars[1], Damage = 5f });

        Assert.Equal(flees, driver.StateMachine.CurrentState is FleeState);
        // If a second flee began, it could record the first as its origin, and the driver would
        // then return to a flee instead of the attack.
        if (flees)
        {
            // A second hit while fleeing starts no second flee.
            var flee = driver.StateMachine.CurrentState;
            attack.OnHitByCar(new DamageInformation { Inflicter = cars[1], Damage = 5f });
            Assert.Same(flee, driver.StateMachine.CurrentState);
            Assert.Same(attack, ((FleeState)flee!).OriginState);
        }
    }

    /// <summary>
    /// With 1000 on the far car, the damage cannot lift the rammer above it, so the hit comes from
    /// a car other than the target and the driver flees. With 0, the damage alone makes the rammer
    /// the target before the state sees the hit, and a hit by the target causes no flee.
    /// </summary>
    [Theory]
    [InlineData(1000f, true)]
    [InlineData(0f, false)]
    public void OnARealHitTheAggroReactionComesFirstSoACarThatBecomesTheTargetIsNotFledFrom(float targetAggro, bool flees)
    {
        var driver = SpawnAttacker(AggressivenessLevel.Mild);
        var far = SpawnDerbyCar(new Vector3(0f, 0.05f, 400f), 0f, settle: false);
        driver.AddCarRelationship(far, targetAggro);
        driver.PrioritizeRelationship(driver.Relationships[far]);
        var damage = driver.Car!.VehicleDamage!;
        damage.Health = damage.MaxHealth * 0.7f;
        // The rammer starts 6 m to the east, facing west at 14 m/s. It closes 0.28 m per step, so
        // even the full 6 m take about 22 of the 60 steps allowed.
        var rammer = SpawnDerbyCar(driver.Transform.Position + new Vector3(6f, 0f, 0f), 270f, settle: false);
        rammer.Rigidbody!.Velocity = new Vector3(-14f, 0f, 0f);

        // The rammer was not registered beforehand, so its entry appears with the first hit it
        // lands and marks the contact.
        StepUntil(() => driver.Relationships.ContainsKey(rammer), 60, "the hit");

        Assert.Equal(flees, driver.StateMachine.CurrentState is FleeState);
        Assert.Same(flees ? far : rammer, driver.TargetRelationship!.Target);
    }

    [Fact]
    public void AfterRammingItsTargetItBacksOffTo10MetresAndAttacksAgain()
    {
        var driver = SpawnAttacker(AggressivenessLevel.Aggressive);
        var target = SpawnDerbyCar(driver.Transform.Position + new Vector3(0f, 0f, 25f), 90f);
        driver.AddCarRelationship(target, 10f);
        driver.PrioritizeRelationship(driver.Relationships[target]);
        var attack = driver.StateMachine.CurrentState;
        Assert.IsType<AttackState>(attack);

        // The back-off after a ram runs in the unstuck state, so entering that state marks the
        // contact.
        StepUntil(() => driver.StateMachine.CurrentState is UnstuckState, 400, "the contact with the target");
        var backedOff = StepUntil(() => driver.StateMachine.CurrentState == attack, 200, "the attack again");

        // The back-off ends at 10 m or, when the car cannot get that far, after about 3 s; 149
        // steps are 2.98 s.
        Assert.True(driver.DistanceToTarget >= 10f || backedOff >= 149, $"back after {backedOff} steps at {driver.DistanceToTarget} m");
        Assert.Same(target.Transform, driver.Target);
    }

    /// <summary>
    /// Both rows are 200 x difficulty, so a difficulty above 1 raises the health past 200 and is
    /// not capped.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 100f)]
    [InlineData(1.2f, 240f)]
    public void TheDifficultySetsTheHealth(float difficulty, float health)
    {
        var driver = SpawnDriver<DestructionDerbyCarAI>(Middle, settle: false);
        var configurator = driver.Car!.Configurator!;
        driver.SetDifficulty(difficulty);

        // The levels are applied at once, so the next frame's tuning does not refill the health from the presets.
        Assert.False(configurator.IsTuningDirty);
        Steps(3);
        Assert.Equal(health, driver.Car.VehicleDamage!.MaxHealth, 3);
        Assert.Equal(health, driver.Car.VehicleDamage.Health, 3);
        Assert.Equal(difficulty, driver.Difficulty);
    }

    [Fact]
    public void TheDevelopersFleeLastsTenSecondsAndReturnsToTheAttack()
    {
        var driver = SpawnAttacker(AggressivenessLevel.Normal);
        Pin(driver.Car!);
        var attack = driver.StateMachine.CurrentState;
        driver.TestFlee();

        var fled = StepUntil(() => driver.StateMachine.CurrentState == attack, 1200, "the end of the flee");
        // 500 steps are the 10 s. The check has no tight upper bound: a return may take up to the
        // 1200 steps allowed above.
        Assert.True(fled >= 500, $"back after {fled} steps");
    }

    [Fact]
    public void ASecondFleeLastsItsTenSecondsAfreshAndReturnsToTheAttack()
    {
        var driver = SpawnAttacker(AggressivenessLevel.Mild);
        Pin(driver.Car!);
        var cars = SpawnOthers(2);
        driver.AddCarRelationship(cars[0], 1000f);
        driver.PrioritizeRelationship(driver.Relationships[cars[0]]);
        var damage = driver.Car!.VehicleDamage!;
        damage.Health = damage.MaxHealth * 0.6f;
        var attack = (AttackState)driver.StateMachine.CurrentState!;
        for (var round = 0; round < 2; round++)
        {
            attack.OnHitByCar(new DamageInformation { Inflicter = cars[1], Damage = 5f });
            var flee = Assert.IsType<FleeState>(driver.StateMachine.CurrentState);
            // A timer carried over from the first round would show here in the second, where the
            // flee would otherwise start with its time used up and end at once.
            Assert.Equal(0f, flee.ElapsedTime);
            Assert.Same(attack, flee.OriginState);

            var fled = StepUntil(() => driver.StateMachine.CurrentState == attack, 1200, "the end of the flee");
            Assert.True(fled >= 500, $"round {round}: back after {fled} steps");
        }
    }

    private DestructionDerbyCarAI SpawnAttacker(AggressivenessLevel aggressiveness)
    {
        var driver = SpawnDriver<DestructionDerbyCarAI>(Middle, settle: false);
        var profile = new SceneObject("Profile").AddComponent<DriverProfile>();
        profile.Name = "Attacker";
        profile.Aggressiveness = aggressiveness;
        // Set before the first step, so the driver starts with this profile; that same step brings
        // it into the attack state that callers cast to.
        driver.SetDriverProfile(profile);
        Steps(1);
        Assert.IsType<AttackState>(driver.StateMachine.CurrentState);
        return driver;
    }

    /// <summary>
    /// The cars stand 15 m apart at x = -60, -45 and so on, some 300 m from the driver, so they
    /// serve as relationships without touching it or each other.
    /// </summary>
    private DerbyCar[] SpawnOthers(int count)
    {
        var cars = new DerbyCar[count];
        for (var i = 0; i < count; i++)
        {
            cars[i] = SpawnDerbyCar(new Vector3(-60f + (i * 15f), 0.05f, -300f), 0f, settle: false);
        }

        return cars;
    }
}
