/*
 * Checks how the slider turns a position or a touch into a whole value and what it reports
 * afterwards. One test sets the normalized position directly; the other drags a finger and
 * compares the value after each frame. Both use a slider from AddSlider, on the GUI that the
 * constructor boots.
 */
using Game.Tests.Gui.Fixtures;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Gui.Components;

namespace Game.Tests.GameUi.Menus;

/// <summary>The value slider of the settings menus, 4 x 1 units in the middle of the world-space GUI, with the defaults 1 to 10 in whole steps.</summary>
public sealed class SliderTests : GuiTestBase
{
    public SliderTests() => Boot();

    /// <summary>
    /// The value is 1 + 9 x position, rounded with halves to even: 3.5/9 gives 4.5 and so 4, while
    /// 4.5/9 gives 5.5 and so 6. The stored position is recomputed from the rounded value: 0.52
    /// gives 5.68, then 6, then 5/9. A position below 0 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0.52f, 6f, 5f / 9f, "6.00")]
    [InlineData(3.5f / 9f, 4f, 3f / 9f, "4.00")]
    [InlineData(4.5f / 9f, 6f, 5f / 9f, "6.00")]
    [InlineData(-1f, 1f, 0f, "1.00")]
    public void TheSliderSnapsToWholeValuesWithHalvesToTheEvenOne(float position, float value, float stored, string text)
    {
        var slider = AddSlider();
        var heard = new List<float>();
        slider.OnValueChanged += heard.Add;

        slider.SetNormalizedValue(position);

        Assert.Equal(value, slider.Value, 4);
        Assert.Equal(stored, slider.NormalizedValue, 4);
        Assert.Equal(text, slider.ValueText!.Text);
        Assert.Equal([value], heard);
    }

    [Fact]
    public void TheSliderFollowsAFingerAlongItsWidthFrameByFrameAndClampsBeyondItsEnds()
    {
        var slider = AddSlider();
        PickBoxes.Add(slider.SceneObject, new Vector3(4f, 1f, 1f));
        Host.StepFrame();
        var camera = Gui.GuiCamera!;
        var left = camera.WorldToScreenPoint(slider.GetBottomLeft());
        var right = camera.WorldToScreenPoint(slider.GetBottomRight());
        var middle = camera.WorldToScreenPoint(slider.Transform.Position);
        // Turns a share of the slider's width into a screen point; shares below 0 or above 1 lie
        // beyond its ends.
        Vector2 At(float share, float up = 0f) => new(left.X + (share * (right.X - left.X)), middle.Y + up);

        // Down at 52 %, then one point a frame, off the slider upwards and past both of its ends.
        (Vector2 Point, float Value)[] path = [(At(0.52f), 6f), (At(0.3f), 4f), (At(0.3f, 300f), 4f), (At(1.4f, 300f), 10f), (At(-0.2f), 1f), (At(0.75f), 8f)];
        var heard = new List<float>();
        slider.OnValueChanged += heard.Add;
        for (var i = 0; i < path.Length; i++)
        {
            if (i == 0)
            {
                Host.Input.TouchDown(0, path[i].Point);
            }
            else
            {
                Host.Input.TouchMove(0, path[i].Point);
            }

            Host.StepFrame();
            Assert.Equal(path[i].Value, slider.Value, 4);
        }

        // The knob sits at the snapped value, not under the finger: 8 is (8 - 1) / 9 = 7/9 of the
        // width.
        Assert.Equal(slider.Bounds.Min.X + (slider.Bounds.Size.X * 7f / 9f), slider.Pointer!.Transform.Position.X, 3);
        Assert.Equal("8.00", slider.ValueText!.Text);
        // Six frames give six events although the third point leaves the value at 4, so listeners
        // also hear a drag step that changes nothing.
        Assert.Equal(path.Length, heard.Count);

        slider.SetValue(20f);
        Assert.Equal((10f, 1f), (slider.Value, slider.NormalizedValue));
    }

    private static Slider AddSlider()
    {
        var obj = new SceneObject("Slider");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(1000f, 1000f, 1005f);
        var slider = obj.AddComponent<Slider>();
        slider.CustomSize = true;
        slider.Size = new Vector3(4f, 1f, 0f);
        slider.Pointer = new SceneObject("Knob", obj.Transform).AddComponent<SpriteRenderer>();
        slider.ValueText = new SceneObject("Value", obj.Transform).AddComponent<TextMesh>();
        obj.SetActive(true);
        return slider;
    }
}
