namespace Platform.Input;

/// <summary>The physical orientation of the device, as its sensors report it.</summary>
public enum DeviceOrientation
{
    /// <summary>Not determined (yet).</summary>
    Unknown = 0,

    /// <summary>Upright, the home button at the bottom.</summary>
    Portrait = 1,

    PortraitUpsideDown = 2,

    /// <summary>On its side, upright, the home button on the right.</summary>
    LandscapeLeft = 3,

    /// <summary>On its side, upright, the home button on the left.</summary>
    LandscapeRight = 4,

    /// <summary>Lying flat, the screen facing up.</summary>
    FaceUp = 5,

    /// <summary>Lying flat, the screen facing down.</summary>
    FaceDown = 6,
}
