using Platform.Mathematics;
using Platform.Physics.Simulation;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// The physics of one host: rigid bodies, colliders, joints and wheels of the scene, stepped in the
/// host's fixed step. <see cref="Step"/> reads what the game changed (transforms moved, colliders
/// added, removed or re-parented), simulates, and writes dynamic bodies back to their transforms;
/// <see cref="RaiseCallbacks"/> then tells the objects: joints broken, contacts begun, volumes entered
/// and exited, in that order. Queries may be called at any time outside the step; they read the
/// scene at the frame's first query and at every step (<see cref="SyncTransforms"/> makes them see a
/// collider moved in between at once). Conventions: SI units, y up, z forward,
/// x right; layer masks have bit n set for layer n. Deterministic for the same inputs.
/// </summary>
/// <remarks>
/// Here the settings, the layers and the step; the other files of the class: .Registration (bodies,
/// colliders and joints joining and leaving), .Sync (the scene read in, the poses written back),
/// .Callbacks (the step's events told to the objects) and .Queries (rays and overlaps).
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> bodies = new(64);
    private readonly List<Collider> colliders = new(256);
    private readonly List<Joint> joints = new(16);

    private bool isStepping;

    public PhysicsWorld()
    {
        Core = new PhysicsCore();

        // The records of a pile-up are there before the first one: contacts in play allocate nothing.
        for (var i = 0; i < PreparedCollisions; i++)
        {
            collisionPool.Add(new Collision(contactStore));
        }
    }

    /// <summary>The world of the current host (set by the host when it is made).</summary>
    public static PhysicsWorld? Active { get; set; }

    /// <summary>Layer mask of every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Layer mask of every layer but "Ignore Raycast" (2): the default of queries.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Gravity, m/s²; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => Core.Gravity;
        set => Core.Gravity = value;
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Solver substeps per step (4 by default).</summary>
    public int SubstepCount
    {
        get => Core.SubstepCount;
        set => Core.SubstepCount = Math.Clamp(value, 1, 32);
    }

    /// <summary>
    /// Fastest a body may leave a step, m/s (150 by default): a last safety against a solver fault, not a
    /// speed limit of play. A body slowed to it is named once in a warning.
    /// </summary>
    public float MaxLinearSpeed
    {
        get => Core.MaxLinearSpeed;
        set => Core.MaxLinearSpeed = float.IsFinite(value) && value > 0f ? value : Core.MaxLinearSpeed;
    }

    /// <summary>Fastest a body may spin leaving a step, rad/s (200 by default); like <see cref="MaxLinearSpeed"/>.</summary>
    public float MaxAngularSpeed
    {
        get => Core.MaxAngularSpeed;
        set => Core.MaxAngularSpeed = float.IsFinite(value) && value > 0f ? value : Core.MaxAngularSpeed;
    }

    internal PhysicsCore Core { get; }

    // ----- Layers -----

    /// <summary>Makes two layers pass through each other (or collide again with ignore false).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
        {
            throw new ArgumentOutOfRangeException(layer1 > 31 || layer1 < 0 ? nameof(layer1) : nameof(layer2), "Layers are 0 to 31.");
        }

        if (ignore)
        {
            Core.LayerMasks[layer1] &= ~(1 << layer2);
            Core.LayerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            Core.LayerMasks[layer1] |= 1 << layer2;
            Core.LayerMasks[layer2] |= 1 << layer1;
        }
    }

    /// <summary>Whether collisions between the two layers are ignored.</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
        {
            throw new ArgumentOutOfRangeException(layer1 > 31 || layer1 < 0 ? nameof(layer1) : nameof(layer2), "Layers are 0 to 31.");
        }

        return (Core.LayerMasks[layer1] & (1 << layer2)) == 0;
    }

    // ----- The step -----

    /// <summary>Advances the world by deltaTime seconds (the host calls it in each fixed step, after the physics ticks).</summary>
    public void Step(float deltaTime)
    {
        if (isStepping)
        {
            throw new InvalidOperationException("PhysicsWorld.Step was called from inside the physics step.");
        }

        isStepping = true;
        try
        {
            Sync(full: true);
            Core.Step(deltaTime);
            ReportGuardedBodies();

            // The bodies' own poses written back move no collider relative to its body.
            var poseVersion = Transform.WatchedPoseVersion;
            WriteBack();
            if (poseVersion == syncedPoseVersion)
            {
                syncedPoseVersion = Transform.WatchedPoseVersion;
            }
        }
        finally
        {
            isStepping = false;
        }
    }
}
