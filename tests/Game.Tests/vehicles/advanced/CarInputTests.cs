/*
 * Checks how the car turns motor, brake and steer inputs into wheel torques and steer angles.
 * xUnit builds a new instance for every test case, so the constructor's car never carries inputs
 * or setup over from another case. The usual path is to give the car a speed with Roll, set
 * inputs, advance the physics with Steps and read the wheel colliders. Wheels 0 and 1 steer,
 * wheels 2 and 3 drive, and a step lasts 0.02 s.
 */
using Game.Tests.vehicles.Fixtures;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Game.Tests.vehicles.advanced;

/// <summary>What one physics step of the shipped car makes of its inputs: torques, brakes, steer angles, the caps.</summary>
public sealed class CarInputTests : ArenaTestBase
{
    private readonly AdvancedCar car;

    public CarInputTests()
    {
        car = SpawnCar();
    }

    /// <summary>Puts the car at a forward speed (the body's velocity and the car's speed figures).</summary>
    private void Roll(float kmh)
    {
        car.Rigidbody!.Velocity = car.Transform.Forward * (kmh / 3.6f);
        // Needed because the motor rule looks at the car's speed figures, and no physics step has
        // run since the velocity changed.
        car.UpdateSpeedCalculations();
    }

    /// <summary>
    /// The rule needs both a real speed and a real request: at 5 km/h, -1 becomes motor 0 and brake
    /// 1, while at 0.5 km/h, or for a request of -0.0005, the value passes through. The rows with 3
    /// and -3 show the result limited to 1.
    /// </summary>
    [Theory]
    [InlineData(5f, -1f, 0f, 1f)]
    [InlineData(-5f, 1f, 0f, 1f)]
    [InlineData(0.5f, -1f, -1f, 0f)]
    [InlineData(-0.5f, 1f, 1f, 0f)]
    [InlineData(5f, 0.5f, 0.5f, 0f)]
    [InlineData(0f, -1f, -1f, 0f)]
    [InlineData(5f, -0.0005f, -0.0005f, 0f)]
    [InlineData(5f, -3f, 0f, 1f)]
    [InlineData(0f, 3f, 1f, 0f)]
    public void AMotorRequestAgainstTheRollingDirectionBrakesInstead(float kmh, float request, float motor, float brake)
    {
        Roll(kmh);
        car.SetMotorInput(request);
        Assert.Equal(motor, car.MotorInput);
        Assert.Equal(brake, car.BrakeInput);
    }

    [Fact]
    public void TheRuleSetBrakeStaysUntilSomeoneSetsItAgain()
    {
        Roll(5f);
        car.MotorInput = -1f;
        Roll(0f);
        car.MotorInput = -1f;
        Assert.Equal(-1f, car.MotorInput);
        Assert.Equal(1f, car.BrakeInput);
    }

    /// <summary>
    /// Brake torque per wheel is half the setup's 20000 times the input, so 0.25 gives 2500.
    /// Reverse splits 2000 over two wheels, so -0.5 gives -500 each.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, float.NaN, 0f)]
    [InlineData(-1f, 0f, -1000f, 0f)]
    [InlineData(-0.5f, 0f, -500f, 0f)]
    [InlineData(0f, 1f, 0f, 10000f)]
    [InlineData(0f, 0.25f, 0f, 2500f)]
    public void DriveTorqueGoesToTheRearWheelsAndBrakeTorqueToAllFour(float motor, float brake, float rearMotor, float brakePerWheel)
    {
        car.SetMotorInput(motor);
        car.BrakeInput = brake;
        Steps(1);

        // Forward (NaN in the table): half the drive train's torque on each rear wheel; reverse: the reverse torque's half.
        var expectedRear = float.IsNaN(rearMotor) ? car.CurrentTorque / 2f * motor : rearMotor;
        // The expected forward value comes from the car itself, so without this floor a drive
        // torque of zero would pass too.
        Assert.True(!float.IsNaN(rearMotor) || car.CurrentTorque > 1000f, $"drive torque {car.CurrentTorque}");

        Assert.Equal([0f, 0f, expectedRear, expectedRear], car.WheelColliders.Select(w => w.MotorTorque));
        Assert.All(car.WheelColliders, w => Assert.Equal(brakePerWheel, w.BrakeTorque));
    }

    /// <summary>
    /// Each row is 1 km/h past its cap, and the motor request points the way the car rolls, so the
    /// 1000 per wheel comes from the 0.1 brake input alone.
    /// </summary>
    [Theory]
    [InlineData(121f, 1f)]
    [InlineData(-61f, -1f)]
    public void AboveItsCapTheCarGetsNoMotorTorqueButKeepsItsBrakes(float kmh, float motor)
    {
        Roll(kmh);
        car.SetMotorInput(motor);
        car.BrakeInput = 0.1f;
        Steps(1);

        Assert.True(car.GetIsExceedingMaxSpeed());
        Assert.All(car.WheelColliders, w => Assert.Equal(0f, w.MotorTorque));
        Assert.All(car.WheelColliders, w => Assert.Equal(1000f, w.BrakeTorque));
    }

