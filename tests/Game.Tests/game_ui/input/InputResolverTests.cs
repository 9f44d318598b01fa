/*
 * Scripts touches and mouse actions through the host's input and checks what the pointer resolver
 * reports for them, frame by frame. Each scripted frame passes its steps to the host, steps the
 * host, then ticks the resolver; phase and movement are read only after that tick. The two
 * scripted tests turn these readings into one string per frame and compare the whole list, so a
 * failure shows the frames around the wrong one. Apply translates the touch steps, while the mouse
 * test reads its own shorter steps inline.
 */
using Platform.Mathematics;
using Quarvel.Input.Generic;
using Quarvel.Input.Generic.Devices;
using TestKit;

namespace Game.Tests.GameUi.Input;

/// <summary>
/// The pointer devices and the resolver over the host's scripted touches and mouse on a 1920 x 1080
/// screen; the resolver is ticked once after each frame, as an owner's tick would.
/// </summary>
public sealed class InputResolverTests : HostTestBase
{
    /// <summary>
    /// Finger steps by frame, separated by spaces: "0d" finger 0 goes down at its start point, "0m" moves 10
    /// pixels right and 20 up, "0u" lifts, "0c" is cancelled; "-" nothing. Expected per frame: phase, followed
    /// finger, then the pixel movement "x,y".
    /// </summary>
    [Theory]
    [InlineData(new[] { "0d", "-", "0m", "0m", "0u", "-" }, new[] { "Began 0 0,0", "Stationary 0 0,0", "Moved 0 10,20", "Moved 0 10,20", "Ended 0 0,0", "Void -1 0,0" })]
    [InlineData(new[] { "0d", "1d", "1m", "0m", "1u" }, new[] { "Began 0 0,0", "Stationary 0 0,0", "Stationary 0 0,0", "Moved 0 10,20", "Stationary 0 0,0" })]
    [InlineData(new[] { "0d 1d", "0u", "-", "-", "1m" }, new[] { "Began 0 0,0", "Ended 0 0,0", "Void -1 0,0", "Stationary 1 0,0", "Moved 1 10,20" })]
    [InlineData(new[] { "0d", "0m", "0c", "-" }, new[] { "Began 0 0,0", "Moved 0 10,20", "Moved 0 0,0", "Void -1 0,0" })]
    [InlineData(new[] { "0d", "0c", "-", "1d" }, new[] { "Began 0 0,0", "Began 0 0,0", "Void -1 0,0", "Began 1 0,0" })]
    public void ATouchScreenFollowsTheFirstFingerUntilItIsGone(string[] script, string[] expected)
    {
        // Kept in a variable because the followed finger is read from the device, while phase and
        // movement come from the resolver.
        var screen = new TouchScreen();
        var resolver = new InputResolver(screen);
        // Where each finger goes down. Apply changes these as a finger moves, so each row starts
        // with a new dictionary.
        var positions = new Dictionary<int, Vector2> { [0] = new(500f, 300f), [1] = new(1200f, 700f) };
        var frames = new List<string>();
        foreach (var frame in script)
        {
            foreach (var step in frame.Split(' '))
            {
                Apply(step, positions);
            }

            Host.StepFrame();
            resolver.Tick();
            frames.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{resolver.Phase} {screen.FingerID} {resolver.PixelMovement.X},{resolver.PixelMovement.Y}"));
        }

        // In the third row finger 1 is already down when finger 0 lifts, yet one Void frame passes
        // before it is followed, and it then starts as Stationary, not Began. A cancelled finger
        // gets no Ended: its last phase is repeated for one frame without movement, so a cancel
        // right after the press reads Began twice.
        Assert.Equal(expected, frames);
    }

