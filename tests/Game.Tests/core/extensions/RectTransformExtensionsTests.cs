/*
 * Checks the layout helpers that re-anchor, stretch and copy a rect transform. Each test starts
 * from the same parent and child made by Fixture, whose round sizes let the expected positions be
 * worked out by hand. SetAnchors has to correct the child's position as it changes anchors and
 * pivot, so the tests compare the centre in world space before and after.
 */
using Platform.Mathematics;
using Platform.UI;
using TestKit;

namespace Game.Tests.Core.Extensions;

public sealed class RectTransformExtensionsTests : HostTestBase
{
    /// <summary>
    /// Each row is lower anchor, upper anchor and pivot. Some have both anchors at one point,
    /// others stretch over part or all of the parent, and the pivots vary too, since a change of
    /// either would move an uncorrected child.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2> AnchorChanges => new()
    {
        { Vector2.Zero, Vector2.Zero, Vector2.Zero },
        { Vector2.One, Vector2.One, Vector2.One },
        { Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f) },
        { new Vector2(0.2f, 0.1f), new Vector2(0.6f, 0.9f), new Vector2(0f, 1f) },
        { new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(0.25f, 0.75f) },
    };

    [Theory]
    [MemberData(nameof(AnchorChanges))]
    public void SetAnchorsKeepsTheCentreWhereItIs(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var (_, child) = Fixture();
        var centre = child.WorldCenter;

        child.SetAnchors(anchorMin, anchorMax, pivot);

        Assert.Equal((anchorMin, anchorMax, pivot), (child.AnchorMin, child.AnchorMax, child.Pivot));
        Assert.True(Vector3.Distance(centre, child.WorldCenter) < 1e-3f, $"The centre moved from {centre} to {child.WorldCenter}.");
    }

    [Fact]
    public void SetAnchorsToTheLowerLeftCornerGivesTheCornersOffset()
    {
        var (_, child) = Fixture();

        // Measured from the corner to the pivot, x is 200 + 30 - 50 = 180 and y is 100 + 20 - 25 =
        // 95.
        child.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);

        // The centre sat 30, 20 from the parent's centre (200, 100 from its corner); the pivot is 50, 25 below it.
        Assert.Equal(new Vector2(180f, 95f), child.AnchoredPosition);
    }

    [Fact]
    public void FullStretchFillsTheParent()
    {
        var (parent, child) = Fixture();
        // Scale and position, depth included, are moved off their resting values first, so that
        // the reset is visible.
        child.LocalScale = new Vector3(2f, 2f, 2f);
        child.AnchoredPosition3D = new Vector3(5f, 5f, 3f);

        child.FullStretch();

        // With anchors spanning the parent, a size delta of zero means exactly the parent's size,
        // as the last assertion confirms.
        Assert.Equal(
            (Vector3.One, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector3.Zero),
            (child.LocalScale, child.AnchorMin, child.AnchorMax, child.SizeDelta, child.Pivot, child.AnchoredPosition3D));
        Assert.Equal(parent.Rect.Size, child.Rect.Size);
    }

    [Fact]
    public void CopyToGivesTheOtherTheSameLayout()
    {
        var (parent, child) = Fixture();
        // The source gets values unlike those of a newly made rect, so a property that is not
        // copied shows up as a difference.
        child.Pivot = new Vector2(0f, 1f);
        child.LocalScale = new Vector3(1f, 2f, 1f);
        child.AnchorMin = new Vector2(0.1f, 0.2f);
        child.AnchorMax = new Vector2(0.7f, 0.8f);
        child.OffsetMin = new Vector2(3f, 4f);
        child.OffsetMax = new Vector2(-5f, -6f);
        // Both share one parent because anchors are fractions of it; under another parent the same
        // layout could give another centre.
        var other = RectTransform.Create("Other", parent);

        child.CopyTo(other);

        Assert.Equal(
            (child.LocalScale, child.Pivot, child.AnchorMin, child.AnchorMax, child.AnchoredPosition3D, child.OffsetMin, child.OffsetMax, child.SizeDelta),
            (other.LocalScale, other.Pivot, other.AnchorMin, other.AnchorMax, other.AnchoredPosition3D, other.OffsetMin, other.OffsetMax, other.SizeDelta));
        Assert.Equal(child.WorldCenter, other.WorldCenter);
    }

    // A 400 x 200 parent and, inside it, a 100 x 50 child centred 30, 20 from the parent's centre.
    private static (RectTransform Parent, RectTransform Child) Fixture()
    {
        // The child's offset counts from the parent's centre because a newly made rect keeps its
        // anchors and pivot in the middle.
        var parent = RectTransform.Create("Parent");
        parent.SizeDelta = new Vector2(400f, 200f);
        var child = RectTransform.Create("Child", parent);
        child.SizeDelta = new Vector2(100f, 50f);
        child.AnchoredPosition = new Vector2(30f, 20f);
        return (parent, child);
    }
}
