/*
 * Checks what rays, sweeps and overlap probes report, by layer mask, trigger switch and distance,
 * and that they see changes made since the last step. The tests of plain geometry share the static
 * row built by Level and query it without a step, so the query itself must take in the new
 * colliders. The others build their own moving bodies and order their steps, changes and queries
 * so that the change falls just before the query under test.
 */
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Physics;

public sealed class QueryTests : PhysicsTestBase
{
    /// <summary>
    /// Three boxes in a row along z, all crossed by a ray at height 1 from the origin: the trigger
    /// from z 2.75 to 3.25, the prop from 4.5 to 5.5 and the wall from 9.5 to 10.5. Only the prop
    /// is on layer 8. The distances expected in the tests follow from these faces.
    /// </summary>
    private void Level()
    {
        StaticBox("Wall", new Vector3(0f, 1f, 10f), new Vector3(4f, 2f, 1f), layer: 0);
        StaticBox("Prop", new Vector3(0f, 1f, 5f), new Vector3(1f, 1f, 1f), layer: 8);
        var trigger = StaticBox("Trigger", new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 0.5f));
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
    }

    /// <summary>
    /// Each row takes the nearest box that is left: ignoring triggers leaves the prop at 4.5, and
    /// layer 0 alone drops the prop too and leaves the wall at 9.5. The UseGlobal row relies on the
    /// global setting letting triggers count. Nothing is on layer 4, so the last row expects a miss
    /// and its distance is not read.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "Prop", 4.5f)]
    [InlineData(1 << 0, QueryTriggerInteraction.Ignore, "Wall", 9.5f)]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Collide, "Trigger", 2.75f)]
    [InlineData(1 << 0, QueryTriggerInteraction.UseGlobal, "Trigger", 2.75f)]
    [InlineData(1 << 4, QueryTriggerInteraction.Ignore, null, 0f)]
    public void RaycastFindsTheNearestColliderItsMaskAndTriggerSwitchLetThrough(int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        Level();
        var hit = World.Raycast(new Vector3(0f, 1f, 0f), Vector3.Forward, out var info, 50f, mask, triggers);
        Assert.Equal(expected is not null, hit);
        if (expected is not null)
        {
            Assert.Equal(expected, info.Collider!.Name);
            Near(distance, info.Distance, 1e-4f, "distance");
            Near(new Vector3(0f, 1f, distance), info.Point, 1e-4f, "point");
            Near(Vector3.Back, info.Normal, 1e-4f, "normal");
            Assert.Null(info.Rigidbody);
            Assert.Same(info.Collider.Transform, info.Transform);
        }
    }

    [Fact]
    public void RaycastRespectsItsMaximumDistanceAndIgnoresWhatItStartsIn()
    {
        Level();
        // The prop's near face is at 4.5, half a metre beyond this ray's end.
        Assert.False(World.Raycast(new Vector3(0f, 1f, 0f), Vector3.Forward, out _, 4f, 1 << 8));
        // Starts at the prop's centre and leaves through its far face after 0.5 m, which must not
        // count as a hit either.
        Assert.False(World.Raycast(new Vector3(0f, 1f, 5f), Vector3.Forward, out var inside, 3f, 1 << 8), $"started inside the prop, hit {inside.Collider?.Name}");
        Assert.True(World.Raycast(new Vector3(0f, 1f, 5f), Vector3.Forward, out var beyond, 10f, 1 << 0));
        Assert.Equal("Wall", beyond.Collider!.Name);
    }

    [Fact]
    public void RaycastAllFillsTheCallersBufferNearestFirst()
    {
        Level();
        Span<RaycastHit> hits = new RaycastHit[8];
        var count = World.RaycastAll(new Vector3(0f, 1f, 0f), Vector3.Forward, hits, 50f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(3, count);
        // Only the first count entries are filled. The rest of the buffer has no collider, so
        // reading a name there would fail.
        Assert.Equal(["Trigger", "Prop", "Wall"], hits[..count].ToArray().Select(h => h.Collider!.Name));

        var all = World.RaycastAll(new Vector3(0f, 1f, 0f), Vector3.Forward, 50f, 1 << 0, QueryTriggerInteraction.Ignore);
        Assert.Equal("Wall", Assert.Single(all).Collider!.Name);
    }

    [Fact]
    public void RaycastHitsMovingBodiesAndReportsThem()
    {
        var ball = DynamicSphere("Ball", new Vector3(3f, 1f, 0f), 0.5f);
        ball.UseGravity = false;
        // Without gravity the ball stays at the ray's height through this step, with its near side
        // at 3 - 0.5 = 2.5.
        Steps(1);
        Assert.True(World.Raycast(new Vector3(0f, 1f, 0f), Vector3.Right, out var hit));
        Assert.Same(ball, hit.Rigidbody);
        Near(2.5f, hit.Distance, 1e-4f, "distance");
    }

    [Fact]
    public void AMovingBodysLayerChangedBetweenQueriesIsSeenByTheNextOne()
    {
        // Queries pass over bodies none of whose layers their mask takes; a layer change between
        // two queries of one frame must not leave the body passed over (or found) by its old layer.
        var ball = DynamicSphere("Ball", new Vector3(3f, 1f, 0f), 0.5f);
        ball.UseGravity = false;
        Steps(1);
        // This miss also puts a query before the layer change, so the change falls between two
        // queries with no step in between.
        Assert.False(World.Raycast(new Vector3(0f, 1f, 0f), Vector3.Right, out _, 10f, 1 << 8));

        ball.SceneObject.Layer = 8;
        // Brings the new layer in without a step. Both queries below depend on it: one must find
        // the ball, the other must no longer do so.
        World.SyncTransforms();
        Assert.True(World.Raycast(new Vector3(0f, 1f, 0f), Vector3.Right, out var hit, 10f, 1 << 8), "not found on its new layer");
        Assert.Same(ball, hit.Rigidbody);
        Assert.False(World.Raycast(new Vector3(0f, 1f, 0f), Vector3.Right, out _, 10f, 1 << 0), "still found on its old layer");

        // The step does a sync of its own, which must keep the new layer.
        Steps(1);
        Assert.True(World.Raycast(new Vector3(0f, 1f, 0f), Vector3.Right, out _, 10f, 1 << 8), "lost after the next step");
    }

    [Theory]
    [InlineData("added")]
    [InlineData("re-parented")]
    [InlineData("turned dynamic")]
    public void AShapeThatBringsANewLayerToTheMovingBodiesIsFoundOnIt(string change)
    {
        // Queries whose mask takes no layer of any moving shape pass the moving bodies over whole: a shape
        // that comes onto a moving body on such a layer, or a body turning dynamic, must be found after it.
        var ball = DynamicSphere("Ball", new Vector3(3f, 1f, 0f), 0.5f);
        ball.UseGravity = false;
        // Stands behind the ball on the ray's path. The ray still reaches it because the ball is
        // not on layer 8, which the mask asks for.
        var carried = StaticBox("Carried", new Vector3(6f, 1f, 0f), Vector3.One, layer: 8);

        // Each row's layer for the ray, what the ray finds before and after the change, and the change.
        var mask = 1 << 8;
        // Null means the ray hits nothing. In two of the rows the box is on layer 8 from the
        // start, so what changes there is the body it belongs to and not whether it is seen.
        string? seenBefore = "Carried";
        var expected = "Carried";
        Action apply;
        switch (change)
        {
            case "added":
                mask = 1 << 9;
                seenBefore = null;
                expected = "Part";
                apply = () =>
                {
                    // The part gets its layer and its parent before its collider, so the collider
                    // is added to an object that already hangs from the moving ball.
                    var part = new SceneObject("Part") { Layer = 9 };
                    part.Transform.SetParent(ball.Transform);
                    part.Transform.LocalPosition = Vector3.Zero;
                    part.AddComponent<SphereCollider>().Radius = 0.6f;
                };
                break;
            case "re-parented":
                apply = () => carried.Transform.SetParent(ball.Transform);
                break;
            case "turned dynamic":
                // The body is there and kinematic before the first step, so the change under test
                // is only the switch to dynamic.
                var body = carried.AddComponent<Rigidbody>();
                body.UseGravity = false;
                body.IsKinematic = true;
                apply = () => body.IsKinematic = false;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "no such row");
        }

        // Before, the ray sees only the level's (and kinematic) shapes on the layer.
        Steps(1);
        // A miss is turned into null, so one comparison covers both the rows that see the box and
        // the row that sees nothing.
        Assert.Equal(seenBefore, World.Raycast(new Vector3(0f, 1f, 0f), Vector3.Right, out var before, 10f, mask) ? before.Collider!.Name : null);

        apply();
        Steps(1);
        Assert.True(World.Raycast(new Vector3(0f, 1f, 0f), Vector3.Right, out var hit, 10f, mask), $"nothing found after the shape was {change}");
        Assert.Equal(expected, hit.Collider!.Name);
        // A second step with no further change shows that the shape stays findable, not only in
        // the step that took the change in.
        Steps(1);
        Assert.True(World.Raycast(new Vector3(0f, 1f, 0f), Vector3.Right, out hit, 10f, mask), $"lost a step after the shape was {change}");
        Assert.Equal(expected, hit.Collider!.Name);
    }

    /// <summary>
    /// The ray meets the target at 4.5 and, if the target is out of the way, the wall at 9.5. A row
    /// expecting the wall therefore shows that the target is gone, and one expecting the target
    /// that it is still there or back. The layer row asks for layer 8, where the wall is not.
    /// </summary>
    [Theory]
    [InlineData("layer", 1 << 8, "Target")]
    [InlineData("trigger", PhysicsWorld.DefaultRaycastLayers, "Wall")]
    [InlineData("disabled", PhysicsWorld.DefaultRaycastLayers, "Wall")]
    [InlineData("re-enabled", PhysicsWorld.DefaultRaycastLayers, "Target")]
    [InlineData("moved", PhysicsWorld.DefaultRaycastLayers, "Wall")]
    [InlineData("parent moved", PhysicsWorld.DefaultRaycastLayers, "Wall")]
    [InlineData("resized", PhysicsWorld.DefaultRaycastLayers, "Target")]
    [InlineData("re-parented", PhysicsWorld.DefaultRaycastLayers, "Target")]
    public void TheFirstQueryOfAFrameSeesWhatChangedSinceTheStep(string change, int mask, string expected)
    {
        // The query's sync skips the colliders when nothing of theirs changed since the step's sync:
        // each change here, made between a step and the frame's first query, must still be seen.
        StaticBox("Wall", new Vector3(0f, 1f, 10f), new Vector3(4f, 2f, 1f));
        var holder = new SceneObject("Holder");
        var target = StaticBox("Target", new Vector3(0f, 1f, 5f), Vector3.One);
        target.Transform.SetParent(holder.Transform);
        var box = target.GetComponent<BoxCollider>()!;
        // At z 30 the ball is beyond the 20 m ray and cannot be hit by itself. It only serves as
        // the new parent.
        var ball = DynamicSphere("Ball", new Vector3(0f, 1f, 30f), 0.5f);
        ball.UseGravity = false;

        // Each row's change, and what more its hit must show.
        Action apply;
        // Accepts any hit. The resized and re-parented rows replace it, because there the target
        // would be hit with or without the change and its name alone proves nothing.
        Action<RaycastHit> check = _ => { };
        switch (change)
        {
            case "layer": apply = () => target.Layer = 8; break;
            case "trigger": apply = () => box.IsTrigger = true; break;
            case "disabled": apply = () => box.Enabled = false; break;
            case "re-enabled":
                // Disabled before both steps, so that switching it on is the only change the last
                // query has to notice.
                box.Enabled = false;
                apply = () => box.Enabled = true;
                break;
            case "moved": apply = () => target.Transform.Position = new Vector3(8f, 1f, 5f); break;
            case "parent moved": apply = () => holder.Transform.Position = new Vector3(8f, 0f, 0f); break;
            case "resized":
                // The box grows around its centre at z 5, so its near face moves from 4.5 to 5 -
                // 2.5 = 2.5.
                apply = () => box.Size = new Vector3(1f, 1f, 5f);
                check = hit => Near(2.5f, hit.Distance, 1e-4f, "distance");
                break;
            case "re-parented":
                // Relies on the target keeping its place in the world: carried along to the ball
                // it would be out of the ray's reach.
                apply = () => target.Transform.SetParent(ball.Transform);
                check = hit => Assert.Same(ball, hit.Rigidbody);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "no such row");
        }

        Steps(1);
        // The result does not matter. The query makes the colliders known before the second step,
        // so that the change is all that is new when the last query runs.
        World.Raycast(new Vector3(0f, 1f, 0f), Vector3.Forward, out _, 20f);
        Steps(1);
        apply();

        Assert.True(World.Raycast(new Vector3(0f, 1f, 0f), Vector3.Forward, out var hit, 20f, mask, QueryTriggerInteraction.Ignore), $"nothing hit after the {change}");
        Assert.Equal(expected, hit.Collider!.Name);
        check(hit);
    }

    [Fact]
    public void AQueryRightAfterAStepFindsABodyTheStepKnockedAway()
    {
        // The ball rests; inside the step a heavy block shoves it about a metre along x, out of the place
        // the step started from. A ray straight down through where it went must find it there.
        var ball = DynamicSphere("Ball", new Vector3(3.5f, 5f, 0f), 0.4f);
        ball.UseGravity = false;
        var block = DynamicBox("Block", new Vector3(2.6f, 5f, 0f), Vector3.One, mass: 500f);
        block.UseGravity = false;
        block.Velocity = new Vector3(50f, 0f, 0f);
        // The block's face touches the ball at x 3.1, and at 50 m/s it covers 1 m in this step of
        // 0.02 s.
        Steps(1);

        var centre = ball.Transform.Position;
        // The ball first reached from 3.1 to 3.9. With its near side past 3.9 it has left that
        // place entirely, so a query still using the old place would miss it.
        Assert.True(centre.X - 0.4f > 3.9f, $"the ball only got to {centre}");
        Assert.True(World.Raycast(new Vector3(centre.X + 0.1f, 10f, 0f), Vector3.Down, out var hit, 20f));
        Assert.Same(ball, hit.Rigidbody);
        // The probe lies well inside the ball. The buffer has room for four, so a second collider
        // wrongly found would raise the count.
        Assert.Equal(1, World.OverlapSphere(centre, 0.1f, new Collider?[4]));
    }

    [Fact]
    public void SphereCastStopsWhereTheSphereFirstTouches()
    {
        Level();
        Assert.True(World.SphereCast(new Vector3(0f, 1f, 0f), 0.5f, Vector3.Forward, out var hit, 50f, 1 << 0, QueryTriggerInteraction.Ignore));
        Assert.Equal("Wall", hit.Collider!.Name);
        // Distance is how far the centre travels, the wall's face at 9.5 less the radius of 0.5,
        // while the point lies on the wall itself.
        Near(9f, hit.Distance, 0.01f, "centre travel");
        Near(9.5f, hit.Point.Z, 0.01f, "surface point");

        // Passing beside the prop: a ray 0.4 m off its side misses it, a sphere of 0.5 m touches its edge.
        Assert.False(World.Raycast(new Vector3(0.9f, 1f, 0f), Vector3.Forward, out _, 8f, 1 << 8));
        // The centre passes 0.4 m beside the prop, so the sphere touches its edge 0.3 m before the
        // front face (0.5² - 0.4² = 0.3²), at about 4.2. That is within 8 m but not within the 3 m
        // of the last cast.
        Assert.True(World.SphereCast(new Vector3(0.9f, 1f, 0f), 0.5f, Vector3.Forward, out var graze, 8f, 1 << 8));
        Assert.Equal("Prop", graze.Collider!.Name);
        Assert.False(World.SphereCast(new Vector3(0.9f, 1f, 0f), 0.5f, Vector3.Forward, out _, 3f, 1 << 8), "too short");
    }

    [Fact]
    public void CapsuleCastSweepsTheWholeCapsule()
    {
        Level();

        // The capsule's lower end passes under the prop's bottom (0.5 m) only when it is high enough.
        var low = World.CapsuleCast(new Vector3(0f, 0.3f, 0f), new Vector3(0f, 1.5f, 0f), 0.2f, Vector3.Forward, out var hit, 8f, 1 << 8);
        Assert.True(low);
        Near(4.3f, hit.Distance, 0.02f, "distance");
        // At x 3 the capsule's side is at 2.8, well clear of the prop's side at 0.5.
        Assert.False(World.CapsuleCast(new Vector3(3f, 0.3f, 0f), new Vector3(3f, 1.5f, 0f), 0.2f, Vector3.Forward, out _, 8f, 1 << 8), "beside the prop");
    }

    [Fact]
    public void OverlapsFindCollidersInsideTheProbe()
    {
        Level();
        // The sphere spans z 2.8 to 5.2, which takes in part of the trigger and of the prop but
        // not the wall. With no switch given, triggers count.
        var near = World.OverlapSphere(new Vector3(0f, 1f, 4f), 1.2f);
        // Sorted by name, so the test does not depend on the order in which the overlaps are
        // returned.
        Assert.Equal(["Prop", "Trigger"], near.Select(c => c.Name).Order());
        Assert.Empty(World.OverlapSphere(new Vector3(0f, 1f, 4f), 1.2f, 1 << 3));
        Assert.Equal(["Prop"], World.OverlapSphere(new Vector3(0f, 1f, 4f), 1.2f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore).Select(c => c.Name));

        // The size is given as half extents: the box reaches from z 6.45 to 9.55, just 0.05 into
        // the wall. Read as full lengths it would end at 8.775 and find nothing.
        var box = World.OverlapBox(new Vector3(0f, 1f, 8f), new Vector3(0.5f, 0.5f, 1.55f), Quaternion.Identity);
        Assert.Equal(["Wall"], box.Select(c => c.Name));
        Assert.True(World.CheckSphere(new Vector3(0f, 1f, 9f), 0.6f));
        // From 6.4 to 7.6 the sphere lies in the gap between the prop's back at 5.5 and the wall's
        // face at 9.5. The one above reaches 9.6 and touches the wall.
        Assert.False(World.CheckSphere(new Vector3(0f, 1f, 7f), 0.6f));
    }
}
