using Platform.Physics;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Quarvel.GameModes;

/// <summary>
/// A checkpoint of a race: a trigger that serves every car and stays, raising <see cref="OnCarEntered"/>
/// for each collider of a car that enters (a car of several colliders raises it several times; the race
/// ignores the repeats).
/// </summary>
public class Checkpoint : Trigger
{
    /// <summary>Handler of <see cref="OnCarEntered"/>.</summary>
    public delegate void CarEnteredHandler(AdvancedCar car, Checkpoint checkpoint);

    /// <summary>Raised with the car and this checkpoint when a collider of the car enters.</summary>
    public event CarEnteredHandler? OnCarEntered;

    /// <summary>The trigger's set-up, for every car and without destroying itself.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        AutoDestroy = false;
        RestrictToPlayer = false;
    }

    /// <summary>The trigger's firing, then the car whose body the collider belongs to, when there is one.</summary>
    protected override void OnTriggered(Collider otherCollider)
    {
        base.OnTriggered(otherCollider);
        var car = otherCollider.OrNull()?.AttachedRigidbody.OrNull()?.GetComponent<AdvancedCar>().OrNull();
        if (car is not null)
        {
            OnCarEntered?.Invoke(car, this);
        }
    }
}
