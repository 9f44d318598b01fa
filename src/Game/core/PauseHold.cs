using Platform.Timing;

namespace UlvaneEngine.Core;

/// <summary>
/// One owner's pause of the game (a pause menu's): taking it stops the time scale and remembers what the scene
/// ran at; releasing it gives that back, so a scene that was slowed down or held still by something else (a
/// tutorial page) finds it as it was. When the time scale has been set since (a level load starts the next
/// scene at 1), the release leaves it alone. Taking and releasing twice does nothing more. Main thread only.
/// </summary>
public sealed class PauseHold
{
    private float sceneTimeScale = 1f;

    /// <summary>Whether the pause is taken and not yet released.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Pauses the game (time scale 0), remembering the time scale it had.</summary>
    public void Take()
    {
        if (IsHeld)
        {
            return;
        }

        sceneTimeScale = Time.TimeScale;
        UlvaneCore.IsPaused = true;
        IsHeld = true;
    }

    /// <summary>Gives the scene its time scale back, unless someone has set the time scale since the pause.</summary>
    public void Release()
    {
        if (!IsHeld)
        {
            return;
        }

        IsHeld = false;
        if (Time.TimeScale == 0f)
        {
            Time.TimeScale = sceneTimeScale;
        }
    }
}
