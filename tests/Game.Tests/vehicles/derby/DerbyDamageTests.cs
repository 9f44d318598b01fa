/*
 * Checks how the derby car builds, damages, sheds and wrecks its parts, by spawning it in the
 * arena and stepping the real physics. A test captures the transforms and subscribes to the damage
 * events first, then sets health directly or drives into a wall or another car, and finally reads
 * back health, layers, scales and lifetimes. PartOf and Wheel go from a transform or wheel index
 * to the part component, and DriveAtUntilHit supplies the collisions. Order matters: handlers must
 * be attached before the damage, and health must be set before armour, because armour absorbs
 * health losses.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar;
using Quarvel.Cars.DerbyCar.Components;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Parts;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Game.Tests.vehicles.derby;

/// <summary>The shipped derby car's parts, armour, axles and wreck, on the real physics.</summary>
public sealed class DerbyDamageTests : DerbyArenaTestBase
{
    private static WheelPart Wheel(DerbyCar car, int index) => car.WheelColliders[index].SceneObject.GetComponent<WheelPart>()!;

    /// <summary>
    /// Asking for the base type also finds derived parts, so the door test can check for
    /// JointVehiclePart on what this returns. The null-forgiving mark means a transform without a
    /// part fails at the caller's first use.
    /// </summary>
    private static VehiclePart PartOf(Transform target) => target.SceneObject.GetComponent<VehiclePart>()!;

    [Fact]
    public void TheShippedCarsPartsAreBuiltFromItsTemplate()
    {
        var car = SpawnDerbyCar();
        var damage = car.VehicleDamage!;
        Assert.Same(car, damage.DerbyCar);
        Assert.Equal(12, damage.Parts.Count);

        // A door hangs on two joints, which is why two are counted: a hinge rebuilt from its
        // placeholder's settings and a fixed joint acting as the lock. Both must connect to the
        // car's own body, or the door would not be held to the car.
        foreach (var door in damage.Doors)
        {
            var part = Assert.IsType<JointVehiclePart>(PartOf(door));
            Assert.Equal((2, 2, 100f), (part.TotalJoints, part.JointsLeft, part.Health));
            var hinge = door.SceneObject.GetComponent<HingeJoint>()!;
            var placeholder = door.SceneObject.GetComponent<HingePlaceholder>()!;
            Assert.Equal((damage.DoorHingeBreakForce, damage.DoorHingeBreakTorque), (hinge.BreakForce, hinge.BreakTorque));
            Assert.Equal((placeholder.Anchor, placeholder.Axis, placeholder.UseLimits), (hinge.Anchor, hinge.Axis, hinge.UseLimits));
            Assert.Equal(placeholder.Limits.Max, hinge.Limits.Max);
            var lockJoint = door.SceneObject.GetComponent<FixedJoint>()!;
            // The lock gives way to force only; with an infinite torque limit, twisting cannot
            // break it, whereas the hinge has a finite setting for both.
            Assert.Equal((damage.DoorLockBreakForce, float.PositiveInfinity), (lockJoint.BreakForce, lockJoint.BreakTorque));
            Assert.Same(car.Rigidbody, hinge.ConnectedBody);
            Assert.Same(car.Rigidbody, lockJoint.ConnectedBody);
        }

        Assert.Equal(5f, PartOf(damage.Exhausts[0]).Health);
        Assert.Equal(10f, PartOf(damage.BumperFront!).Health);
        Assert.Equal(10f, PartOf(damage.BumperRear!).Health);
        Assert.Equal(20f, PartOf(damage.Hood!).Health);
        Assert.Equal(20f, PartOf(damage.Boot!).Health);
        var plate = car.VehicleVisuals!.RoofNumberPlateRoot!;
        Assert.Equal(20f, PartOf(plate).Health);
        Assert.False(plate.SceneObject.ActiveSelf);

        // The panels are in the car's body, and the tuning gave the wheels the low end's 20.
        Assert.Same(car.Rigidbody, damage.Hood!.SceneObject.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(20f, Wheel(car, i).Health));
        Assert.Empty(Problems());
    }

    /// <summary>
    /// The references are cleared on the loaded template before instantiating, because the parts
    /// are built from what the new car copies. Four of the twelve parts are taken away, so eight
    /// must remain.
    /// </summary>
    [Fact]
    public void MissingPartsAreReportedAndTheOthersStillBuilt()
    {
        var template = Resources.Load<DerbyCar>(DerbyCarPath)!;
        var templateDamage = template.SceneObject.GetComponent<DerbyCarDamage>()!;
        templateDamage.BumperFront = null;
        templateDamage.BumperRear = null;
        templateDamage.Hood = null;
        templateDamage.Boot = null;
        var car = EngineObject.Instantiate(template, Spawn, Quaternion.Identity);

        var name = car.Name;
        var infos = Host.Log.Snapshot().Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToArray();
        // An exact comparison, so both bumpers must be reported with the same text and nothing
        // else may be logged at Info level. The warnings are only searched, so other warnings may
        // stand beside them.
        Assert.Equal([$"Bumper not set for car {name}.", $"Bumper not set for car {name}."], infos);
        var warnings = Host.Log.AtLeast(LogLevel.Warning).Select(e => e.Message).ToArray();
        Assert.Contains("Trying to add a null part. Ignoring.", warnings);
        Assert.Contains($"Boot not set for car {name}.", warnings);
        Assert.Equal(8, car.VehicleDamage!.Parts.Count);
    }

    /// <summary>
    /// Armour pays first and health takes the rest. With armour 5 and a loss of 15, armour falls to
    /// 0 and health drops by 10 to 90. A loss equal to the armour (15 and 15) leaves health at 100
    /// and raises no event. A negative loss is a gain: 60 becomes 90 and the armour stays at 20.
    /// </summary>
    [Theory]
    [InlineData(20f, 100f, 15f, 5f, 100f, false)]
    [InlineData(5f, 100f, 15f, 0f, 90f, true)]
    [InlineData(0f, 100f, 15f, 0f, 85f, true)]
    [InlineData(15f, 100f, 15f, 0f, 100f, false)]
    [InlineData(20f, 60f, -30f, 20f, 90f, true)]
    public void TheArmourTakesHealthLossesFirst(float armor, float health, float loss, float armorAfter, float healthAfter, bool healthChanged)
    {
        var car = SpawnDerbyCar();
        var damage = car.VehicleDamage!;
        // Health goes in before armour: the other way round, lowering it from 100 to 60 with 20
        // armour would be partly absorbed and leave 80. The counter is attached afterwards so this
        // set-up is not counted.
        damage.Health = health;
        damage.Armor = armor;
        var changes = 0;
        damage.OnHealthChanged += _ => changes++;

        damage.SetHealth(health - loss);
        Assert.Equal((armorAfter, healthAfter), (damage.Armor, damage.Health));
        Assert.Equal(healthChanged ? 1 : 0, changes);
    }

    [Fact]
    public void AnInvincibleCarStillLosesArmourAndALowerMaximumGoesThroughTheArmour()
    {
        var car = SpawnDerbyCar();
        var damage = car.VehicleDamage!;
        // The loss is 10: armour pays its 2, and invincibility stops the remaining 8 from reaching
        // health, which stays at 100.
        damage.Armor = 2f;
        damage.IsInvincible = true;
        damage.Health = 90f;
        Assert.Equal((0f, 100f), (damage.Armor, damage.Health));

        damage.IsInvincible = false;
        // Assignment runs right to left, so the maximum is set before the armour is filled to it.
        damage.Armor = damage.MaxArmor = 20f;
        // Lowering the maximum to 80 asks for a loss of 20, which the 20 armour absorbs entirely.
        // Health therefore stays at 100, above the new maximum.
        damage.MaxHealth = 80f;
        Assert.Equal((0f, 100f, 80f, 20f), (damage.Armor, damage.Health, damage.MaxHealth, damage.MaxArmor));
    }

    [Fact]
    public void ArmourSoaksUpAWallHitWhileTheDamageEventsCarryTheFullDamage()
    {
        // Heading 90 points the car along positive X, straight at the wall.
        var car = SpawnDerbyCar(new Vector3(470f, 0.05f, 0f), heading: 90f);
        var damage = car.VehicleDamage!;
        damage.Armor = damage.MaxArmor = 20f;
        var hits = new List<float>();
        damage.OnDamaged += i => hits.Add(i.Damage);
        var healthChanges = 0;
        damage.OnHealthChanged += _ => healthChanges++;
        DriveAtUntilHit(car, 20f, () => hits.Count > 0);

        // (0.1 × 20)² from the wall: all of it off the armour.
        Assert.InRange(hits[0], 3.5f, 4.5f);
        // Holds only while a single hit has landed, so the drive has to stop at the first one. A
        // hit of 4 leaves 16 armour.
        Assert.Equal(20f - hits[0], damage.Armor, 3);
        Assert.Equal(100f, damage.Health);
        Assert.Equal(0, healthChanges);
    }

    [Fact]
    public void ANoseFirstCrashBreaksTheFrontBumperOffOntoTheIgnoredLayer()
    {
        var car = SpawnDerbyCar(new Vector3(470f, 0.05f, 0f), heading: 90f);
        var damage = car.VehicleDamage!;
        // Taken before the crash, so the same object can be followed once it has left the car.
        var bumper = damage.BumperFront!;
        var broken = new List<string>();
        damage.OnPartBroken += (p, _) => broken.Add(p.Name);
        DriveAtUntilHit(car, 20f, () => broken.Count > 0);
        Steps(2);

        Assert.Contains("BumperFront", broken);
        Assert.Null(bumper.Parent);
        Assert.Equal(Layers.NameToLayer("VehicleIgnore"), bumper.SceneObject.Layer);
        Assert.True(bumper.SceneObject.GetComponent<Rigidbody>().IsAlive());
        // The rear bumper is still attached and must keep the cars' layer; only the part that came
        // off changes.
        Assert.Equal(Layers.NameToLayer("Vehicles"), damage.BumperRear!.SceneObject.Layer);
        // The loose bumper was still alive above; it must be removed within this time.
        Host.StepSeconds(5.1f);
        Assert.False(bumper.SceneObject.IsAlive());
    }

    /// <summary>
    /// Wheels 0 and 1 share the front axle, 2 and 3 the rear. A lone broken wheel shrinks to 0.4,
    /// but once its partner breaks too, both go to 0.01. For the order 1, 2, 0: wheels 1 and 2
    /// first go to 0.4, then wheel 0 completes the front axle and takes 0 and 1 to 0.01, while 2
    /// stays at 0.4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, new[] { 0.4f, 1f, 1f, 1f })]
    [InlineData(new[] { 0, 1 }, new[] { 0.01f, 0.01f, 1f, 1f })]
    [InlineData(new[] { 3, 2 }, new[] { 1f, 1f, 0.01f, 0.01f })]
    [InlineData(new[] { 0, 2 }, new[] { 0.4f, 1f, 0.4f, 1f })]
    [InlineData(new[] { 1, 2, 0 }, new[] { 0.01f, 0.01f, 0.4f, 1f })]
    public void AnAxleWhoseTwoWheelsAreBrokenDropsOntoTheBody(int[] wheels, float[] scales)
    {
        var car = SpawnDerbyCar();
        foreach (var index in wheels)
        {
            Wheel(car, index).Health = 0f;
        }

        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(new Vector3(scales[i], scales[i], scales[i]), car.WheelColliders[i].Transform.LocalScale);
        }

        // The car gets a second to drop before the repair, which must bring back full scale on
        // broken and whole wheels alike.
        Steps(50);
        car.VehicleDamage!.RepairWheels();
        Assert.All(car.WheelColliders, w => Assert.Equal(Vector3.One, w.Transform.LocalScale));
    }

    [Fact]
    public void AWreckedCarLosesEveryPartAtOnceBeforeLaterBrokenHandlersRun()
    {
        var car = SpawnDerbyCar();
        var damage = car.VehicleDamage!;
        var broken = new List<string>();
        damage.OnPartBroken += (p, _) => broken.Add(p.Name);
        // Starts at -1 so that a handler that never ran cannot pass for one that saw zero parts.
        var partsLeftWhenTold = -1;
        damage.OnBroken += _ => partsLeftWhenTold = damage.Parts.Count;
        var hood = damage.Hood!;
        var doorL = damage.Doors[0];

        damage.Break();

        Assert.Equal(0, partsLeftWhenTold);
        Assert.Equal(12, broken.Count);
        // Twelve events with twelve different names: no part is reported broken twice.
        Assert.Equal(broken.Count, broken.Distinct().Count());
        Assert.All(car.WheelData, w => Assert.True(w.IsBroken));
        Assert.All(car.WheelColliders, w => Assert.Equal(new Vector3(0.01f, 0.01f, 0.01f), w.Transform.LocalScale));

        // Detached panels and doors go to the ignored layer; the wheels stay on the car and keep theirs.
        var ignored = Layers.NameToLayer("VehicleIgnore");
        Assert.Equal((ignored, ignored), (hood.SceneObject.Layer, doorL.SceneObject.Layer));
        Assert.All(car.WheelColliders, w => Assert.Equal(Layers.NameToLayer("Vehicles"), w.SceneObject.Layer));

        Host.StepSeconds(5.1f);
        Assert.False(hood.SceneObject.IsAlive());
        Assert.False(doorL.SceneObject.IsAlive());
        // The loose copy of the front left wheel's model is cleared away as well, while the wheel
        // colliders themselves stay alive on the car.
        Assert.Null(SceneObject.Find("AnchorFL(Clone)"));
        Assert.All(car.WheelColliders, w => Assert.True(w.IsAlive()));
    }

    [Fact]
    public void AHitThatWrecksTheCarBreaksItsParts()
    {
        var car = SpawnDerbyCar(new Vector3(470f, 0.05f, 0f), heading: 90f);
        var damage = car.VehicleDamage!;
        // A wall hit at this speed costs about 4, more than the 2 health left, so the first one
        // wrecks the car.
        damage.Health = 2f;
        var wrecked = false;
        damage.OnBroken += _ => wrecked = true;
        DriveAtUntilHit(car, 20f, () => wrecked);
        Assert.Empty(damage.Parts);
        Assert.True(car.IsWrecked);
    }

    [Fact]
    public void ASideRamOpensOrTearsOffTheStruckDoor()
    {
        // The rammer comes from the west into the target's left side, where its left door is.
        var target = SpawnDerbyCar(new Vector3(0f, 0.05f, 0f), heading: 0f, settle: false);
        var rammer = SpawnDerbyCar(new Vector3(-60f, 0.05f, -0.1f), heading: 90f);
        var door = PartOf(target.VehicleDamage!.Doors[0]);
        var collisions = 0;
        target.OnCollision += (_, _) => collisions++;
        DriveAtUntilHit(rammer, 20f, () => door.Health < 100f, frames: 400);
        Steps(10);

        // Half of the door's 100 health or less, which accepts a door that has only come open as
        // well as one torn off.
        Assert.True(door.Health <= 50f, $"door at {door.Health}");
        Assert.True(collisions > 0);
    }

    /// <summary>Holds the car at a speed along its heading (as the tests of the car's damage do) until the condition holds.</summary>
    private void DriveAtUntilHit(DerbyCar car, float speed, Func<bool> done, int frames = 200)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            var v = car.Transform.Forward * speed;
            // Only the horizontal velocity is overwritten, and again before each step, so contacts
            // and friction cannot slow the approach. The vertical part is kept so gravity and the
            // suspension still work.
            car.Rigidbody!.Velocity = new Vector3(v.X, car.Rigidbody.Velocity.Y, v.Z);
            Steps(1);
        }

        // Without this, a car that missed would show up later as a confusing failure, such as an
        // index into an empty list. At 20 m/s the default 200 steps of 0.02 s cover 80 m.
        Assert.True(done(), "the car never hit");
    }
}
