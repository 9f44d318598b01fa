using Platform.Storage;

namespace Play;

/// <summary>
/// The profile a run saves, held for the run's whole life (<see cref="FileHold"/>). Two runs saving one profile
/// would each save over the other's progress, so a second run on a held profile is refused before anything is
/// played, whatever either run's environment says about the runtime's file locking. Only a regular file, or a name
/// where none is yet, is a profile: a device, a fifo or a socket is refused before anything is read, moved or made
/// beside it. Before the hold, the profile's folder is made; under it, a save is tried where the save will write,
/// with real bytes, so that a profile that cannot be saved (a folder that cannot be made or takes no file, a full
/// disk) is refused now and not after the match. The holder alone removes what killed saves left beside the
/// profile: no save of another run can be going on.
/// </summary>
internal sealed class HeldProfile : IDisposable
{
    // More than a save of the profile takes (a few kilobytes): a disk that takes this takes the save.
    private const int ProbeLength = 64 * 1024;

    private readonly FileHold hold;

    private HeldProfile(FileHold hold, IReadOnlyList<string> removedLeftovers, string? warning)
    {
        this.hold = hold;
        RemovedLeftovers = removedLeftovers;
        Warning = warning;
    }

    /// <summary>The temporary files of killed saves that the start removed from beside the profile.</summary>
    public IReadOnlyList<string> RemovedLeftovers { get; }

    /// <summary>
    /// A line to tell before the match, or null: where the file system gives no lock at all, the hold keeps no other
    /// run out, so the run plays, says so, and removes nothing beside the profile.
    /// </summary>
    public string? Warning { get; }

    /// <summary>
    /// Checks and holds <paramref name="profile"/>, a full path, given by <c>--profile</c> when
    /// <paramref name="isGiven"/> (else the default profile), and removes the leftovers of killed saves beside it.
    /// </summary>
    /// <exception cref="BadOptionException">The profile cannot be saved, or another run holds it: one line that says so.</exception>
    public static HeldProfile Take(string profile, bool isGiven) => Take(profile, isGiven, FileHold.TryTake);

    /// <summary><see cref="Take(string, bool)"/>, the hold taken by <paramref name="takeHold"/> (tests hold without a lock).</summary>
    internal static HeldProfile Take(string profile, bool isGiven, Func<string, FileHold?> takeHold)
    {
        var who = Who(isGiven);
        BadOptionException Unsavable(string reason) => new($"{who}{reason}, so the progress could not be kept.");

        if (NotAProfile(profile, isGiven, "so the progress could not be kept") is { } notAProfile)
        {
            throw new BadOptionException(notAProfile);
        }

        // A link is held, tried and saved at the file it ends at; one that ends at no file cannot be saved.
        string target;
        try
        {
            target = DurableFile.TargetOf(profile);
        }
        catch (IOException ex)
        {
            throw Unsavable(Phrase(ex));
        }

        var folder = Path.GetDirectoryName(target)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Unsavable($"the folder {folder} cannot be made ({Phrase(ex)})");
        }

        FileHold? hold;
        try
        {
            hold = takeHold(target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that takes no file takes no lock file either: that is the reason to give.
            if (DurableFile.CannotReplace(target) is { } reason)
            {
                throw Unsavable(reason);
            }

            throw new BadOptionException(ex is UnauthorizedAccessException
                ? $"{who}{profile} could not be held for this run: its lock file {FileHold.LockPathOf(target)} cannot be read by this user ({Phrase(ex)}). The game only reads it: let this user read it, or remove it, and the game makes another."
                : $"{who}{profile} could not be held for this run: {Phrase(ex)}. Remove it, and the game makes a lock file of its own.");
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

            var warning = hold.IsExclusive
                ? null
                : $"{who}{profile} cannot be locked where it is ({Phrase(hold.WhyNotExclusive!)}), so another run on it would not be kept out, and the two would save over each other's progress: play one run at a time on it. What killed saves left beside it stays.";
            return new HeldProfile(hold, DurableFile.RemoveLeftovers(hold), warning);
        }
        catch
        {
            hold.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Why <paramref name="profile"/> can be no profile at all, in one line ending in <paramref name="consequence"/>
    /// ("so the progress could not be kept"): it names a folder, a device, a fifo or a socket (or a link to one).
    /// Null when it names a regular file or nothing yet. Nothing is opened to tell.
    /// </summary>
    public static string? NotAProfile(string profile, bool isGiven, string consequence)
    {
        var reason = Path.EndsInDirectorySeparator(profile) || Directory.Exists(profile)
            ? $"{profile} names a folder, not a preference file"
            : FileNode.NotAFile(profile, "a preference file");
        return reason is null ? null : $"{Who(isGiven)}{reason}, {consequence}.";
    }

    /// <summary>Lets go of the profile.</summary>
    public void Dispose() => hold.Dispose();

    private static string Who(bool isGiven) => isGiven ? "--profile: " : "The profile: ";

    private static string Phrase(Exception ex) => Phrase(ex.Message);

    private static string Phrase(string message) => message.ReplaceLineEndings(" ").TrimEnd('.');
}
