using Platform.Scenes;

namespace UlvaneEngine.Gameplay;

/// <summary>
/// Drives one <see cref="Gameplay.Controllable"/>, feeding it input every frame through
/// <see cref="UpdateInput"/> while <see cref="ProcessInput"/> is on. Main thread only.
/// </summary>
public class Controller : Behaviour
{
    private Controllable? controllable;

    /// <summary>While false the controller feeds no input (a finished match turns it off).</summary>
    public bool ProcessInput { get; set; } = true;

    /// <summary>What the controller drives; setting it is <see cref="SetControllable"/>. A destroyed one reads as null.</summary>
    public Controllable? Controllable
    {
        get => controllable.OrNull();
        set => SetControllable(value);
    }

    /// <summary>
    /// Hands control over: the current controllable (when it still exists) leaves, then the new one,
    /// when given, enters. Setting the same one again makes it leave and enter again.
    /// </summary>
    public void SetControllable(Controllable? controller)
    {
        if (controllable.IsAlive())
        {
            controllable.Leave();
        }

        controllable = controller;
        if (controller.IsAlive())
        {
            controller.Enter();
        }
    }

    /// <summary>The transform of the controllable when one is set and alive, else the controller's own.</summary>
    public virtual Transform GetTransform() => controllable.IsAlive() ? controllable.Transform : Transform;

    /// <summary>Reads the input and passes it to the controllable; runs only while there is one and input is on. Empty in the base.</summary>
    public virtual void UpdateInput()
    {
    }

    /// <summary>Clears the inputs this controller gave (the end of a match calls it). Empty in the base.</summary>
    public virtual void ResetInput()
    {
    }

    /// <summary>The engine's creation callback; empty in the base.</summary>
    protected override void OnCreated()
    {
    }

    /// <summary>The engine's destruction callback; empty in the base.</summary>
    protected override void OnTeardown()
    {
    }

    /// <summary>Every frame: <see cref="UpdateInput"/> when a live controllable is set and <see cref="ProcessInput"/> is on.</summary>
    protected override void Tick()
    {
        if (controllable.IsAlive() && ProcessInput)
        {
            UpdateInput();
        }
    }
}
