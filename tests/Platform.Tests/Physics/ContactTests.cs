using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Physics;

public sealed class ContactTests : PhysicsTestBase
{
    [Fact]
    public void BoxRestsOnTheFloorWithoutSinkingOrDrifting()
    {
        Floor();
        var box = DynamicBox("Box", new Vector3(0f, 0.6f, 0f), Vector3.One, mass: 10f);
        Steps(150);
        Near(0.5f, box.Transform.Position.Y, 0.01f, "resting height");
        Near(0f, box.Transform.Position.X, 1e-3f, "x");
        Near(0f, box.Transform.Position.Z, 1e-3f, "z");
        Assert.True(box.Velocity.Magnitude < 0.01f, $"resting speed {box.Velocity.Magnitude}");
    }

    [Fact]
    public void StackOfFiveStaysPut()
    {
        Floor();
        var boxes = new Rigidbody[5];
        for (var i = 0; i < 5; i++)
        {
            boxes[i] = DynamicBox("Box" + i, new Vector3(0f, 0.5f + (i * 1.0f), 0f), Vector3.One, mass: 2f);
        }

        Steps(250);
        for (var i = 0; i < 5; i++)
        {
            var p = boxes[i].Transform.Position;
            Near(0.5f + i, p.Y, 0.05f, "height of box " + i);
            Assert.True(MathF.Abs(p.X) < 0.02f && MathF.Abs(p.Z) < 0.02f, $"box {i} drifted to {p}");
        }
    }

    [Theory]
    [InlineData(20f, 0.5f, false)] // tan 20° = 0.36 < 0.5: holds
    [InlineData(30f, 0.5f, true)]  // tan 30° = 0.58 > 0.5: slides
    [InlineData(25f, 0.45f, true)] // tan 25° = 0.466 > 0.45
    [InlineData(25f, 0.49f, false)]
    public void BlockOnASlopeSlidesExactlyWhenTheTangentExceedsFriction(float slopeDegrees, float friction, bool slides)
    {
        var material = new PhysicsMaterial { StaticFriction = friction, DynamicFriction = friction, FrictionCombine = PhysicsMaterialCombine.Minimum };
        var rotation = Quaternion.AngleAxis(slopeDegrees, Vector3.Forward);
        var slope = StaticBox("Slope", Vector3.Zero, new Vector3(40f, 1f, 10f), rotation);
        slope.GetComponent<BoxCollider>()!.Material = material;
        var up = rotation * Vector3.Up;
        var block = DynamicBox("Block", (up * 0.5f) + (up * 0.5f), Vector3.One, mass: 4f, rotation: rotation);
        block.SceneObject.GetComponent<BoxCollider>()!.Material = material;
        Steps(10);
        var start = block.Transform.Position;
        Steps(100);
        var travelled = (block.Transform.Position - start).Magnitude;
        if (slides)
        {
            // Sliding from the start at a = g (sin θ - μ cos θ): over steps 10 to 110 it covers
            // a (0.2 × 2 + 2² / 2) = 2.4 a.
            var theta = slopeDegrees * MathF.PI / 180f;
            var expected = 2.4f * 9.81f * (MathF.Sin(theta) - (friction * MathF.Cos(theta)));
            Assert.True(travelled > 0.8f * expected && travelled < 1.4f * expected, $"the block should slide about {expected} m; it moved {travelled} m");
        }
        else
        {
            Assert.True(travelled < 0.02f, $"the block should hold; it moved {travelled} m");
        }
    }

