using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.AI.Agents.City;
using Quarvel.World.Traffic.Roads;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Core.Pooling;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace Quarvel.World.Traffic;

/// <summary>
/// Populates a level with traffic from its spawn jobs: after <see cref="StartDelay"/>, every
/// <see cref="CarCleanupInterval"/> it removes the cars each job no longer wants, and every
/// <see cref="CarSpawnInterval"/>, while fewer than <see cref="MaxCars"/> cars live, it puts one car on each
/// free lane that the job offers, at least <see cref="MinimumSpawnDistance"/> from the main player's car.
/// A lane that got a car stays closed until the set of used lanes is cleared, at every fourth spawn tick.
/// Cars come from the pooling manager when <see cref="PoolVehicles"/> is set. A transient manager; its
/// timers count scaled frame time. Main thread only.
/// </summary>
public abstract class TrafficManager : Manager<TrafficManager>
{
    /// <summary>Spawn ticks after which <see cref="occupiedLanes"/> is cleared.</summary>
    protected const int laneFreeCycleMax = 4;

    /// <summary>Speed a spawned civilian car already rolls at along its lane, m/s.</summary>
    private const float SpawnSpeed = 5f;

    /// <summary>The spawn job templates (authored); a copy of each is made at creation.</summary>
    public List<TrafficSpawnJob> SpawnJobTemplates = [];

    /// <summary>Limit of traffic cars over all jobs.</summary>
    public int MaxCars = 15;

    /// <summary>Seconds of scaled time between spawn ticks.</summary>
    public float CarSpawnInterval = 0.5f;

    /// <summary>Seconds of scaled time between clean-ups.</summary>
    public float CarCleanupInterval = 0.5f;

    /// <summary>Seconds of scaled time before the first clean-up and spawn.</summary>
    public float StartDelay;

    /// <summary>Metres: no car is spawned nearer than this to the main player's car.</summary>
    public float MinimumSpawnDistance = 80f;

    /// <summary>Whether cars are taken from (and returned to) the pooling manager's pools.</summary>
    public bool PoolVehicles;

    /// <summary>Lanes that received a car since the last clearing.</summary>
    protected readonly HashSet<Lane> occupiedLanes = new(ReferenceEqualityComparer.Instance);

    /// <summary>True once <see cref="StartDelay"/> has passed.</summary>
    protected bool startDelayDone;

    protected float currentSpawnTime;

    protected float currentCleanupTime;

    protected float currentStartDelay;

    /// <summary>Spawn ticks since <see cref="occupiedLanes"/> was last cleared.</summary>
    protected int laneFreeCycle;

    /// <summary>The live spawn jobs made from <see cref="SpawnJobTemplates"/>, in template order.</summary>
    [NotAuthored]
    public List<TrafficSpawnJob> SpawnJobs { get; private set; } = [];

