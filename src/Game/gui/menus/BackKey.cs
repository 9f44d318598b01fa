using Platform.Hosting;
using Platform.Input;
using Platform.Timing;

namespace UlvaneEngine.Gui.Menus;

/// <summary>
/// The device back key as the game's readers share it: the menu stack, the HUD's pause and the cutscenes
/// each read it here, and whoever acts on a press consumes it, so one press does one thing. Consuming
/// in the frame of the press also swallows that press's release (a cutscene skipped on the press must not
/// pause on the release). Every reader in a frame sees the same answer once the press is consumed,
/// whatever order they tick in. Main thread only; allocates nothing.
/// </summary>
public static class BackKey
{
    // The frame whose press or release has been used; -1 for none.
    private static int consumedFrame = -1;

    // A press consumed while held: its release, whenever it comes, is consumed too.
    private static bool isReleaseConsumed;

    // The last frame whose key state has been looked at, so a release is matched to its press.
    private static int observedFrame = -1;

    static BackKey() => Host.Started += static _ => Reset();

    /// <summary>True in the frame the back key went down, unless that press has been consumed.</summary>
    public static bool WasPressed
    {
        get
        {
            Observe();
            return DeviceInput.GetKeyDown(DeviceInput.BackKey) && consumedFrame != Time.FrameCount;
        }
    }

    /// <summary>True in the frame the back key came up, unless that release or its press has been consumed.</summary>
    public static bool WasReleased
    {
        get
        {
            Observe();
            return DeviceInput.GetKeyUp(DeviceInput.BackKey) && consumedFrame != Time.FrameCount;
        }
    }

    /// <summary>
    /// Marks this frame's press or release as used; a key still held keeps its coming release from every
    /// reader too. Call it when acting on <see cref="WasPressed"/> or <see cref="WasReleased"/>.
    /// </summary>
    public static void Consume()
    {
        Observe();
        consumedFrame = Time.FrameCount;
        if (DeviceInput.GetKey(DeviceInput.BackKey))
        {
            isReleaseConsumed = true;
        }
    }

    /// <summary>Looks at this frame's key state once; the menu manager calls it every frame so no release goes unseen.</summary>
    internal static void Observe()
    {
        var frame = Time.FrameCount;
        if (frame == observedFrame)
        {
            return;
        }

        observedFrame = frame;
        if (!isReleaseConsumed)
        {
            return;
        }

        if (DeviceInput.GetKeyUp(DeviceInput.BackKey))
        {
            // The release of the consumed press.
            isReleaseConsumed = false;
            consumedFrame = frame;
        }
        else if (!DeviceInput.GetKey(DeviceInput.BackKey) || DeviceInput.GetKeyDown(DeviceInput.BackKey))
        {
            // Its release came in a frame nobody looked at: a later press is a new one.
            isReleaseConsumed = false;
        }
    }

    private static void Reset()
    {
        consumedFrame = -1;
        observedFrame = -1;
        isReleaseConsumed = false;
    }
}
