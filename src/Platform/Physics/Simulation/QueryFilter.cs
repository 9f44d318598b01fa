namespace Platform.Physics.Simulation;

/// <summary>What a query sees: a layer mask, whether triggers count, and one body to ignore.</summary>
internal readonly record struct QueryFilter(int LayerMask, bool HitTriggers, int IgnoreBody = -1);