    /// <summary>Each live traffic car with the job that spawned it.</summary>
    protected Dictionary<Car, TrafficSpawnJob> spawnedCars { get; private set; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>The number of traffic cars over all jobs.</summary>
    public int SpawnedCarCount => spawnedCars.Count;

    /// <summary>Spawn ticks since the used lanes were last cleared (0 to 3).</summary>
    public int LaneFreeCycle => laneFreeCycle;

    public override bool IsPersistentManager => false;

    /// <summary>The job that spawned <paramref name="car"/>, or null when it is no traffic car.</summary>
    public TrafficSpawnJob? GetSpawnJob(Car car) => car is not null && spawnedCars.TryGetValue(car, out var job) ? job : null;

    /// <summary>Whether <paramref name="lane"/> received a car since the used lanes were last cleared.</summary>
    public bool IsLaneOccupied(Lane lane) => occupiedLanes.Contains(lane);

    /// <summary>
    /// Makes a copy of <paramref name="spawnJobTemplate"/> under the manager, pools its cars when
    /// <see cref="PoolVehicles"/> is set, and appends it to <see cref="SpawnJobs"/>. Null, with a warning,
    /// for a missing template.
    /// </summary>
    public TrafficSpawnJob? RegisterSpawnJob(TrafficSpawnJob spawnJobTemplate)
    {
        if (!spawnJobTemplate.IsAlive())
        {
            LogWarning("A spawn job template is missing; it is skipped.", this);
            return null;
        }

        var job = EngineObject.Instantiate(spawnJobTemplate, Transform);
        if (job.CarTemplates.Count == 0)
        {
            LogWarning("SpawnJob " + job.Name + " has no car templates; it spawns nothing.", job);
        }

        if (PoolVehicles)
        {
            PoolVehiclesForSpawnJob(job);
        }

        SpawnJobs.Add(job);
        return job;
    }

    /// <summary>
    /// Registers a pool of the job's <see cref="TrafficSpawnJob.MaxCars"/> instances, without growth, for each
    /// of its car templates that has none yet. Without a pooling manager it warns and pools nothing.
    /// </summary>
    public void PoolVehiclesForSpawnJob(TrafficSpawnJob spawnJob)
    {
        ArgumentNullException.ThrowIfNull(spawnJob);
        var pooling = PoolingManager.Instance;
        if (!pooling.IsAlive())
        {
            LogWarning("Unable to find PoolingManager. Can't pool vehicles for SpawnJob " + spawnJob.Name + ".", this);
            return;
        }

        foreach (var template in spawnJob.CarTemplates)
        {
            if (template.IsAlive() && !pooling!.ContainsTemplate(template.SceneObject))
            {
                pooling.RegisterTemplate(template.SceneObject, (uint)Math.Max(0, spawnJob.MaxCars), false);
            }
        }
    }

    /// <summary>
    /// Takes the car out of its job and of the traffic; with <see cref="PoolVehicles"/> its object goes back to
    /// its pool at once, otherwise it is destroyed. A car destroyed by others is only taken out.
    /// </summary>
    public void DestroyCar(Car car, TrafficSpawnJob spawnJob)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(spawnJob);
        spawnJob.SpawnedCars.Remove(car);
        spawnedCars.Remove(car);
        if (!car.IsAlive())
        {
            return;
        }

        var pooling = PoolVehicles ? PoolingManager.Instance : null;
        if (pooling.IsAlive() && pooling!.ContainsInstance(car.SceneObject))
        {
            pooling.Dispose(car.SceneObject);
        }
        else
        {
            Destroy(car.SceneObject);
        }
    }

    /// <summary><see cref="DestroyCar(Car, TrafficSpawnJob)"/> with the car's job when it is a traffic car; nothing otherwise.</summary>
    public void DestroyCar(Car car)
    {
        if (car is not null && spawnedCars.TryGetValue(car, out var job))
        {
            DestroyCar(car, job);
        }
    }

    /// <summary><see cref="GetClosestFacingLane"/> with 180°.</summary>
    public Lane? GetClosestLane(Transform trans) => GetClosestFacingLane(trans, 180f);

    /// <summary>The lane a civilian driver goes on with when its lane ends without an intersection; null when none fits.</summary>
    public abstract Lane? GetClosestFacingLane(Transform trans, float maxAngle);

