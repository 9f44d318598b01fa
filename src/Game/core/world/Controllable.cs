using Platform.Scenes;

namespace UlvaneEngine.Gameplay;

/// <summary>
/// Something a <see cref="Controller"/> drives (a vehicle). The controller calls <see cref="Enter"/> when
/// it takes control and <see cref="Leave"/> when it lets go. Main thread only.
/// </summary>
public abstract class Controllable : Behaviour
{
    /// <summary>A controller has just taken control. Empty in the base.</summary>
    public virtual void Enter()
    {
    }

    /// <summary>The controller that drove this one has let go. Empty in the base.</summary>
    public virtual void Leave()
    {
    }

    /// <summary>The engine's creation callback; empty in the base. Derived classes call the base first.</summary>
    protected override void OnCreated()
    {
    }
}
