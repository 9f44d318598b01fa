/*
 * Checks the accelerator and brake sliders in two ways: by setting the pointer's position directly
 * and reading the pedal value, and by driving the pointer with a finger through the host's input.
 * AddSlider builds the slider under test from a kind string, "accel" or "brake", and
 * NewSliderObject supplies the inactive object below it, which must be activated once the settings
 * are in. Finger heights are given as fractions of the slide and turned into pixels with Bottom
 * and Height. Pointer positions are fractions too, counted from the end where the slide starts.
 */
using Game.Tests.Gui.Fixtures;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Input.Touch;

namespace Game.Tests.GameUi.Input;

/// <summary>
/// Pedal sliders in the middle of the world-space GUI: a sprite of 1 x 4 units (108 x 432 pixels, from
/// y 324 to 756 on screen) with a matching pick box, at 60 frames a second.
/// </summary>
public sealed class PedalSliderTests : GuiTestBase
{
    /// <summary>
    /// The slide's lower edge and length in screen pixels: 4 units at 108 pixels each are 432,
    /// centred on y 540, so 540 - 216 = 324.
    /// </summary>
    private const float Bottom = 324f;
    private const float Height = 432f;

    /// <summary>
    /// One instance for the whole test, so that the pointer's sprite can be checked by identity.
    /// </summary>
    private readonly Sprite pointerSprite = Sprite.Create(null, new Rect(0, 0, 100, 50), name: "Knob");

    public PedalSliderTests() => Boot();