    [Fact]
    public void TheFollowedFingersPositionIsReportedAndItsMovementInViewportUnits()
    {
        var resolver = new InputResolver();
        Host.Input.TouchDown(3, new Vector2(960f, 540f));
        Host.StepFrame();
        resolver.Tick();
        Assert.Equal(new Vector2(960f, 540f), resolver.InputPosition);

        Host.Input.TouchMove(3, new Vector2(1152f, 432f));
        Host.StepFrame();
        resolver.Tick();

        Assert.Equal(new Vector2(1152f, 432f), resolver.InputPosition);
        Assert.Equal(new Vector2(192f, -108f), resolver.PixelMovement);
        // Each axis is divided by its own screen dimension: 192 / 1920 is 0.1 and -108 / 1080 is
        // -0.1.
        Assert.Equal(new Vector2(0.1f, -0.1f), resolver.ViewportMovement);

        // Set by hand the movement is converted the same way.
        resolver.PixelMovement = new Vector2(-96f, 54f);
        // No tick runs in between, so the value follows the movement just set: -96 / 1920 and 54 /
        // 1080.
        Assert.Equal(new Vector2(-0.05f, 0.05f), resolver.ViewportMovement);
    }

    /// <summary>Mouse steps by frame: "d" left button down, "u" up, "m" move 5 pixels right, "-" nothing.</summary>
    [Theory]
    [InlineData(new[] { "d", "-", "m", "-", "u", "-" }, new[] { "Began 0,0", "Stationary 0,0", "Moved 5,0", "Stationary 0,0", "Ended 0,0", "Void 0,0" })]
    [InlineData(new[] { "m", "d m", "m", "u" }, new[] { "Void 0,0", "Began 0,0", "Moved 5,0", "Ended 0,0" })]
    public void TheMousesPrimaryButtonIsAPointerThatIsStationaryWhileHeldStill(string[] script, string[] expected)
    {
        var resolver = new InputResolver(new Mouse());
        var x = 200f;
        // The starting position gets a frame of its own before the script, so the jump to it is
        // not part of the first scripted frame.
        Host.Input.MouseMove(new Vector2(x, 100f));
        Host.StepFrame();
        var frames = new List<string>();
        foreach (var frame in script)
        {
            foreach (var step in frame.Split(' '))
            {
                switch (step)
                {
                    case "d":
                        Host.Input.MouseDown();
                        break;
                    case "u":
                        Host.Input.MouseUp();
                        break;
                    case "m":
                        // MouseMove takes a position, not a distance, so x carries over from frame
                        // to frame.
                        x += 5f;
                        Host.Input.MouseMove(new Vector2(x, 100f));
                        break;
                    case "-":
                        break;
                    default:
                        throw new ArgumentException("Unknown step \"" + step + "\".", nameof(script));
                }
            }

            Host.StepFrame();
            resolver.Tick();
            frames.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{resolver.Phase} {resolver.PixelMovement.X},{resolver.PixelMovement.Y}"));
        }

        // In the second row a move without the button reads Void and no movement, and the move
        // made in the press frame is not counted either; the 5 pixels of the next frame start from
        // where the press frame ended.
        Assert.Equal(expected, frames);
        Assert.False(resolver.IsTouchDevice);
    }

    /// <summary>
    /// No tick runs here, so Void is the phase before the first reading.
    /// </summary>
    [Fact]
    public void ANewResolverStepsATouchScreenWithItsDefaults()
    {
        var resolver = new InputResolver();

        Assert.IsType<TouchScreen>(resolver.InputDevice);
        Assert.True(resolver.IsTouchDevice);
        Assert.Equal(new Vector2(0.01f, 0.01f), resolver.Deadzone);
        Assert.Equal(InputPhase.Void, resolver.Phase);
        Assert.Throws<ArgumentNullException>(() => resolver.InputDevice = null!);
    }

    /// <summary>
    /// Passes one touch step to the host's input; it takes effect in the frame stepped afterwards.
    /// Going down and moving need an entry in the positions, lifting and cancelling only the
    /// finger's number.
    /// </summary>
    private void Apply(string step, Dictionary<int, Vector2> positions)
    {
        if (step == "-")
        {
            return;
        }

        // The finger is a single digit: "1m" gives '1' - '0' = 1.
        var finger = step[0] - '0';
        var input = Host.Input;
        switch (step[1])
        {
            case 'd':
                input.TouchDown(finger, positions[finger]);
                break;
            case 'm':
                // Stored back so that moves add up: finger 0 goes from (500, 300) to (510, 320),
                // then (520, 340), and each frame reads 10,20.
                positions[finger] += new Vector2(10f, 20f);
                input.TouchMove(finger, positions[finger]);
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
