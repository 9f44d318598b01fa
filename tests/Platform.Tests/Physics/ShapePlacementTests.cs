using Platform.Mathematics;
using Platform.Physics.Simulation;

namespace Platform.Tests.Physics;

public sealed class ShapePlacementTests
{
    public static TheoryData<string> Inputs => new() { "body position", "body rotation", "centre of mass", "local position", "local rotation", "half extents", "radius", "half height", "kind", "body" };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void ShapeIsPlacedAnewWhenAnyInputChangesEvenInAZerosSign(string input)
    {
        // A step skips placing a shape whose inputs are the same bits as at its last placement: every one must count.
        var body = new BodyState { InUse = true, Position = new Vector3(1f, 0f, -2f), Rotation = new Quaternion(0f, 0.6f, 0f, 0.8f), LocalCenterOfMass = new Vector3(0f, -0.25f, 0f) };
        var shape = new ShapeState
        {
            InUse = true, Kind = ShapeKind.Capsule, Body = 3, LocalPosition = new Vector3(0.5f, 0f, 1f), LocalRotation = Quaternion.Identity,
            HalfExtents = new Vector3(0.5f, 0f, 0.5f), Radius = 0.3f, HalfHeight = 0f, Wheel = -1,
        };
        shape.MarkPlaced(body);
        Assert.True(shape.IsPlacedFrom(body), "unchanged");

        switch (input)
        {
            case "body position": body.Position.Y = -0f; break;
            case "body rotation": body.Rotation.X = -0f; break;
            case "centre of mass": body.LocalCenterOfMass.Z = -0f; break;
            case "local position": shape.LocalPosition.Y = -0f; break;
            case "local rotation": shape.LocalRotation.W = 0.99999994f; break;
            case "half extents": shape.HalfExtents.Y = -0f; break;
            case "radius": shape.Radius = 0.30000004f; break;
            case "half height": shape.HalfHeight = -0f; break;
            case "kind": shape.Kind = ShapeKind.Sphere; break;
            case "body": shape.Body = 4; break;
        }

        Assert.False(shape.IsPlacedFrom(body), input);
        shape.MarkPlaced(body);
        Assert.True(shape.IsPlacedFrom(body), input + " placed again");
    }
}
