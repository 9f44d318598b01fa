using Platform.Input;
using Platform.Timing;
using Quarvel.Input.Touch;
using UlvaneEngine.Core;

namespace Game.Tests.GameUi.Input;

/// <summary>
/// The steering limiter, the tilt and the keys, frame by frame at 0.02 s: with the profile's sensitivity
/// of 10 the steering moves 0.2 a frame.
/// </summary>
public sealed class QvPlayerSteeringTests : PlayerInputTestBase
{
    /// <summary>
    /// Steps by frame: "t0.3" tilts the device to 0.3 g sideways, "kR"/"kL" presses the right or left arrow
    /// key, "kr"/"kl" releases it, "bL"/"bl" holds or lifts the left arrow button, "-" nothing. Expected:
    /// the steering sent to the car after each frame.
    /// </summary>
    public static TheoryData<TouchInputMode, string[], float[]> Sequences => new()
    {
        // Full left, then 0.3 g to the right: the limit becomes ±0.6, so -1 jumps to -0.6 and moves right.
        {
            TouchInputMode.AccelerometerSliders,
            ["t-0.5", "-", "-", "-", "-", "-", "t0.3", "-", "-", "-", "-", "-", "-", "-"],
            [-0.2f, -0.4f, -0.6f, -0.8f, -1f, -1f, -0.6f, -0.4f, -0.2f, 0f, 0.2f, 0.4f, 0.6f, 0.6f]
        },

        // Level (0.04 g is 0.08, inside the dead zone): no steering, so it snaps back to centre at once.
        { TouchInputMode.AccelerometerSliders, ["t0.3", "-", "-", "t0.04", "-"], [0.2f, 0.4f, 0.6f, 0f, 0f] },

        // A small tilt plus the right key adds up past 1: full right from 0.1 g.
        { TouchInputMode.AccelerometerSliders, ["t0.1 kR", "-", "-", "-", "-", "-"], [0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f] },

        // In the arrow scheme the tilt is not read.
        { TouchInputMode.ArrowPedals, ["t0.5", "-"], [0f, 0f] },

        // The left arrow button and the right key cancel: the steering centres at once.
        { TouchInputMode.ArrowPedals, ["bL", "-", "kR", "-"], [-0.2f, -0.4f, 0f, 0f] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void TheSteeringFollowsTheRequestAtTheSensitivityNeverBeyondIt(TouchInputMode mode, string[] script, float[] expected)
    {
        var (player, car) = SpawnPlayer(mode);
        Assert.Equal(10f, player.SteerSensitivity);
        var seen = new List<float>();
        foreach (var frame in script)
        {
            foreach (var step in frame.Split(' '))
            {
                Apply(step);
            }

            Steps(1);
            Assert.Equal(player.FinalSteerInput, car.SteerInput);
            seen.Add(player.FinalSteerInput);
        }

        Assert.Equal(expected, seen, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    [Theory]
    [InlineData(Key.UpArrow, 1f, 0f)]
    [InlineData(Key.W, 1f, 0f)]
    [InlineData(Key.DownArrow, -1f, 0f)]
    [InlineData(Key.LeftArrow, 0f, -1f)]
    [InlineData(Key.D, 0f, 1f)]
    public void TheKeyboardAxesAddAWholeUnitInBothSchemes(Key key, float motor, float steer)
    {
        foreach (var mode in new[] { TouchInputMode.ArrowPedals, TouchInputMode.AccelerometerSliders })
        {
            var (player, car) = SpawnPlayer(mode);
            Current.Input.PressKey(key);
            Steps(1);
            Assert.Equal((motor, steer), (player.MotorInput, player.SteerInput));
            Assert.Equal(motor, car.MotorInput);
            Steps(9);
            Current.Input.ReleaseKey(key);

            // The axes glide at 3 per second, up to 0.6 in these 10 frames and back: the request lasts while the axis is off centre.
            Steps(8);
            Assert.Equal((motor, steer), (player.MotorInput, player.SteerInput));
            Steps(20);
            Assert.Equal((0f, 0f), (player.MotorInput, player.SteerInput));
            EngineObjectCleanUp(player, car);
        }
    }

    [Theory]
    [InlineData("button")]
    [InlineData("space")]
    public void NitroIsOnInTheFramesItIsHeldAndOffInTheNextWithoutIt(string source)
    {
        var (player, car) = SpawnPlayer();
        (Action Press, Action Release) nitro = source switch
        {
            "button" => (() => Hold("Nitro"), () => Lift("Nitro")),
            "space" => (() => Current.Input.PressKey(Key.Space), () => Current.Input.ReleaseKey(Key.Space)),
            _ => throw new ArgumentOutOfRangeException(nameof(source), source, "no such row"),
        };
        nitro.Press();

        Steps(1);
        Assert.Equal((1, 1), (player.NitroInput, car.NitroInput));

        nitro.Release();

        Steps(1);
        Assert.Equal((0, 0), (player.NitroInput, car.NitroInput));
    }

    [Fact]
    public void PausedTheSteeringHoldsWhileSteeredAndCentresWhenLetGoWhileThrottleAndNitroFollow()
    {
        var (player, car) = SpawnPlayer();
        Hold("ArrowRight");
        Steps(2);
        Assert.Equal(0.4f, player.FinalSteerInput, 1e-5f);

        UlvaneCore.IsPaused = true;
        Assert.Equal(0f, Time.TimeScale);
        Steps(5);
        Assert.Equal(0.4f, car.SteerInput, 1e-5f);

        Hold("PedalAccel");
        Hold("Nitro");
        Steps(1);
        Assert.Equal((1f, 1), (car.MotorInput, car.NitroInput));
        Assert.Equal(0.4f, car.SteerInput, 1e-5f);

        Lift("ArrowRight");
        Steps(1);
        Assert.Equal(0f, car.SteerInput);
    }

    [Fact]
    public void ResetInputClearsTheRequestsAndTheCarButKeepsTheSteeringItLastSent()
    {
        var (player, car) = SpawnPlayer();
        Hold("PedalAccel");
        Hold("ArrowLeft");
        Hold("Nitro");
        Steps(3);

        player.ProcessInput = false;
        player.ResetInput();
        Steps(3);

        Assert.Equal((0f, 0f, 0), (player.MotorInput, player.SteerInput, player.NitroInput));
        Assert.Equal((0f, 0f, 0f, 0), (car.MotorInput, car.SteerInput, car.BrakeInput, car.NitroInput));
        Assert.Equal(-0.6f, player.FinalSteerInput, 1e-5f);

        // Input on again: the limiter goes on from where it stopped.
        player.ProcessInput = true;
        Steps(1);
        Assert.Equal(-0.8f, car.SteerInput, 1e-5f);
    }

    [Fact]
    public void AControllerSwitchedOffLeavesTheCarWithoutInput()
    {
        var (player, car) = SpawnPlayer();
        Hold("PedalAccel");
        Hold("ArrowRight");
        Steps(3);
        Assert.Equal(1f, car.MotorInput);

        player.Enabled = false;
        Steps(3);

        Assert.Equal((0f, 0f), (car.MotorInput, car.SteerInput));
    }

    [Fact]
    public void TheControllerTakesTheProfilesSteerSensitivityAndFollowsItUntilItIsDestroyed()
    {
        var (player, _) = SpawnPlayer();
        Assert.Equal(10f, player.SteerSensitivity);

        Profile.SteerSensitivity = 2.5f;
        Assert.Equal(2.5f, player.SteerSensitivity);
        Hold("ArrowRight");
        Steps(2);
        Assert.Equal(0.1f, player.FinalSteerInput, 1e-5f);

        Platform.Scenes.EngineObject.Destroy(player.SceneObject);
        Steps(1);
        Profile.SteerSensitivity = 7f;
        Assert.Equal(2.5f, player.SteerSensitivity);
        Assert.Empty(InputProblems());
    }

    [Fact]
    public void AControllableThatIsNotADerbyCarGetsNoInputAndIsReportedOnce()
    {
        var (player, derbyCar) = SpawnPlayer();
        var stockCar = SpawnCar(new Platform.Mathematics.Vector3(10f, 0.05f, -490f));
        player.Controllable = stockCar;
        stockCar.SetMotorInput(0.5f);
        Hold("PedalAccel");
        Steps(5);

        Assert.Null(player.Car);
        Assert.Equal(0.5f, stockCar.MotorInput);
        Assert.Equal(0f, derbyCar.MotorInput);
        var errors = Array.FindAll(InputProblems(), p => p.Contains("drives only a DerbyCar", StringComparison.Ordinal));
        Assert.Single(errors);
        Assert.Contains("\"Player1\"", errors[0], StringComparison.Ordinal);
    }

    private static void EngineObjectCleanUp(Quarvel.World.QvPlayer player, Quarvel.Cars.DerbyCar.DerbyCar car)
    {
        Platform.Scenes.EngineObject.Destroy(player.SceneObject);
        Platform.Scenes.EngineObject.Destroy(car.SceneObject);
    }

    private void Apply(string step)
    {
        switch (step[0])
        {
            case '-':
                return;
            case 't':
                Tilt(float.Parse(step.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture));
                return;
            case 'k':
                var key = char.ToUpperInvariant(step[1]) switch
                {
                    'R' => Key.RightArrow,
                    'L' => Key.LeftArrow,
                    _ => throw new ArgumentException("Unknown step \"" + step + "\".", nameof(step)),
                };
                if (char.IsUpper(step[1]))
                {
                    Current.Input.PressKey(key);
                }
                else
                {
                    Current.Input.ReleaseKey(key);
                }

                return;
            case 'b':
                if (char.IsUpper(step[1]))
                {
                    Hold("ArrowLeft");
                }
                else
                {
                    Lift("ArrowLeft");
                }

                return;
            default:
                throw new ArgumentException("Unknown step \"" + step + "\".", nameof(step));
        }
    }
}
