/*
 * Drives the derby car on flat runs and compares speeds, headings and nitro use against broad
 * ranges, since the results come from the physics. SpawnTuned creates a car, applies its upgrade
 * levels and lets it settle; the tests then feed input before each step and read the car's state.
 * In the comparisons both cars run in the same scene and the same steps, so they share conditions.
 */
using Platform.Mathematics;
using Quarvel.Cars.DerbyCar;
using Quarvel.Cars.DerbyCar.Tuning;

namespace Game.Tests.vehicles.derby;

/// <summary>The shipped derby car driven in the arena at its lowest and highest tuning, with and without nitro.</summary>
public sealed class DerbyDrivingTests : DerbyArenaTestBase
{
    private DerbyCar SpawnTuned(UpgradeLevels levels, Vector3? position = null)
    {
        // Settling is put off until the upgrade levels are set, so the half second of steps below
        // already runs with the chosen tuning.
        var car = SpawnDerbyCar(position, settle: false);
        car.Configurator!.UpgradeLevels = levels;
        Steps(25);
        return car;
    }

    [Fact]
    public void TheCarAcceleratesTurnsAndBrakesToAStop()
    {
        var car = SpawnTuned(UpgradeLevels.Min);
        Drive(car, 250, 1f);
        Assert.InRange(car.SpeedKmh, 40f, 121f);
        Assert.False(car.IsWrecked);

        var heading = car.Transform.EulerAngles.Y;
        Drive(car, 75, 1f, steer: 1f);
        // DeltaAngle gives the signed shortest turn, so passing 360 does no harm: from 350 to 30
        // counts as 40. A left turn would be negative and fail.
        Assert.InRange(Mathf.DeltaAngle(heading, car.Transform.EulerAngles.Y), 20f, 180f);

        Drive(car, 250, 0f, brake: 1f);
        Assert.InRange(car.AbsSpeedKmh, 0f, 1f);
        Assert.True(car.IsGrounded);
        Assert.All(car.WheelData, w => Assert.False(w.IsBroken));
    }

    [Fact]
    public void TheFullyUpgradedCarOutrunsTheStockOne()
    {
        // Both start at the same Z, 40 m apart sideways, so the Z positions can be compared as
        // distance covered.
        var stock = SpawnTuned(UpgradeLevels.Min, new Vector3(-20f, 0.05f, -490f));
        var tuned = SpawnTuned(UpgradeLevels.Max, new Vector3(20f, 0.05f, -490f));
        for (var i = 0; i < 750; i++)
        {
            foreach (var car in (ReadOnlySpan<DerbyCar>)[stock, tuned])
            {
                car.ResetInput();
                car.SetMotorInput(1f);
            }

            Steps(1);
        }

        // 15 s flat out: the stock car stays under its 120 km/h cap, the tuned one passes it towards 150.
        Assert.InRange(stock.SpeedKmh, 80f, 121f);
        Assert.True(tuned.SpeedKmh > stock.SpeedKmh + 10f, $"{tuned.SpeedKmh} against {stock.SpeedKmh} km/h");
        Assert.True(tuned.Transform.Position.Z > stock.Transform.Position.Z + 20f);
        Assert.InRange(tuned.SpeedKmh, 0f, 152f);
    }

    [Fact]
    public void TheNitroOutacceleratesTheEngineAndRunsOutAfterItsSeconds()
    {
        var plain = SpawnTuned(UpgradeLevels.Min, new Vector3(-20f, 0.05f, -490f));
        var boosted = SpawnTuned(UpgradeLevels.Min, new Vector3(20f, 0.05f, -490f));
        boosted.HasNitro = true;
        Assert.Equal(15f, boosted.NitroTimeMax);
        for (var i = 0; i < 150; i++)
        {
            plain.ResetInput();
            plain.SetMotorInput(1f);
            boosted.ResetInput();
            boosted.SetMotorInput(1f);
            boosted.NitroInput = 1;
            Steps(1);
        }

        Assert.True(boosted.SpeedKmh > plain.SpeedKmh + 5f, $"{boosted.SpeedKmh} against {plain.SpeedKmh} km/h");
        // 150 steps of 0.02 s use 3 s of the 15, which leaves the fraction 0.8 checked below.
        Assert.Equal(3f, boosted.NitroTime, 2);
        Assert.InRange(1f - (boosted.NitroTime / boosted.NitroTimeMax), 0.79f, 0.81f);
    }
}
