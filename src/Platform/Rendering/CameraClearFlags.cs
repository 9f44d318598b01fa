namespace Platform.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, to the sky.</summary>
    Skybox = 1,

    /// <summary>Colour (to the background colour) and depth.</summary>
    SolidColor = 2,

    /// <summary>Depth only: what cameras below drew stays (overlay and GUI cameras).</summary>
    Depth = 3,

    /// <summary>Nothing.</summary>
    Nothing = 4,
}
