/*
 * Covers what the derby driver adds around its states: it turns its car's contacts into
 * OnTargetHit events, dresses the car from a profile, derives upgrade levels from a difficulty and
 * drives only while enabled. Contacts are tested both by a real collision and by passing damage
 * records straight to OnVehicleContact, which makes cases without a car or a vehicle easy to
 * produce. The profile and difficulty tests work on the car's own components without running a
 * step.
 */
using Game.Tests.World.AI.Fixtures;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.AI.Agents.Derby.Base.States;
using Quarvel.AI.Profiles;
using Quarvel.Cars.DerbyCar.Tuning;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace Game.Tests.World.AI;

/// <summary>The derby driver base: its state machine, its contacts with other vehicles, profile and difficulty.</summary>
public sealed class DerbyCarAITests : AiArenaTestBase
{
    private static readonly Vector3 Middle = new(0f, 0.05f, 0f);

    [Fact]
    public void EveryContactWithAnotherCarIsReportedWithThatCarUntilTheDriverIsDestroyed()
    {
        var driver = SpawnDriver<ApproachDriver>(Middle);
        Assert.IsType<ApproachState>(driver.StateMachine.CurrentState);
        var hits = new List<Car?>();
        driver.OnTargetHit += hits.Add;
        // Placed 6 m to the right and facing the driver, so its velocity along −X carries it
        // straight into the side.
        var rammer = SpawnDerbyCar(Middle + new Vector3(6f, 0f, 0f), 270f);
        rammer.Rigidbody!.Velocity = new Vector3(-8f, 0f, 0f);

        StepUntil(() => hits.Count > 0, 100, "a contact");
        Assert.Same(rammer, hits[0]);

        // Only the driver component is destroyed; its car stays in the arena and is rammed again.
        // A subscription left on the car would therefore still report the second collision.
        EngineObject.Destroy(driver);
        Steps(1);
        // Clears the hits of the first collision, including any from the step in which the driver
        // was removed.
        hits.Clear();
        rammer.Rigidbody.Position = driver.Transform.Position + new Vector3(6f, 0f, 0f);
        rammer.Rigidbody.Velocity = new Vector3(-8f, 0f, 0f);
        Steps(100);
        Assert.Empty(hits);
    }

    [Fact]
    public void AContactWithAVehicleThatIsNotACarIsReportedWithNoneAndOneWithoutAVehicleIsNot()
    {
        var driver = SpawnDriver<ApproachDriver>(Middle, settle: false);
        var hover = new SceneObject("Hover").AddComponent<HoverVehicle>();
        var hits = new List<Car?>();
        // Sent before anyone subscribes, so it must pass without an error and must not appear in
        // the list.
        driver.OnVehicleContact(new DamageInformation { Inflicter = hover });
        driver.OnTargetHit += hits.Add;

        driver.OnVehicleContact(new DamageInformation { Inflicter = hover });
        driver.OnVehicleContact(new DamageInformation { Damage = 30f });

        // One entry only: the hover vehicle gives a null because it is not a Car, and the damage
        // without an inflicter raises no event, although it too has no car to name.
        Assert.Equal([null], hits);
    }

    [Fact]
    public void AProfileNamesTheCarAndPutsOnlyTheSkinsItSets()
    {
        var driver = SpawnDriver<ApproachDriver>(Middle, settle: false);
        var visuals = driver.Car!.VehicleVisuals!;
        var paint = new Material { Name = "Paint" };
        var tyres = new Material { Name = "StockTyres" };
        var body = new SceneObject("Body", driver.Transform).AddComponent<MeshRenderer>();
        var wheel = new SceneObject("Wheel", driver.Transform).AddComponent<MeshRenderer>();
        // The wheel starts with a material because the profile leaves the wheel skin unset;
        // overwriting it with nothing would show below.
        wheel.SharedMaterial = tyres;
        visuals.BodyMeshRenderers.Add(body);
        visuals.WheelMeshRenderers.Add(wheel);
        var profile = new SceneObject("RexProfile").AddComponent<DriverProfile>();
        profile.Name = "Rex";
        profile.SkinBody = paint;

        driver.SetDriverProfile(profile);

        Assert.Equal("Rex", driver.Car.SceneObject.Name);
        Assert.Same(paint, body.SharedMaterial);
        Assert.Same(tyres, wheel.SharedMaterial);
        Assert.Same(profile, driver.DriverProfile);
    }

    /// <summary>
    /// Each level is 15 times the difficulty, rounded: 7.5 gives 8, 1.2 gives 18 and −0.2 gives −3.
    /// The other three levels are held to 0 to 15, while armor keeps the value outside that range.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 8, 8)]
    [InlineData(1.2f, 18, 15)]
    [InlineData(-0.2f, -3, 0)]
    public void TheDifficultyReplacesTheSpawnedLevelsWithLevelsFromIt(float difficulty, int armor, int others)
    {
        var driver = SpawnDriver<ApproachDriver>(Middle, settle: false);
        var configurator = driver.Car!.Configurator!;
        // Four different starting levels, so that a level left over or added to would not match
        // the expected result.
        configurator.UpgradeLevels = new UpgradeLevels(3, 4, 5, 6);

        driver.SetDifficulty(difficulty);

        Assert.Equal(new UpgradeLevels(armor, others, others, others), configurator.UpgradeLevels);
        // The new levels only mark the tuning as out of date here; the difficulty itself is stored
        // as given, without clamping.
        Assert.True(configurator.IsTuningDirty);
        Assert.Equal(difficulty, driver.Difficulty);
    }

    [Fact]
    public void TheDevelopersDifficultyIsKept()
    {
        var driver = SpawnDriver<ApproachDriver>(Middle, settle: false);
        driver.TestDifficulty = 0.8f;
        driver.DevTestDifficulty();
        Assert.Equal(0.8f, driver.Difficulty);
    }

    [Fact]
    public void ADisabledDriverSetsNoInput()
    {
        var driver = SpawnDriver<ApproachDriver>(Middle, settle: false);
        // Gives the driver a reason to steer and accelerate, so that the unchanged inputs can only
        // come from its being disabled.
        driver.Target = Marker(AtBearing(Middle, 40f, 50f));
        driver.Enabled = false;
        var car = driver.Car!;
        car.BrakeInput = 1f;

        Steps(40);
        Assert.Equal(1f, car.BrakeInput);
        Assert.Equal(0f, car.MotorInput);

        // Turning it on again must work within one step: the brake is released and the motor goes
        // to full, which shows that the setup could drive all along.
        driver.Enabled = true;
        Steps(1);
        Assert.Equal(0f, car.BrakeInput);
        Assert.Equal(1f, car.MotorInput);
    }
}
