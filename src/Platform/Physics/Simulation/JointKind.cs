namespace Platform.Physics.Simulation;

/// <summary>The constraint a joint keeps.</summary>
internal enum JointKind : byte
{
    /// <summary>Anchor points together and the relative rotation locked.</summary>
    Fixed,

    /// <summary>Anchor points together and the axes aligned; free (or limited) about the axis.</summary>
    Hinge,
}
