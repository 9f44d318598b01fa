using Platform.Scenes;

namespace Game.Tests.vehicles.visuals.Fixtures;

/// <summary>
/// Runs a check in every physics step. Added to a car after it was made, it steps after the car's own
/// components, so it sees what they did before the physics world moves anything.
/// </summary>
internal sealed class StepProbe : Behaviour
{
    [NotAuthored]
    public Action? Step { get; set; }

    protected override void PhysicsTick() => Step?.Invoke();
}
