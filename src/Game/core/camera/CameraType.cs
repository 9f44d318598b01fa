namespace UlvaneEngine.Camera;

/// <summary>The slot a camera controller fills in the camera interface.</summary>
public enum CameraType
{
    None = 0,
    FirstPerson = 1,
    ThirdPerson = 2,
}
