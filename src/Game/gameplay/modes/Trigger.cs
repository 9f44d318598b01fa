using Platform.Physics;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;

namespace Quarvel.GameModes;

/// <summary>
/// A trigger volume of the game: the object's own collider, made a trigger at creation, raises
/// <see cref="OnTriggerEntered"/> when a body enters it (by default only the player's car), once per
/// subscription, and by default destroys its object after firing. Main thread; entries arrive from the
/// physics step's trigger callbacks.
/// </summary>
public class Trigger : Behaviour
{
    private Collider? thisCollider;

    /// <summary>Handler of <see cref="OnTriggerEntered"/>.</summary>
    public delegate void TriggeredHandler(Trigger trigger);

    /// <summary>Destroy the trigger's object after it fired.</summary>
    public bool AutoDestroy = true;

    /// <summary>React only to the body of the main player's controllable.</summary>
    public bool RestrictToPlayer = true;

    /// <summary>Raised with the trigger when it fires; every subscriber is dropped after each firing.</summary>
    public event TriggeredHandler? OnTriggerEntered;

    /// <summary>The object's collider, found at creation; null when it has none.</summary>
    public Collider? Collider => thisCollider;

    /// <summary>Finds the object's collider and makes it a trigger volume.</summary>
    protected override void OnCreated()
    {
        thisCollider = GetComponent<Collider>().OrNull();
        if (thisCollider is not null)
        {
            thisCollider.IsTrigger = true;
        }
    }

    /// <summary>A collider entered: with <see cref="RestrictToPlayer"/>, only the player's car's body goes on to <see cref="OnTriggered"/>.</summary>
    protected override void OnVolumeEnter(Collider other)
    {
        if (RestrictToPlayer && !IsPlayerBody(other))
        {
            return;
        }

        OnTriggered(other);
    }

    /// <summary>Raises <see cref="OnTriggerEntered"/> once for its current subscribers, drops them, and with <see cref="AutoDestroy"/> destroys the object.</summary>
    protected virtual void OnTriggered(Collider otherCollider)
    {
        var handlers = OnTriggerEntered;
        OnTriggerEntered = null;
        handlers?.Invoke(this);
        if (AutoDestroy)
        {
            EngineObject.Destroy(SceneObject);
        }
    }

    private static bool IsPlayerBody(Collider other)
    {
        var controllable = Manager<WorldManager>.Instance?.MainPlayer.OrNull()?.Controllable.OrNull();
        var body = controllable?.GetComponent<Rigidbody>().OrNull();
        return body is not null && other.IsAlive() && ReferenceEquals(other.AttachedRigidbody.OrNull(), body);
    }
}
