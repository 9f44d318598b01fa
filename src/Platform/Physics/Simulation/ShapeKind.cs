namespace Platform.Physics.Simulation;

/// <summary>The geometry of a shape.</summary>
internal enum ShapeKind : byte
{
    /// <summary>A sphere of <see cref="ShapeState.Radius"/>.</summary>
    Sphere,

    /// <summary>A box of <see cref="ShapeState.HalfExtents"/>.</summary>
    Box,

    /// <summary>A segment of half length <see cref="ShapeState.HalfHeight"/> along local y, swept by <see cref="ShapeState.Radius"/>.</summary>
    Capsule,

    /// <summary>A wheel: a sphere at the wheel's current centre that touches other dynamic bodies only; the ground is met by the suspension cast.</summary>
    Wheel,
}
