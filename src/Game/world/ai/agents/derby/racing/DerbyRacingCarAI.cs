using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.AI.Agents.Derby.Base;
using Quarvel.AI.Agents.Derby.Racing.States;
using Quarvel.AI.Profiles;
using UlvaneEngine.Core;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;
using PathComponent = Quarvel.AI.Pathing.Path;

namespace Quarvel.AI.Agents.Derby.Racing;

/// <summary>
/// The race driver: follows a looped path node by node, moving on once within reach of the current node,
/// and sets throttle and brake from a cornering assessment of its speed, the angle to the node and the
/// time it would need to get there, so it brakes for sharp corners it is about to reach and eases off for
/// milder ones. Its tuning comes from the AI manager by difficulty, scaled at the first frame by the
/// profile's aggressiveness.
/// </summary>
public class DerbyRacingCarAI : DerbyCarAI
{
    // The race driver's car is far tougher than its levels say: armour above the garage's maximum.
    private const int ArmorBonus = 25;

    /// <summary>Index of the current node.</summary>
    protected int nodeIndex;

    protected PathComponent? path;

    /// <summary>The last computed time to reach the target, s (infinite for a standing car).</summary>
    protected float estArrivalTime;

    protected float motorInput;
    protected float brakeInput;

    /// <summary>The last step's steering, degrees.</summary>
    protected float steerAngle;

    /// <summary>The last cornering assessment.</summary>
    [NotAuthored]
    public float AggressionAssessment;

    /// <summary>The driver's own tuning record.</summary>
    [NotAuthored]
    public RaceCarAISettings Settings = new();

    /// <summary>The path driven; setting it starts at node 0 (or node 1 when node 0 is already within reach).</summary>
    [NotAuthored]
    public PathComponent? Path
    {
        get => path;
        set
        {
            path = value;
            nodeIndex = 0;
            UpdateNode();
        }
    }

    /// <summary>Index of the current node.</summary>
    public int NodeIndex => nodeIndex;

    /// <summary>The current node, or null without a path of nodes.</summary>
    public Transform? Node => GetNode(nodeIndex);

    /// <summary>The node after the current one, or null without a path of nodes.</summary>
    public Transform? NextNode => GetNode(nodeIndex + 1);

    /// <summary>The last computed time to reach the target, s.</summary>
    public float EstArrivalTime => estArrivalTime;

    /// <summary>The throttle the last step computed.</summary>
    public float LastMotorInput => motorInput;

    /// <summary>The brake the last step computed.</summary>
    public float LastBrakeInput => brakeInput;

    /// <summary>The steering the last step computed, degrees.</summary>
    public float LastSteerAngle => steerAngle;

    /// <summary>
    /// Whether the car stands on every wheel it still has (at least one): the race driver's "grounded". A
    /// broken wheel, whose collider has shrunk or whose axle dropped onto the body, may never touch again.
    /// </summary>
    public static bool IsOnIntactWheels(Car car)
    {
        ArgumentNullException.ThrowIfNull(car);
        var any = false;
        foreach (var wheel in car.WheelData)
        {
            if (wheel.IsBroken)
            {
                continue;
            }

            if (!wheel.IsGrounded)
            {
                return false;
            }

            any = true;
        }

        return any;
    }

    /// <summary>As setting <see cref="Path"/>.</summary>
    public void SetPath(PathComponent? newPath) => Path = newPath;

    /// <summary>The node at <paramref name="index"/>, node 0 beyond the last; null without a path of nodes.</summary>
    public Transform? GetNode(int index)
    {
        var current = path;
        if (!current.IsAlive())
        {
            return null;
        }

        var nodes = current!.Nodes;
        if (nodes.Count == 0)
        {
            return null;
        }

        return (uint)index < (uint)nodes.Count ? nodes[index] : nodes[0];
    }

    /// <summary>Moves on by one node (back to 0 after the last) when the current one is within reach, then aims at the current node.</summary>
    public void UpdateNode()
    {
        var node = Node;
        if (node is null)
        {
            return;
        }

        if (Vector3.Distance(Transform.Position, node.Position) < Settings.NodeReachDistance)
        {
            nodeIndex++;
            if (nodeIndex >= path!.Nodes.Count)
            {
                nodeIndex = 0;
            }

            node = Node!;
        }

        Target = node;
    }

