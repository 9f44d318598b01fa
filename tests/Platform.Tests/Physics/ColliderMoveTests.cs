using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Physics;

/// <summary>
/// A collider the game moves while the bodies around it keep moving: the world skips colliders'
/// poses while nothing they hang on has changed, so every kind of move must still reach the next
/// query, whether it comes from a frame's first query, a step or an explicit sync.
/// </summary>
public sealed class ColliderMoveTests : PhysicsTestBase
{
    private const float StaticZ = 20f;

    public enum Then
    {
        FirstQueryOfTheFrame,
        Step,
        SyncTransforms,
    }

    public static TheoryData<string, Then> Moves()
    {
        var data = new TheoryData<string, Then>();
        foreach (var move in new[] { "part moved", "mount moved", "part re-parented", "part scaled", "body scaled", "static parent moved", "static box moved" })
        {
            foreach (var then in Enum.GetValues<Then>())
            {
                data.Add(move, then);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void AMovedColliderIsFoundWhereItWentByTheNextQuery(string move, Then then)
    {
        // A body gliding along z carries a mount with a part; a second mount waits 3 m to its right.
        // A static box sits under a parent further on. Each move puts a box across x = 3.
        var body = new SceneObject("Body").AddComponent<Rigidbody>();
        body.Transform.Position = new Vector3(0f, 2f, 0f);
        body.UseGravity = false;
        var mount = new SceneObject("Mount");
        mount.Transform.SetParent(body.Transform, worldPositionStays: false);
        var otherMount = new SceneObject("Other mount");
        otherMount.Transform.SetParent(body.Transform, worldPositionStays: false);
        otherMount.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var part = new SceneObject("Part");
        part.Transform.SetParent(mount.Transform, worldPositionStays: false);
        part.AddComponent<BoxCollider>().Size = Vector3.One;
        var staticParent = new SceneObject("Static parent");
        staticParent.Transform.Position = new Vector3(0f, 2f, StaticZ);
        var staticBox = new SceneObject("Static box");
        staticBox.Transform.SetParent(staticParent.Transform, worldPositionStays: false);
        staticBox.AddComponent<BoxCollider>().Size = Vector3.One;
        body.Velocity = new Vector3(0f, 0f, 1f);

        // Settled: the body moves every step and every frame has its query.
        for (var i = 0; i < 4; i++)
        {
            Steps(1);
            Assert.Equal("Part", HitAt(0f, body.Transform.Position.Z));
        }

        Assert.Null(HitAt(3f, body.Transform.Position.Z));
        Assert.Null(HitAt(3f, StaticZ));

        if (then == Then.FirstQueryOfTheFrame)
        {
            Steps(1);
        }

        var z = body.Transform.Position.Z;
        var expected = "Part";
        switch (move)
        {
            case "part moved":
                part.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
                break;
            case "mount moved":
                mount.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
                break;
            case "part re-parented":
                part.Transform.SetParent(otherMount.Transform, worldPositionStays: false);
                break;
            case "part scaled":
                part.Transform.LocalScale = new Vector3(7f, 1f, 1f);
                break;
            case "body scaled":
                body.Transform.LocalScale = new Vector3(7f, 1f, 1f);
                break;
            case "static parent moved":
                staticParent.Transform.LocalPosition += new Vector3(3f, 0f, 0f);
                z = StaticZ;
                expected = "Static box";
                break;
            case "static box moved":
                staticBox.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
                z = StaticZ;
                expected = "Static box";
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(move), move, "no such row");
        }

        if (then == Then.Step)
        {
            Steps(1);
            z = expected == "Part" ? body.Transform.Position.Z : z;
        }
        else if (then == Then.SyncTransforms)
        {
            World.SyncTransforms();
        }

        Assert.Equal(expected, HitAt(3f, z));
    }

    // The collider straight below (x, 10, z), if any.
    private string? HitAt(float x, float z) =>
        World.Raycast(new Vector3(x, 10f, z), Vector3.Down, out var hit, 20f) ? hit.Collider!.Name : null;
}
