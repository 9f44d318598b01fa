using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.AI.Agents.Derby.Base;
using Quarvel.AI.Agents.Derby.Base.States;
using Quarvel.AI.Agents.Derby.Destruction.BehaviourStates;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;
using UlvaneEngine.Tools.StateMachine;
using Quarvel.GameModes;
using UlvaneEngine.Gameplay.GameMode;

namespace Quarvel.AI.Agents.Derby.Destruction;

/// <summary>
/// The destruction derby's driver: keeps one relationship with every other car of the match, each with an
/// aggro value, and rams the car whose aggro last rose strictly above the target's. Aggro grows every 2 s
/// with how long the other car has gone without touching a vehicle and how much health it has lost, and
/// when that car damages this one; a hit by the current target takes a quarter off. It backs off after
/// each contact with its target and flees when hit by another car while its health is critical.
/// </summary>
public partial class DestructionDerbyCarAI : DerbyCarAI
{
    protected const float aggroPerDamagePercentReceived = 5f;
    protected const float aggroPerTargetHealthPercentLeft = 2f;
    protected const float aggroPerContactTimeSecond = 2f;

    // The health given per unit of difficulty: difficulty 1 makes a 200-point car.
    private const float HealthPerDifficulty = 200f;

    /// <summary>Seconds of scaled frame time since the last relationship update.</summary>
    protected float currentTime;

    /// <summary>Seconds between relationship updates.</summary>
    public float RelationshipUpdateInterval = 2f;

    /// <summary>One relationship per other car, made empty at creation.</summary>
    protected Dictionary<Vehicle, Relationship> relationshipsByVehicle = new();

    /// <summary>The relationship of the current target, or null.</summary>
    [NotAuthored]
    public Relationship? TargetRelationship { get; protected set; }

    /// <summary>The relationships by car (read-only view).</summary>
    public IReadOnlyDictionary<Vehicle, Relationship> Relationships => relationshipsByVehicle;

