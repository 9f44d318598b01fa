/*
 * Rams boxes into each other, into walls and into loose bodies, and compares what the damage
 * component reports with worked numbers. The collision tests attach a DamageEvents before setting
 * velocities, step the host until an event or contact appears, then check the ordered strings in
 * Calls and the structs in Records. The numbers come from a base term of (0.1 × closing speed)²
 * plus, between damageable vehicles, a speed term scaled by the inflicter's attack multiplier;
 * only a total above 1 costs health. A second hit by the same car needs the half-second ignore
 * window to pass first.
 */
using System.Globalization;
using Game.Tests.vehicles.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Platform.Timing;
using TestKit;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

namespace Game.Tests.vehicles.damage;

/// <summary>
/// Hits between free-flying boxes on the real physics, whose speeds stay exactly what the test sets, so
/// the derby formula's worked numbers come out exact: what each side receives, the events in their
/// order, and the collision log's ignore window.
/// </summary>
public sealed class DamageFormulaTests : HostTestBase
{
    /// <summary>
    /// With a step of 0.02 s a car at 20 m/s advances 0.4 m per frame.
    /// </summary>
    protected override HostOptions CreateOptions() => new() { PreferencesPath = TempFiles.NewPath("prefs.json"), FrameDelta = 0.02f };

    /// <summary>
    /// In the first row the closing speed of 20 gives both cars a base of (0.1 × 20)² = 4, and the
    /// front car adds 0.08 × 20² = 32. Head-on, each adds 0.08 × 10² = 8 to the same 4. Catching
    /// up, the base is 0.5² = 0.25 and the front car adds 10, not the 18 that 0.08 × 15² would
    /// give, as its own speed in the same direction counts against the hit. A multiplier of 2
    /// doubles only the 32: 4 + 64 = 68.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float> WorkedHits => new()
    {
        // case, rear car's speed, front car's speed (m/s along +z), attack multipliers (rear, front), damage to the front car, to the rear car
        { "20 m/s into a standing car", 20f, 0f, 1f, 1f, 36f, 4f },
        { "head-on at 10 m/s each", 10f, -10f, 1f, 1f, 12f, 12f },
        { "15 m/s catching up with 10 m/s", 15f, 10f, 1f, 1f, 10.25f, 0.25f },
        { "the rammer's attack multiplier 2", 20f, 0f, 2f, 1f, 68f, 4f },
        { "the rammed car's multiplier does not protect it", 20f, 0f, 1f, 3f, 36f, 4f },
    };

    [Theory]
    [MemberData(nameof(WorkedHits))]
    public void EachSideReceivesTheBaseTermAndTheOtherCarsShareOfItsSquaredSpeed(string name, float rearSpeed, float frontSpeed, float rearMultiplier, float frontMultiplier, float frontDamage, float rearDamage)
    {
        var rear = Puck.Spawn("Rear", Vector3.Zero);
        var front = Puck.Spawn("Front", new Vector3(0f, 0f, 6f));
        rear.Damage.AttackDamageMultiplier = rearMultiplier;
        front.Damage.AttackDamageMultiplier = frontMultiplier;
        var rearEvents = new DamageEvents(rear.Damage);
        var frontEvents = new DamageEvents(front.Damage);
        rear.Body.Velocity = new Vector3(0f, 0f, rearSpeed);
        front.Body.Velocity = new Vector3(0f, 0f, frontSpeed);

        // Every row damages the front car, so its list is the one to wait for. The ten further
        // frames let a repeated hit show up as extra entries in the exact lists below.
        Host.StepUntil(() => frontEvents.Calls.Count > 0, 100, "the hit");
        Host.StepFrames(10);

        Assert.Equal(ExpectedCalls(frontDamage), frontEvents.Calls);
        Assert.Equal(ExpectedCalls(rearDamage), rearEvents.Calls);
        // A hit of 1 or less costs no health: in the catching-up row the rear car's 0.25 leaves it
        // at 100, while the front car falls to 89.75.
        Assert.Equal(100f - (frontDamage > 1f ? frontDamage : 0f), front.Damage.Health, 3);
        Assert.Equal(100f - (rearDamage > 1f ? rearDamage : 0f), rear.Damage.Health, 3);

        // The last record belongs to VehicleContact, which is raised for weak and strong hits
        // alike, so this index also works for a side that took only 0.25.
        var seenByFront = frontEvents.Records[^1];
        Assert.Equal(frontDamage, seenByFront.Damage, 3);
        Assert.Same(front, seenByFront.Receiver);
        Assert.Same(rear, seenByFront.Inflicter);
        Assert.True(seenByFront.HasContactPoint, name);
        // The contact is described from the receiver's side, so its own collider is ThisCollider.
        Assert.Same(front.SceneObject.GetComponent<BoxCollider>(), seenByFront.ContactPoint.ThisCollider);

        // Seen by the front car the rear one comes at it: 0.1 × (other minus self).
        Assert.Equal(0.1f * (rearSpeed - frontSpeed), seenByFront.ContactForce.Z, 4);
        Assert.Equal(rearDamage, rearEvents.Records[^1].Damage, 3);
        Assert.Same(front, rearEvents.Records[^1].Inflicter);

        // Only a hit above 1 is registered, by the side that took it.
        Assert.Equal(frontDamage > 1f, front.HasRecentCollision(rear));
        Assert.Equal(rearDamage > 1f, rear.HasRecentCollision(front));
    }

