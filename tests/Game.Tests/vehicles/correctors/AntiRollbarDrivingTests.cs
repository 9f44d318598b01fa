using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Correctors;

namespace Game.Tests.vehicles.correctors;

/// <summary>The shipped car on the real physics, with an anti-roll bar on each axle and without.</summary>
public sealed class AntiRollbarDrivingTests : ArenaTestBase
{
    private static AntiRollbar Bar(AdvancedCar car, int left, int right)
    {
        var bar = car.SceneObject.AddComponent<AntiRollbar>();
        bar.WheelL = car.WheelColliders[left];
        bar.WheelR = car.WheelColliders[right];
        return bar;
    }

    /// <summary>Degrees the body leans with its right side up.</summary>
    private static float Roll(AdvancedCar car) => MathF.Asin(Math.Clamp(car.Transform.Right.Y, -1f, 1f)) * Mathf.Rad2Deg;

    /// <summary>Sideways acceleration of a car going round: yaw rate × speed, m/s².</summary>
    private static float Lateral(AdvancedCar car) => Body(car).AngularVelocity.Y * Body(car).Velocity.Magnitude;

    [Theory]
    [InlineData(0.3f)]
    [InlineData(-0.3f)]
    public void InASteadyTurnTheBarsHalveTheBodyRoll(float steer)
    {
        // A car with a bar on each axle, and a copy of it with the bars off, side by side, 400 m apart.
        var barred = SpawnCar(new Vector3(-200f, 0.05f, 0f), settle: false);
        var front = Bar(barred, 0, 1);
        Bar(barred, 2, 3);
        var plain = EngineObject.Instantiate(barred, new Vector3(200f, 0.05f, 0f), Quaternion.Identity);
        var plainBars = plain.SceneObject.GetComponents<AntiRollbar>();
        Assert.Equal(2, plainBars.Length);
        Assert.Same(plain.WheelColliders[0], plainBars[0].WheelL);
        Assert.Same(plain.WheelColliders[3], plainBars[1].WheelR);
        foreach (var bar in plainBars)
        {
            bar.Enabled = false;
        }

        Steps(25);
        var cars = new[] { barred, plain };
        var roll = new float[2];
        var lateral = new float[2];
        var travel = 0f;
        var force = 0f;
        for (var i = 0; i < 550; i++)
        {
            foreach (var car in cars)
            {
                car.ResetInput();
                car.SetMotorInput(0.5f);
                car.SteerInput = i < 150 ? 0f : steer;
            }

            Steps(1);

            // 3 s straight, 5 s in the turn to settle (about 45 km/h on a circle of 18 m), then 1 s measured.
            if (i >= 500)
            {
                for (var c = 0; c < 2; c++)
                {
                    roll[c] += Roll(cars[c]) / 50f;
                    lateral[c] += Lateral(cars[c]) / 50f;
                }

                travel += front.getAntiRollTravel() / 50f;
                force += front.getAntiRollForce() / 50f;
            }
        }

        Assert.All(cars, c => Assert.InRange(c.AbsSpeedKmh, 40f, 50f));
        Assert.All(lateral, a => Assert.InRange(MathF.Abs(a), 8f, 9.5f));

        // The body leans out of the turn: turning right, the left side goes down and its wheels compress.
        Assert.True(MathF.Sign(roll[0]) == MathF.Sign(steer) && MathF.Sign(roll[1]) == MathF.Sign(steer), $"rolls {roll[0]} and {roll[1]} degrees");
        Assert.True(MathF.Sign(travel) == -MathF.Sign(steer), $"front travel {travel}");

        // Linear bias: the force is the travel × 5000 N, pushing the compressed side up.
        Assert.Equal(travel * 5000f, force, 1f);
        Assert.True(MathF.Abs(travel) is > 0.15f and < 0.4f, $"front travel {travel}");

        // Roll stiffness in N m per radian: the springs 4 × 35000 × 0.8² = 89600, each bar 5000 × 1.6² / 0.3
        // = 42667, less the car's weight leaning over its centre of mass (1500 × 9.81 × 0.55 = 8093). Roll per
        // unit of sideways acceleration is 1500 × 0.55 over that: 0.58 degrees per m/s² without the bars,
        // 0.28 with them, a ratio of 0.49.
        var perAccelerationPlain = MathF.Abs(roll[1] / lateral[1]);
        var perAccelerationBarred = MathF.Abs(roll[0] / lateral[0]);
        Assert.InRange(perAccelerationPlain, 0.58f * 0.9f, 0.58f * 1.1f);
        Assert.InRange(perAccelerationBarred / perAccelerationPlain, 0.44f, 0.55f);
        Assert.Empty(Problems());
    }

    [Fact]
    public void OnStraightLevelGroundTheBarsStayOutOfTheWay()
    {
        var car = SpawnCar(settle: false);
        var bars = new[] { Bar(car, 0, 1), Bar(car, 2, 3) };
        Steps(25);
        Drive(car, 200, motor: 1f);
        Assert.All(bars, b => Assert.True(MathF.Abs(b.getAntiRollForce()) < 20f, $"force {b.getAntiRollForce()} N"));
        Assert.All(bars, b => Assert.InRange(b.getExtensionL(), 0.3f, 0.7f));
        Assert.True(MathF.Abs(Roll(car)) < 0.05f, $"roll {Roll(car)} degrees");
    }
}