    // On a 25° slope (tan 0.466) the block holds or slides by the combined friction, so each row shows which
    // of the two modes applied: Maximum over Multiply over Minimum over Average, whichever side names it.
    [Theory]
    [InlineData(PhysicsMaterialCombine.Multiply, 0.8f, PhysicsMaterialCombine.Minimum, 0.5f, true)]   // 0.4, not 0.5
    [InlineData(PhysicsMaterialCombine.Minimum, 0.5f, PhysicsMaterialCombine.Multiply, 0.8f, true)]
    [InlineData(PhysicsMaterialCombine.Maximum, 0.8f, PhysicsMaterialCombine.Multiply, 0.5f, false)]  // 0.8, not 0.4
    [InlineData(PhysicsMaterialCombine.Average, 0.8f, PhysicsMaterialCombine.Minimum, 0.3f, true)]    // 0.3, not 0.55
    [InlineData(PhysicsMaterialCombine.Average, 0.8f, PhysicsMaterialCombine.Average, 0.3f, false)]   // 0.55
    public void TheStrongerOfTwoCombineModesDecidesTheFriction(PhysicsMaterialCombine slopeMode, float slopeFriction, PhysicsMaterialCombine blockMode, float blockFriction, bool slides)
    {
        var rotation = Quaternion.AngleAxis(25f, Vector3.Forward);
        var slope = StaticBox("Slope", Vector3.Zero, new Vector3(40f, 1f, 10f), rotation);
        slope.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { StaticFriction = slopeFriction, DynamicFriction = slopeFriction, FrictionCombine = slopeMode };
        var up = rotation * Vector3.Up;
        var block = DynamicBox("Block", up, Vector3.One, mass: 4f, rotation: rotation);
        block.SceneObject.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { StaticFriction = blockFriction, DynamicFriction = blockFriction, FrictionCombine = blockMode };
        Steps(10);
        var start = block.Transform.Position;
        Steps(100);
        var travelled = (block.Transform.Position - start).Magnitude;
        Assert.True(slides ? travelled > 0.5f : travelled < 0.02f, $"the block should {(slides ? "slide" : "hold")}; it moved {travelled} m");
    }

    [Fact]
    public void AMaterialSetChangedOrTakenAwayOnASettledWorldTakesEffectAtTheNextStep()
    {
        // tan 25° = 0.466: the default 0.6 holds the block, 0.3 lets it slide.
        var rotation = Quaternion.AngleAxis(25f, Vector3.Forward);
        var slope = StaticBox("Slope", Vector3.Zero, new Vector3(40f, 1f, 10f), rotation).GetComponent<BoxCollider>()!;
        var up = rotation * Vector3.Up;
        var block = DynamicBox("Block", up, Vector3.One, mass: 4f, rotation: rotation);
        var blockCollider = block.SceneObject.GetComponent<BoxCollider>()!;
        var surface = new PhysicsMaterial { StaticFriction = 0.3f, DynamicFriction = 0.3f, FrictionCombine = PhysicsMaterialCombine.Minimum };
        Steps(20);

        var phases = new (string What, Action Change, bool Slides)[]
        {
            ("default surface", () => { }, false),
            ("slippery material set", () => { slope.Material = surface; blockCollider.Material = surface; }, true),
            ("material made grippy in place", () => { surface.StaticFriction = 0.9f; surface.DynamicFriction = 0.9f; }, false),
            ("material made slippery in place", () => { surface.StaticFriction = 0.3f; surface.DynamicFriction = 0.3f; }, true),
            ("materials taken away", () => { slope.Material = null; blockCollider.Material = null; }, false),
        };

        foreach (var (what, change, slides) in phases)
        {
            change();
            block.WakeUp();

            // Sliding it speeds up (1.5 m/s² at 0.3); held it rests or slows down, from what the last phase left.
            Steps(10);
            var before = block.Velocity.Magnitude;
            Steps(20);
            var after = block.Velocity.Magnitude;
            var held = after < 0.01f || after < before - 0.2f;
            Assert.True(slides ? after > before + 0.2f : held, $"{what}: the speed went from {before} to {after} m/s in 20 steps");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0.1f)]
    [InlineData(0.5f, 2.3f, 2.7f)]
    [InlineData(1f, 9.3f, 10.2f)]
    public void BallBouncesBackToTheShareOfItsHeightThatBouncinessGives(float bounciness, float minApex, float maxApex)
    {
        var material = new PhysicsMaterial { Bounciness = bounciness, BounceCombine = PhysicsMaterialCombine.Maximum };
        Floor().GetComponent<BoxCollider>()!.Material = material;
        var ball = DynamicSphere("Ball", new Vector3(0f, 10.5f, 0f), 0.5f);
        ball.AngularDrag = 0f;
        ball.SceneObject.GetComponent<SphereCollider>()!.Material = material;

        // Falls 10 m (about 1.43 s), then rises e² × 10 m above the floor contact.
        Steps(75);
        var apex = 0f;
        for (var i = 0; i < 150; i++)
        {
            Steps(1);
            apex = MathF.Max(apex, ball.Transform.Position.Y - 0.5f);
        }

        Assert.True(apex >= minApex && apex <= maxApex, $"apex {apex} outside {minApex}..{maxApex}");
    }