    [Fact]
    public void AWreckingHitBreaksTheCarBeforeTheDamageEventsAndLaterHitsOnTheWreckDoNotBreakItAgain()
    {
        var rammer = Puck.Spawn("Rammer", Vector3.Zero);
        var wreck = Puck.Spawn("Wreck", new Vector3(0f, 0f, 5f));
        // Must come before the DamageEvents: a maximum below the current health lowers the health
        // too and would add a HealthChanged entry. 30 is less than the 36 dealt, so health stops
        // at 0 and not at -6.
        wreck.Damage.MaxHealth = 30f;
        var events = new DamageEvents(wreck.Damage);
        rammer.Body.Velocity = new Vector3(0f, 0f, 20f);
        Host.StepUntil(() => events.Calls.Count > 0, 100, "the hit");

        Assert.Equal(["HealthChanged 0.00", "Broken 36.00", "Damaged 36.00", "DamagedByVehicle 36.00", "VehicleContact 36.00"], events.Calls);
        Assert.True(wreck.Damage.IsBroken);
        Assert.Equal(0f, wreck.Damage.Health);

        // Once the ignore window is over, the same rammer again.
        events.Clear();
        // Without this wait the wreck would still ignore the rammer, and no event would arrive for
        // the second hit.
        Host.StepSeconds(0.6f);
        // The first hit has changed both cars' motion, so both get their starting places and
        // speeds again, which makes the second hit worth 36 as well.
        rammer.Launch(Vector3.Zero, new Vector3(0f, 0f, 20f));
        wreck.Launch(new Vector3(0f, 0f, 5f), Vector3.Zero);
        Host.StepUntil(() => events.Calls.Count > 0, 100, "the hit");

        // HealthChanged and Broken are missing because a broken car's health is not written again,
        // while the three damage events still carry the full 36.
        Assert.Equal(["Damaged 36.00", "DamagedByVehicle 36.00", "VehicleContact 36.00"], events.Calls);
        Assert.Equal(0f, wreck.Damage.Health);
    }

