namespace Platform.Physics;

/// <summary>Axes along which a body may not move or about which it may not turn (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    /// <summary>Free on every axis.</summary>
    None = 0,

    /// <summary>No motion along world x.</summary>
    FreezePositionX = 2,

    /// <summary>No motion along world y.</summary>
    FreezePositionY = 4,

    /// <summary>No motion along world z.</summary>
    FreezePositionZ = 8,

    /// <summary>No turning about world x.</summary>
    FreezeRotationX = 16,

    /// <summary>No turning about world y.</summary>
    FreezeRotationY = 32,

    /// <summary>No turning about world z.</summary>
    FreezeRotationZ = 64,

    /// <summary>No motion along any axis.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,

    /// <summary>No turning about any axis.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,

    /// <summary>Neither motion nor turning.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}
