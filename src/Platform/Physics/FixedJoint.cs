using Platform.Physics.Simulation;

namespace Platform.Physics;

/// <summary>Holds two bodies (or a body and the world) together at their relative pose when it took hold.</summary>
public sealed class FixedJoint : Joint
{
    internal override JointKind Kind => JointKind.Fixed;
}