    /// <summary>
    /// Puts cars of <paramref name="spawnJob"/> on the free lanes of <paramref name="road"/>, in lane order: one
    /// per lane with two or more nodes, at the midpoint of its first two nodes facing along them, at least
    /// <see cref="MinimumSpawnDistance"/> from the main player's car; at most <paramref name="maxCars"/> on this
    /// road, and never past either car limit. Nothing spawns while there is no main player's car.
    /// </summary>
    public virtual void SpawnTrafficOnRoad(Road road, TrafficSpawnJob spawnJob, int maxCars)
    {
        ArgumentNullException.ThrowIfNull(road);
        ArgumentNullException.ThrowIfNull(spawnJob);
        var player = GetPlayerTransform();
        if (player is null || spawnJob.CarTemplates.Count == 0)
        {
            return;
        }

        var playerPosition = player.Position;
        var spawned = 0;
        foreach (var lane in road.Lanes)
        {
            if (spawnedCars.Count >= MaxCars || spawnJob.SpawnedCars.Count >= spawnJob.MaxCars)
            {
                return;
            }

            if (!lane.IsAlive() || occupiedLanes.Contains(lane) || lane.NodeCount < 2)
            {
                continue;
            }

            var n0 = lane.GetNode(0).Position;
            var n1 = lane.GetNode(1).Position;
            var direction = n1 - n0;
            var position = n0 + (direction * 0.5f);
            if (Vector3.Distance(playerPosition, position) < MinimumSpawnDistance)
            {
                continue;
            }

            var template = spawnJob.CarTemplates[RandomSource.Range(0, spawnJob.CarTemplates.Count)];
            if (!template.IsAlive())
            {
                continue;
            }

            var rotation = direction == Vector3.Zero ? Quaternion.Identity : Quaternion.LookRotation(direction);
            var car = SpawnCar(spawnJob, template, position, rotation);
            if (car is null)
            {
                // The pool had nothing to give: no other lane of the road will fare better this tick.
                return;
            }

            if (spawnJob.DriveAlongRoads)
            {
                StartDriving(car, lane, direction);
            }

            spawnJob.OnCarSpawned?.Invoke(car);
            occupiedLanes.Add(lane);
            spawned++;
            if (spawned >= maxCars)
            {
                return;
            }
        }
    }

    /// <summary>
    /// A car of <paramref name="carTemplate"/> at the position and rotation, listed with the job and the
    /// traffic. With <see cref="PoolVehicles"/> it comes from the template's pool, stopped and at full health;
    /// otherwise (or without a pooling manager) it is a new copy under the manager. Null when the pool has
    /// nothing to give or the template has no car.
    /// </summary>
    public virtual Car? SpawnCar(TrafficSpawnJob spawnJob, Car carTemplate, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(spawnJob);
        ArgumentNullException.ThrowIfNull(carTemplate);
        Car? car;
        var pooling = PoolVehicles ? PoolingManager.Instance : null;
        if (pooling.IsAlive())
        {
            // A pool without growth that ran dry would hand out its instance used longest: a car another job
            // (sharing the template) still drives, which would vanish from its lane. Such a pool gives nothing.
            var pool = pooling!.GetPool(carTemplate.SceneObject);
            if (pool is not null && !pool.AutoExpand && pool.AvailableCount == 0)
            {
                return null;
            }

            var instance = pooling.GetInstance(carTemplate.SceneObject, position, rotation);
            car = instance.IsAlive() ? instance!.GetComponent<Car>() : null;
            if (!car.IsAlive())
            {
                return null;
            }

            // Only a pool whose free instances had all been destroyed can still hand out one in use: keep the lists true.
            if (spawnedCars.Remove(car!, out var previousJob))
            {
                previousJob.SpawnedCars.Remove(car!);
            }

            var body = car!.Rigidbody;
            if (body.IsAlive())
            {
                body!.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }

            var damage = car.VehicleDamage;
            if (damage.IsAlive())
            {
                damage!.ResetHealth();
            }
        }
        else
        {
            car = EngineObject.Instantiate(carTemplate, position, rotation, Transform);
        }

        spawnJob.SpawnedCars.Add(car!);
        spawnedCars[car!] = spawnJob;
        return car;
    }

    /// <summary>Removes the cars of <paramref name="spawnJob"/> that are no longer wanted.</summary>
    public abstract void CleanupCars(TrafficSpawnJob spawnJob);

    /// <summary>Spawns cars of <paramref name="spawnJob"/> where the level offers lanes for it.</summary>
    public abstract void SpawnTraffic(TrafficSpawnJob spawnJob);

    /// <summary>
    /// The creation step: the live jobs from the templates, in order (each pooled when
    /// <see cref="PoolVehicles"/> is set), and an empty car list.
    /// </summary>
    protected override void AwakeManager()
    {
        base.AwakeManager();
        SpawnJobs = new List<TrafficSpawnJob>(SpawnJobTemplates.Count);
        foreach (var template in SpawnJobTemplates)
        {
            RegisterSpawnJob(template);
        }

        spawnedCars = new Dictionary<Car, TrafficSpawnJob>(ReferenceEqualityComparer.Instance);
    }

