namespace Quarvel.Cinematics.Actions;

/// <summary>The direction an <see cref="AnimationAction"/> plays its clip in.</summary>
public enum AnimationPlayDirection
{
    Normal = 0,
    Reversed = 1,
}
