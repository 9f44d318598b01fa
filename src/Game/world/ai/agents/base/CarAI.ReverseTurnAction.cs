namespace Quarvel.AI.Agents.Base;

public abstract partial class CarAI
{
    /// <summary>How a driver turns round while its target is behind it.</summary>
    public enum ReverseTurnAction
    {
        /// <summary>The target is not behind: no turn under way.</summary>
        None = 0,

        /// <summary>Reverse with the steering away from the target's side, so the nose swings round to it.</summary>
        Turn180 = 1,

        /// <summary>Full lock towards the target's side, driving forward.</summary>
        WideTurn = 2,
    }
}
