/*
 * Feeds orientation readings to the host's input one frame at a time and checks which of them the
 * device manager announces and logs. Readings that settle no orientation, such as face up, and
 * repeats of the current one must pass silently.
 */
using Platform.Input;
using UlvaneEngine.Core;

namespace Game.Tests.Core.Devices;

public sealed class DeviceManagerTests : CoreManagersTestBase
{
    /// <summary>
    /// In the last row the face-up reading is skipped and the second upside-down one repeats the
    /// current value, so four readings add only two announcements.
    /// </summary>
    public static TheoryData<DeviceOrientation[], DeviceOrientation[]> Readings => new()
    {
        // The first reading (landscape left, as the host starts) is announced in the manager's first frame.
        { [], [DeviceOrientation.LandscapeLeft] },
        { [DeviceOrientation.FaceUp, DeviceOrientation.LandscapeLeft], [DeviceOrientation.LandscapeLeft] },
        { [DeviceOrientation.LandscapeRight], [DeviceOrientation.LandscapeLeft, DeviceOrientation.LandscapeRight] },
        { [DeviceOrientation.FaceDown, DeviceOrientation.Unknown, DeviceOrientation.Portrait], [DeviceOrientation.LandscapeLeft, DeviceOrientation.Portrait] },
        { [DeviceOrientation.PortraitUpsideDown, DeviceOrientation.FaceUp, DeviceOrientation.PortraitUpsideDown, DeviceOrientation.LandscapeLeft], [DeviceOrientation.LandscapeLeft, DeviceOrientation.PortraitUpsideDown, DeviceOrientation.LandscapeLeft] },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void EachNewDeterminedOrientationIsAnnouncedOnce(DeviceOrientation[] readings, DeviceOrientation[] expected)
    {
        var announced = new List<DeviceOrientation>();
        // Subscribing must come before the boot, or the announcement of the first frame would be
        // missed.
        DeviceManager.OnDeviceOrientationChanged += announced.Add;
        Boot();
        Host.StepFrame();

        foreach (var reading in readings)
        {
            Host.Input.SetDeviceOrientation(reading);
            Host.StepFrame();
        }

        Assert.Equal(expected, announced);
        // An ignored reading must also leave the manager's current value at the last one
        // announced.
        Assert.Equal(expected[^1], Get<DeviceManager>().DeviceOrientation);
    }

    [Fact]
    public void TheChangeIsLoggedWithTheScreensOrientation()
    {
        Boot();
        Host.StepFrame();
        // Marked after the first frame, so the line for the starting orientation is not searched.
        var mark = Host.Log.Count;

        Host.Input.SetDeviceOrientation(DeviceOrientation.Portrait);
        Host.StepFrame();

        Assert.Contains("Device orientation changed to \"Portrait\" (screen orientation: LandscapeLeft).", LinesSince(mark));
    }
}
