namespace Platform.Storage;

/// <summary>What a hold found when it was asked, before a write, whether it still holds its file (<see cref="FileHold.Confirm"/>).</summary>
public enum HoldCheck
{
    /// <summary>The lock file's name and the folder still lead to what the hold locked, or the system cannot tell.</summary>
    Held,

    /// <summary>They did not (the lock file removed or replaced, the folder renamed), and the hold took the lock at the name again.</summary>
    TakenAgain,

    /// <summary>They did not, and another run holds the name now (or it could not be held again): this run writes nothing there any more.</summary>
    Lost,
}
