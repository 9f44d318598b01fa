/*
 * Checks how scripted key, mouse and sensor events reach the frame that reads them. Events are
 * queued through Driver, for a named frame or for the next one, and take effect when the host
 * steps; DeviceInput then keeps showing that frame's state until the next step. StepAndRead turns
 * this into one short string a frame, built by KeyState, so a key's whole life can be compared as
 * a list.
 */
using Platform.Hosting;
using Platform.Input;
using Platform.Timing;
using TestKit;

namespace Platform.Tests.Input;

public sealed class KeyboardTests : HostTestBase
{
    private InputDriver Driver => Host.Input;

    /// <summary>
    /// D means pressed this frame, H held, U released this frame, and a dash stands for false. A
    /// press reads "DH-" and a release "--U", since a key is no longer held in the frame that
    /// releases it.
    /// </summary>
    private string KeyState(Key key) => $"{(DeviceInput.GetKeyDown(key) ? "D" : "-")}{(DeviceInput.GetKey(key) ? "H" : "-")}{(DeviceInput.GetKeyUp(key) ? "U" : "-")}";

    private string[] StepAndRead(Key key, int frames)
    {
        var states = new string[frames];
        for (var i = 0; i < frames; i++)
        {
            Host.StepFrame();
            states[i] = KeyState(key);
        }

        return states;
    }

    [Fact]
    public void PressedAndReleasedThisFrameAreEachTrueInOneFrameOnly()
    {
        Driver.PressKey(Key.Space, atFrame: 1);
        Driver.ReleaseKey(Key.Space, atFrame: 4);
        Assert.Equal(["DH-", "-H-", "-H-", "--U", "---"], StepAndRead(Key.Space, 5));
    }

    [Fact]
    public void APressAndReleaseInOneFrameAreSeenInTwoAndARepressWaitsItsTurn()
    {
        Driver.Schedule(1, InputEvent.KeyDown(Key.Escape));
        Driver.Schedule(1, InputEvent.KeyUp(Key.Escape));
        Driver.Schedule(1, InputEvent.KeyDown(Key.Escape));
        Driver.Schedule(1, InputEvent.KeyDown(Key.Return));
        // A key changes state once a frame, so its three events for frame 1 spread over frames 1,
        // 2 and 3 in the order scheduled.
        Assert.Equal(["DH-", "--U", "DH-", "-H-"], StepAndRead(Key.Escape, 4));
        Assert.True(DeviceInput.GetKey(Key.Return));
    }

    [Fact]
    public void TapKeyAndTheBackKeyPressInOneFrameAndReleaseInTheNext()
    {
        Driver.PressBack();
        Assert.Equal(["DH-", "--U", "---"], StepAndRead(DeviceInput.BackKey, 3));
        Driver.TapKey(Key.F5);
        Assert.Equal(["DH-", "--U"], StepAndRead(Key.F5, 2));
    }

    [Fact]
    public void PressingAHeldKeyOrReleasingAFreeOneChangesNothing()
    {
        Driver.PressKey(Key.A);
        Host.StepFrame();
        // The key is already down, so this second press must not raise "pressed this frame" again.
        Driver.PressKey(Key.A);
        Driver.ReleaseKey(Key.B);
        Assert.Equal(["-H-"], StepAndRead(Key.A, 1));
        Assert.Equal("---", KeyState(Key.B));
        Assert.True(DeviceInput.AnyKey);
        Assert.False(DeviceInput.AnyKeyDown);
    }

    [Fact]
    public void ScriptedEventsLandOnTheFrameTheyName()
    {
        Driver.PressKey(Key.Space, atFrame: 5);
        Driver.SetAcceleration(new Platform.Mathematics.Vector3(0.3f, 0f, -0.9f), atFrame: 3);
        var downFrames = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            Host.StepFrame();
            if (DeviceInput.GetKeyDown(Key.Space))
            {
                downFrames.Add(Time.FrameCount);
            }

            // The acceleration stays at its new value after frame 3, without being sent again.
            Assert.Equal(Time.FrameCount >= 3 ? 0.3f : 0f, DeviceInput.Acceleration.X);
        }

        Assert.Equal([5], downFrames);
        Assert.Equal(0, Driver.PendingEventCount);
    }

    [Fact]
    public void AnEventForAFrameWhoseInputWasReadAppliesAtTheNextWithAWarning()
    {
        Host.StepFrames(3);
        Driver.PressKey(Key.W, atFrame: 2);
        Host.StepFrame();
        // Frames 1 to 3 have been read, so the press meant for frame 2 lands in frame 4.
        Assert.True(DeviceInput.GetKeyDown(Key.W));
        Assert.Contains("frame 2", Assert.Single(Problems()), StringComparison.Ordinal);
    }

    [Fact]
    public void AFreshHostHasFreshInput()
    {
        Driver.PressKey(Key.Space);
        Driver.TouchDown(0, Platform.Mathematics.Vector2.One);
        Host.StepFrame();
        // Left pending on purpose: the new host must inherit neither the applied input above nor
        // this queued event.
        Driver.PressKey(Key.Tab);

        // Creating a host makes it the current one, so DeviceInput reads from it from here on.
        using var fresh = new Host(new HostOptions());
        fresh.StepFrame();
        Assert.False(DeviceInput.GetKey(Key.Space));
        Assert.False(DeviceInput.GetKey(Key.Tab));
        Assert.Equal(0, DeviceInput.TouchCount);
    }

    [Fact]
    public void TheMouseReportsPositionMovementButtonsAndScroll()
    {
        // A mouse counts as present once it has sent an event.
        Assert.False(DeviceInput.MousePresent);
        Driver.MouseMove(new Platform.Mathematics.Vector2(100, 50));
        Driver.MouseDown(0);
        Host.StepFrame();
        Driver.MouseMove(new Platform.Mathematics.Vector2(130, 90));
        Driver.Scroll(new Platform.Mathematics.Vector2(0, -2));
        Driver.MouseUp(0);
        Host.StepFrame();

        Assert.True(DeviceInput.MousePresent);
        Assert.Equal(new Platform.Mathematics.Vector3(130, 90, 0), DeviceInput.MousePosition);
        // Movement is measured from the previous frame's position: (130, 90) - (100, 50).
        Assert.Equal(new Platform.Mathematics.Vector2(30, 40), DeviceInput.MouseDelta);
        Assert.Equal(new Platform.Mathematics.Vector2(0, -2), DeviceInput.MouseScrollDelta);
        Assert.Equal((false, false, true), (DeviceInput.GetMouseButton(0), DeviceInput.GetMouseButtonDown(0), DeviceInput.GetMouseButtonUp(0)));
    }
}
