namespace Play.Driving;

/// <summary>How the built-in player drives the player's car.</summary>
public enum PlayerDriverMode
{
    /// <summary>Touches nothing: the car stands where it spawned.</summary>
    Idle,

    /// <summary>Drives at the nearest live opponent in a derby and at the next checkpoint in a race, reversing out when stuck.</summary>
    Attack,
}