    /// <summary>
    /// Each step closes a share of the gap to the target: the rates 2.5 and 5 times 0.02 s give 5%
    /// and 10%. Towards 40 that is 2, then 2 + 0.05 * 38 = 3.9; releasing gives 3.9 - 0.39 = 3.51.
    /// </summary>
    [Fact]
    public void SteeringRisesAtFivePercentAndFallsAtTenPercentOfTheWayPerStep()
    {
        // At a standstill the maximum is the full 40 degrees.
        car.SteerInput = 1f;
        Steps(1);
        Assert.Equal(40f, car.LastMaxSteeringAngle);
        Assert.Equal([2f, 2f, 0f, 0f], car.WheelColliders.Select(w => MathF.Round(w.SteerAngle, 4)));
        Steps(1);
        Assert.Equal(3.9f, car.WheelColliders[1].SteerAngle, 4);

        car.SteerInput = 0f;
        Steps(1);
        Assert.Equal(3.51f, car.WheelColliders[0].SteerAngle, 4);

        car.SteerInput = -1f;
        Steps(1);
        // Steering to the other side uses the 5% rate although the angle shrinks at first: the gap
        // to -40 is 43.51, so the angle drops by 2.18 to about 1.33.
        Assert.Equal(3.51f - (0.05f * 43.51f), car.WheelColliders[0].SteerAngle, 3);
        Assert.Equal(0f, car.WheelColliders[2].SteerAngle);
    }

    /// <summary>
    /// From 20 to 100 km/h the limit goes from 40 down to 20 degrees and holds the nearer end
    /// outside that range. At 60 km/h the curve gives 0.5, so the limit is 20 + 0.5 * 20 = 30.
    /// </summary>
    [Theory]
    [InlineData(10f, 40f)]
    [InlineData(20f, 40f)]
    [InlineData(60f, 30f)]
    [InlineData(100f, 20f)]
    [InlineData(150f, 20f)]
    public void TheMaximumSteeringAngleShrinksWithSpeed(float kmh, float maxAngle)
    {
        Assert.Equal(maxAngle, car.SteeringSetup.GetMaxAngle(kmh), 4);

        // The same limit in the car's step, whichever way it rolls; the nominal maximum stays 40.
        Roll(-kmh);
        car.SteerInput = 1f;
        Steps(1);
        Assert.Equal(maxAngle, car.LastMaxSteeringAngle, 0);
        Assert.Equal(40f, car.MaxSteeringAngle);
    }

    [Fact]
    public void TheSteeringAngleInputIsAShareOfTheNominalMaximum()
    {
        car.SteerInputAngle = 20f;
        Assert.Equal(0.5f, car.SteerInput);
        // -60 lies past the 40 degree maximum, so the input stops at -1 and reads back as -40.
        car.SteerInputAngle = -60f;
        Assert.Equal(-1f, car.SteerInput);
        Assert.Equal(-40f, car.SteerInputAngle);
    }

    [Fact]
    public void AWreckedCarGivesNoTorqueAndItsSteeringFreezes()
    {
        var wreck = EngineObject.Instantiate(CarTemplates.Build(components: [typeof(AdvancedCarDamage)]), new Vector3(20f, 0.05f, -450f), Quaternion.Identity).GetComponent<AdvancedCar>()!;
        Steps(25);
        wreck.SteerInput = 1f;
        Steps(5);
        var angle = wreck.WheelColliders[0].SteerAngle;
        Assert.True(angle > 0f);

        wreck.VehicleDamage!.Health = 0f;
        wreck.SetMotorInput(1f);
        wreck.BrakeInput = 1f;
        // Opposite lock would move a working car's wheels at once, so an unchanged angle
        // afterwards shows the steering is no longer updated.
        wreck.SteerInput = -1f;
        Steps(10);

        Assert.True(wreck.IsWrecked);
        Assert.All(wreck.WheelColliders, w => Assert.Equal((0f, 0f), (w.MotorTorque, w.BrakeTorque)));
        Assert.Equal(angle, wreck.WheelColliders[0].SteerAngle);
    }

