/*
 * Tests TransformData, a snapshot of a transform's world position, world rotation and local scale.
 * One test takes a snapshot under a turned and scaled parent and applies it to an object under
 * another parent. The other blends two fixed snapshots, From and To, and checks that the fraction
 * is clamped.
 */
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Tools;

namespace Game.Tests.Core.Tools;

public sealed class TransformDataTests : HostTestBase
{
    private static readonly TransformData From = new(Vector3.Zero, Quaternion.Identity, Vector3.One);
    private static readonly TransformData To = new(new Vector3(10f, 0f, -4f), Quaternion.Euler(0f, 90f, 0f), new Vector3(3f, 3f, 3f));

    [Fact]
    public void SnapshotHoldsWorldPoseAndLocalScaleAndAppliesThemElsewhere()
    {
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(5f, 0f, 0f);
        parent.Rotation = Quaternion.Euler(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new SceneObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        child.LocalScale = new Vector3(0.5f, 1f, 1.5f);

        var data = TransformData.FromTransform(child);

        // The child's local (0, 0, 1) is doubled by the parent's scale and turned from Z to X by
        // its 90° heading, giving (2, 0, 0); the parent's x of 5 makes it 7.
        Near(new Vector3(7f, 0f, 0f), data.Position);
        Assert.True(Quaternion.Angle(parent.Rotation, data.Rotation) < 0.01f);
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), data.Scale);

        var other = new SceneObject("Other", new SceneObject("Elsewhere").Transform).Transform;
        // Moved away from the origin, so that writing the snapshot as a local position would end 3
        // units too high.
        other.Parent!.Position = new Vector3(0f, 3f, 0f);
        data.ApplyTo(other);

        Near(child.Position, other.Position);
        Assert.True(Quaternion.Angle(child.Rotation, other.Rotation) < 0.01f);
        // Local scale is copied as it is. The child's world scale is twice that because of its
        // parent, so the two objects differ in visible size.
        Assert.Equal(child.LocalScale, other.LocalScale);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void LerpClampsTheFraction(float t, float effective)
    {
        // At 0.5 the position is (5, 0, -2), the scale 2 and the turn 45°. Fractions of 2 and -1
        // give the same results as 1 and 0.
        var result = TransformData.Lerp(From, To, t);

        Near(new Vector3(10f, 0f, -4f) * effective, result.Position);
        Near(Vector3.One + (new Vector3(2f, 2f, 2f) * effective), result.Scale);
        Assert.Equal(90f * effective, Quaternion.Angle(Quaternion.Identity, result.Rotation), 0.05f);
    }

    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(expected.ApproximatelyEquals(actual, 1e-4f), $"expected {expected}, got {actual}");
}
