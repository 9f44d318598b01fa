namespace UlvaneEngine.Tools.StateMachine;

/// <summary>
/// A state machine owned by a <typeparamref name="T"/>: a current and a previous state, changed only
/// through <see cref="ChangeState"/> and <see cref="ChangeToPreviousState"/>. Main thread only.
/// </summary>
public class StateMachine<T>
{
    /// <summary>Makes a machine with no state.</summary>
    public StateMachine(T owner) => Owner = owner;

    /// <summary>Makes a machine and enters <paramref name="initialState"/>.</summary>
    public StateMachine(T owner, State<T> initialState)
        : this(owner)
        => ChangeState(initialState);

    /// <summary>The state left by the last change. Setting it runs no step.</summary>
    public State<T>? PreviousState { get; set; }

    /// <summary>The running state. Setting it runs no step.</summary>
    public State<T>? CurrentState { get; set; }

    public T Owner { get; }

    /// <summary>
    /// Exits the current state (which becomes <see cref="PreviousState"/>), then makes
    /// <paramref name="newState"/> current, hands it the owner and enters it. Changing to the current
    /// state exits and re-enters it, and it becomes its own previous state.
    /// </summary>
    public void ChangeState(State<T> newState)
    {
        ArgumentNullException.ThrowIfNull(newState);
        var left = CurrentState;
        if (left is not null)
        {
            left.Exit();
            PreviousState = left;
        }

        CurrentState = newState;
        newState.Owner = Owner;
        newState.Enter();
    }

    /// <summary>
    /// Goes back to <see cref="PreviousState"/> as <see cref="ChangeState"/> does, then calls its
    /// <see cref="State{T}.OnReEnter"/> with the state left. With no previous state the current state
    /// is dropped without its <see cref="State{T}.Exit"/>.
    /// </summary>
    public void ChangeToPreviousState()
    {
        var target = PreviousState;
        if (target is null)
        {
            CurrentState = null;
            return;
        }

        var left = CurrentState;
        ChangeState(target);
        target.OnReEnter(left);
    }

    /// <summary>Steps the current state, when there is one.</summary>
    public void Update() => CurrentState?.Update();
}
