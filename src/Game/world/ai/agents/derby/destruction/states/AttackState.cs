using Platform.Scenes;
using Quarvel.AI.Agents.Derby.Base;
using Quarvel.AI.Agents.Derby.Base.States;
using Quarvel.AI.Profiles;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace Quarvel.AI.Agents.Derby.Destruction.BehaviourStates;

/// <summary>
/// The destruction driver's attack: the approach at its target; after a contact with the target it backs
/// off to 10 m, and when another car hits it while its health is critical for its profile it flees for
/// 10 s. Both reactions come from the damage notifications, so the state listens to them only while it is
/// current.
/// </summary>
public class AttackState : ApproachState
{
    // Backing off after a contact ends this far from the target, m.
    private const float BackOffDistance = 10f;

    private const float FleeTime = 10f;

    /// <summary>The owner as a destruction driver, kept on entry.</summary>
    protected DestructionDerbyCarAI? ddOwner;

    private readonly DerbyCarAI.CarCollisionEventHandler targetHitHandler;
    private readonly VehicleDamage.DamagedEventHandler hitByCarHandler;
    private VehicleDamage? followedDamage;
    private bool isCurrent;

    public AttackState()
    {
        targetHitHandler = OnTargetHit;
        hitByCarHandler = OnHitByCar;
    }

    /// <summary>Keeps the owner and starts listening to its target contacts and to hits by vehicles.</summary>
    public override void Enter()
    {
        base.Enter();
        ddOwner = Owner as DestructionDerbyCarAI;
        if (ddOwner is null)
        {
            return;
        }

        ddOwner.OnTargetHit += targetHitHandler;
        var car = ddOwner.Car;
        var damage = car.IsAlive() ? ((Vehicle)car!).VehicleDamage : null;

        // The damage's event is followed from the first entry on and its hits taken only while this state
        // is current: adding and removing a handler on an event of several handlers makes a new delegate
        // list each time, and the driver goes in and out of this state with every reverse.
        if (!ReferenceEquals(damage, followedDamage))
        {
            StopFollowingDamage();
            if (damage.IsAlive())
            {
                damage!.OnDamagedByVehicle += hitByCarHandler;
                followedDamage = damage;
            }
        }

        isCurrent = true;
    }

    /// <summary>Stops listening.</summary>
    public override void Exit()
    {
        base.Exit();
        isCurrent = false;
        if (ddOwner is not null)
        {
            ddOwner.OnTargetHit -= targetHitHandler;
        }
    }

    /// <summary>A contact with the target's car: back away, steering away from it, until 10 m from it or 3 s have passed.</summary>
    public void OnTargetHit(Car? target)
    {
        var owner = ddOwner;
        if (owner is null || target is null || owner.TargetRelationship?.Target != target)
        {
            return;
        }

        owner.StateMachine.ChangeState(owner.TakeUnstuckState(true, BackOffDistance));
    }

    /// <summary>A hit by a vehicle that is not the target while the health is critical: flee for 10 s, unless already fleeing.</summary>
    public void OnHitByCar(DamageInformation dmgInfo)
    {
        var owner = ddOwner;
        if (owner is null || !isCurrent)
        {
            return;
        }

        var inflicter = dmgInfo.Inflicter;
        var inflicterTransform = inflicter.IsAlive() ? inflicter!.Transform : null;
        if (inflicterTransform == owner.Target || !IsAtCriticalHealth())
        {
            return;
        }

        if (owner.StateMachine.CurrentState is not FleeState)
        {
            owner.StateMachine.ChangeState(owner.TakeFleeState(FleeTime));
        }
    }

    private void StopFollowingDamage()
    {
        if (followedDamage is not null)
        {
            followedDamage.OnDamagedByVehicle -= hitByCarHandler;
            followedDamage = null;
        }
    }

    /// <summary>
    /// Whether the own car's health share is critical for the profile's aggressiveness: below 0.8 for
    /// <see cref="AggressivenessLevel.Mild"/>, below 0.5 for <see cref="AggressivenessLevel.Normal"/>,
    /// never for <see cref="AggressivenessLevel.Aggressive"/> nor without a profile.
    /// </summary>
    public bool IsAtCriticalHealth()
    {
        var owner = ddOwner;
        var profile = owner?.DriverProfile;
        var car = owner?.Car;
        var damage = car.IsAlive() ? ((Vehicle)car!).VehicleDamage : null;
        if (!profile.IsAlive() || !damage.IsAlive() || damage!.MaxHealth <= 0f)
        {
            return false;
        }

        var share = damage.Health / damage.MaxHealth;
        return profile!.Aggressiveness switch
        {
            AggressivenessLevel.Mild => share < 0.8f,
            AggressivenessLevel.Normal => share < 0.5f,
            _ => false,
        };
    }
}