    /// <summary>
    /// Each car keeps its own window. The first hit opens only the front car's, the second only the
    /// rear car's, so the third can hurt the front car alone.
    /// </summary>
    [Fact]
    public void ACarIgnoresTheCarThatDamagedItForHalfASecondOfGameTimeWhileTheOtherStillTakesItsHits()
    {
        // The front car is damaged by the rear one (10.25); the rear car takes 0.25 and registers nothing.
        var rear = Puck.Spawn("Rear", Vector3.Zero);
        var front = Puck.Spawn("Front", new Vector3(0f, 0f, 6f));
        var rearEvents = new DamageEvents(rear.Damage);
        var frontEvents = new DamageEvents(front.Damage);
        var times = new List<float>();
        front.Damage.OnVehicleContact += _ => times.Add(Time.GameTime);
        rear.Damage.OnVehicleContact += _ => times.Add(Time.GameTime);
        rear.Body.Velocity = new Vector3(0f, 0f, 15f);
        front.Body.Velocity = new Vector3(0f, 0f, 10f);
        Host.StepUntil(() => frontEvents.Calls.Count > 0, 100, "the hit");
        var firstHit = Time.GameTime;
        Assert.Equal(["HealthChanged 89.75", "Damaged 10.25", "DamagedByVehicle 10.25", "VehicleContact 10.25"], frontEvents.Calls);
        Assert.Equal(["VehicleContact 0.25"], rearEvents.Calls);

        // 0.3 s later the front car reverses into the standing rear one: the rear car takes 4 + 32, the
        // front car, still inside its window, nothing at all.
        rearEvents.Clear();
        frontEvents.Clear();
        // The wait and the short run-up together have to stay under 0.5 s. The check on secondHit
        // confirms it, since the front car's empty list proves ignoring only inside its window.
        Host.StepSeconds(0.3f);
        rear.Launch(Vector3.Zero, Vector3.Zero);
        front.Launch(new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, -20f));
        Host.StepUntil(() => rearEvents.Calls.Count > 0, 100, "the hit");
        var secondHit = Time.GameTime;
        // Gives the ignoring car a few more frames in which a late event would still be caught.
        Host.StepFrames(5);
        Assert.True(secondHit - firstHit < 0.5f, $"second hit {secondHit - firstHit} s after the first");
        // The rear car starts from a full 100, because the earlier 0.25 took nothing: 100 - 36 =
        // 64.
        Assert.Equal(["HealthChanged 64.00", "Damaged 36.00", "DamagedByVehicle 36.00", "VehicleContact 36.00"], rearEvents.Calls);
        Assert.Empty(frontEvents.Calls);
        Assert.Equal(89.75f, front.Damage.Health, 3);

