namespace Quarvel.Cinematics.Actions;

/// <summary>What an <see cref="AnimationAction"/> does.</summary>
public enum AnimationFunction
{
    Play = 0,
    Stop = 1,
}
