using Game.Tests.Gui.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.Input.Touch;

namespace Game.Tests.GameUi.Input;

/// <summary>
/// A steering wheel in the middle of the world-space GUI (screen centre 960, 540) with a pick box of 4 x 4
/// units, at 60 frames a second. Finger points are given as degrees clockwise from straight up, 200 pixels
/// from the centre.
/// </summary>
public sealed class SteeringWheelTests : GuiTestBase
{
    private static readonly Vector2 Centre = new(960f, 540f);
    private readonly SteeringWheel wheel;

    public SteeringWheelTests()
    {
        Boot();
        var obj = new SceneObject("Wheel", GuiRoot);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        PickBoxes.Add(obj, new Vector3(4f, 4f, 1f));
        wheel = obj.AddComponent<SteeringWheel>();
        Host.StepFrame();
    }

    public static TheoryData<float[], float[]> Turns => new()
    {
        // Within the lock the value is the turn over 90 degrees, either way.
        { [45f, 90f], [0.5f, 1f] },
        { [30f, -30f], [1f / 3f, -1f / 3f] },

        // Past the right lock the press point follows the finger, so turning back steers back at once.
        { [90f, 120f, 90f], [1f, 1f, 2f / 3f] },

        // Past the left lock the value waits at -1 until the finger is back within it.
        { [-90f, -120f, -100f, -80f], [-1f, -1f, -1f, -8f / 9f] },

        // Round past the bottom at full right lock: the wheel stays at full right rather than flipping left.
        { [90f, 185f], [1f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void TheWheelTurnsWithTheFingerAboutItsCentreUpToFullLock(float[] fingerDegrees, float[] expected)
    {
        wheel.PressDown(Point(0f));
        var seen = new List<float>();
        foreach (var degrees in fingerDegrees)
        {
            wheel.UpdatePressedDown(Point(degrees));
            seen.Add(wheel.SteeringAngle);
        }

        Assert.Equal(expected, seen, (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.Equal(-(expected[^1] * 90f), WheelTurn(), 0.01f);
    }

    [Fact]
    public void AFingerMovedRoundThroughTheGuiTurnsTheWheelFrameByFrameAndReleasedItReturnsToCentreAtSixPerSecond()
    {
        // Down at the top, then one point a frame: round to full lock, held still there, past it and back.
        float[] path = [0f, 20f, 45f, 90f, 90f, 120f, 100f, 60f];
        float[] expected = [0f, 2f / 9f, 0.5f, 1f, 1f, 1f, 7f / 9f, 1f / 3f];
        var seen = new List<float>();
        for (var i = 0; i < path.Length; i++)
        {
            if (i == 0)
            {
                Host.Input.TouchDown(0, Flat(Point(path[i])));
            }
            else if (path[i] != path[i - 1])
            {
                Host.Input.TouchMove(0, Flat(Point(path[i])));
            }

            Host.StepFrame();
            seen.Add(wheel.SteeringAngle);
        }

        Assert.Equal(expected, seen, (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.True(wheel.IsDown);

        // Released where it was: the release frame already glides one step of 6/60 of the way.
        Host.Input.TouchUp(0);
        Host.StepFrame();
        Assert.False(wheel.IsDown);
        Assert.Equal(0.9f / 3f, wheel.SteeringAngle, 1e-4f);

        Host.StepFrames(30);
        Assert.Equal(MathF.Pow(0.9f, 31f) / 3f, wheel.SteeringAngle, 1e-4f);
        Assert.Empty(Problems());
    }

    [Theory]
    [InlineData(true, 1f, 0.0017970f)]
    [InlineData(true, 0f, 1f)]
    [InlineData(false, 1f, 1f)]
    public void AReleasedWheelReturnsOnScaledTimeUnlessSetToStay(bool returnOnRelease, float timeScale, float after)
    {
        // Past full lock, so the value is held at exactly 1 (at 90 degrees it would be the machine's arc
        // tangent over 90, within an ulp of 1 either way).
        wheel.ReturnOnRelease = returnOnRelease;
        wheel.PressDown(Point(0f));
        wheel.UpdatePressedDown(Point(100f));
        Host.StepFrames(30);
        Assert.Equal(1f, wheel.SteeringAngle);

        wheel.PressUp(Point(100f));
        Time.TimeScale = timeScale;
        Host.StepFrames(60);

        Assert.Equal(after, wheel.SteeringAngle, 1e-5f);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-3f, -1f)]
    [InlineData(0.25f, 0.25f)]
    public void SettingTheSteeringAngleClampsItAndTurnsTheWheel(float set, float stored)
    {
        wheel.SteeringAngle = set;

        Assert.Equal(stored, wheel.SteeringAngle);
        Assert.Equal(-(stored * 90f), WheelTurn(), 0.01f);
    }

    // The wheel's local turn about z in degrees, -180..180.
    private float WheelTurn()
    {
        var z = wheel.Transform.LocalRotation.EulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);

    private static Vector3 Point(float degreesClockwise)
    {
        var radians = degreesClockwise * Mathf.Deg2Rad;
        return new Vector3(Centre.X + (200f * MathF.Sin(radians)), Centre.Y + (200f * MathF.Cos(radians)), 0f);
    }
}
