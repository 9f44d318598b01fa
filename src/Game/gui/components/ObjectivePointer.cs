using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gui.Components;

namespace UlvaneEngine.Gui.Hud.Components;

// Inside UlvaneEngine the name Camera is the namespace UlvaneEngine.Camera; this is the engine's camera.
using Camera = Platform.Rendering.Camera;

/// <summary>
/// A HUD arrow that turns, on scaled time, towards its target as seen around the main player: the bearing from
/// the player (at the height where the main camera sees the pointer's screen position) to the target, taken
/// relative to the main camera's yaw and roll. Without a target it turns back to identity; without a main
/// player (or main camera) it keeps its rotation. Main thread only.
/// </summary>
public class ObjectivePointer : GuiComponent
{
    [Authored]
    private Transform? target;

    [Authored]
    private float rotationSpeed = 5f;

    /// <summary>What the arrow points at, or null.</summary>
    public Transform? Target
    {
        get => target.OrNull();
        set => target = value;
    }

    /// <summary>The turning rate per second: each frame closes the fraction scaled frame time × this (at most all) of the turn.</summary>
    public float RotationSpeed
    {
        get => rotationSpeed;
        set => rotationSpeed = value;
    }

    /// <summary>
    /// Turns towards the rotation that points from the main player to the target relative to the main camera's
    /// heading; nothing without a target, a main player or a main camera.
    /// </summary>
    public void UpdateRotation()
    {
        var goal = Target;
        var player = Manager<WorldManager>.Instance?.MainPlayer;
        var camera = Camera.Main;
        if (goal is null || player is null || camera is null)
        {
            return;
        }

        var height = camera.ViewportToWorldPoint(screenPosition).Y;
        var p = player.GetTransform().Position;
        var look = Quaternion.LookRotation(goal.Position - new Vector3(p.X, height, p.Z));

        // The camera's pitch is dropped: the arrow lies in the plane of the HUD, turned by the camera's heading.
        var euler = camera.Transform.LocalEulerAngles;
        var rotation = Quaternion.Inverse(Quaternion.Euler(0f, euler.Y, euler.Z)) * look;
        SetRotation(rotation);
    }

    /// <summary>Turns the world rotation towards <paramref name="rotation"/> by scaled frame time × <see cref="RotationSpeed"/> of the way (at most all of it).</summary>
    public void SetRotation(Quaternion rotation)
    {
        var transform = Transform;
        transform.Rotation = Quaternion.Slerp(transform.Rotation, rotation, Time.DeltaTime * rotationSpeed);
    }

    /// <summary>Points at the target, or turns back to identity without one.</summary>
    protected override void UpdateComponent()
    {
        if (Target is not null)
        {
            UpdateRotation();
        }
        else
        {
            SetRotation(Quaternion.Identity);
        }
    }
}
