using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A particle effect, simulated but not drawn: while playing it emits particles at
/// <see cref="EmissionRateOverTime"/> per second and in <see cref="Bursts"/> from its position into a cone
/// around its forward axis; each particle moves, falls with <see cref="GravityModifier"/> and dies when it
/// has lived <see cref="StartLifetime"/> seconds. Time is scaled time × <see cref="SimulationSpeed"/>, so a
/// paused game holds every effect. A system that does not loop stops emitting after
/// <see cref="Duration"/> and stops playing once its last particle is gone (then it applies
/// <see cref="StopAction"/>). The "with children" forms act on the particle systems of the active objects
/// below too. Its particle buffer is sized for what a run emits when the system is made (and again when a
/// run starts, should its settings have changed) and is kept from run to run (a stop or a deactivation
/// empties it without giving it back), so playing an effect that exists allocates nothing. Main thread only.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    // Ages and times within this many seconds count as reached, so frame times that add up a hair short
    // still end a particle or a run on the frame that reaches it.
    private const float Tolerance = 1e-5f;

    private const float Gravity = 9.81f;

    [Authored]
    private float duration = 5f;

    [Authored]
    private bool looping = true;

    [Authored]
    private float startLifetime = 5f;

    [Authored]
    private float startSpeed = 5f;

    [Authored]
    private float startSize = 1f;

    [Authored]
    private Color startColor = Color.White;

    [Authored]
    private float gravityModifier;

    [Authored]
    private float simulationSpeed = 1f;

    [Authored]
    private bool playOnAwake = true;

    [Authored]
    private int maxParticles = 1000;

    [Authored]
    private ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;

    [Authored]
    private bool emissionEnabled = true;

    [Authored]
    private float emissionRateOverTime = 10f;

    [Authored]
    private List<ParticleBurst> bursts = new();

    [Authored]
    private float shapeAngle = 25f;

    [Authored]
    private int randomSeed;

    private Slot[] slots = [];
    private int count;
    private bool isPlaying;
    private bool isPaused;
    private double time;
    private double emissionDebt;
    private long startFrame = -1;
    private RandomGenerator? random;
    private bool isSeeded;

    // Whether the lifecycle skips this system's ticks (see SleepIfIdle).
    private bool ticksAsleep;

    private enum Operation
    {
        Play,
        Stop,
        StopAndClear,
        Pause,
        Clear,
    }

    /// <summary>Seconds of one run; a system that does not loop stops emitting after it.</summary>
    public float Duration
    {
        get => duration;
        set => duration = MathF.Max(0.05f, value);
    }

    /// <summary>Whether the runs repeat.</summary>
    public bool Looping
    {
        get => looping;
        set => looping = value;
    }

    /// <summary>How long a particle lives, in seconds.</summary>
    public float StartLifetime
    {
        get => startLifetime;
        set => startLifetime = MathF.Max(0f, value);
    }

    /// <summary>The speed of a new particle, in world units per second.</summary>
    public float StartSpeed
    {
        get => startSpeed;
        set => startSpeed = value;
    }

    /// <summary>The size of a new particle, in world units.</summary>
    public float StartSize
    {
        get => startSize;
        set => startSize = value;
    }

    public Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    /// <summary>The share of gravity (9.81 m/s² downwards) the particles fall with.</summary>
    public float GravityModifier
    {
        get => gravityModifier;
        set => gravityModifier = value;
    }

    /// <summary>Factor on the time of the simulation.</summary>
    public float SimulationSpeed
    {
        get => simulationSpeed;
        set => simulationSpeed = MathF.Max(0f, value);
    }

    /// <summary>Whether the system starts playing when it becomes active.</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>The most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = Math.Max(0, value);
    }

    /// <summary>What the system does to its object when it ends by itself.</summary>
    public ParticleSystemStopAction StopAction
    {
        get => stopAction;
        set => stopAction = value;
    }

    /// <summary>Whether the emission (rate and bursts) is on.</summary>
    public bool EmissionEnabled
    {
        get => emissionEnabled;
        set => emissionEnabled = value;
    }

    /// <summary>Particles emitted per second while emitting.</summary>
    public float EmissionRateOverTime
    {
        get => emissionRateOverTime;
        set => emissionRateOverTime = MathF.Max(0f, value);
    }

    /// <summary>The bursts of each run.</summary>
    public List<ParticleBurst> Bursts
    {
        get => bursts;
        set => bursts = value ?? new List<ParticleBurst>();
    }

    /// <summary>Half the opening angle of the emission cone, in degrees (0: straight along forward).</summary>
    public float ShapeAngle
    {
        get => shapeAngle;
        set => shapeAngle = Mathf.Clamp(value, 0f, 90f);
    }

    /// <summary>The seed of the system's own random numbers; 0 takes one from the host, in the order systems first emit.</summary>
    public int RandomSeed
    {
        get => randomSeed;
        set => randomSeed = value;
    }

    /// <summary>True while the system runs (emitting, or waiting for its last particles after its duration).</summary>
    public bool IsPlaying => isPlaying;

    /// <summary>True while playing within its duration (always, for a looping system).</summary>
    public bool IsEmitting => isPlaying && (looping || time < duration - Tolerance);

    /// <summary>True while paused: nothing moves or ages until it plays again.</summary>
    public bool IsPaused => isPaused;

    /// <summary>True when neither playing nor paused and no particle is alive.</summary>
    public bool IsStopped => !isPlaying && !isPaused && count == 0;

    /// <summary>The particles alive.</summary>
    public int ParticleCount => count;

    /// <summary>Seconds into the current run.</summary>
    [NotAuthored]
    public float Time
    {
        get => (float)time;
        set => time = Math.Clamp(value, 0f, duration);
    }

    /// <summary>Starts (or resumes) playing; a stopped system starts a new run, keeping the particles it still has.</summary>
    public void Play(bool withChildren = true) => Apply(Operation.Play, withChildren);

    /// <summary>Stops playing; with <see cref="ParticleSystemStopBehavior.StopEmitting"/> the particles alive live on.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
        => Apply(stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear ? Operation.StopAndClear : Operation.Stop, withChildren);

    /// <summary>Freezes the system: no emission, no ageing, until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true) => Apply(Operation.Pause, withChildren);

    /// <summary>Removes every particle at once (playing goes on).</summary>
    public void Clear(bool withChildren = true) => Apply(Operation.Clear, withChildren);

    /// <summary>True while playing or while particles are alive.</summary>
    public bool IsAlive(bool withChildren = true) => withChildren ? AnyAlive(Transform, isRoot: true) : isPlaying || count > 0;

    /// <summary>Emits <paramref name="particles"/> particles now, playing or not (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int particles)
    {
        for (var i = 0; i < particles && count < maxParticles; i++)
        {
            Spawn();
        }
    }

    /// <summary>Copies as many live particles as fit into <paramref name="destination"/> and returns how many it copied.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        var n = Math.Min(destination.Length, count);
        for (var i = 0; i < n; i++)
        {
            ref readonly var s = ref slots[i];
            destination[i] = new Particle(s.Position, s.Velocity, s.Age, s.Lifetime, s.Size, s.Color);
        }

        return n;
    }

    /// <inheritdoc/>
    protected internal override void OnCreated() => ReserveForRun();

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        if (playOnAwake)
        {
            ApplyOne(Operation.Play);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivated()
    {
        // An inactive effect keeps nothing: it starts afresh when its object is active again.
        isPlaying = false;
        isPaused = false;
        count = 0;

        // Out of the tick list now; an activation lists it afresh, awake.
        ticksAsleep = false;
    }

    /// <inheritdoc/>
    protected internal override void Tick()
    {
        if (isPaused || (!isPlaying && count == 0))
        {
            SleepIfIdle();
            return;
        }

        var dt = global::Platform.Timing.Time.DeltaTime * simulationSpeed;
        if (!(dt > 0f))
        {
            return;
        }

        Age(dt);

        // A run started during a frame begins in the next one, whatever the order of the components.
        if (!isPlaying || startFrame == global::Platform.Timing.Time.FrameCount)
        {
            return;
        }

        var previous = time;
        time += dt;
        if (looping)
        {
            while (time >= duration)
            {
                EmitBetween(previous, duration);
                time -= duration;
                previous = 0;
            }

            EmitBetween(previous, time);
            return;
        }

        if (previous < duration)
        {
            EmitBetween(previous, Math.Min(time, duration));
        }

        if (time >= duration - Tolerance)
        {
            time = Math.Min(time, duration);
            if (count == 0)
            {
                End();
            }
        }
    }

    private void Age(float dt)
    {
        // Locals instead of fields: every system ages each frame, most of them with particles alive.
        var fall = new Vector3(0f, -Gravity * gravityModifier * dt, 0f);
        var alive = slots;
        var n = count;
        for (var i = 0; i < n;)
        {
            ref var s = ref alive[i];
            s.Age += dt;
            if (s.Age >= s.Lifetime - Tolerance)
            {
                s = alive[--n];
                continue;
            }

            s.Velocity += fall;
            s.Position += s.Velocity * dt;
            i++;
        }

        count = n;
    }

    // Emission over the run interval [from, to): the rate's share, carried over between frames, and the bursts due in it.
    private void EmitBetween(double from, double to)
    {
        if (!emissionEnabled || !(to > from))
        {
            return;
        }

        emissionDebt += emissionRateOverTime * (to - from);
        var due = (int)Math.Floor(emissionDebt + Tolerance);
        if (due > 0)
        {
            emissionDebt = Math.Max(0, emissionDebt - due);
            Emit(due);
        }

        foreach (var burst in bursts)
        {
            if (burst is null)
            {
                continue;
            }

            var cycles = Math.Max(1, burst.Cycles);
            for (var c = 0; c < cycles; c++)
            {
                var at = burst.Time + (c * Math.Max(0f, burst.RepeatInterval));
                if (at >= from && at < to)
                {
                    Emit(burst.Count);
                }
            }
        }
    }

    // Paused, or stopped with nothing alive: the ticks do nothing until a play or an emission, and most of a
    // match's systems (a car's wheel smoke, effects between uses) sit like that, so the lifecycle skips them.
    private void SleepIfIdle()
    {
        if (!ticksAsleep && Hosting.Host.CurrentOrNull is { } host)
        {
            ticksAsleep = host.Lifecycle.SleepTicks(this);
        }
    }

    // Before anything that gives the ticks work again.
    private void WakeTicks()
    {
        if (ticksAsleep)
        {
            ticksAsleep = false;
            Hosting.Host.CurrentOrNull?.Lifecycle.WakeTicks(this);
        }
    }

    private void End()
    {
        isPlaying = false;
        switch (stopAction)
        {
            case ParticleSystemStopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(SceneObject);
                break;
        }
    }

    // Room for the particles one run can have alive at once (its rate over a lifetime and every burst), up to the
    // maximum, so that emission does not grow the buffer mid-run; an unusual run still grows it as it needs.
    private void ReserveForRun()
    {
        double alive = emissionRateOverTime * Math.Max(startLifetime, 0f);
        foreach (var burst in bursts)
        {
            if (burst is not null)
            {
                alive += Math.Max(0, burst.Count) * (double)Math.Max(1, burst.Cycles);
            }
        }

        // The generator is made here too; it is seeded at the first emission, in the order systems first emit.
        random ??= new RandomGenerator(0);
        var wanted = (int)Math.Min(maxParticles, Math.Ceiling(alive) + 1);
        if (wanted > slots.Length)
        {
            Array.Resize(ref slots, wanted);
        }
    }

    private void Spawn()
    {
        WakeTicks();
        if (count == slots.Length)
        {
            Array.Resize(ref slots, Math.Min(maxParticles, Math.Max(16, slots.Length * 2)));
        }

        var rng = random ??= new RandomGenerator(0);
        if (!isSeeded)
        {
            rng.InitState(randomSeed != 0 ? randomSeed : RenderingSystem.Current.NextParticleSeed++);
            isSeeded = true;
        }


        // A uniform direction in the cone: cos θ uniform between 1 and cos(angle), φ around the axis.
        var cosTheta = 1f - (rng.Value * (1f - MathF.Cos(shapeAngle * Mathf.Deg2Rad)));
        var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
        var phi = rng.Value * 2f * MathF.PI;
        var local = new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
        slots[count++] = new Slot
        {
            Position = Transform.Position,
            Velocity = Transform.Rotation * local * startSpeed,
            Lifetime = startLifetime,
            Size = startSize,
            Color = startColor,
        };
    }

    private void Apply(Operation operation, bool withChildren)
    {
        if (withChildren)
        {
            ApplyTree(Transform, operation, isRoot: true);
        }
        else
        {
            ApplyOne(operation);
        }
    }

    private static void ApplyTree(Transform transform, Operation operation, bool isRoot)
    {
        var obj = transform.SceneObject;
        if (!isRoot && !obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem system && !system.IsDestroyed)
            {
                system.ApplyOne(operation);
            }
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            ApplyTree(transform.GetChild(i), operation, isRoot: false);
        }
    }

    private static bool AnyAlive(Transform transform, bool isRoot)
    {
        var obj = transform.SceneObject;
        if (!isRoot && !obj.ActiveInHierarchy)
        {
            return false;
        }

        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem { IsDestroyed: false } system && (system.isPlaying || system.count > 0))
            {
                return true;
            }
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (AnyAlive(transform.GetChild(i), isRoot: false))
            {
                return true;
            }
        }

        return false;
    }

    private void ApplyOne(Operation operation)
    {
        switch (operation)
        {
            case Operation.Play:
                WakeTicks();
                if (isPaused)
                {
                    isPaused = false;
                    isPlaying = true;
                }
                else if (!isPlaying)
                {
                    ReserveForRun();
                    isPlaying = true;
                    time = 0;
                    emissionDebt = 0;
                    startFrame = Hosting.Host.CurrentOrNull?.FrameCount ?? -1;
                }

                break;
            case Operation.Stop:
                // Stopping a pause lets the live particles age out.
                WakeTicks();
                isPlaying = false;
                isPaused = false;
                break;
            case Operation.StopAndClear:
                isPlaying = false;
                isPaused = false;
                count = 0;
                break;
            case Operation.Pause:
                isPaused = true;
                isPlaying = false;
                break;
            case Operation.Clear:
                count = 0;
                break;
        }
    }

    private struct Slot
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }
}
