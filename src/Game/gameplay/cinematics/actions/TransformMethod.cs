namespace Quarvel.Cinematics.Actions;

/// <summary>Where a <see cref="TransformAction"/> takes its target.</summary>
public enum TransformMethod
{
    /// <summary>To the destination's world position and rotation (and local scale when asked).</summary>
    ToDestination = 0,

    /// <summary>By the action's <see cref="TransformAction.TransformAlteration"/>.</summary>
    ByAlteration = 1,

    /// <summary>Turned to face the destination.</summary>
    LookAt = 2,
}