    [Theory]
    [InlineData(1f, true, 5f)]
    [InlineData(0.5f, true, 2.5f)]
    [InlineData(1f, false, 0f)]
    [InlineData(0f, true, 0f)]
    public void TheSteeringHelperTurnsTheVelocityWithTheBodyWhileEveryWheelTouchesGround(float helper, bool allGrounded, float turned)
    {
        // Two cars rolling north at 10 m/s; both are turned 5 degrees, only one has the helper.
        var plain = SpawnCar(new Vector3(30f, 0.05f, -450f));
        car.HandlingSystems.SteeringHelper = helper;
        foreach (var c in new[] { car, plain })
        {
            c.Rigidbody!.Velocity = Vector3.Forward * 10f;
        }

        Steps(2);
        if (!allGrounded)
        {
            // Switched off on both cars, so that their tyre forces stay comparable.
            car.WheelColliders[1].SceneObject.SetActive(false);
            plain.WheelColliders[1].SceneObject.SetActive(false);
            Steps(1);
        }

        foreach (var c in new[] { car, plain })
        {
            c.Transform.Rotation = Quaternion.Euler(0f, 5f, 0f) * c.Transform.Rotation;
        }

        Steps(1);

        // The tyres then pull both velocities towards the new heading, the plain car's by more.
        var withHelper = Vector3.SignedAngle(Vector3.Forward, car.Rigidbody!.Velocity, Vector3.Up);
        var withTyresOnly = Vector3.SignedAngle(Vector3.Forward, plain.Rigidbody!.Velocity, Vector3.Up);
        // The smallest non-zero helper share is 2.5 degrees, so tyres that turn less than 2 cannot
        // be mistaken for it.
        Assert.True(withTyresOnly is > 0f and < 2f, $"the tyres alone turned the velocity {withTyresOnly} degrees");
        // For a share of 2.5 the accepted turn is 2.45 to 3.0 degrees; for a share of 0 the car
        // must also match the plain one within 0.05.
        Assert.True(
            withHelper >= turned - 0.05f && withHelper <= MathF.Max(turned, withTyresOnly) + 0.5f && (turned > 0f || MathF.Abs(withHelper - withTyresOnly) < 0.05f),
            $"with the helper the velocity turned {withHelper} degrees, with the tyres alone {withTyresOnly}; the helper's share is {turned}");
    }

    [Theory]
    [InlineData(150f)]
    [InlineData(0f)]
    public void DownforceGrowsWithSpeedAndPressesOnTheWheels(float perMs)
    {
        car.PhysicsSetup.DownforcePerMs = perMs;
        Roll(72f);
        // Lets the suspension settle under the load before the ten samples are averaged.
        Steps(25);

        // Coasting at about 20 m/s: the wheels carry the weight and 150 N per m/s on top (3000 N at 20 m/s).
        float load = 0f, speed = 0f;
        for (var i = 0; i < 10; i++)
        {
            Steps(1);
            speed += car.AbsSpeedMs / 10f;
            foreach (var wheel in car.WheelData)
            {
                load += wheel.GroundHit.Force / 10f;
            }
        }

        var weight = 1500f * 9.81f;
        Assert.InRange(speed, 17f, 20.5f);
        // At 150 and 20 m/s the wheels should carry 14715 + 3000 = 17715 N. The tolerance is a
        // tenth of the extra load, so missing downforce fails.
        Assert.True(MathF.Abs(load - weight - (perMs * speed)) < 300f, $"wheels carry {load} N at {speed} m/s");
    }

    [Fact]
    public void ResetInputClearsAllThreeInputs()
    {
        car.SetMotorInput(0.7f);
        car.BrakeInput = 0.3f;
        car.SteerInput = -0.2f;
        car.ResetInput();
        Assert.Equal((0f, 0f, 0f), (car.MotorInput, car.BrakeInput, car.SteerInput));
    }

    [Fact]
    public void ANewCarCarriesTheDefaultSetup()
    {
        // Added to a bare object, so the values are the component's own defaults and not a
        // template's.
        var fresh = new SceneObject("Fresh").AddComponent<AdvancedCar>();
        Assert.Equal((2300f, 2000f), (fresh.EngineSetup.AccelerationTorque, fresh.EngineSetup.ReverseAccelerationTorque));
        Assert.Equal((20000f, 20000f), (fresh.BrakeSetup.BrakeTorque, fresh.BrakeSetup.HandbrakeTorque));
        var physics = fresh.PhysicsSetup;
        Assert.Equal((1500f, 0.05f, 150f, 120f, 60f), (physics.Mass, physics.Drag, physics.DownforcePerMs, physics.MaxSpeedKmh, physics.MaxReverseSpeedKmh));
        Assert.Equal(0f, fresh.HandlingSystems.SteeringHelper);
        var steering = fresh.SteeringSetup;
        Assert.Equal((new Vector2(20f, 100f), new Vector2(20f, 40f), 2.5f, 5f), (steering.SpeedRangeKmh, steering.AngleRange, steering.SteeringRiseRate, steering.SteeringFallRate));
        Assert.Equal((1f, 0.5f, 0f), (steering.SpeedToAngleCurve.Evaluate(0f), steering.SpeedToAngleCurve.Evaluate(0.5f), steering.SpeedToAngleCurve.Evaluate(1f)));
        var limits = new HingePlaceholder.JointLimitsPlaceholder().ToJointLimits();
        Assert.Equal((0f, 110f, 0.55f), (limits.Min, limits.Max, limits.Bounciness));
    }
}
