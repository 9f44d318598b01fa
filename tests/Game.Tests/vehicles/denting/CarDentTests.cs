using Game.Tests.vehicles.Fixtures;
using Platform.Mathematics;
using Platform.Rendering;
using UlvaneEngine.Props;

namespace Game.Tests.vehicles.denting;

/// <summary>The shipped car, given a body mesh and a deformer as the car's visuals would, dents where it hits the arena's wall.</summary>
public sealed class CarDentTests : ArenaTestBase
{
    [Fact]
    public void DrivenIntoAWallTheBodyDentsBackwardsAroundTheFirstContactAndNowhereElse()
    {
        // 100 m from the east wall, heading east; the body box's ends as a grid of vertices 0.1 m apart.
        var car = SpawnCar(new Vector3(400f, 0.05f, 0f), heading: 90f);
        var body = car.Transform.Find("Body")!.SceneObject;
        body.AddComponent<MeshFilter>().SharedMesh = DentMeshes.BoxEnds(new Vector3(1.8f, 0.5f, 4.2f), 0.1f);
        var deformer = body.AddComponent<MeshDeformer>();
        deformer.DeformRadius = 0.4f;
        deformer.DeformNoise = 0.005f;
        deformer.MaxDeform = 0.2f;
        var start = deformer.OriginalMeshVertices.ToArray();
        var contact = Vector3.Zero;
        var hits = 0;
        car.OnCollision += (_, c) =>
        {
            hits++;
            contact = body.Transform.InverseTransformPoint(c.GetContact(0).Point);
        };

        // At 8 m/s: a dent of 8 × 0.024 = 0.192 at the centre.
        for (var i = 0; i < 2000 && hits == 0; i++)
        {
            Drive(car, 1, motor: car.SpeedMs < 8f ? 1f : 0f);
        }

        Assert.Equal(1, hits);
        Assert.True(MathF.Abs(contact.X) <= 0.95f && MathF.Abs(contact.Y) <= 0.3f && MathF.Abs(contact.Z - 2.1f) < 0.1f, $"first contact at {contact} in the body's space");
        var now = body.GetComponent<MeshFilter>()!.Mesh.Vertices;
        var dented = 0;
        for (var i = 0; i < start.Length; i++)
        {
            var move = now[i] - start[i];
            if ((start[i] - contact).Magnitude >= 0.4f)
            {
                Assert.Equal(Vector3.Zero, move);
                continue;
            }

            dented++;
            Assert.True(move.Z < 0f && move.Magnitude <= 0.2f + 1e-5f, $"vertex {start[i]} moved {move}");
        }

        Assert.InRange(dented, 1, start.Length / 2);
        Assert.Equal(0.192f, start.Zip(now, (a, b) => (b - a).Magnitude).Max(), 1);
    }
}
