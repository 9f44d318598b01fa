using Platform.Mathematics;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Moving bodies against the level's colliders as they travel over them and as the level changes under them.</summary>
public sealed class LevelContactTests : PhysicsTestBase
{
    private static readonly PhysicsMaterial Ice = new() { StaticFriction = 0f, DynamicFriction = 0f, FrictionCombine = PhysicsMaterialCombine.Minimum };

    [Theory]
    [InlineData(4f)]
    [InlineData(15f)]
    [InlineData(30f)]
    public void BoxFlyingFarFromWhereItStartedMeetsTheWallAtTheEnd(float speed)
    {
        // Posts beside the path and a wall 30 m on: the box passes many of its own lengths before it meets the level.
        for (var i = 0; i < 30; i += 3)
        {
            StaticBox("Post" + i, new Vector3(i, 0f, 2f), new Vector3(0.5f, 3f, 0.5f));
        }

        StaticBox("Wall", new Vector3(30.5f, 0f, 0f), new Vector3(1f, 6f, 6f));
        var box = DynamicBox("Box", Vector3.Zero, Vector3.One, mass: 5f);
        box.UseGravity = false;
        box.Velocity = new Vector3(speed, 0f, 0f);
        var farthest = 0f;
        var aside = 0f;
        for (var i = 0; i < 400; i++)
        {
            Steps(1);
            farthest = MathF.Max(farthest, box.Transform.Position.X);
            aside = farthest < 29f ? MathF.Max(aside, MathF.Abs(box.Transform.Position.Z)) : aside;
        }

        Assert.True(aside < 0.01f, $"pushed aside by {aside} on the way");

        Assert.True(farthest > 29f, $"never reached the wall: got to {farthest}");
        Assert.True(farthest < 29.55f, $"went into the wall to {farthest}");
        Assert.True(box.Velocity.X <= 0.01f, $"still going at {box.Velocity}");
    }

    [Theory]
    [InlineData("added", false)]
    [InlineData("moved in", true)]
    public void WallThatComesInFrontOfASlidingBoxStopsIt(string what, bool moved)
    {
        Floor().GetComponent<BoxCollider>()!.Material = Ice;
        var box = DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 5f);
        box.SceneObject.GetComponent<BoxCollider>()!.Material = Ice;
        var wall = moved ? StaticBox("Wall", new Vector3(6f, 1f, 40f), new Vector3(1f, 2f, 6f)) : null;
        Steps(5);
        box.Velocity = new Vector3(3f, 0f, 0f);
        Steps(20);

        // The box has met the level for a while before the wall comes.
        if (wall is null)
        {
            StaticBox("Wall", new Vector3(6f, 1f, 0f), new Vector3(1f, 2f, 6f));
        }
        else
        {
            wall.Transform.Position = new Vector3(6f, 1f, 0f);
        }

        Steps(150);
        Assert.True(box.Transform.Position.X < 5.05f, $"{what}: the box went on to {box.Transform.Position}");
        Assert.True(box.Transform.Position.X > 4f, $"{what}: the box did not reach the wall, at {box.Transform.Position}");
        Near(0.5f, box.Transform.Position.Y, 0.02f, $"{what}: height on the floor");
    }
}