    /// <summary>
    /// Columns: kind, resting position, pointer position, expected value. Accelerator above rest:
    /// (0.625 - 0.25) / (1 - 0.25) = 0.5; below it: (0.125 - 0.25) / 0.25 = -0.5. At 0.26 the share
    /// is only 0.01 / 0.75, about 0.013, which falls in the dead zone. Brake below rest: 0.1 / 0.25
    /// = 0.4, while 0.249 gives 0.996 and is expected as a full 1.
    /// </summary>
    public static TheoryData<string, float, float, float> Values => new()
    {
        // Acceleration: 0 at rest, 1 at the far end, -1 at the start, each side with its dead zone.
        { "accel", 0.25f, 0.25f, 0f },
        { "accel", 0.25f, 1f, 1f },
        { "accel", 0.25f, 0f, -1f },
        { "accel", 0.25f, 0.26f, 0f },
        { "accel", 0.25f, 0.625f, 0.5f },
        { "accel", 0.25f, 0.125f, -0.5f },
        { "accel", 0.25f, 0.2475f, 0f },

        // A slider resting at its far end has no upper range: 0, not a division by zero.
        { "accel", 1f, 1f, 0f },

        // Brake: 0 at the start, growing to 1 near the resting point, negative above it.
        { "brake", 0.25f, 0f, 0f },
        { "brake", 0.25f, 0.004f, 0f },
        { "brake", 0.25f, 0.1f, 0.4f },
        { "brake", 0.25f, 0.249f, 1f },
        { "brake", 0.25f, 0.25f, 0f },
        { "brake", 0.25f, 1f, -1f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ThePedalsValueFollowsThePointerAroundTheRestingPoint(string kind, float resting, float pointer, float expected)
    {
        // No frame is stepped in this test, so the pointer does not glide before the value is
        // read.
        var slider = AddSlider(kind);
        slider.RestingPosition = resting;
        slider.PointerPosition = pointer;

        Assert.Equal(expected, slider.Input, 1e-5f);
    }

    /// <summary>
    /// The brake's pointer rests at 0, the start of its slide, although its value is still measured
    /// against a resting point of 0.25.
    /// </summary>
    [Theory]
    [InlineData("accel", 0.25f)]
    [InlineData("brake", 0f)]
    public void ASliderMakesItsPointerOverItselfAndRestsIt(string kind, float rest)
    {
        var slider = AddSlider(kind);
        var pointer = slider.Pointer!;
        Assert.Equal("Pointer", pointer.Name);
        Assert.Same(slider.Transform, pointer.Transform.Parent);
        Assert.Equal((2, 1), (pointer.SortingOrder, slider.GetComponent<SpriteRenderer>()!.SortingOrder));
        Assert.Equal(slider.SceneObject.Layer, pointer.SceneObject.Layer);
        Assert.Same(pointerSprite, pointer.Sprite);

        Host.StepFrame();

        // On the slider's centre line, at the resting point of its 4-unit slide from the bottom.
        Assert.Equal(rest, slider.PointerPosition);
        Assert.Equal(new Vector2(108f, Height), slider.SizeOnScreen);
        var position = pointer.Transform.Position;
        // The slide is centred on y 1000, so its bottom is at 998: the accelerator's pointer rests
        // at 998 + 0.25 * 4 = 999, the brake's at 998.
        Assert.Equal(new Vector3(1000f, 1000f - 2f + (rest * 4f), 1005f), position);
        Assert.Empty(Problems());
    }

    [Fact]
    public void AnAuthoredPointerIsUsedAsItIs()
    {
        var obj = NewSliderObject("Slider");
        var knob = new SceneObject("Knob", obj.Transform).AddComponent<SpriteRenderer>();
        var slider = obj.AddComponent<AccelerationSlider>();
        // Assigned while the object is inactive, so the slider already has a pointer when it is
        // activated.
        slider.Pointer = knob;
        slider.PointerSprite = pointerSprite;
        obj.SetActive(true);

        Assert.Same(knob, slider.Pointer);
        Assert.Same(pointerSprite, knob.Sprite);
        // The knob is the only child, so no second pointer was made next to it.
        Assert.Equal(1, obj.Transform.ChildCount);
    }

    /// <summary>
    /// With TopToBottom the position is counted from the upper end, so a finger at height 0.75
    /// holds the pointer at 0.25. That is the accelerator's resting point, and the release then
    /// moves nothing.
    /// </summary>
    [Theory]
    [InlineData("accel", AccelerationSlider.SlideDirection.BottomToTop, 0.75f, 0.75f, 0.7f)]
    [InlineData("accel", AccelerationSlider.SlideDirection.TopToBottom, 1f, 0f, 0.025f)]
    [InlineData("accel", AccelerationSlider.SlideDirection.TopToBottom, 0.75f, 0.25f, 0.25f)]
    [InlineData("brake", AccelerationSlider.SlideDirection.BottomToTop, 0.5f, 0.5f, 0.45f)]
    public void AFingerPutsThePointerAtItsHeightAndReleasedItGlidesBack(string kind, AccelerationSlider.SlideDirection direction, float heightFraction, float held, float afterRelease)
    {
        var slider = AddSlider(kind, direction);
        Host.StepFrame();
        // At full height the finger is put one pixel lower, to stay inside the pick box; that
        // shifts the position by 1 / 432, about 0.002, within the tolerance of 0.005.
        var point = new Vector2(960f, Bottom + (heightFraction * Height) - (heightFraction == 1f ? 1f : 0f));

        Host.Input.TouchDown(0, point);
        Host.StepFrames(10);
        Assert.True(slider.IsDown);
        Assert.Equal(held, slider.PointerPosition, 0.005f);

        // The release frame already glides one step of 6/60 of the way back to rest.
        Host.Input.TouchUp(0);
        Host.StepFrame();
        Assert.False(slider.IsDown);
        // From 0.75 the accelerator goes to 0.75 + (0.25 - 0.75) / 10 = 0.7; the brake glides
        // towards 0, from 0.5 to 0.45.
        Assert.Equal(afterRelease, slider.PointerPosition, 0.005f);
        // World height is 998 + 4p from the bottom and 1002 - 4p from the top, so 0.025 from the
        // top is 1001.9. The tolerance of 0.02 is the 0.005 allowed above times the 4 units.
        Assert.Equal(1000f - 2f + (afterRelease * 4f * (direction == AccelerationSlider.SlideDirection.BottomToTop ? 1f : -1f)) + (direction == AccelerationSlider.SlideDirection.BottomToTop ? 0f : 4f), slider.Pointer!.Transform.Position.Y, 0.02f);
    }

    [Theory]
    [InlineData("accel", new[] { 0.25f, 0.4f, 0.625f, 1f, 1.5f, 1.5f, 0.1f, -0.5f }, new[] { 0f, 0.2f, 0.5f, 1f, 1f, 1f, -0.6f, -1f })]
    [InlineData("brake", new[] { 0.05f, 0.1f, 0.2f, 0.5f, 0f }, new[] { 0.2f, 0.4f, 0.8f, -1f / 3f, 0f })]
    public void APedalFollowsAMovingFingerFrameByFrameOnAndOffItsSlide(string kind, float[] heights, float[] inputs)
    {
        var slider = AddSlider(kind);
        Host.StepFrame();
        var seen = new List<float>();
        for (var i = 0; i < heights.Length; i++)
        {
            // The finger also drifts 40 pixels sideways each frame. The slide reaches 54 pixels
            // either side of x 960, so from the third frame on the finger is beside it and must
            // still drive the pedal. The first height has to lie on the slide, or the press would
            // miss it.
            var point = new Vector2(960f + (i * 40f), Bottom + (heights[i] * Height));
            if (i == 0)
            {
                Host.Input.TouchDown(0, point);
            }
            else
            {
                Host.Input.TouchMove(0, point);
            }

            Host.StepFrame();
            seen.Add(slider.Input);
        }

        // Heights beyond the slide count as its ends: 1.5 gives 1 and -0.5 gives -1 on the
        // accelerator. The brake at 0.5 is past its resting point: -(0.5 - 0.25) / 0.75 = -1/3.
        Assert.Equal(inputs, seen, (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.True(slider.IsDown);
    }

    [Fact]
    public void AFingerThatLeavesTheSlideReleasesThePointerAtTheNearestEnd()
    {
        var slider = AddSlider("accel");
        Host.StepFrame();

        Host.Input.TouchDown(0, new Vector2(960f, Bottom + 100f));
        Host.StepFrame();
        // The finger moves and lifts in one step, 300 pixels above the slide's upper edge, so no
        // frame sees it held out there.
        Host.Input.TouchUp(0, new Vector2(960f, Bottom + Height + 300f));
        Host.StepFrame();

        // Clamped to 1 at the release, then one glide step: 1 + (0.25 - 1) / 10.
        Assert.Equal(0.925f, slider.PointerPosition, 1e-4f);
    }

    private AccelerationSlider AddSlider(string kind, AccelerationSlider.SlideDirection direction = AccelerationSlider.SlideDirection.BottomToTop)
    {
        // Made inactive, so the settings are in place before its creation step runs at activation.
        var obj = NewSliderObject(kind);
        // Both kinds are handled as AccelerationSlider, which lets the tests share their code; an
        // unknown kind throws.
        var slider = kind switch
        {
            "accel" => obj.AddComponent<AccelerationSlider>(),
            "brake" => obj.AddComponent<DecelerationSlider>(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such slider"),
        };
        slider.Direction = direction;
        slider.PointerSprite = pointerSprite;
        obj.SetActive(true);
        return slider;
    }

    /// <summary>
    /// Returns the object inactive; the caller adds the slider, sets it up and then activates it.
    /// </summary>
    private static SceneObject NewSliderObject(string name)
    {
        var obj = new SceneObject(name, GuiRoot);
        obj.SetActive(false);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        obj.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(null, new Rect(0, 0, 100, 400), name: "Slide");
        // The same 1 x 4 units as the sprite, so touches land on what is drawn.
        PickBoxes.Add(obj, new Vector3(1f, 4f, 1f));
        return obj;
    }
}
