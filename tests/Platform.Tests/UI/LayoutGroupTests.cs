/*
 * Checks the positions and sizes that rows, columns and content fitters give their children. Tests
 * build a group, let layout run through Canvas.ForceUpdateCanvases or a stepped frame, and then
 * measure. Layout must have run before a measurement, since setting a property does not itself
 * stand for a finished layout. MakeRow supplies the row shared by two of the tests, and
 * SpanInGroup turns world corners into distances from the group's left or top edge.
 */
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using TestKit;

namespace Platform.Tests.UI;

public sealed class LayoutGroupTests : HostTestBase
{
    private readonly UiFixture ui;

    public LayoutGroupTests()
    {
        ui = new UiFixture();
    }

    // Three children with (min, preferred, flexible) widths (20, 50, -), (-, 100, -), (-, 60, 1), in a row
    // with padding 10 left and right, 5 top and bottom, and 5 between children: min 50, preferred 240.
    [Theory]
    [InlineData(400f, new[] { 10f, 50f, 65f, 100f, 170f, 220f })]
    [InlineData(240f, new[] { 10f, 50f, 65f, 100f, 170f, 60f })]
    [InlineData(145f, new[] { 10f, 35f, 50f, 50f, 105f, 30f })]
    [InlineData(30f, new[] { 10f, 20f, 35f, 0f, 40f, 0f })]
    public void ARowGivesMinimumThenPreferredThenFlexibleWidths(float width, float[] expected)
    {
        // Padding and spacing take 30 of the width. At 400, the 160 left over beyond the preferred
        // 210 goes to the flexible child, 60 + 160 = 220. At 145, the 115 available lies halfway
        // between the minimum 20 and the preferred 210, so each child gets half the way: 35, 50
        // and 30. At 30 nothing is left, yet the first child keeps its minimum of 20 and
        // overflows.
        var (group, children) = MakeRow(width);
        Canvas.ForceUpdateCanvases();

        for (var i = 0; i < 3; i++)
        {
            // The expected array holds a left edge and a width for each child in turn.
            var (left, size) = SpanInGroup(group, children[i], axis: 0);
            Assert.True(MathF.Abs(left - expected[2 * i]) < 0.01f && MathF.Abs(size - expected[(2 * i) + 1]) < 0.01f, $"child {i}: {left} + {size}");
            var (top, height) = SpanInGroup(group, children[i], axis: 1);
            Assert.Equal((5f, 90f), (MathF.Round(top, 3), MathF.Round(height, 3)));
        }
    }

    [Fact]
    public void AColumnThatDoesNotControlSizesPlacesChildrenByAlignment()
    {
        var column = ui.AddPanel("Column", new Rect(0, 0, 300, 400));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.Spacing = 20;
        var a = RectTransform.Create("A", column);
        a.SizeDelta = new Vector2(100, 50);
        var b = RectTransform.Create("B", column);
        b.SizeDelta = new Vector2(200, 30);
        var free = RectTransform.Create("Free", column);
        // Leaves this child out of both the total height and the spacing, so its own position must
        // survive the layout.
        free.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        free.AnchoredPosition = new Vector2(7, 7);

        Canvas.ForceUpdateCanvases();

        // 50 + 20 + 30 = 100 high, centred in 400: from 150 to 250 below the top.
        Assert.Equal((100f, 100f), SpanInGroup(column, a, 0));
        Assert.Equal((150f, 50f), SpanInGroup(column, a, 1));
        // Each child is centred by its own width: (300 - 200) / 2 = 50 here, and 100 for the
        // narrower one.
        Assert.Equal((50f, 200f), SpanInGroup(column, b, 0));
        Assert.Equal((220f, 30f), SpanInGroup(column, b, 1));
        Assert.Equal(new Vector2(7, 7), free.AnchoredPosition);
    }

