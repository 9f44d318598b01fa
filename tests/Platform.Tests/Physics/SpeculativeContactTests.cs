using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Physics;

/// <summary>Where a fast hit's first contact lies: on both boxes, so dents and hit effects land where the boxes meet.</summary>
public sealed class SpeculativeContactTests : PhysicsTestBase
{
    private sealed class FirstContact : Behaviour
    {
        public readonly List<Vector3> Points = new();

        protected internal override void OnContactBegin(Collision collision)
        {
            if (Points.Count > 0)
            {
                return;
            }

            foreach (var contact in collision.Contacts)
            {
                Points.Add(contact.Point);
            }
        }
    }

    [Theory]
    [InlineData(8f, 0f)]
    [InlineData(20f, 0f)]
    [InlineData(33f, 0f)]
    [InlineData(20f, 15f)]
    public void AFastBoxsFirstContactWithAWallLiesWhereTheyMeet(float speed, float yaw)
    {
        StaticBox("Wall", new Vector3(0f, 1f, 10f), new Vector3(20f, 4f, 1f));
        var box = DynamicBox("Box", new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 4f), mass: 1500f, rotation: Quaternion.Euler(0f, yaw, 0f));
        box.UseGravity = false;
        box.Velocity = new Vector3(0f, 0f, speed);
        var listener = box.SceneObject.AddComponent<FirstContact>();
        Steps(60);

        Assert.NotEmpty(listener.Points);
        foreach (var point in listener.Points)
        {
            // On the wall's near face (z 9.5) within a few centimetres, and inside the box's reach across it.
            Assert.InRange(point.Z, 9.3f, 9.7f);
            Assert.InRange(point.X, -2.5f, 2.5f);
            Assert.InRange(point.Y, 0.4f, 1.6f);
        }
    }
}
