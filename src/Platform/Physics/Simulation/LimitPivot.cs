namespace Platform.Physics.Simulation;

/// <summary>
/// Which side of a hinge a bouncy limit turns about the joint's anchor: the lighter of the solved sides,
/// so the bounce leaves at the authored speed; none for a limit that only holds (a pure angular row).
/// </summary>
internal enum LimitPivot : byte
{
    None,
    A,
    B,
}
