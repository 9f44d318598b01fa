/*
 * Drives weightless pucks carrying breakable parts into blocks and checks how health is lost and
 * when a part comes off. SpawnWithNose builds a puck with one registered nose part facing a block,
 * and Ram launches it and reports the first contact; the tests compare that report with the part's
 * health. Parts must be registered through AddPart, after any joints are in place, before they are
 * hit or pulled. Break events land in the shared broken list, which starts empty because xUnit
 * creates a new instance of the class for each test case.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using UlvaneEngine.Props;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Parts;

namespace Game.Tests.vehicles.breakable;

/// <summary>Static and jointed parts on weightless pucks driven into blocks, on the real physics.</summary>
public sealed class VehiclePartTests : ArenaTestBase
{
    /// <summary>
    /// Each launch begins here, so a second ram covers the same distance as the first.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 5f, 0f);

    // The block's near face is 10 m ahead of the puck's centre.
    private static readonly Vector3 BlockAt = new(0f, 5f, 10.5f);

    private readonly List<(VehiclePart Part, string Owner)> broken = [];

    /// <summary>
    /// Builds the puck, subscribes to OnPartBroken, registers the nose and only then places the
    /// block, so no hit can come before the part exists. The nose tip lies at z = 2.6 in either
    /// shape, leaving 7.4 m to the block's face.
    /// </summary>
    private Fixtures.Puck SpawnWithNose(bool sphere, float health)
    {
        var puck = PartPucks.Spawn("Puck", Start, t =>
        {
            // Standing 0.5 m out of the nose: only the nose touches the block.
            var nose = PartPucks.Child(t, "Nose", new Vector3(0f, 0f, 2.3f));
            // The shape sets the number of contacts: a sphere meets the flat face at one point,
            // while a box meets it face to face at several.
            if (sphere)
            {
                nose.AddComponent<SphereCollider>().Radius = 0.3f;
            }
            else
            {
                nose.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 0.5f, 0.6f);
            }
        });
        puck.Damage.OnPartBroken += (part, owner) => broken.Add((part, owner.Name));
        Assert.NotNull(puck.Damage.AddPart(PartPucks.Part(puck, "Nose"), health, false, false));
        PartPucks.Block(BlockAt);
        return puck;
    }

    /// <summary>Launches the puck north and steps until its first contact, then returns the contacts and the impact speed seen by the vehicle.</summary>
    private (int OnPart, float Speed) Ram(Fixtures.Puck puck, float speed)
    {
        // -1 means no contact yet. Record resets it to 0 before counting, so the wait below ends
        // even when the contact misses the nose.
        var onPart = -1;
        var impact = 0f;
        var nose = PartPucks.Part(puck, "Nose").SceneObject.GetComponent<Collider>();
        void Record(UlvaneEngine.Props.Vehicles.BaseVehicle.Vehicle v, Collision c)
        {
            onPart = 0;
            foreach (var contact in c.Contacts)
            {
                if (contact.ThisCollider == nose)
                {
                    onPart++;
                }
            }

            // The speed is taken from the collision itself, so the expected health loss uses the
            // measured impact and not the launch speed.
            impact = c.RelativeVelocity.Magnitude;
        }

        puck.OnCollision += Record;
        puck.Launch(Start, new Vector3(0f, 0f, speed));
        // 7.4 m at 5 m/s takes about 1.5 s, or 74 steps of 0.02 s, well within the limit of 200.
        Host.StepUntil(() => onPart >= 0, 200, "the puck to hit the block");
        // Unsubscribed before the extra step, so a further contact in that step can't overwrite
        // the values returned.
        puck.OnCollision -= Record;
        Steps(1);
        return (onPart, impact);
    }

    /// <summary>
    /// With one contact per hit the sums are simple: 10 - 6 leaves about 4, and the second hit of
    /// about 5 takes more than that, so the part breaks.
    /// </summary>
    [Fact]
    public void AStaticPartLosesTheImpactSpeedOfEachHitAndBreaksOffOnTheSecond()
    {
        var puck = SpawnWithNose(sphere: true, health: 10f);
        var nose = PartPucks.Part(puck, "Nose");
        var collider = nose.SceneObject.GetComponent<Collider>()!;
        var part = nose.SceneObject.GetComponent<StaticVehiclePart>()!;
        Assert.Same(collider, part.Collider);
        Assert.Same(puck, part.Owner);

        var (contacts, speed) = Ram(puck, 6f);
        Assert.Equal(1, contacts);
        Assert.InRange(speed, 5.9f, 6.1f);
        // One contact costs exactly the measured speed, compared to three decimals.
        Assert.Equal(10f - speed, part.Health, 3);
        Assert.True(puck.Damage.Parts.ContainsKey(collider));
        Assert.Empty(broken);

        Ram(puck, 5f);
        Assert.True(part.IsBroken);
        Assert.False(puck.Damage.Parts.ContainsKey(collider));
        Assert.Equal([(part, "Puck")], broken);

        // Off the puck, falling on a body of its own; gone 5 s after the break.
        Assert.Null(nose.Parent);
        Assert.True(nose.SceneObject.GetComponent<Rigidbody>().IsAlive());
        // The two waits bracket the 5 s lifetime: with the step already taken inside Ram, the part
        // is checked at about 4.82 s and again at about 5.12 s.
        Host.StepSeconds(4.8f);
        Assert.True(nose.SceneObject.IsAlive());
        Host.StepSeconds(0.3f);
        Assert.False(nose.SceneObject.IsAlive());
    }

    /// <summary>
    /// The two healths fall on either side of the total loss. Four contacts at 5 m/s take 20: from
    /// 100 that leaves 80 and no break, from 12 it stops at 0 and breaks the part once, although a
    /// contact may still follow the one that broke it.
    /// </summary>
    [Theory]
    [InlineData(100f)]
    [InlineData(12f)]
    public void EveryContactOfOneCollisionOnAPartTakesTheImpactSpeedUntilItBreaks(float health)
    {
        var puck = SpawnWithNose(sphere: false, health: health);
        var part = PartPucks.Part(puck, "Nose").SceneObject.GetComponent<StaticVehiclePart>()!;
        var (contacts, speed) = Ram(puck, 5f);

        // A box face on a box face: one contact per corner.
        Assert.True(contacts >= 3, $"{contacts} contacts");
        Assert.Equal(MathF.Max(health - (contacts * speed), 0f), part.Health, 2);
        Assert.Equal(health < contacts * speed ? 1 : 0, broken.Count);
    }

    /// <summary>
    /// Health follows the share of joints left: with two joints of 100 health, losing one leaves 1
    /// / 2 × 100 = 50, and losing the last breaks the part.
    /// </summary>
    [Fact]
    public void AJointedPartLosesHalfItsHealthWithTheFirstOfTwoJointsAndBreaksWithTheSecond()
    {
        var puck = PartPucks.Spawn("Puck", Start, t =>
        {
            var door = PartPucks.Child(t, "Door", new Vector3(1.1f, 0f, 0f));
            var body = door.AddComponent<Rigidbody>();
            body.Mass = 5f;
            body.UseGravity = false;
            door.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.8f, 1.5f);
        });
        puck.Damage.OnPartBroken += (part, owner) => broken.Add((part, owner.Name));
        var doorObject = PartPucks.Part(puck, "Door").SceneObject;
        var hinge = doorObject.AddComponent<HingeJoint>();
        // Half the door's 1.5 m length, which puts the hinge on its front edge, turning about the
        // vertical.
        hinge.Anchor = new Vector3(0f, 0f, 0.75f);
        hinge.Axis = Vector3.Up;
        hinge.ConnectedBody = puck.Body;
        var lockJoint = doorObject.AddComponent<FixedJoint>();
        lockJoint.ConnectedBody = puck.Body;
        // Called after both joints are added, because the part takes its joint total from those
        // present. This overload takes no health, and the part starts at 100.
        var part = (JointVehiclePart)puck.Damage.AddPart(doorObject.Transform, true, false)!;
        Assert.Equal((2, 2, 100f), (part.TotalJoints, part.JointsLeft, part.Health));
        Steps(2);

        // A steady pull outwards on a weak lock: the lock goes, the hinge holds.
        var doorBody = doorObject.GetComponent<Rigidbody>()!;
        // The pull of 1000 N is ten times this limit. The hinge's own limit is lowered only for
        // the second pull, so the joints go one at a time.
        lockJoint.BreakForce = 100f;
        Pull(doorBody, 5);
        Assert.False(lockJoint.IsAlive());
        Assert.Equal((1, 50f), (part.JointsLeft, part.Health));
        Assert.Empty(broken);
        // A part that has lost only some of its joints stays a child of the puck.
        Assert.Same(puck.Transform, doorObject.Transform.Parent);

        hinge.BreakForce = 100f;
        Pull(doorBody, 5);
        Assert.True(part.IsBroken);
        Assert.Null(doorObject.Transform.Parent);
        Assert.Equal([(part, "Puck")], broken);
        Assert.False(puck.Damage.Parts.ContainsKey(part.Collider!));
    }

    /// <summary>
    /// A force added in this mode acts for one physics step only, so it is added again before each
    /// step to keep the pull steady.
    /// </summary>
    private void Pull(Rigidbody body, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            body.AddForce(new Vector3(1000f, 0f, 0f), ForceMode.Force);
            Steps(1);
        }
    }

    /// <summary>
    /// The ram has a body of its own, held by a joint. Its hit on the block must reach the puck's
    /// OnCollision, yet leave both the vehicle and the part at 100 health.
    /// </summary>
    [Fact]
    public void AJointedPartsHitsRaiseTheVehiclesCollisionEventsButNeverItsDamage()
    {
        var puck = PartPucks.Spawn("Puck", Start, t =>
        {
            // The ram spans z = 2.1 to 2.7, clear of the hull's front at 2.0, so it meets the
            // block first and doesn't start inside the puck.
            var door = PartPucks.Child(t, "Ram", new Vector3(0f, 0f, 2.4f));
            var body = door.AddComponent<Rigidbody>();
            body.Mass = 50f;
            body.UseGravity = false;
            door.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 0.6f);
        });
        var ram = PartPucks.Part(puck, "Ram").SceneObject;
        var joint = ram.AddComponent<FixedJoint>();
        joint.ConnectedBody = puck.Body;
        var part = puck.Damage.AddPart(ram.Transform, true, false)!;
        PartPucks.Block(BlockAt);
        Steps(2);

        var collisions = new List<Collider?>();
        puck.OnCollision += (_, c) => collisions.Add(c.Collider);
        var damaged = 0;
        puck.Damage.OnDamaged += _ => damaged++;
        puck.Launch(Start, new Vector3(0f, 0f, 8f));
        Host.StepUntil(() => collisions.Count > 0, 200, "the ram to hit the block");

        // Checks that the first recorded collision is with the block, not between the ram and the
        // puck that carries it.
        Assert.Equal("Block", collisions[0]!.SceneObject.Name);
        Assert.Equal(0, damaged);
        Assert.Equal(100f, puck.Damage.Health);
        Assert.Equal(100f, part.Health);
    }

    [Fact]
    public void AddingAPartFindsItsColliderWarnsAboutWhatIsMissingAndMergesUnjointedPartsIntoTheBody()
    {
        var puck = PartPucks.Spawn("Puck", Start, t =>
        {
            PartPucks.Child(t, "Bare", new Vector3(0f, 1f, 0f));
            // The first child has no collider, so the search must go on to the second.
            var holder = PartPucks.Child(t, "Holder", new Vector3(0f, 1f, 1f));
            PartPucks.Child(holder, "Empty", Vector3.Zero);
            PartPucks.Child(holder, "Plate", Vector3.Zero).AddComponent<BoxCollider>();
            var loose = PartPucks.Child(t, "Loose", new Vector3(0f, 1f, -1f));
            loose.AddComponent<Rigidbody>();
            loose.AddComponent<BoxCollider>();
            loose.AddComponent<FixedJoint>();
        }, withVisuals: true);
        var damage = puck.Damage;

        Assert.Null(damage.AddPart(null, false, false));
        Assert.Null(damage.AddPart(PartPucks.Part(puck, "Bare"), false, false));
        Assert.Equal(
            ["warning: Trying to add a null part. Ignoring. (on Puck)", "warning: Trying to add part \"Bare\" without a collider. Ignoring. (on Puck)"],
            Problems().Where(p => p.Contains(" part", StringComparison.Ordinal)));

        // A negative health selects the default of 100. The last argument asks for a MeshDeformer,
        // whose settings must match those on the puck's VehicleVisuals.
        var held = damage.AddPart(PartPucks.Part(puck, "Holder"), -1f, false, true)!;
        Assert.Equal("Plate", held.Collider!.SceneObject.Name);
        Assert.Equal(100f, held.Health);
        var deformer = held.SceneObject.GetComponent<MeshDeformer>()!;
        Assert.Equal((0.01f, 0.5f, 0.3f), (deformer.DeformNoise, deformer.DeformRadius, deformer.MaxDeform));

        var loosePart = damage.AddPart(PartPucks.Part(puck, "Loose"), 30f, false, false)!;
        // Registered as not jointed, the part loses its joint and body within the AddPart call,
        // before any physics step.
        Assert.Null(loosePart.SceneObject.GetComponent<Joint>());
        Assert.Null(loosePart.SceneObject.GetComponent<Rigidbody>());
        Assert.Null(loosePart.SceneObject.GetComponent<MeshDeformer>());
        Assert.Equal(30f, loosePart.Health);
        Steps(1);
        // With its own body gone, the collider counts as part of the puck's body after one step.
        Assert.Same(puck.Body, loosePart.Collider!.AttachedRigidbody);
        // Only Holder and Loose are registered; the null and the bare part left no entry.
        Assert.Equal(2, damage.Parts.Count);
    }

    /// <summary>
    /// Health is cut to MaxHealth when set (150 becomes 100) and again when MaxHealth drops (100
    /// becomes 60). While the part is invulnerable, neither a lower value nor BreakAllParts changes
    /// it.
    /// </summary>
    [Fact]
    public void PartHealthStaysWithinItsRangeAndAnInvulnerablePartOnlyGainsHealth()
    {
        var puck = SpawnWithNose(sphere: true, health: 40f);
        var part = PartPucks.Part(puck, "Nose").SceneObject.GetComponent<VehiclePart>()!;
        part.Health = 150f;
        Assert.Equal(100f, part.Health);
        part.MaxHealth = 60f;
        Assert.Equal(60f, part.Health);

        part.IsInvulnerable = true;
        part.Health = 10f;
        Assert.Equal(60f, part.Health);
        puck.Damage.BreakAllParts();
        Assert.Equal(60f, part.Health);
        Assert.Empty(broken);

        part.IsInvulnerable = false;
        part.Health = -5f;
        Assert.True(part.IsBroken);
        Assert.Single(broken);

        // Broken stays broken: setting 0 again does not break it a second time.
        part.Health = 0f;
        Assert.Single(broken);
    }

    [Fact]
    public void ABrokenStaticPartFallsAwayAtTheSpeedItHadOnTheVehicle()
    {
        var puck = SpawnWithNose(sphere: true, health: 10f);
        var nose = PartPucks.Part(puck, "Nose");
        puck.Launch(Start, new Vector3(3f, 0f, 0f));
        Steps(1);
        nose.SceneObject.GetComponent<VehiclePart>()!.Health = 0f;

        // Read before another step, so gravity has not yet changed the velocity and an exact
        // comparison holds.
        Assert.Equal(new Vector3(3f, 0f, 0f), nose.SceneObject.GetComponent<Rigidbody>()!.Velocity);
    }

    /// <summary>
    /// No OnPartBroken handler is attached here: adding to the shared list could allocate as it
    /// grows and would be counted.
    /// </summary>
    [Fact]
    public void StaticPartsBreakingOffInAFightAllocateNothingAndEachFallsOnItsOwnBody()
    {
        const int Panels = 5;
        var puck = PartPucks.Spawn("Puck", Start, t =>
        {
            for (var i = 0; i < Panels; i++)
            {
                // Centres 0.5 m apart with panels 0.4 m wide leave 0.1 m gaps, so the panels don't
                // touch each other.
                PartPucks.Child(t, "Panel" + i, new Vector3(-1f + (0.5f * i), 0f, 2.3f)).AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.5f, 0.6f);
            }
        });
        var panels = new List<VehiclePart>();
        for (var i = 0; i < Panels; i++)
        {
            panels.Add(puck.Damage.AddPart(PartPucks.Part(puck, "Panel" + i), 10f, false, false)!);
        }

        puck.Launch(Start, new Vector3(3f, 0f, 0f));
        Steps(2);

        // The first break pays what the runtime makes once for a process (code reached the first time).
        panels[0].Health = 0f;
        Steps(1);
        long allocated = 0;
        for (var i = 1; i < Panels; i++)
        {
            // The counter covers this thread only and is read right around the assignment, so the
            // physics steps and assertions stay out of the sum.
            var before = GC.GetAllocatedBytesForCurrentThread();
            panels[i].Health = 0f;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        foreach (var panel in panels)
        {
            var body = panel.SceneObject.GetComponent<Rigidbody>();
            // The body must be fully created within the break itself, as no step has run since the
            // last four panels broke.
            Assert.True(body.IsAlive() && body!.HasRunCreation, $"{panel.Name} has no body of its own");
            Assert.Null(panel.Transform.Parent);
        }

        Steps(1);
        // The last panel to break keeps roughly the puck's 3 m/s sideways after a step on its own
        // body.
        Assert.InRange(panels[^1].SceneObject.GetComponent<Rigidbody>()!.Velocity.X, 2.5f, 3.5f);
    }

    /// <summary>
    /// No part was ever added, so the call must raise no event and log no problem.
    /// </summary>
    [Fact]
    public void BreakingAllPartsOfAnEmptyRegistryDoesNothing()
    {
        var puck = PartPucks.Spawn("Puck", Start);
        puck.Damage.OnPartBroken += (part, owner) => broken.Add((part, owner.Name));
        puck.Damage.BreakAllParts();
        Assert.Empty(broken);
        Assert.Empty(puck.Damage.Parts);
        Assert.Empty(Problems());
    }
}
