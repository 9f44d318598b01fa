namespace Platform.UI;

/// <summary>Where a canvas lies.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over everything, in screen pixels: canvas units are pixels divided by the scale factor.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>In front of its camera, at the plane distance, filling the camera's viewport.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle placed in the world like any object, seen through its event camera.</summary>
    WorldSpace = 2,
}
