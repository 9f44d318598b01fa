using Platform.Mathematics;

namespace Platform.Physics.Simulation;

/// <summary>
/// The simulation core on plain data: bodies, shapes, joints and wheels in preallocated arrays,
/// stepped through named stages (predict bounds, find pairs, narrow phase, solve per substep,
/// finish and detect events). It knows nothing of scene objects; owners are opaque tags.
/// Single-threaded and deterministic: every loop runs in index order.
/// </summary>
/// <remarks>
/// <para>
/// The design is in docs/physics.md: the stages and why they come in this order, what is found once a step
/// and what in every substep, the soft and speculative contacts and their constants, warm starting and its
/// 5 cm match, the relaxed pass, impulses kept per substep, and the sign of a normal. A contact row is
/// derived beside <see cref="ContactSolver"/>'s PrepareRow.
/// </para>
/// This file holds the settings and wires the stages in <see cref="Step"/> and <see cref="Solve"/>. Each stage
/// is a file of its own, with the caches it owns beside it:
/// <list type="bullet">
/// <item>the registry of bodies, shapes, joints and wheels: PhysicsCore.Registry.cs, their mass: PhysicsCore.Mass.cs;</item>
/// <item>predicting bounds and placing shapes: PhysicsCore.Bounds.cs (the level's StaticTree);</item>
/// <item>the broad phase: PhysicsCore.BroadPhase.cs (MovingShapeOrder, BodyShapeRuns, LevelLeafCache);</item>
/// <item>the pair filter: PhysicsCore.PairFilter.cs;</item>
/// <item>pairs and manifolds with warm starting: PhysicsCore.Manifolds.cs;</item>
/// <item>the narrow phase: Collide; contacts: ContactSolver; joints: JointSolver; wheels: WheelSolver;</item>
/// <item>integration: PhysicsCore.Integration.cs, and the guards: PhysicsCore.Guards.cs;</item>
/// <item>islands and sleep: PhysicsCore.Sleep.cs (SleepIslands);</item>
/// <item>triggers and events: PhysicsCore.Events.cs (TriggerTracker);</item>
/// <item>query support: PhysicsCore.Queries.cs, and the queries themselves: QueryEngine.</item>
/// </list>
/// </remarks>
internal sealed partial class PhysicsCore
{
    /// <summary>The world body: static colliders belong to it; it never moves.</summary>
    public const int WorldBody = 0;

    /// <summary>Solver substeps per step (4 at 0.02 s: solving at 200 Hz).</summary>
    public int SubstepCount = 4;

    /// <summary>Joint iterations per substep.</summary>
    public int JointIterations = 4;

    /// <summary>Contact stiffness, Hz, and damping ratio of the soft contacts.</summary>
    public float ContactHertz = 30f;

    public float ContactDampingRatio = 10f;

    /// <summary>Fastest speed at which overlapping shapes are pushed apart, m/s.</summary>
    public float MaxPushOutSpeed = 3f;

    /// <summary>Overlap allowed at rest, metres; keeps resting contacts touching without jitter.</summary>
    public float LinearSlop = 0.005f;

    /// <summary>Largest speculative margin of a body, metres (a fast car covers 0.67 m per step at 33 m/s).</summary>
    public float MaxSpeculativeMargin = 1.5f;

    /// <summary>Cosine of the largest turn of a pair's normal from one step to the next that keeps its impulses (about 18°).</summary>
    public float WarmStartNormalCosine = 0.95f;

    /// <summary>Closing speed below which contacts do not bounce, m/s.</summary>
    public float BounceThreshold = 1f;

    /// <summary>Speeds under which a body counts as at rest (m/s, rad/s) and how long it must stay so to sleep, s.</summary>
    public float SleepLinearSpeed = 0.05f;

    public float SleepAngularSpeed = 0.05f;
    public float TimeToSleep = 0.5f;

    /// <summary>A pair counts as touching from this separation down, metres (a little above the resting overlap).</summary>
    public float TouchDistance = 0.01f;

    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Fastest a body may leave a step, m/s and rad/s: a last safety, not the physics.</summary>
    public float MaxLinearSpeed = 150f;

    public float MaxAngularSpeed = 200f;