    /// <summary>Whether <paramref name="node"/> is within <see cref="RaceCarAISettings.NodeReachDistance"/>.</summary>
    public bool IsNodeReached(Transform node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Vector3.Distance(Transform.Position, node.Position) <= Settings.NodeReachDistance;
    }

    /// <summary>
    /// The race rule: at the node at full throttle, less throttle as the cornering assessment passes
    /// <see cref="RaceCarAISettings.ReduceMotorAtAggro"/> and full brake above
    /// <see cref="RaceCarAISettings.BrakeAtAggro"/>; while the node is behind, the reverse turns of the
    /// shared rule without the obstacle probe. Without a target the inputs stay as they are.
    /// </summary>
    public override void DriveToTarget()
    {
        var car = Car;
        if (!Target.IsAlive() || !car.IsAlive())
        {
            return;
        }

        var settings = Settings;
        var angle = AcuteAngleTowardsTarget;
        var absAngle = MathF.Abs(angle);
        steerAngle = angle;
        motorInput = 1f;
        brakeInput = 0f;

        // A standing car never arrives: division by 0 gives infinity, which clamps K to 1 below.
        estArrivalTime = DistanceToTarget / car!.SpeedMs;
        var k = float.IsNaN(estArrivalTime) ? 1f : Mathf.Clamp01(estArrivalTime / settings.EtaResponseTime);
        AggressionAssessment = (1f - k) * absAngle * car.SpeedKmh;
        if (absAngle < settings.NonCareAngle)
        {
            AggressionAssessment = MathF.Max(0f, AggressionAssessment - ((settings.NonCareAngle - absAngle) * settings.AggroReductionPerNonCareDegree));
        }

        if (AggressionAssessment > settings.BrakeAtAggro)
        {
            brakeInput = 1f;
            motorInput = 0f;
        }
        else if (AggressionAssessment >= 0f && AggressionAssessment >= settings.ReduceMotorAtAggro)
        {
            motorInput = 1f - ((AggressionAssessment - settings.ReduceMotorAtAggro) / 100f * settings.MotorReductionPer100Aggro);
        }

        if (IsTargetBehind)
        {
            if (turnAction == ReverseTurnAction.None)
            {
                turnAction = RandomSource.Range(0, 4) == 0 ? ReverseTurnAction.Turn180 : ReverseTurnAction.WideTurn;
            }

            if (turnAction == ReverseTurnAction.WideTurn)
            {
                steerAngle = SignOf(angle) * car.MaxSteeringAngle;
            }
            else
            {
                motorInput = -motorInput;
                steerAngle = -steerAngle;
            }
        }
        else
        {
            turnAction = ReverseTurnAction.None;
        }

        car.BrakeInput = brakeInput;
        car.SetMotorInput(motorInput);
        car.SteerInputAngle = steerAngle;
    }

    /// <summary>The derby set-up, then default settings.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        Settings = new RaceCarAISettings();
    }

    /// <summary>The damage subscriptions; the settings scaled by the profile's aggressiveness; then path following.</summary>
    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (DriverProfile.IsAlive())
        {
            switch (DriverProfile!.Aggressiveness)
            {
                case AggressivenessLevel.Aggressive:
                    Settings.BrakeAtAggro *= 1.25f;
                    Settings.EtaResponseTime *= 0.8f;
                    break;
                case AggressivenessLevel.Mild:
                    Settings.BrakeAtAggro *= 0.75f;
                    Settings.EtaResponseTime *= 1.3f;
                    break;
            }
        }

        StateMachine.ChangeState(new PathFollowingState(0f));
    }

    /// <summary>
    /// The levels from the difficulty; the settings interpolated by the AI manager; then 25 armour levels
    /// more, beyond the usual maximum, to be applied with the rest.
    /// </summary>
    public override void SetDifficulty(float normalizedDifficulty)
    {
        base.SetDifficulty(normalizedDifficulty);
        var manager = AIManager.Instance;
        if (manager.IsAlive())
        {
            Settings = manager!.GetRaceCarAISettings(normalizedDifficulty);
        }
        else
        {
            Manager<AIManager>.LogWarning("No AIManager in the scene; race driver \"" + SceneObject.Name + "\" keeps its settings.", this);
        }

        var configurator = advancedCar.IsAlive() ? advancedCar!.Configurator : null;
        if (configurator.IsAlive())
        {
            var levels = configurator!.UpgradeLevels;
            levels.Armor += ArmorBonus;
            configurator.UpgradeLevels = levels;
        }
    }
}
