using System.Collections;
using Platform.Hosting;

namespace Platform.Scenes;

/// <summary>
/// A component with an enabled flag, the per-frame and per-step hooks, and routines. Only enabled
/// behaviours of active objects are stepped, and only after their <see cref="OnFirstFrame"/> has run.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal HookMask Hooks;
    internal long FirstFramePendingSince = -1;
    internal long LastTickFrame = -1;
    internal long LastLateTickFrame = -1;
    internal long LastPhysicsStep = -1;
    internal long SteppableFromFrame;
    internal readonly List<Routine> Routines = new(0);

    /// <summary>
    /// Whether the behaviour is enabled. While its object is active, disabling runs <c>OnDeactivated</c>
    /// and enabling runs <c>OnActivated</c> (and <c>OnCreated</c> first if it never ran). Disabling does not
    /// stop routines; deactivating the object does.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (IsDestroyed || SceneObject.IsTemplate)
            {
                return;
            }

            var lifecycle = Host.Current.Lifecycle;
            if (value)
            {
                if (SceneObject.ActiveInHierarchy)
                {
                    lifecycle.RunCreation(this);
                }
            }
            else
            {
                lifecycle.Deactivate(this);
            }
        }
    }

    /// <summary>Sets the flag without lifecycle calls; the cloner uses it before the copy exists as a whole.</summary>
    internal void SetEnabledSilently(bool value) => enabled = value;

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy && HasRunCreation;

    /// <summary>True once <see cref="OnFirstFrame"/> has run.</summary>
    public bool HasRunFirstFrame { get; internal set; }

    internal override bool IsEnabledForLifecycle => enabled;

    internal override void OnAttached() => Hooks = HookMaskCache.For(GetType());

    /// <summary>Runs once, before the first <see cref="Tick"/> or <see cref="PhysicsTick"/>, in the frame after the behaviour became active and enabled.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Runs every frame while enabled and active, after the fixed steps and the UI events.</summary>
    protected internal virtual void Tick()
    {
    }

    /// <summary>Runs every frame after every <see cref="Tick"/> and the routines.</summary>
    protected internal virtual void LateTick()
    {
    }

    /// <summary>Runs every fixed step (0.02 s of scaled time) before the physics world steps; <c>Time.DeltaTime</c> is the fixed step here.</summary>
    protected internal virtual void PhysicsTick()
    {
    }

    /// <summary>
    /// Runs after a physics step in which this object's body (or this collider's own object) began touching
    /// another body or static collider. The record is pooled: valid during this call and until the next
    /// physics step's callbacks, so copy what must be kept.
    /// </summary>
    protected internal virtual void OnContactBegin(Physics.Collision collision)
    {
    }

    /// <summary>Runs after a physics step in which a body's collider entered a trigger volume of this object (or this object's collider entered one).</summary>
    protected internal virtual void OnVolumeEnter(Physics.Collider other)
    {
    }

    /// <summary>Runs after a physics step in which a collider left a trigger volume it had entered.</summary>
    protected internal virtual void OnVolumeExit(Physics.Collider other)
    {
    }

    /// <summary>Runs after a physics step in which a joint on this object broke under <paramref name="breakForce"/> (newtons, or newton metres for torque).</summary>
    protected internal virtual void OnJointBroken(float breakForce)
    {
    }

    /// <summary>Runs when the UI rectangle of this object changed size.</summary>
    protected internal virtual void OnRectResized()
    {
    }

    /// <summary>Runs when the application is paused (sent to the background) or resumed.</summary>
    protected internal virtual void OnAppPaused(bool paused)
    {
    }

    /// <summary>Runs once when the application is quitting, before anything is torn down.</summary>
    protected internal virtual void OnAppQuitting()
    {
    }

    /// <summary>Immediate-mode debug drawing; runs each frame only when the host's debug overlay is on.</summary>
    protected internal virtual void OnDebugOverlay()
    {
    }

    /// <summary>Editor-only debug shapes; the headless host never calls it unless asked to.</summary>
    protected internal virtual void OnDrawDebugShapes()
    {
    }

    /// <summary>
    /// Starts a routine hosted by this behaviour: it runs at once up to its first wait, then resumes each
    /// frame after the ticks when its wait is over. It ends when it finishes, is stopped, or this
    /// behaviour's object is destroyed or deactivated.
    /// </summary>
    /// <exception cref="InvalidOperationException">The behaviour's object is inactive or destroyed.</exception>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || SceneObject.IsTemplate || !SceneObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException(
                $"Cannot start a routine on {GetType().Name} of \"{Name}\": its object is {(IsDestroyed ? "destroyed" : "inactive")}. Start routines on an active object.");
        }

        return Host.Current.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine started on this behaviour; stopping one that has ended does nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every routine running on this behaviour.</summary>
    public void StopAllRoutines()
    {
        for (var i = Routines.Count - 1; i >= 0; i--)
        {
            if (i < Routines.Count)
            {
                Routines[i].StopWithOwner();
            }
        }
    }
}
