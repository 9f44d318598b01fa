using Platform.Hosting;
using Platform.Input;

namespace UlvaneEngine.Core;

/// <summary>
/// Watches the device's physical orientation each frame and announces each new one (face up, face down
/// and undetermined readings are ignored). The first orientation is announced in the manager's first
/// frame. Persistent; main thread only.
/// </summary>
public class DeviceManager : Manager<DeviceManager>
{
    private static Action<DeviceOrientation>? deviceOrientationChanged;

    private DeviceOrientation deviceOrientation = DeviceOrientation.Unknown;

    // The event is static: a new host starts without the listeners of the last one.
    static DeviceManager() => Host.Started += static _ => deviceOrientationChanged = null;

    /// <summary>Raised with the new device orientation, in the frame step in which the device manager notices it.</summary>
    public static event Action<DeviceOrientation>? OnDeviceOrientationChanged
    {
        add => deviceOrientationChanged += value;
        remove => deviceOrientationChanged -= value;
    }

    public override bool IsPersistentManager => true;

    /// <summary>The last orientation announced; undetermined until the first.</summary>
    public DeviceOrientation DeviceOrientation => deviceOrientation;

    /// <summary>Logs the change and raises <see cref="OnDeviceOrientationChanged"/> with the stored orientation.</summary>
    protected virtual void OnDeviceOrientationChangedInternal()
    {
        UeDebug.LogFormat("Device orientation changed to \"{0}\" (screen orientation: {1}).", deviceOrientation, Screen.Orientation);
        deviceOrientationChanged?.Invoke(deviceOrientation);
    }

    protected override void Tick()
    {
        var reading = DeviceInput.DeviceOrientation;
        if (reading is DeviceOrientation.Unknown or DeviceOrientation.FaceUp or DeviceOrientation.FaceDown || reading == deviceOrientation)
        {
            return;
        }

        deviceOrientation = reading;
        OnDeviceOrientationChangedInternal();
    }
}
