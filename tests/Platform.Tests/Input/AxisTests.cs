/*
 * Checks how key presses become smoothed and raw axis values, frame by frame. A test scripts keys
 * through Driver, Read steps the host and collects one value a frame, and AssertValues compares
 * the series with a small tolerance. Key state and axis value carry over from one Read to the next
 * within a test, so the order of the calls decides the expected numbers.
 */
using Platform.Input;
using Platform.Timing;
using TestKit;

namespace Platform.Tests.Input;

public sealed class AxisTests : HostTestBase
{
    private InputDriver Driver => Host.Input;

    private float[] Read(string axis, int frames, bool raw = false)
    {
        var values = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            // The step comes before the read, so values[0] already includes the first frame's
            // movement.
            Host.StepFrame();
            values[i] = raw ? DeviceInput.GetAxisRaw(axis) : DeviceInput.GetAxis(axis);
        }

        return values;
    }

    private static void AssertValues(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            // The tolerance absorbs the rounding of repeated float additions, and a NaN fails
            // because its comparison is false.
            Assert.True(Math.Abs(expected[i] - actual[i]) < 1e-5f, $"frame {i + 1}: expected {expected[i]}, read {actual[i]} (all: {string.Join(" ", actual)})");
        }
    }

    // Frames of 1/60 s: 3 units per second is 0.05 a frame.
    [Theory]
    [InlineData("Horizontal", Key.LeftArrow, Key.RightArrow)]
    [InlineData("Horizontal", Key.A, Key.D)]
    [InlineData("Vertical", Key.DownArrow, Key.UpArrow)]
    [InlineData("Vertical", Key.S, Key.W)]
    public void AnAxisMovesTowardsThePressedDirectionAndReturnsAtThreeUnitsPerSecond(string axis, Key negative, Key positive)
    {
        Driver.PressKey(positive);
        AssertValues([0.05f, 0.1f, 0.15f, 0.2f], Read(axis, 4));
        // The raw value jumps straight to 1 while the smoothed one is still at 0.2.
        Assert.Equal(1f, DeviceInput.GetAxisRaw(axis));

        // Held long enough, it reaches 1 in the 20th frame and stays there.
        AssertValues([0.25f], Read(axis, 1));
        // 4 + 1 + 14 frames make 19, and 19 * 0.05 = 0.95.
        Host.StepFrames(14);
        Assert.Equal(0.95f, DeviceInput.GetAxis(axis), 5);
        AssertValues([1f, 1f], Read(axis, 2));

        Driver.ReleaseKey(positive);
        AssertValues([0.95f, 0.9f], Read(axis, 2));
        Assert.Equal(0f, DeviceInput.GetAxisRaw(axis));
        // 0.9 takes 18 frames of 0.05 to fall; the exact 0 shows that the axis stops there without
        // overshooting.
        Host.StepFrames(18);
        Assert.Equal(0f, DeviceInput.GetAxis(axis));

        // The opposite direction pressed at 0.5 snaps through 0 at once.
        Driver.PressKey(positive);
        Host.StepFrames(10);
        Assert.Equal(0.5f, DeviceInput.GetAxis(axis), 5);
        Driver.ReleaseKey(positive);
        Driver.PressKey(negative);
        // Without the snap the first value would be near 0.45.
        AssertValues([-0.05f, -0.1f], Read(axis, 2));
        AssertValues([-1f, -1f, -1f], Read(axis, 3, raw: true));
    }

    [Fact]
    public void BothDirectionsHeldCancelAndTheAxisReturnsToZero()
    {
        Driver.PressKey(Key.RightArrow);
        Host.StepFrames(6);
        Driver.PressKey(Key.LeftArrow);
        // Six frames reached 0.3. With both keys down the axis falls by 0.05 a frame and does not
        // snap.
        AssertValues([0.25f, 0.2f], Read("Horizontal", 2));
        Assert.Equal(0f, DeviceInput.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void AxesRunOnUnscaledTimeSoTheyMoveWhileThePauseHoldsTheGame()
    {
        Time.TimeScale = 0f;
        Driver.PressKey(Key.UpArrow);
        AssertValues([0.05f, 0.1f], Read("Vertical", 2));
    }

    [Fact]
    public void AnAxisCanBeDefinedAndAnUnknownOneIsNamedInTheError()
    {
        Driver.DefineAxis(new InputAxisSettings("Throttle", Key.LeftControl, Key.LeftShift, Gravity: 6f, Sensitivity: 1.5f, Snap: false));
        Driver.PressKey(Key.LeftShift);
        // Sensitivity sets the rise: 1.5 / 60 = 0.025 a frame.
        AssertValues([0.025f, 0.05f], Read("Throttle", 2));
        Driver.ReleaseKey(Key.LeftShift);
        // Gravity sets the fall: 6 / 60 = 0.1 a frame, more than the 0.05 left, so the value is
        // held at 0.
        AssertValues([0f], Read("Throttle", 1));

        var ex = Assert.Throws<ArgumentException>(() => DeviceInput.GetAxis("Steering"));
        Assert.Contains("\"Steering\" is not set up", ex.Message, StringComparison.Ordinal);
        // The error lists the known axes, with the newly defined one last.
        Assert.Contains("Horizontal, Vertical, Throttle", ex.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => Driver.DefineAxis(new InputAxisSettings("Bad", Key.A, Key.B, Sensitivity: float.NaN)));
    }
}
