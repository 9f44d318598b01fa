using Platform.Preferences;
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
/// profile: no save of another run can be going on. The run's host keeps the profile through <see cref="Hold"/>, so
/// it saves the very file held, and only while it is still held.
/// </summary>
/// <remarks>
/// The default profile is in the user's data folder (<see cref="PreferenceFile.DefaultPath"/>). Earlier versions of
/// the game kept it in the home folder when the data folder did not exist yet (<see cref="PreferenceFile.EarlierDefaultPath"/>):
/// a profile found there, with none in the data folder, is moved to the data folder and played on, or, where it
/// cannot be moved, played where it is. Where both hold one, the data folder's is played and the other is left as
/// it is; a line says so each time.
/// </remarks>
internal sealed class HeldProfile : IDisposable
{
    // More than a save of the profile takes (a few kilobytes): a disk that takes this takes the save.
    private const int ProbeLength = 64 * 1024;

    private const string Consequence = "so the progress could not be kept";

    private HeldProfile(FileHold hold, IReadOnlyList<string> removedLeftovers, string? warning, string? note)
    {
        Hold = hold;
        RemovedLeftovers = removedLeftovers;
        Warning = warning;
        Note = note;
    }

    /// <summary>The hold, which the run's host saves the profile through.</summary>
    public FileHold Hold { get; }

    /// <summary>The temporary files of killed saves that the start removed from beside the profile.</summary>
    public IReadOnlyList<string> RemovedLeftovers { get; }

    /// <summary>
    /// A line to tell before the match, or null: where the file system gives no lock at all, the hold keeps no other
    /// run out, so the run plays, says so, and removes nothing beside the profile.
    /// </summary>
    public string? Warning { get; }

    /// <summary>A line to tell before the match, or null: the default profile was moved from where an earlier version kept it, or is played beside it.</summary>
    public string? Note { get; }

    /// <summary>
    /// Checks and holds <paramref name="profile"/>, a full path, given by <c>--profile</c> when
    /// <paramref name="isGiven"/> (else the new player's), and removes the leftovers of killed saves beside it.
    /// </summary>
    /// <exception cref="BadOptionException">The profile cannot be saved, or another run holds it: one line that says so.</exception>
    public static HeldProfile Take(string profile, bool isGiven) => Take(profile, isGiven, HoldOf);

    /// <summary>
    /// <see cref="Take(string, bool)"/> of the default profile, <paramref name="profile"/>, found at
    /// <paramref name="earlier"/>, where an earlier version of the game kept it, when it is not at its place; each
    /// held by <paramref name="takeHold"/>.
    /// </summary>
    internal static HeldProfile TakeDefault(string profile, string? earlier, Func<string, FileHold?> takeHold)
    {
        var held = Take(profile, isGiven: false, takeHold);
        if (earlier is null || FileNode.KindOf(earlier) != FileKind.Regular)
        {
            return held;
        }

        if (held.Hold.Kind != FileKind.Missing)
        {
            return held.With($"The profile: {profile} is played. An earlier version of the game kept a profile at {earlier}, which is left as it is: --profile {earlier} plays that one.");
        }

        // Held both, so that neither an earlier version's run on the old place nor another run on the new one is under way.
        HeldProfile old;
        try
        {
            old = Take(earlier, isGiven: false, takeHold);
        }
        catch
        {
            held.Dispose();
            throw;
        }

        try
        {
            if (MoveRefusal(earlier, profile) is { } refusal)
            {
                held.Dispose();
                return old.With($"The profile: {earlier}, where an earlier version of the game kept it, is played there: it could not be moved to {profile} ({refusal}).");
            }

            old.Dispose();
            return held.With($"The profile: moved from {earlier}, where an earlier version of the game kept it, to {profile}, and played there.");
        }
        catch
        {
            old.Dispose();
            held.Dispose();
            throw;
        }
    }

