namespace Quarvel.Cinematics.Actions;

/// <summary>What an <see cref="AnimatorAction"/> does.</summary>
public enum AnimatorFunction
{
    GoToState = 0,
}
