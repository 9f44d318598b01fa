using Platform.Hosting;
using Platform.Physics;
using Platform.Physics.Simulation;
using Platform.Scenes;
using Platform.Timing;

namespace TestKit;

/// <summary>
/// Looks at every moving body of a host's physics right after each step, before the step's callbacks and
/// the game's rules can move or reset anything: the fastest body seen (linear and angular) and the first
/// body whose state is not finite. <see cref="Stepped"/> runs then too, for checks of the caller's own. The
/// physics' own last safeties, a body slowed to the world's maximum speeds or put back at rest after going
/// non-finite, are counted from the lines it logs. Scans allocate nothing; a new record names its body (a
/// text). Main thread; one watch per host.
/// </summary>
public sealed class PhysicsWatch : IDisposable
{
    private readonly Host host;
    private readonly Action<float>? inner;
    private readonly Action<float> watched;
    private readonly Action<LogEntry> onLog;
    private bool isDisposed;

    public PhysicsWatch(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
        inner = host.PhysicsStep;
        watched = Step;
        host.PhysicsStep = watched;
        onLog = OnLog;
        host.Log.Written += onLog;
    }

    /// <summary>Raised after every step the watch has looked at.</summary>
    public event Action? Stepped;

    /// <summary>Steps watched since made or since <see cref="Reset"/>.</summary>
    public long Steps { get; private set; }

    /// <summary>The fastest linear speed seen, m/s, with its body; no name before the first moving body.</summary>
    public BodySighting Fastest { get; private set; }

    /// <summary>The fastest turning seen, rad/s, with its body.</summary>
    public BodySighting FastestTurning { get; private set; }

    /// <summary>The first body seen with a position or velocity that is not finite, or null.</summary>
    public BodySighting? FirstNonFinite { get; private set; }

    /// <summary>The physics' lines of a body it slowed to the world's maximum speeds, the first of them kept in <see cref="FirstSafety"/>.</summary>
    public int SpeedCaps { get; private set; }

    /// <summary>The physics' lines of a body it put back at rest after the body went non-finite.</summary>
    public int NonFiniteResets { get; private set; }

    /// <summary>The first of the physics' safety lines, or null.</summary>
    public string? FirstSafety { get; private set; }

    /// <summary>Starts the records afresh (a new match).</summary>
    public void Reset()
    {
        Steps = 0;
        Fastest = default;
        FastestTurning = default;
        FirstNonFinite = null;
        SpeedCaps = 0;
        NonFiniteResets = 0;
        FirstSafety = null;
    }

    /// <summary>Gives the host its own step back.</summary>
    public void Dispose()
    {
        if (isDisposed)
        {
            return;
        }

        isDisposed = true;
        if (host.PhysicsStep == watched)
        {
            host.PhysicsStep = inner;
        }

        host.Log.Written -= onLog;
    }

    /// <summary>The name of a body for a report: its object, and the body it hangs on when it has one (a door: "DoorL of Vex").</summary>
    public static string Describe(Rigidbody? body)
    {
        if (!body.IsAlive())
        {
            return "a body that is gone";
        }

        for (var parent = body!.Transform.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.SceneObject.GetComponent<Rigidbody>().IsAlive())
            {
                return body.Name + " of " + parent.Name;
            }
        }

        return body.Name;
    }

    private void OnLog(LogEntry entry)
    {
        var message = entry.Message;
        if (!message.StartsWith("Rigidbody \"", StringComparison.Ordinal))
        {
            return;
        }

        if (message.Contains("went non-finite in a physics step", StringComparison.Ordinal))
        {
            NonFiniteResets++;
        }
        else if (message.Contains("faster than PhysicsWorld.MaxLinearSpeed", StringComparison.Ordinal))
        {
            SpeedCaps++;
        }
        else
        {
            return;
        }

        FirstSafety ??= message;
    }

    private void Step(float deltaTime)
    {
        inner?.Invoke(deltaTime);
        Steps++;
        Scan();
        Stepped?.Invoke();
    }

    private void Scan()
    {
        var core = host.Physics.Core;
        var bodies = core.Bodies;
        var count = Math.Min(core.BodyCount, bodies.Length);
        for (var i = PhysicsCore.WorldBody + 1; i < count; i++)
        {
            ref readonly var state = ref bodies[i];
            if (!state.InUse || state.Kind == BodyKind.Static)
            {
                continue;
            }

            var speed = state.Velocity.Magnitude;
            var turning = state.AngularVelocity.Magnitude;
            if (!float.IsFinite(speed) || !float.IsFinite(turning) || !state.Position.IsFinite())
            {
                FirstNonFinite ??= Sight(state, float.NaN);
                continue;
            }

            if (speed > Fastest.Value)
            {
                Fastest = Sight(state, speed);
            }

            if (turning > FastestTurning.Value)
            {
                FastestTurning = Sight(state, turning);
            }
        }
    }

    private BodySighting Sight(in BodyState state, float value)
        => new(value, Describe(state.Owner as Rigidbody), Time.GameTime, Steps, state.Position);
}
