/*
 * Scripted fingers press a UiInputButton, and the tests compare its hold state and one-frame flags
 * with what they expect. The constructor builds the event system, canvas, button and a
 * ButtonReader, then steps a frame so that each test starts from an empty record. Input is only
 * queued by Apply; the following Host.StepFrame delivers it, and the reader notes the button's
 * state for that frame. Where the flags themselves are under test, the reader is disabled and the
 * test calls UpdateInput in its place.
 */
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using TestKit;
using UlvaneEngine.Input.UI.Components;

namespace Game.Tests.Gui.Input;

/// <summary>
/// An input button of 200 x 200 pixels in the middle of a screen-space canvas (canvas units are pixels),
/// pressed by fingers through the host's event system, with an owner that reads and clears it every frame.
/// </summary>
public sealed class UiInputButtonTests : HostTestBase
{
    private readonly UiInputButton button;
    private readonly ButtonReader reader;
    private readonly Vector2 centre;

    public UiInputButtonTests()
    {
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        var rect = RectTransform.Create("Pedal", canvas.RectTransform);
        rect.SizeDelta = new Vector2(200f, 200f);
        rect.SceneObject.AddComponent<Image>();
        button = rect.SceneObject.AddComponent<UiInputButton>();
        reader = new SceneObject("Hud").AddComponent<ButtonReader>();
        reader.Button = button;
        centre = button.RectTransform.GetScreenCenter();
        Host.StepFrame();
        // The set-up frame has already been recorded; without this clear its entry would come
        // first in each expected list.
        reader.Frames.Clear();
    }

    /// <summary>
    /// Finger steps by frame, separated by spaces: "0d" finger 0 goes down on the button, "0o" down off it,
    /// "0n" moves onto it, "0m" moves off it, "0u" lifts, "0c" is cancelled; "-" nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "0d", "0u", "-" }, new[] { "HD", "U", "-" })]
    [InlineData(new[] { "0d", "-", "-", "0u" }, new[] { "HD", "H", "H", "U" })]
    [InlineData(new[] { "0d", "1d", "0u", "1u" }, new[] { "HD", "H", "U", "-" })]
    [InlineData(new[] { "0d 1d", "-", "1u", "0u" }, new[] { "HD", "H", "U", "-" })]
    [InlineData(new[] { "0d", "0m", "0u" }, new[] { "HD", "H", "U" })]
    [InlineData(new[] { "0o", "0n", "0u" }, new[] { "-", "-", "-" })]
    [InlineData(new[] { "0d", "0c", "-" }, new[] { "HD", "U", "-" })]
    [InlineData(new[] { "0d", "0u 1d", "1u" }, new[] { "HD", "HDU", "U" })]
    public void PressesBecomeAHoldAndOneFrameFlags(string[] script, string[] expected)
    {
        // All steps of one entry are queued before a single StepFrame, so "0u 1d" reaches the
        // button within one frame and reads "HDU": released, pressed again and held. A second
        // finger on a held button adds no new "D", and the first of the two to lift ends the hold.
        foreach (var frame in script)
        {
            foreach (var step in frame.Split(' '))
            {
                Apply(step);
            }

            Host.StepFrame();
        }

        Assert.Equal(expected, reader.Frames);
    }

    [Fact]
    public void APressAndAReleaseBetweenTwoClearsLeaveBothFrameFlagsUntilTheOwnerClearsThem()
    {
        // With its owner disabled nothing calls UpdateInput, so the flags pile up over the frames
        // instead of being cleared in each.
        reader.Enabled = false;

        Host.Input.Tap(centre);
        Host.StepFrames(3);

        Assert.Equal((false, true, true), (button.IsDown, button.IsDownFrame, button.IsUpFrame));
        button.UpdateInput();
        Assert.Equal((false, false, false), (button.IsDown, button.IsDownFrame, button.IsUpFrame));
    }

    [Fact]
    public void UpdateInputClearsOnlyTheFrameFlagsOfAHeldButton()
    {
        reader.Enabled = false;
        Host.Input.TouchDown(0, centre);
        Host.StepFrame();

        // Only the down flag is there to clear; IsDown has to survive because the finger has not
        // lifted.
        button.UpdateInput();

        Assert.Equal((true, false, false), (button.IsDown, button.IsDownFrame, button.IsUpFrame));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AButtonTakenOffTheScreenWhileHeldLetsGoOnceAndStaysUpAfterTheFingerLifts(bool deactivateObject)
    {
        Host.Input.TouchDown(0, centre);
        Host.StepFrame();

        // Hidden under the finger: the event system will deliver no release to it.
        if (deactivateObject)
        {
            button.SceneObject.SetActive(false);
        }
        else
        {
            button.Enabled = false;
        }

        Host.StepFrame();
        Host.Input.TouchUp(0);
        Host.StepFrame();
        if (deactivateObject)
        {
            button.SceneObject.SetActive(true);
        }
        else
        {
            button.Enabled = true;
        }

        Host.StepFrame();

        // One entry for each of the four steps: pressed, hidden (the single release), finger
        // lifted, shown again.
        Assert.Equal(["HD", "U", "-", "-"], reader.Frames);
        Assert.False(button.IsDown);
    }

    /// <summary>
    /// Queues one scripted step and leaves stepping the frame to the caller.
    /// </summary>
    private void Apply(string step)
    {
        if (step == "-")
        {
            return;
        }

        // The finger is a single digit: '1' - '0' gives 1.
        var finger = step[0] - '0';

        // Each finger presses its own point of the button, 30 pixels apart.
        var onButton = centre + new Vector2(finger * 30f, 0f);
        // The button reaches 100 pixels from its centre, so 400 is well outside, while fingers 0
        // to 3 (offsets 0 to 90) land on it.
        var offButton = centre + new Vector2(400f, 0f);
        var input = Host.Input;
        switch (step[1])
        {
            case 'd':
                input.TouchDown(finger, onButton);
                break;
            case 'o':
                input.TouchDown(finger, offButton);
                break;
            case 'n':
                input.TouchMove(finger, onButton);
                break;
            case 'm':
                input.TouchMove(finger, offButton);
                break;
            case 'u':
                input.TouchUp(finger);
                break;
            case 'c':
                input.TouchCancel(finger);
                break;
            default:
                throw new ArgumentException("Unknown step \"" + step + "\".", nameof(step));
        }
    }
}
