namespace Platform.Physics.Simulation;

/// <summary>A trigger shape and another shape that began or ended overlapping.</summary>
internal readonly record struct ShapePairEvent(int Trigger, int Other, object? TriggerOwner, object? OtherOwner);
