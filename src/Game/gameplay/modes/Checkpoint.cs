using Platform.Physics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Quarvel.GameModes;

/// <summary>
/// A checkpoint of a race: a trigger that serves every car and stays, raising <see cref="OnCarEntered"/>
/// for each collider of a car that enters (a car of several colliders raises it several times; the race
/// ignores the repeats). It keeps the cars' colliders that are inside, so a race can tell a car's first
/// collider in from the ones that follow it in the same pass.
/// </summary>
public class Checkpoint : Trigger
{
    // Colliders of cars that entered and have not left; a destroyed one is dropped when next counted.
    private readonly List<Collider> collidersInside = [];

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

    /// <summary>
    /// How many colliders of <paramref name="car"/> are inside now: those that entered, have not left, are
    /// enabled and still belong to the car (a part that broke off inside no longer counts).
    /// </summary>
    internal int CountCollidersInside(AdvancedCar car)
    {
        var count = 0;
        for (var i = collidersInside.Count - 1; i >= 0; i--)
        {
            var collider = collidersInside[i];
            if (!collider.IsAlive())
            {
                collidersInside.RemoveAt(i);
            }
            else if (collider.Enabled && ReferenceEquals(CarOf(collider), car))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The trigger's firing, then the car whose body the collider belongs to, when there is one.</summary>
    protected override void OnTriggered(Collider otherCollider)
    {
        base.OnTriggered(otherCollider);
        var car = CarOf(otherCollider);
        if (car is not null)
        {
            if (!collidersInside.Contains(otherCollider))
            {
                collidersInside.Add(otherCollider);
            }

            OnCarEntered?.Invoke(car, this);
        }
    }

    /// <summary>A collider left: it is no longer inside.</summary>
    protected override void OnVolumeExit(Collider other)
    {
        base.OnVolumeExit(other);
        collidersInside.Remove(other);
    }

    private static AdvancedCar? CarOf(Collider? collider) => collider.OrNull()?.AttachedRigidbody.OrNull()?.GetComponent<AdvancedCar>().OrNull();
}
