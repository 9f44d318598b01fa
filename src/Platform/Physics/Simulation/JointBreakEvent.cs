namespace Platform.Physics.Simulation;

/// <summary>A joint that broke in the last step, with the force that broke it (N; or the torque, N m).</summary>
internal readonly record struct JointBreakEvent(int Joint, object? Owner, float Force);