    /// <summary>The joints this step's solve works on (in use, whole, a side awake), in slot order; kept by the joint solver.</summary>
    public JointRow[] JointRows = new JointRow[16];

    public int JointRowCount;

    /// <summary>The wheels this step's substeps work on (in use, on a moving body), in the order the wheel solver takes them.</summary>
    public int[] WheelOrder = new int[32];

    public int WheelOrderCount;

    /// <summary>
    /// The manifolds this step's solve works on (a side awake), in manifold order; kept by the contact solver.
    /// Room for as many as the manifolds start with, so a pile-up mid-match does not grow it.
    /// </summary>
    public ContactRow[] ContactRows = new ContactRow[256];

    public int ContactRowCount;

    // The last step's substep length, seconds: the solvers' kept impulses are per substep of that length.
    private float lastSubstepLength;

    public PhysicsCore()
    {
        Array.Fill(LayerMasks, -1);
        Bodies[WorldBody] = new BodyState
        {
            InUse = true,
            Kind = BodyKind.Static,
            DetectCollisions = true,
            Rotation = Quaternion.Identity,
            StartRotation = Quaternion.Identity,
            StartRotationInverse = Quaternion.Identity,
            DeltaRotation = Quaternion.Identity,
            InertiaRotation = Quaternion.Identity,
        };
    }

    /// <summary>Duration of the last step, seconds.</summary>
    public float StepTime { get; private set; } = 0.02f;

    /// <summary>Advances the world by dt seconds; events of the step are left in the output lists.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        StepTime = dt;
        BeganPairs.Clear();
        TriggerEntered.Clear();
        TriggerExited.Clear();
        BrokenJoints.Clear();
        CappedBodies.Clear();
        ResetBodies.Clear();

        PrepareBodies(dt);
        PredictBounds(dt);
        FindPairsAndCollide();
        DetectTriggers();
        WheelSolver.Cast(this);
        Solve(dt);
        FinishBodies(dt);
        RaiseEvents();
    }

    /// <summary>Substepped solve: integrate velocities, warm start, solve, integrate poses, relax; then restitution.</summary>
    internal void Solve(float dt)
    {
        var substeps = Math.Max(1, SubstepCount);
        var h = dt / substeps;
        var contactSoftness = new Softness(MathF.Min(ContactHertz, 0.25f / h), ContactDampingRatio, h);
        var jointSoftness = new Softness(2f * ContactHertz, 2f, h);
        // Impulses are kept per substep: a different substep length carries them over in proportion.
        var impulseRatio = lastSubstepLength > 0f ? h / lastSubstepLength : 1f;
        lastSubstepLength = h;
        // Joints first: a partner they wake is solved by the contacts too.
        JointSolver.Prepare(this, impulseRatio);
        ContactSolver.Prepare(this, impulseRatio);
        WheelSolver.Prepare(this, h);
        PrepareSubsteps(h);

        for (var step = 0; step < substeps; step++)
        {
            IntegrateVelocities(h);
            WheelSolver.IntegrateSpin(this);
            if (step == 0)
            {
                // Later substeps keep the rows and separations of the last relax pass: the poses have not moved since.
                JointSolver.PrepareRows(this, stepStart: true);
                ContactSolver.UpdateSeparations(this);
            }

            JointSolver.WarmStart(this);
            ContactSolver.WarmStart(this);
            // Joints are few and carry light parts on heavy bodies: they get extra iterations.
            JointSolver.Solve(this, h, jointSoftness, useBias: true, JointIterations);

            ContactSolver.Solve(this, h, contactSoftness, useBias: true);
            WheelSolver.Solve(this, h, first: step == 0);
            IntegratePositions(h);
            JointSolver.PrepareRows(this, stepStart: false);
            ContactSolver.UpdateSeparations(this);
            JointSolver.Solve(this, h, jointSoftness, useBias: false, JointIterations);

            ContactSolver.Solve(this, h, contactSoftness, useBias: false);
            WheelSolver.SolveFriction(this, h, first: false);
        }

        ContactSolver.ApplyRestitution(this);
        ContactSolver.Finish(this);
        JointSolver.Finish(this, h);
        WheelSolver.Finish(this, dt);
    }

    /// <summary>Grows the array (doubling at least, keeping its items) to hold needed items; allocates only when it grows.</summary>
    internal static void EnsureCapacity<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }
}