        // Past the front car's window but inside the rear car's: now only the front car is hit.
        rearEvents.Clear();
        // The second hit came more than 0.3 s after the first, so at 0.52 s the rear car's window
        // still has over a quarter of a second to run.
        Host.StepUntil(() => Time.GameTime - firstHit > 0.52f, 100, "the hit");
        rear.Launch(Vector3.Zero, Vector3.Zero);
        front.Launch(new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, -20f));
        Host.StepUntil(() => frontEvents.Calls.Count > 0, 100, "the hit");
        var thirdHit = Time.GameTime;
        Host.StepFrames(5);
        Assert.True(thirdHit - secondHit < 0.5f, $"third hit {thirdHit - secondHit} s after the second");
        // The rear car is standing, so the front car gets the base term alone: 89.75 - 4 = 85.75.
        // The rear car's own 36 is dropped by its window.
        Assert.Equal(["HealthChanged 85.75", "Damaged 4.00", "DamagedByVehicle 4.00", "VehicleContact 4.00"], frontEvents.Calls);
        Assert.Empty(rearEvents.Calls);
    }

    /// <summary>
    /// A wall adds no speed term, so the damage is (0.1 × speed)²: 4 at 20 m/s and exactly 1 at 10
    /// m/s. The obstacle's layer decides whether even that becomes 0.
    /// </summary>
    [Theory]
    [InlineData(20f, "Default", 4f)]
    [InlineData(10f, "Default", 1f)]
    [InlineData(20f, "Props", 0f)]
    [InlineData(20f, "IgnoreDamage", 0f)]
    [InlineData(20f, "Floor", 0f)]
    public void AStaticObstacleGivesTheSquaredContactForceUnlessItIsAPropADamageFreeObjectOrTheFloor(float speed, string layer, float damage)
    {
        var wall = new SceneObject("Wall") { Layer = Layers.NameToLayer(layer) };
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 5f, 1f);
        var car = Puck.Spawn("Car", Vector3.Zero);
        var events = new DamageEvents(car.Damage);
        var contacts = 0;
        // NaN matches none of the expected values, so a handler that never ran cannot pass for a
        // damage of 0.
        var recorded = float.NaN;
        // Asks for the damage at the contact itself, because a hit of 0 or exactly 1 raises no
        // event to read it from.
        car.OnCollision += (_, collision) =>
        {
            contacts++;
            recorded = car.Damage.GetDamageInformation(collision).Damage;
        };
        Collision? seen = null;
        car.Damage.OnDamaged += info => seen = info.Collision;
        car.Body.Velocity = new Vector3(0f, 0f, speed);

        Host.StepUntil(() => contacts > 0, 100, "the hit");

        // Exactly 1 is not a hit either.
        Assert.Equal(damage, recorded, 4);
        Assert.Equal(damage > 1f ? [$"HealthChanged {(100f - damage).ToString("0.00", CultureInfo.InvariantCulture)}", $"Damaged {damage.ToString("0.00", CultureInfo.InvariantCulture)}"] : [], events.Calls);
        if (damage > 1f)
        {
            // HealthChanged carries no record, so the first record is the one from Damaged.
            var info = events.Records[0];
            Assert.Null(info.Inflicter);
            Assert.Same(car, info.Receiver);
            Assert.Equal("Wall", seen!.SceneObject!.Name);
            // Other minus self again: 0.1 × (0 - 20) = -2, and its square is the 4 dealt.
            Assert.Equal(-2f, info.ContactForce.Z, 4);
        }
    }

    /// <summary>
    /// On the vehicles layer a body needs both a vehicle and a damage component, or the hit counts
    /// 0. The same loose body on the default layer is treated like a wall and gives 4.
    /// </summary>
    [Theory]
    [InlineData("a body on the vehicles layer without a vehicle", "Vehicles", false, 0f)]
    [InlineData("a vehicle without a damage component", "Vehicles", true, 0f)]
    [InlineData("a body on another layer", "Default", false, 4f)]
    public void ABodyThatIsNoDamageableVehicleOnTheVehiclesLayerGivesNoDamageAtAll(string name, string layer, bool isVehicle, float damage)
    {
        var car = Puck.Spawn("Car", Vector3.Zero);
        SceneObject other;
        if (isVehicle)
        {
            other = Puck.Spawn("Other", new Vector3(0f, 0f, 5f), withDamage: false).SceneObject;
        }
        else
        {
            other = new SceneObject("Other") { Layer = Layers.NameToLayer(layer) };
            other.Transform.Position = new Vector3(0f, 0f, 5f);
            other.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
            // A body that can be pushed, unlike the static wall. Without gravity it stays level
            // with the car until it is struck.
            var body = other.AddComponent<Rigidbody>();
            body.Mass = 1000f;
            body.UseGravity = false;
        }

        var events = new DamageEvents(car.Damage);
        var contacts = 0;
        // Two of the three rows raise no damage event, so the wait has to rest on the contact.
        car.OnCollision += (_, _) => contacts++;
        car.Body.Velocity = new Vector3(0f, 0f, 20f);
        Host.StepUntil(() => contacts > 0, 100, "the hit");

        // The base term of 4 is dropped with the vehicle term.
        Assert.True(contacts > 0, name);
        Assert.Equal(damage > 1f ? ["HealthChanged 96.00", "Damaged 4.00"] : [], events.Calls);
        Assert.Equal(100f - damage, car.Damage.Health, 3);
    }

    [Fact]
    public void AnInvincibleCarKeepsItsHealthButStillReportsTheFullDamageAndBreakAlwaysWrecksIt()
    {
        var rammer = Puck.Spawn("Rammer", Vector3.Zero);
        var target = Puck.Spawn("Target", new Vector3(0f, 0f, 5f));
        target.Damage.IsInvincible = true;
        var events = new DamageEvents(target.Damage);
        rammer.Body.Velocity = new Vector3(0f, 0f, 20f);
        Host.StepUntil(() => events.Calls.Count > 0, 100, "the hit");

        // Only HealthChanged is missing compared with an ordinary hit of 36: invincibility holds
        // back the health write, not the report.
        Assert.Equal(["Damaged 36.00", "DamagedByVehicle 36.00", "VehicleContact 36.00"], events.Calls);
        Assert.Equal(100f, target.Damage.Health);

        // The retire button wrecks it all the same: whoever hears the wreck finds the car broken.
        events.Clear();
        target.Damage.Break();
        Assert.Equal(["HealthChanged 0.00", "Broken 0.00"], events.Calls);
        Assert.True(target.Damage.IsBroken);
        // Clear emptied the records as well, so this one comes from Broken. No collision stands
        // behind Break, hence no inflicter and no contact point.
        var record = events.Records[0];
        Assert.Same(target, record.Receiver);
        Assert.Null(record.Inflicter);
        Assert.Null(record.Collision);
        Assert.False(record.HasContactPoint);
        Assert.Equal("Damage: 0.00, receiver: Target, inflicter: <N/A>", record.ToString());

        // Breaking a car that is already broken raises the event again.
        events.Clear();
        // Lifted so that the repeated break is also checked on an unprotected car. Each Break
        // writes 0 again and reports both events, even from 0.
        target.Damage.IsInvincible = false;
        target.Damage.Break();
        target.Damage.Break();
        Assert.Equal(["HealthChanged 0.00", "Broken 0.00", "HealthChanged 0.00", "Broken 0.00"], events.Calls);
        Assert.True(target.Damage.IsBroken);
    }

    [Fact]
    public void HealthStaysBetweenZeroAndTheMaximumAndEveryWriteIsReported()
    {
        var damage = Puck.Spawn("Car", Vector3.Zero).Damage;
        var events = new DamageEvents(damage);
        Assert.Equal(100f, damage.Health);

        // Step by step: 150 is cut to 100, 100 is written unchanged, the test damage takes 25, the
        // new maximum cuts 75 to 50, and -5 becomes 0. Restore, the direct 20 and reset then give
        // 50, 20 and 50: eight writes, eight entries.
        damage.SetHealth(150f);
        damage.Health = 100f;
        damage.TestInflictDamage();
        damage.MaxHealth = 50f;
        damage.Health = -5f;
        // Read now, because the restore on the next line lifts the health again. Being broken
        // follows from the health, not from a Broken event having been raised.
        var brokenAtZero = damage.IsBroken;
        damage.TestRestoreHealth();
        damage.Health = 20f;
        damage.ResetHealth();

        // A write that changes nothing is reported too; a health of 0 set directly raises no Broken.
        Assert.Equal(["HealthChanged 100.00", "HealthChanged 100.00", "HealthChanged 75.00", "HealthChanged 50.00", "HealthChanged 0.00", "HealthChanged 50.00", "HealthChanged 20.00", "HealthChanged 50.00"], events.Calls);
        Assert.True(brokenAtZero);
        Assert.False(damage.IsBroken);
        Assert.Equal(50f, damage.MaxHealth);
    }

    [Fact]
    public void TheRecordReadsTheSameUnderACommaDecimalCulture()
    {
        var rammer = Puck.Spawn("Rammer", Vector3.Zero);
        var target = Puck.Spawn("Target", new Vector3(0f, 0f, 5f));
        var events = new DamageEvents(target.Damage);
        rammer.Body.Velocity = new Vector3(0f, 0f, 12.5f);
        Host.StepUntil(() => events.Calls.Count > 0, 100, "the hit");

        // 1.5625 + 156.25 × 0.08
        Assert.Equal("Damage: 14.06, receiver: Target, inflicter: Rammer", events.Records[0].ToString());
        // A default record holds no cars, and the text must cope with both being null.
        Assert.Equal("Damage: 0.00, receiver: <N/A>, inflicter: <N/A>", default(DamageInformation).ToString());
    }

    /// <summary>
    /// Holds for one vehicle hit on a car at a full 100. The comparison is strict, so exactly 1
    /// counts as weak. 36 gives HealthChanged 64.00 and three entries of 36.00; 0.25 gives only
    /// VehicleContact 0.25.
    /// </summary>
    private static List<string> ExpectedCalls(float damage)
    {
        var d = damage.ToString("0.00", CultureInfo.InvariantCulture);
        return damage > 1f
            ? [$"HealthChanged {(100f - damage).ToString("0.00", CultureInfo.InvariantCulture)}", $"Damaged {d}", $"DamagedByVehicle {d}", $"VehicleContact {d}"]
            : [$"VehicleContact {d}"];
    }
}