    // The bounce takes its mode as the friction does: the ball rises to e² of its 10 m drop by the combined
    // bounciness e, so each row shows which mode applied, whichever side names it.
    [Theory]
    [InlineData(PhysicsMaterialCombine.Multiply, 0.5f, PhysicsMaterialCombine.Minimum, 0.5f, 0.25f)]  // not 0.5
    [InlineData(PhysicsMaterialCombine.Minimum, 0.5f, PhysicsMaterialCombine.Multiply, 0.5f, 0.25f)]
    [InlineData(PhysicsMaterialCombine.Maximum, 0.8f, PhysicsMaterialCombine.Multiply, 0.5f, 0.8f)]    // not 0.4
    [InlineData(PhysicsMaterialCombine.Average, 0.8f, PhysicsMaterialCombine.Minimum, 0.2f, 0.2f)]     // not 0.5
    [InlineData(PhysicsMaterialCombine.Average, 0.8f, PhysicsMaterialCombine.Average, 0.2f, 0.5f)]
    public void TheStrongerOfTwoCombineModesDecidesTheBounce(PhysicsMaterialCombine floorMode, float floorBounciness, PhysicsMaterialCombine ballMode, float ballBounciness, float combined)
    {
        Floor().GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { Bounciness = floorBounciness, BounceCombine = floorMode };
        var ball = DynamicSphere("Ball", new Vector3(0f, 10.5f, 0f), 0.5f);
        ball.AngularDrag = 0f;
        ball.SceneObject.GetComponent<SphereCollider>()!.Material = new PhysicsMaterial { Bounciness = ballBounciness, BounceCombine = ballMode };

        Steps(75);
        var apex = 0f;
        for (var i = 0; i < 150; i++)
        {
            Steps(1);
            apex = MathF.Max(apex, ball.Transform.Position.Y - 0.5f);
        }

        var expected = combined * combined * 10f;
        Assert.True(apex >= 0.85f * expected && apex <= 1.05f * expected, $"apex {apex}, expected about {expected} (e {combined})");
    }

    [Fact]
    public void FastCarSizedBoxDoesNotTunnelThroughAThinWall()
    {
        Floor();
        StaticBox("Wall", new Vector3(0f, 1f, 10f), new Vector3(10f, 2f, 0.2f));
        var car = DynamicBox("Car", new Vector3(0f, 0.75f, 0f), new Vector3(1.8f, 1.4f, 4.2f), mass: 1500f);
        car.Velocity = new Vector3(0f, 0f, 33f); // 0.66 m per step
        Steps(50);
        Assert.True(car.Transform.Position.Z < 10f - 2f, $"the car ended at z {car.Transform.Position.Z}, beyond the wall");
    }

    [Fact]
    public void CompoundBodyCentreAndInertiaComeFromItsColliders()
    {
        var root = new SceneObject("Root");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 8f;

        // Two unit cubes at x = ±1: centre at 0, each 4 kg. Ixx = 2 × 4/6 = 1.333;
        // Iyy = Izz = 2 × (4/6 + 4 × 1²) = 9.333.
        var left = new SceneObject("L", root.Transform);
        left.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        left.AddComponent<BoxCollider>();
        var right = new SceneObject("R", root.Transform);
        right.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        right.AddComponent<BoxCollider>();

        Near(Vector3.Zero, body.CenterOfMass, 1e-4f, "centre");
        var inertia = body.InertiaTensor;
        var sorted = new[] { inertia.X, inertia.Y, inertia.Z };
        Array.Sort(sorted);
        Near(1.333f, sorted[0], 1e-2f, "smallest moment");
        Near(9.333f, sorted[1], 1e-2f, "moment");
        Near(9.333f, sorted[2], 1e-2f, "moment");

        // A third cube on one side shifts the centre towards it: (-1 + 1 + 3) / 3 = 1.
        var third = new SceneObject("T", root.Transform);
        third.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        third.AddComponent<BoxCollider>();
        Near(new Vector3(1f, 0f, 0f), body.CenterOfMass, 1e-4f, "centre with the third cube");

        body.CenterOfMass = new Vector3(0f, -0.5f, 0f);
        Near(new Vector3(0f, -0.5f, 0f), body.CenterOfMass, 1e-5f, "set centre");
        body.ResetCenterOfMass();
        Near(new Vector3(1f, 0f, 0f), body.CenterOfMass, 1e-4f, "reset centre");
    }

