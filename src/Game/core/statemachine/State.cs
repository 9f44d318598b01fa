namespace UlvaneEngine.Tools.StateMachine;

/// <summary>
/// One state of a <see cref="StateMachine{T}"/>. The machine sets <see cref="Owner"/> just before
/// <see cref="Enter"/>; every step does nothing unless overridden.
/// </summary>
public class State<T>
{
    /// <summary>The machine's owner; set each time the machine enters this state.</summary>
    public T? Owner { get; set; }

    /// <summary>Called when the machine makes this state current.</summary>
    public virtual void Enter()
    {
    }

    /// <summary>Called by each <see cref="StateMachine{T}.Update"/> while this state is current.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Called when the machine leaves this state, before the next one enters.</summary>
    public virtual void Exit()
    {
    }

    /// <summary>
    /// Called after <see cref="Enter"/> when the machine went back to this state through
    /// <see cref="StateMachine{T}.ChangeToPreviousState"/>; <paramref name="previousState"/> is the state it left.
    /// </summary>
    public virtual void OnReEnter(State<T>? previousState)
    {
    }

    /// <summary>The name of the concrete state type.</summary>
    public override string ToString() => GetType().Name;
}
