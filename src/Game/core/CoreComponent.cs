namespace UlvaneEngine.Core;

/// <summary>
/// A plain object stepped by the core every frame while <see cref="Enabled"/> (timers are core components).
/// Constructing one registers it with the core, creating the core when none exists; the core drops all of
/// them at every scene change without telling them. Main thread only.
/// </summary>
public class CoreComponent
{
    /// <summary>Registers the new component with the core (nothing happens while the application is shutting down).</summary>
    public CoreComponent() => UlvaneCore.Instance?.AddComponent(this);

    /// <summary>Whether the core steps the component; false at construction.</summary>
    public bool Enabled { get; set; }

    /// <summary>The per-frame step, run by the core's frame step while enabled. Empty in the base.</summary>
    public virtual void Update()
    {
    }
}
