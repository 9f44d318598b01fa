namespace Quarvel.GameModes;

/// <summary>Why the player lost a derby match; <see cref="None"/> when the match ended otherwise.</summary>
public enum GameOverCause
{
    None = 0,
    PlayerWrecked = 1,
    PlayerRearWheelsGone = 2,
}
