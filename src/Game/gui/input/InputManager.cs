using Platform.Input;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;

namespace UlvaneEngine.Input;

/// <summary>
/// The scene's input manager (transient, one per scene): when it is created it switches the device's
/// gyroscope and multi-touch on for play, when the application quits it switches the gyroscope off, and it
/// tells whether the continue key was pressed in this frame. The game's input manager derives from it and
/// answers lookups of this type. Main thread only.
/// </summary>
public class InputManager : Manager<InputManager>
{
    /// <summary>The continue key: Space (key code 32).</summary>
    public const Key ContinueKey = Key.Space;

    public override bool IsPersistentManager => false;

    /// <summary>
    /// True exactly in the frame in which <see cref="ContinueKey"/> was released, unless an interstitial or
    /// app-open ad is on screen (<see cref="AdManager.IsShowingFullScreenAd"/>); holding the key gives
    /// nothing until it is let go. Main thread, any phase of a frame (between frames it answers for the last
    /// frame's input). Allocates nothing.
    /// </summary>
    public static bool IsContinuePressed()
    {
        // The key first: the ad manager is looked up only in the frame of a release, not every frame.
        if (!DeviceInput.GetKeyUp(ContinueKey))
        {
            return false;
        }

        var adManager = Manager<AdManager>.Instance;
        return adManager is null || !adManager.IsShowingFullScreenAd;
    }

    /// <summary>The creation step: the gyroscope on (when it is off) and multi-touch on. They stay on across scenes.</summary>
    protected override void AwakeManager()
    {
        base.AwakeManager();
        var gyroscope = DeviceInput.Gyro;
        if (!gyroscope.Enabled)
        {
            gyroscope.Enabled = true;
        }

        DeviceInput.MultiTouchEnabled = true;
    }

    /// <summary>The engine's quit callback: the gyroscope off. Multi-touch is left as it is.</summary>
    protected override void OnAppQuitting()
    {
        base.OnAppQuitting();
        DeviceInput.Gyro.Enabled = false;
    }
}