    /// <summary><see cref="Take(string, bool)"/>, the hold taken by <paramref name="takeHold"/> (tests hold without a lock).</summary>
    internal static HeldProfile Take(string profile, bool isGiven, Func<string, FileHold?> takeHold)
    {
        var who = Who(isGiven);
        BadOptionException Unsavable(string reason) => new($"{who}{reason}, {Consequence}.");

        if (Path.EndsInDirectorySeparator(profile))
        {
            throw new BadOptionException($"{who}{profile} names a folder, not a preference file, {Consequence}.");
        }

        // The folder first, since the lock file is made in it; a link's folder is there already.
        var folder = Path.GetDirectoryName(Path.GetFullPath(profile))!;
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
            hold = takeHold(profile);
        }
        catch (NotAFileException ex) when (ex.Path == Path.GetFullPath(profile))
        {
            throw new BadOptionException($"{who}{ex.Phrase}, {Consequence}.");
        }
        catch (UnwritableLockFileException ex)
        {
            throw new BadOptionException($"{who}{profile} could not be held for this run: {ex.Message}. Let this user write it, or remove it, and the game makes another.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that takes no file takes no lock file either: that is the reason to give.
            if (DurableFile.CannotReplace(profile) is { } reason)
            {
                throw Unsavable(reason);
            }

            throw new BadOptionException(ex is UnauthorizedAccessException
                ? $"{who}{profile} could not be held for this run: its lock file {FileHold.LockPathOf(Path.GetFullPath(profile))} cannot be opened by this user ({Phrase(ex)}). Let this user read and write it, or remove it, and the game makes another."
                : $"{who}{profile} could not be held for this run: {Phrase(ex)}. Remove it, and the game makes a lock file of its own.");
        }

        if (hold is null)
        {
            throw new BadOptionException(
                $"{who}{profile} is in use by another run of the game, which keeps its progress there; wait for that run to end, or play on another profile.");
        }

        try
        {
            if (DurableFile.CannotReplaceTarget(hold.FilePath, ProbeLength) is { } reason)
            {
                throw Unsavable(reason);
            }

            var warning = hold.IsExclusive
                ? null
                : $"{who}{profile} cannot be locked where it is ({Phrase(hold.WhyNotExclusive!)}), so another run on it would not be kept out, and the two would save over each other's progress: play one run at a time on it. What killed saves left beside it stays.";
            return new HeldProfile(hold, hold.RemoveLeftovers(), warning, null);
        }
        catch
        {
            hold.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Why <paramref name="profile"/> can be no profile at all, in one line ending in <paramref name="consequence"/>
    /// ("so no match could start from a copy of it"): it names a folder, a device, a fifo or a socket (or a link to one).
    /// Null when it names a regular file or nothing yet. Nothing is opened to tell.
    /// </summary>
    public static string? NotAProfile(string profile, string consequence)
    {
        var reason = Path.EndsInDirectorySeparator(profile)
            ? $"{profile} names a folder, not a preference file"
            : FileNode.NotAFile(profile, "a preference file");
        return reason is null ? null : $"{Who(isGiven: true)}{reason}, {consequence}.";
    }

    /// <summary>Lets go of the profile.</summary>
    public void Dispose() => Hold.Dispose();

    /// <summary>The hold of <paramref name="profile"/> a run takes.</summary>
    internal static FileHold? HoldOf(string profile) => FileHold.TryTake(profile, "a preference file");

    // Why the file at earlier cannot be renamed to profile, or null once it was: only a rename, which moves the file
    // whole or not at all, and only within one file system (elsewhere a move is a copy, which a kill could leave half-made).
    private static string? MoveRefusal(string earlier, string profile)
    {
        if (!FileNode.IsOnSameFileSystem(earlier, Path.GetDirectoryName(profile)!))
        {
            return "it is on another file system";
        }

        try
        {
            File.Move(earlier, profile, overwrite: false);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Phrase(ex);
        }
    }

    private static string Who(bool isGiven) => isGiven ? "--profile: " : "The profile: ";

    private static string Phrase(Exception ex) => Phrase(ex.Message);

    private static string Phrase(string message) => message.ReplaceLineEndings(" ").TrimEnd('.');

    private HeldProfile With(string note) => new(Hold, RemovedLeftovers, Warning, note);
}
