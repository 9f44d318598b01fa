namespace Quarvel.Cinematics.Actions;

/// <summary>What a <see cref="CarAction"/> does with its car.</summary>
public enum CarFunction
{
    DriveAlongPath = 0,

    /// <summary>Reserved: ends without effect.</summary>
    DriveTo = 1,

    BrakeUntillStopped = 2,
    SetInput = 3,
}
