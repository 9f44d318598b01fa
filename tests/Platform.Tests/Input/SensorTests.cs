/*
 * Checks the device's starting pose, the gyroscope's on/off switch and scripted orientation
 * changes. Values are queued through Driver, take effect when the host steps, and are read back
 * from DeviceInput.
 */
using Platform.Hosting;
using Platform.Input;
using Platform.Mathematics;
using TestKit;

namespace Platform.Tests.Input;

public sealed class SensorTests : HostTestBase
{
    private InputDriver Driver => Host.Input;

    [Fact]
    public void ADeviceStartsHeldAsItsScreenLevelAndWithTheGyroscopeOff()
    {
        Assert.Equal(DeviceOrientation.LandscapeLeft, DeviceInput.DeviceOrientation);
        Assert.Equal(new Vector3(0, 0, -1), DeviceInput.Acceleration);
        Assert.False(DeviceInput.Gyro.Enabled);

        // The starting orientation follows the screen's shape: a screen taller than wide starts as
        // Portrait.
        using var portrait = new Host(new HostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        Assert.Equal(DeviceOrientation.Portrait, DeviceInput.DeviceOrientation);
    }

    [Fact]
    public void TheGyroscopeReadsItsSensorOnlyWhileEnabled()
    {
        var attitude = Quaternion.AngleAxis(30f, Vector3.Up);
        Driver.SetGyroAttitude(attitude);
        Driver.SetGyroRotationRate(new Vector3(0.5f, 0f, 0f));
        Driver.SetGyroGravity(new Vector3(0f, -1f, 0f));
        Driver.SetGyroUserAcceleration(new Vector3(0f, 0f, 0.2f));
        Host.StepFrame();

        var gyro = DeviceInput.Gyro;
        // The sensor already has its scripted values, but while disabled it reads as identity and
        // zeros.
        Assert.Equal((Quaternion.Identity, Vector3.Zero, Vector3.Zero, Vector3.Zero), (gyro.Attitude, gyro.RotationRate, gyro.Gravity, gyro.UserAcceleration));
        gyro.Enabled = true;
        // No frame is stepped after enabling, so the values set earlier must have been kept and
        // show at once. The attitude is compared in normalized form.
        Assert.Equal((attitude.Normalized, new Vector3(0.5f, 0f, 0f), new Vector3(0f, -1f, 0f), new Vector3(0f, 0f, 0.2f)), (gyro.Attitude, gyro.RotationRate, gyro.Gravity, gyro.UserAcceleration));
    }

    [Fact]
    public void TheOrientationChangesOnTheFrameItIsScripted()
    {
        Driver.SetDeviceOrientation(DeviceOrientation.FaceUp, atFrame: 2);
        Driver.SetDeviceOrientation(DeviceOrientation.LandscapeRight, atFrame: 3);
        var seen = new List<DeviceOrientation>();
        for (var i = 0; i < 3; i++)
        {
            Host.StepFrame();
            seen.Add(DeviceInput.DeviceOrientation);
        }

        // Frame 1 still has the starting orientation, and each change shows in its own frame.
        Assert.Equal([DeviceOrientation.LandscapeLeft, DeviceOrientation.FaceUp, DeviceOrientation.LandscapeRight], seen);
    }
}
