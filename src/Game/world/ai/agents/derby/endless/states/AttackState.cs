using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Platform.Timing;

namespace Quarvel.AI.Agents.Derby.Endless.States;

/// <summary>
/// The endless opponent's attack: the destruction attack, then a swerve to a side drawn at random while
/// the probe ahead finds something nearer than the target and for 0.2 s after it has cleared.
/// </summary>
public class AttackState : Destruction.BehaviourStates.AttackState
{
    // The swerve goes on this long after the obstacle has left the probe, s.
    private const float ExtendedAvoidDuration = 0.2f;

    /// <summary>The side of the swerve under way, +1 or -1; 0 when none is chosen.</summary>
    protected float avoidSteerInput;

    protected float extendedAvoidTime;
    protected bool extendedAvoidEnabled;

    private RaycastHit probeHit;

    /// <summary>The side of the swerve under way; 0 when none.</summary>
    public float AvoidSteerInput => avoidSteerInput;

    /// <summary>The approach step, then the swerve, which replaces the steering that step set.</summary>
    public override void Update()
    {
        base.Update();
        var owner = Owner!;
        var car = owner.Car;
        if (!car.IsAlive())
        {
            return;
        }

        var isBlocked = owner.IsObjectInWay(ref probeHit)
            && Vector3.Distance(owner.Transform.Position, probeHit.Point) <= owner.DistanceToTarget;
        if (isBlocked || extendedAvoidEnabled)
        {
            extendedAvoidEnabled = true;
            if (avoidSteerInput == 0f)
            {
                avoidSteerInput = RandomSource.Range(0, 2) == 1 ? 1f : -1f;
            }

            car.SteerInput = avoidSteerInput;
            if (isBlocked)
            {
                return;
            }

            extendedAvoidTime += Time.DeltaTime;
            if (extendedAvoidTime <= ExtendedAvoidDuration)
            {
                return;
            }

            extendedAvoidEnabled = false;
            extendedAvoidTime = 0f;
        }

        avoidSteerInput = 0f;
    }
}