    [Fact]
    public void DetachedPartBecomesStaticThenItsOwnBody()
    {
        Floor();
        var car = DynamicBox("Car", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 4f), mass: 100f);
        var door = new SceneObject("Door", car.Transform);
        door.Transform.LocalPosition = new Vector3(1.2f, 0f, 0f);
        var doorCollider = door.AddComponent<BoxCollider>();
        doorCollider.Size = new Vector3(0.2f, 0.8f, 1f);
        Steps(2);
        Assert.Same(car, doorCollider.AttachedRigidbody);

        // Off the car the part is a static collider; with a body of its own it falls.
        door.Transform.SetParent(null);
        door.Transform.Position = new Vector3(5f, 3f, 0f);
        Assert.Null(doorCollider.AttachedRigidbody);
        var doorBody = door.AddComponent<Rigidbody>();
        Assert.Same(doorBody, doorCollider.AttachedRigidbody);
        Steps(60);
        Assert.True(door.Transform.Position.Y < 0.5f, $"the door fell to {door.Transform.Position.Y}");

        // Destroying the part's body hands its collider to the nearest ancestor body again.
        door.Transform.SetParent(car.Transform);
        EngineObject.DestroyImmediate(doorBody);
        Assert.Same(car, doorCollider.AttachedRigidbody);
    }

    [Fact]
    public void APartFollowsTheNearestBodyAboveItThroughEveryChangeOfTheTreeBetweenSteps()
    {
        Floor();
        var car = DynamicBox("Car", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 4f), mass: 100f);
        var frame = new SceneObject("Frame", car.Transform);
        var door = new SceneObject("Door", frame.Transform);
        door.Transform.LocalPosition = new Vector3(1.2f, 0f, 0f);
        var doorCollider = door.AddComponent<BoxCollider>();
        doorCollider.Size = new Vector3(0.2f, 0.8f, 1f);
        var trailer = DynamicBox("Trailer", new Vector3(0f, 0.5f, 8f), new Vector3(2f, 1f, 3f), mass: 50f);
        Rigidbody? frameBody = null;

        // Each change comes after a settled step, so an attachment left from before it would show.
        var changes = new (string What, Action Change, Func<Rigidbody?> Expected)[]
        {
            ("nothing", () => { }, () => car),
            ("an unrelated object made under the car", () => new SceneObject("Dent", car.Transform), () => car),
            ("an empty object moved to the trailer", () => car.Transform.Find("Dent")!.SetParent(trailer.Transform), () => car),
            ("a body added between", () => frameBody = frame.AddComponent<Rigidbody>(), () => frameBody),
            ("the body between destroyed", () => EngineObject.DestroyImmediate(frameBody!), () => car),
            ("the frame moved to the trailer", () => frame.Transform.SetParent(trailer.Transform), () => trailer),
            ("the trailer switched off", () => trailer.SceneObject.SetActive(false), () => null),
            ("the trailer switched on", () => trailer.SceneObject.SetActive(true), () => trailer),
            ("the door moved onto the car itself", () => door.Transform.SetParent(car.Transform), () => car),
        };

        foreach (var (what, change, expected) in changes)
        {
            Steps(1);
            change();
            Steps(1);
            Assert.True(ReferenceEquals(expected(), doorCollider.AttachedRigidbody), $"after {what}: attached to {doorCollider.AttachedRigidbody?.SceneObject.Name ?? "nothing"}");
        }
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        World.IgnoreLayerCollision(8, 9);
        Assert.True(World.GetIgnoreLayerCollision(9, 8));
        StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(50f, 1f, 50f), layer: 9);
        var ball = DynamicSphere("Ball", new Vector3(0f, 2f, 0f), 0.5f);
        ball.SceneObject.Layer = 8;
        Steps(50);
        Assert.True(ball.Transform.Position.Y < -1f, "the ball fell through the ignored floor");
        World.IgnoreLayerCollision(8, 9, ignore: false);
        Assert.False(World.GetIgnoreLayerCollision(8, 9));
    }

    [Theory]
    [InlineData(1, 8)]
    [InlineData(8, 1)]
    [InlineData(4, 32)]
    public void AStackStaysPutWhenTheSubstepCountChanges(int before, int after)
    {
        Floor();
        World.Core.TimeToSleep = 0f;
        World.SubstepCount = before;
        var boxes = new Rigidbody[3];
        for (var i = 0; i < 3; i++)
        {
            boxes[i] = DynamicBox("Box" + i, new Vector3(0f, 0.5f + i, 0f), Vector3.One, mass: 50f);
        }

        Steps(50);
        World.SubstepCount = after;
        var height = boxes[2].Transform.Position.Y;

        // The impulses carried into the next step are per substep: they must follow its new length.
        var fastest = 0f;
        for (var step = 0; step < 10; step++)
        {
            Steps(1);
            foreach (var box in boxes)
            {
                fastest = MathF.Max(fastest, box.Velocity.Magnitude);
            }
        }

        Assert.True(fastest < 0.05f, $"the stack moved at {fastest} m/s");
        Near(height, boxes[2].Transform.Position.Y, 0.02f, "top box");
    }

    // A box sunk into the ground is pushed out at the soft contact's bias, 9 per second of its depth past the
    // slop, but never faster than the push-out cap (3 m/s, reached at about 33 cm deep): over a step it rises
    // by what the biased pass of each substep gives it, 0.95 of the bias (the relaxed pass takes the speed
    // back out). Without the cap the boxes 0.6 and 1.2 m deep rise at 4.6 and 9.3 m/s.
    [Theory]
    [InlineData(0.15f, 1.0f, 1.3f)] // 9 /s × 0.145 m × 0.95 = 1.24 m/s at first, less as it rises
    [InlineData(0.6f, 2.7f, 3f)]
    [InlineData(1.2f, 2.7f, 3f)]
    public void ABoxSunkIntoTheGroundIsPushedOutNoFasterThanTheCap(float depth, float slowest, float fastest)
    {
        StaticBox("Ground", new Vector3(0f, -5f, 0f), new Vector3(40f, 10f, 40f));
        var start = 0.5f - depth;
        var box = DynamicBox("Box", new Vector3(0f, start, 0f), Vector3.One, mass: 10f);
        box.UseGravity = false;
        Steps(1);

        var speed = (box.Transform.Position.Y - start) / 0.02f;
        Assert.True(fastest <= World.Core.MaxPushOutSpeed, "the rows assume the cap of 3 m/s");
        Assert.InRange(speed, slowest, fastest);
    }

    // A 2 m box dropped on a 2 m static box, both turned a quarter turn's half about some axis (or not).
    // The first step's contacts show which feature met which: a crossed edge gives the one point where
    // the edges cross, an edge on a face its two ends, a face on a face its four corners.
    [Theory]
    [InlineData("crossed edges", 45f, 45f, 1)]
    [InlineData("edge on a face", 0f, 45f, 2)]
    [InlineData("face on a face", 0f, 0f, 4)]
    public void BoxOnBoxTouchesWithTheFeaturesThatMeet(string what, float lowerTurnAboutX, float upperTurnAboutZ, int points)
    {
        World.Gravity = Vector3.Zero;
        var lowerTop = lowerTurnAboutX == 0f ? 1f : MathF.Sqrt(2f);
        var upperBottom = upperTurnAboutZ == 0f ? 1f : MathF.Sqrt(2f);
        StaticBox("Lower", Vector3.Zero, new Vector3(2f, 2f, 2f), Quaternion.AngleAxis(lowerTurnAboutX, Vector3.Right));
        DynamicBox("Upper", new Vector3(0f, lowerTop + upperBottom - 0.01f, 0f), new Vector3(2f, 2f, 2f), rotation: Quaternion.AngleAxis(upperTurnAboutZ, Vector3.Forward));
        Steps(1);

        Assert.Equal(1, World.Core.ManifoldCount);
        var m = World.Core.Manifolds[0];
        Assert.True(m.PointCount == points, $"{what}: {m.PointCount} points");
        Near(1f, MathF.Abs(m.Normal.Y), 1e-4f, $"{what}: the normal's upward part");
        var center = Vector3.Zero;
        for (var i = 0; i < m.PointCount; i++)
        {
            Near(lowerTop, m.Contacts[i].Position.Y, 0.01f, $"{what}: height of point {i}");
            Near(-0.01f, m.Contacts[i].Separation, 1e-3f, $"{what}: depth of point {i}");
            center += m.Contacts[i].Position;
        }

        Near(Vector3.Zero, new Vector3(center.X, 0f, center.Z) / m.PointCount, 1e-3f, $"{what}: the points' centre");
    }
}