    /// <summary>Each frame: the start delay, then a clean-up check and a spawn check, on scaled time.</summary>
    protected override void Tick()
    {
        if (!startDelayDone)
        {
            currentStartDelay += Time.DeltaTime;
            if (currentStartDelay < StartDelay)
            {
                return;
            }

            startDelayDone = true;
        }

        UpdateCarCleanup();
        UpdateCarSpawning();
    }

    /// <summary>Every <see cref="CarCleanupInterval"/>: <see cref="CleanupCars"/> for each job in order.</summary>
    protected void UpdateCarCleanup()
    {
        currentCleanupTime += Time.DeltaTime;
        if (currentCleanupTime < CarCleanupInterval)
        {
            return;
        }

        currentCleanupTime = 0f;
        foreach (var job in SpawnJobs)
        {
            if (job.IsAlive())
            {
                CleanupCars(job);
            }
        }
    }

    /// <summary>
    /// The spawn tick: nothing (and no time counted) while <see cref="MaxCars"/> cars live; every
    /// <see cref="CarSpawnInterval"/> the lane cycle advances (clearing the used lanes at its fourth tick), then
    /// each job spawns while it is under its own limit.
    /// </summary>
    protected virtual void UpdateCarSpawning()
    {
        if (spawnedCars.Count >= MaxCars)
        {
            return;
        }

        currentSpawnTime += Time.DeltaTime;
        if (currentSpawnTime < CarSpawnInterval)
        {
            return;
        }

        currentSpawnTime = 0f;
        laneFreeCycle++;
        if (laneFreeCycle >= laneFreeCycleMax)
        {
            occupiedLanes.Clear();
            laneFreeCycle = 0;
        }

        foreach (var job in SpawnJobs)
        {
            if (job.IsAlive())
            {
                UpdateSpawnJob(job);
            }
        }
    }

    /// <summary><see cref="SpawnTraffic"/> when the job has fewer live cars than its limit.</summary>
    protected void UpdateSpawnJob(TrafficSpawnJob spawnJob)
    {
        if (spawnJob.SpawnedCars.Count < spawnJob.MaxCars)
        {
            SpawnTraffic(spawnJob);
        }
    }

    /// <summary>
    /// The engine's destruction step: the cars still out go back to their pools. The pools outlive the level,
    /// so a pooled car left in use would drive on into the next scene.
    /// </summary>
    protected override void OnTeardown()
    {
        base.OnTeardown();
        var pooling = PoolingManager.Instance;
        if (!pooling.IsAlive())
        {
            return;
        }

        foreach (var car in spawnedCars.Keys)
        {
            if (car.IsAlive() && pooling!.ContainsInstance(car.SceneObject))
            {
                pooling.Dispose(car.SceneObject);
            }
        }

        spawnedCars.Clear();
        foreach (var job in SpawnJobs)
        {
            if (job.IsAlive())
            {
                job.SpawnedCars.Clear();
            }
        }
    }

    /// <summary>The main player's car (the main player's controllable), or null.</summary>
    protected static Transform? GetPlayerTransform()
    {
        var world = WorldManager.Instance;
        var player = world.IsAlive() ? world!.MainPlayer : null;
        var controllable = player.IsAlive() ? player!.Controllable : null;
        return controllable.IsAlive() ? controllable!.Transform : null;
    }

    private static void StartDriving(Car car, Lane lane, Vector3 direction)
    {
        var driver = car.SceneObject.GetComponent<CivilianCarAI>() ?? car.SceneObject.AddComponent<CivilianCarAI>();
        driver.Lane = lane;
        driver.LaneNodeIndex = 1;
        driver.Target = lane.GetNode(1);
        var body = car.Rigidbody;
        if (body.IsAlive())
        {
            body!.Velocity = direction.Normalized * SpawnSpeed;
        }

        // A car without a derby car cannot be driven; its driver switched itself off at creation.
        driver.Enabled = driver.Car.IsAlive();
    }
}