    [Fact]
    public void ChangesToTheChildrenAreLaidOutByTheEndOfTheFrame()
    {
        var (group, children) = MakeRow(400f);
        Host.StepFrame();
        Assert.Equal(170f, SpanInGroup(group, children[2], 0).Left, 3);

        children[1].SceneObject.SetActive(false);
        Host.StepFrame();
        // With the middle child gone, one gap goes too: 400 - 20 - 5 - 50 leaves 325 for the
        // flexible child.
        Assert.Equal((65f, 325f), Round(SpanInGroup(group, children[2], 0)));

        children[1].SceneObject.SetActive(true);
        children[1].SetAsLastSibling();
        children[0].SceneObject.GetComponent<LayoutElement>()!.PreferredWidth = 80;
        Host.StepFrame();
        // The order is now first, third, second. The first takes 80, so the flexible child starts
        // at 10 + 80 + 5 = 95 and gets 400 - 30 - 80 - 100 = 190.
        Assert.Equal((95f, 190f), Round(SpanInGroup(group, children[2], 0)));
        Assert.Equal((290f, 100f), Round(SpanInGroup(group, children[1], 0)));

        EngineObject.Destroy(children[2].SceneObject);
        // Destroy takes effect at the end of a frame, so a second frame is stepped before
        // measuring. No flexible child remains, so the last one keeps its preferred 100.
        Host.StepFrames(2);
        Assert.Equal((95f, 100f), Round(SpanInGroup(group, children[1], 0)));
    }

    [Fact]
    public void AFitterSizesAScrollContentToItsRowsAndGrowsWithThem()
    {
        var content = ui.AddPanel("Content", new Rect(0, 0, 300, 10));
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 3; i++)
        {
            var row = RectTransform.Create("Row" + i, content);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        }

        Host.StepFrame();
        // Three rows of 40 and two gaps of 10; the content started at a height of 10, so the
        // fitter made it grow.
        Assert.Equal(140f, content.Rect.Height, 3);

        var label = RectTransform.Create("Label", content).SceneObject.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "<b>Two</b>\nlines";
        Host.StepFrame();
        // The label adds a gap of 10 and two lines of 20 each, and the column stretches it to the
        // full width of 300.
        Assert.Equal(140f + 10f + 40f, content.Rect.Height, 3);
        Assert.Equal(300f, label.RectTransform.Rect.Width, 3);
    }

    private (RectTransform Group, RectTransform[] Children) MakeRow(float width)
    {
        var row = ui.AddPanel("Row", new Rect(0, 0, width, 100));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 5;
        // Leaves surplus width to children with a flexible width; forced expansion would share it
        // with the others too.
        group.ChildForceExpandWidth = false;
        var children = new RectTransform[3];
        (float Min, float Preferred, float Flexible)[] sizes = [(20, 50, -1), (-1, 100, -1), (-1, 60, 1)];
        for (var i = 0; i < 3; i++)
        {
            children[i] = RectTransform.Create("Child" + i, row);
            var element = children[i].SceneObject.AddComponent<LayoutElement>();
            // A value of -1 leaves that size unset, shown as a dash in the table above.
            element.MinWidth = sizes[i].Min;
            element.PreferredWidth = sizes[i].Preferred;
            element.FlexibleWidth = sizes[i].Flexible;
        }

        return (row, children);
    }

    // Where a child lies in its group: distance from the group's left (axis 0) or top (axis 1) edge, and its size.
    private static (float Left, float Size) SpanInGroup(RectTransform group, RectTransform child, int axis)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // Corners 0 and 2 are the lower left and upper right. Taking them into the group's space
        // makes the result independent of where the group stands on the canvas.
        var lowerLeft = group.InverseTransformPoint(corners[0]);
        var upperRight = group.InverseTransformPoint(corners[2]);
        var rect = group.Rect;
        // Local y grows upwards, so the distance from the top is measured down from YMax to the
        // child's upper edge.
        return axis == 0
            ? (lowerLeft.X - rect.XMin, upperRight.X - lowerLeft.X)
            : (rect.YMax - upperRight.Y, upperRight.Y - lowerLeft.Y);
    }

    /// <summary>
    /// Removes float noise so that whole tuples can be compared for equality.
    /// </summary>
    private static (float, float) Round((float A, float B) value) => (MathF.Round(value.A, 3), MathF.Round(value.B, 3));
}
