using Platform.Storage;

namespace Play;

/// <summary>
/// The profile a run saves, held for the run's whole life (<see cref="FileHold"/>). Two runs saving one profile
/// would each save over the other's progress, so a second run on a held profile is refused before anything is
/// played. Before the hold, the profile's folder is made; under it, a save is tried where the save will write, with
/// real bytes, so that a profile that cannot be saved (a folder that cannot be made or takes no file, a full disk) is
/// refused now and not after the match. The holder alone removes what killed saves left beside the profile: no
/// save of another run can be going on.
/// </summary>
internal sealed class HeldProfile : IDisposable
{
    // More than a save of the profile takes (a few kilobytes): a disk that takes this takes the save.
    private const int ProbeLength = 64 * 1024;

    private readonly FileHold hold;

    private HeldProfile(FileHold hold, IReadOnlyList<string> removedLeftovers)
    {
        this.hold = hold;
        RemovedLeftovers = removedLeftovers;
    }

    /// <summary>The temporary files of killed saves that the start removed from beside the profile.</summary>
    public IReadOnlyList<string> RemovedLeftovers { get; }

    /// <summary>
    /// Checks and holds <paramref name="profile"/>, a full path, given by <c>--profile</c> when
    /// <paramref name="isGiven"/> (else the default profile), and removes the leftovers of killed saves beside it.
    /// </summary>
    /// <exception cref="BadOptionException">The profile cannot be saved, or another run holds it: one line that says so.</exception>
    public static HeldProfile Take(string profile, bool isGiven)
    {
        var who = isGiven ? "--profile: " : "The profile: ";
        BadOptionException Unsavable(string reason) => new($"{who}{reason}, so the progress could not be kept.");

        if (Path.EndsInDirectorySeparator(profile) || Directory.Exists(profile))
        {
            throw Unsavable($"{profile} names a folder, not a preference file");
        }

        // A link is held, tried and saved at the file it ends at; one that ends at no file cannot be saved.
        string target;
        try
        {
            target = DurableFile.TargetOf(profile);
        }
        catch (IOException ex)
        {
            throw Unsavable(ex.Message.ReplaceLineEndings(" ").TrimEnd('.'));
        }

        var folder = Path.GetDirectoryName(target)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Unsavable($"the folder {folder} cannot be made ({ex.Message.ReplaceLineEndings(" ").TrimEnd('.')})");
        }

        FileHold? hold;
        try
        {
            hold = FileHold.TryTake(target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Unsavable(DurableFile.CannotReplace(target) ?? $"its lock file {FileHold.LockPathOf(target)} cannot be made ({ex.Message.ReplaceLineEndings(" ").TrimEnd('.')})");
        }

        if (hold is null)
        {
            throw new BadOptionException(
                $"{who}{profile} is in use by another run of the game, which keeps its progress there; wait for that run to end, or play on another profile.");
        }

        try
        {
            if (DurableFile.CannotReplace(target, ProbeLength) is { } reason)
            {
                throw Unsavable(reason);
            }

            return new HeldProfile(hold, DurableFile.RemoveLeftovers(hold));
        }
        catch
        {
            hold.Dispose();
            throw;
        }
    }

    /// <summary>Lets go of the profile.</summary>
    public void Dispose() => hold.Dispose();
}
