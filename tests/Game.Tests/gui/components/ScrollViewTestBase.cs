using Game.Tests.Gui.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.Gui.Components;

/// <summary>
/// A scroll view made in code under the "Gui" root, 5 units in front of the GUI camera, centred on the
/// screen: fixed bounds 6 x 8 units (648 x 864 pixels at 108 pixels per unit) and a camera size of 4, so
/// the scroll camera shows its 6 x 8 units of world exactly where and as large as the GUI camera would.
/// Its content holds a list of items 4 x 1 units, each with a box collider, one every 2 units downwards from the
/// content's top: n items are 2n - 1 units high, and reach 2n - 9 units below the view.
/// </summary>
public abstract class ScrollViewTestBase : GuiTestBase
{
    /// <summary>The view's centre, world space.</summary>
    protected static readonly Vector3 Centre = new(1000, 1000, 1005);

    /// <summary>A screen point inside the view and off every item at rest (world y 998.7, between the third and fourth item).</summary>
    protected static readonly Vector2 Between = new(960, 400);

    protected ScrollView View { get; private set; } = null!;

    protected ScrollViewController Controller => View.ScrollViewController!;

    protected RecordingElement[] Items { get; private set; } = [];

    /// <summary>Makes the view with <paramref name="items"/> items and steps the frame that lays it out.</summary>
    protected void AddScrollView(int items)
    {
        var obj = new SceneObject("Scroll", GuiRoot);
        obj.Transform.LocalPosition = new Vector3(0, 0, 5);
        View = obj.AddComponent<ScrollView>();
        View.CustomSize = true;
        View.Size = new Vector3(6, 8, 0);
        var content = Controller.Content!;
        Items = Enumerable.Range(0, items).Select(i => AddItem("Item" + i, content.Transform, -0.5f - (2 * i))).ToArray();

        // The items came after the controller measured its content at creation.
        Controller.Reset();
        Host.StepFrame();
    }

    protected RecordingElement AddItem(string name, Transform parent, float localY)
    {
        var item = AddElement(name, new Vector3(0, localY, 0), parent, new Vector3(4, 1, 0.2f));
        item.CustomSize = true;
        item.Size = new Vector3(4, 1, 0);
        return item;
    }

    /// <summary>
    /// A finger on <paramref name="from"/> that moves <paramref name="upPixels"/> upwards over
    /// <paramref name="moveFrames"/> frames and lifts; steps until the frame after the lift, and returns
    /// the GUI input switch as it was after each of those frames.
    /// </summary>
    protected bool[] DragUp(Vector2 from, float upPixels, int moveFrames)
    {
        Host.Input.Drag(from, from + new Vector2(0, upPixels), moveFrames);
        var inputs = new bool[moveFrames + 3];
        for (var i = 0; i < inputs.Length; i++)
        {
            Host.StepFrame();
            inputs[i] = UlvaneEngine.Gui.GuiManager.EnableInput;
        }

        return inputs;
    }

    /// <summary>Where the scroll camera shows a world point, in screen pixels.</summary>
    protected Vector2 ScrollScreenPoint(Vector3 world)
    {
        var point = Controller.ScrollCamera!.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(expected.ApproximatelyEquals(actual, tolerance), $"expected {expected}, got {actual}");

    protected static void AssertNear(Rect expected, Rect actual, float tolerance = 1e-4f)
        => Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
}