    /// <summary>The derby set-up, then an empty relationship map.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        relationshipsByVehicle = new Dictionary<Vehicle, Relationship>();
    }

    /// <summary>The damage subscriptions, then the attack state, then a first relationship update that picks the first target.</summary>
    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        StateMachine.ChangeState(GetAttackState());
        UpdateRelationships();
    }

    /// <summary>Each frame: every <see cref="RelationshipUpdateInterval"/> seconds of scaled time, the relationship update.</summary>
    protected override void Tick()
    {
        currentTime += Time.DeltaTime;
        if (currentTime >= RelationshipUpdateInterval)
        {
            currentTime = 0f;
            UpdateRelationships();
        }
    }

    /// <summary>The aggro update of every other car of the running destruction mode, in the mode's list order; nothing under another mode.</summary>
    public void UpdateRelationships()
    {
        var manager = GameModeManager.Instance;
        var mode = manager.IsAlive() ? manager!.GetGameMode<DestructionDerbyGameMode>() : null;
        if (mode is null)
        {
            return;
        }

        var ownCar = Car;
        foreach (var car in mode.SpawnedCars)
        {
            if (car.IsAlive() && car != ownCar)
            {
                UpdateAggro(car, mode);
            }
        }
    }

    /// <summary>A fresh relationship with every other car of the running mode, each starting at a random aggro of 0 to 50.</summary>
    public void SetupRelationships()
    {
        var manager = GameModeManager.Instance;
        var mode = manager.IsAlive() ? manager!.GameMode as DestructionDerbyGameMode : null;
        if (mode is null)
        {
            return;
        }

        var ownCar = Car;
        foreach (var car in mode.SpawnedCars)
        {
            if (car.IsAlive() && car != ownCar)
            {
                AddCarRelationship(car, RandomSource.Range(0f, 50f));
            }
        }
    }

    /// <summary>
    /// The periodic aggro change for <paramref name="otherCar"/>: 0 when it is wrecked, else up by 2 per
    /// second since it last touched a vehicle and by 2 × the share of health it has lost; then it may
    /// take over as the target.
    /// </summary>
    public virtual void UpdateAggro(Car otherCar, DestructionDerbyGameMode gameMode)
    {
        ArgumentNullException.ThrowIfNull(gameMode);
        RaiseAggro(otherCar, IsWrecked(otherCar) ? 0f : gameMode.GetContactTime(otherCar));
    }

    /// <summary>Stores a new relationship with <paramref name="car"/>, replacing any earlier one.</summary>
    public virtual void AddCarRelationship(Car car, float startingAggro)
    {
        ArgumentNullException.ThrowIfNull(car);
        relationshipsByVehicle[car] = new Relationship { Target = car, Aggro = startingAggro };
    }

    /// <summary>A new attack state; the endless driver makes its own.</summary>
    public virtual State<DerbyCarAI> GetAttackState() => new AttackState();

    /// <summary>Makes <paramref name="relationship"/> the target when there is none yet or its aggro is strictly above the target's.</summary>
    public void PrioritizeRelationship(Relationship relationship)
    {
        ArgumentNullException.ThrowIfNull(relationship);
        if (TargetRelationship is null || relationship.Aggro > TargetRelationship.Aggro)
        {
            TargetRelationship = relationship;
            Target = relationship.Target.IsAlive() ? relationship.Target!.Transform : null;
        }
    }

    /// <summary>
    /// A hit by another car: a relationship with it when there is none; a hit by the current target takes
    /// a quarter off its aggro, any other hit adds 5 × the damage over the own maximum health; then it may
    /// take over as the target. Hits by anything that is not a car change nothing.
    /// </summary>
    public override void OnDamagedByVehicle(DamageInformation dmgInfo)
    {
        if (dmgInfo.Inflicter is Car inflicter && inflicter.IsAlive())
        {
            if (!relationshipsByVehicle.TryGetValue(inflicter, out var relationship))
            {
                AddCarRelationship(inflicter, 0f);
                relationship = relationshipsByVehicle[inflicter];
            }

            if (TargetRelationship is not null && TargetRelationship.Target == inflicter)
            {
                relationship.Aggro *= 0.75f;
            }
            else
            {
                relationship.Aggro += aggroPerDamagePercentReceived * Share(dmgInfo.Damage, OwnMaxHealth());
            }

            PrioritizeRelationship(relationship);
        }

        base.OnDamagedByVehicle(dmgInfo);
    }

    /// <summary>
    /// The levels from the difficulty, applied at once, then a maximum health (and health) of
    /// 200 × difficulty, not clamped.
    /// </summary>
    public override void SetDifficulty(float normalizedDifficulty)
    {
        base.SetDifficulty(normalizedDifficulty);
        var car = advancedCar;
        if (!car.IsAlive())
        {
            return;
        }

        if (car!.Configurator.IsAlive())
        {
            car.Configurator!.ApplyCarPreset();
        }

        var damage = ((Vehicle)car).VehicleDamage;
        if (damage.IsAlive())
        {
            damage!.MaxHealth = HealthPerDifficulty * normalizedDifficulty;
        }
    }

    /// <summary>Developer operation: a flee of 10 s.</summary>
    public void TestFlee() => StateMachine.ChangeState(new FleeState(10f));

    /// <summary>
    /// The periodic aggro rule with the other car's contact time, in seconds: 0 for a wrecked car, else
    /// up by 2 × the contact time and 2 × the share of health lost; then it may take over as the target.
    /// A car without a relationship is left alone.
    /// </summary>
    internal void RaiseAggro(Car otherCar, float contactTime)
    {
        if (!relationshipsByVehicle.TryGetValue(otherCar, out var relationship))
        {
            return;
        }

        if (IsWrecked(otherCar))
        {
            relationship.Aggro = 0f;
        }
        else
        {
            var damage = ((Vehicle)otherCar).VehicleDamage;
            var healthLost = damage.IsAlive() ? 1f - Share(damage!.Health, damage.MaxHealth) : 0f;
            relationship.Aggro += (aggroPerContactTimeSecond * contactTime) + (aggroPerTargetHealthPercentLeft * healthLost);
        }

        PrioritizeRelationship(relationship);
    }

    private static bool IsWrecked(Car car)
    {
        var damage = ((Vehicle)car).VehicleDamage;
        return damage.IsAlive() && damage!.Health <= 0f;
    }

    private float OwnMaxHealth()
    {
        var damage = advancedCar.IsAlive() ? ((Vehicle)advancedCar!).VehicleDamage : null;
        return damage.IsAlive() ? damage!.MaxHealth : 0f;
    }

    // A car of no maximum health (difficulty 0) would make the share infinite.
    private static float Share(float part, float whole) => whole > 0f ? part / whole : 0f;
}
