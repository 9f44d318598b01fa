using TestKit;
using UlvaneEngine.Camera;

namespace Game.Tests.Core.Cameras.Fixtures;

/// <summary>A camera controller that writes "Name.Activated" and "Name.Deactivated" to <see cref="Log"/>.</summary>
public sealed class RecordingController : CameraController
{
    /// <summary>The log of the running test; each test sets it.</summary>
    public static CallLog Log { get; set; } = new();

    public override void OnCameraActivated() => Log.Add(Name + ".Activated");

    public override void OnCameraDeactivated() => Log.Add(Name + ".Deactivated");
}
