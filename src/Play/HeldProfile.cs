using System.Globalization;
using Platform.Preferences;
using Platform.Storage;

namespace Play;

/// <summary>
/// The profile a run saves, held for the run's whole life (<see cref="FileHold"/>). Two runs saving one profile
/// would each save over the other's progress, so a second run on a held profile is refused before anything is
/// played, whatever either run's environment says about the runtime's file locking. Only a regular file, or a name
/// where none is yet, is a profile: a device, a fifo or a socket is refused before anything is read, moved or made
/// beside it; so is a profile this user cannot read, which would be played as a new player's and not saved over. Before the hold, the profile's folder is made; under it, a save is tried where the save will write,
/// with real bytes, so that a profile that cannot be saved (a folder that cannot be made or takes no file, a full
/// disk) is refused now and not after the match. The holder alone removes what killed saves left beside the
/// profile: no save of another run can be going on. The run's host keeps the profile through <see cref="Hold"/>, so
/// it saves the very file held, and only while it is still held.
/// </summary>
/// <remarks>
/// The default profile is in the user's data folder (<see cref="PreferenceFile.DefaultPath"/>). Earlier versions of
/// the game kept it in the home folder when the data folder did not exist yet (<see cref="PreferenceFile.EarlierDefaultPath"/>):
/// a profile found there, with none in the data folder, is moved to the data folder in one rename and played on.
/// Where it cannot be renamed (another file system, a bind mount too), or it or its folder is a symbolic link, it is
/// played where it is, or where the link leads; where no save can go there (a read-only place), it is copied whole to the data
/// folder and left as it is. Where both hold one, the data folder's is played and the other is left as it is; a
/// line says so each time.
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
        => TakeDefault(profile, earlier, takeHold, FileNode.Move, static stream => stream);

    /// <summary>
    /// <see cref="TakeDefault(string, string?, Func{string, FileHold?})"/>, the earlier profile moved by
    /// <paramref name="move"/> (null once moved, else why not) and, where no save can go where it is, copied through
    /// the stream <paramref name="copyThrough"/> makes of the copy's (tests stop the move and the copy at each step).
    /// </summary>
    internal static HeldProfile TakeDefault(string profile, string? earlier, Func<string, FileHold?> takeHold, Func<string, string, string?> move, Func<Stream, Stream> copyThrough)
    {
        if (DataHomeRefusal(profile) is { } refusal)
        {
            throw new BadOptionException(refusal);
        }

        var held = Take(profile, isGiven: false, takeHold);
        if (earlier is null || FileNode.KindOf(earlier) != FileKind.Regular)
        {
            return held;
        }

        try
        {
            return PlayEarlier(held, earlier, takeHold, move, copyThrough);
        }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    /// <summary><see cref="Take(string, bool)"/>, the hold taken by <paramref name="takeHold"/> (tests hold without a lock).</summary>
    internal static HeldProfile Take(string profile, bool isGiven, Func<string, FileHold?> takeHold)
        => TryTake(profile, isGiven, takeHold, out var unsavable) ?? throw new BadOptionException($"{Who(isGiven)}{unsavable}, {Consequence}.");

    // The profile held, found to take a save; or null, with why no save can go there (a folder that cannot be made or
    // takes no file, a full disk). Every other refusal is thrown, in one line.
    private static HeldProfile? TryTake(string profile, bool isGiven, Func<string, FileHold?> takeHold, out string? unsavable)
    {
        var who = Who(isGiven);
        unsavable = null;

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
            unsavable = $"the folder {folder} cannot be made ({Phrase(ex)})";
            return null;
        }

        // A profile this user cannot read would be played as a new player's, and could not be saved over at the end.
        if (Unreadable(profile) is { } unreadable)
        {
            throw new BadOptionException($"{who}{unreadable}");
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
                unsavable = reason;
                return null;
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
                hold.Dispose();
                unsavable = reason;
                return null;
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

    // Why the profile there cannot be read, with the way out; null where it is read whole (or is none, or no file,
    // which the hold names). Read whole, since a disk's I/O error comes with a read, not with the open.
    private static string? Unreadable(string profile)
    {
        try
        {
            using var file = FileNode.OpenFile(Path.GetFullPath(profile), FileAccess.Read, "a preference file");
            FileNode.ReadAll(file, PreferenceFile.MaxFileLength);
            return null;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException or NotAFileException)
        {
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            return $"{profile} cannot be read by this user ({Phrase(ex)}), {Consequence}: this run would play a new player and could not save over it. Let this user read and write it, or play another profile.";
        }
        catch (IOException ex)
        {
            return $"{profile} could not be read ({Phrase(ex)}), {Consequence}: this run would play a new player and could not save over it. Restore it from a copy, or play another profile.";
        }
    }

    /// <summary>Lets go of the profile.</summary>
    public void Dispose() => Hold.Dispose();

    /// <summary>The hold of <paramref name="profile"/> a run takes.</summary>
    internal static FileHold? HoldOf(string profile) => FileHold.TryTake(profile, "a preference file");

    // The earlier version's profile, with held, the data folder's place, holding none: moved there in one rename where
    // it can be; else played where it is (a link is never moved: from another folder it would lead nowhere, or
    // elsewhere); else, where no save can go there, copied whole and left as it is. Both places are held all the
    // while, so that neither an earlier version's run on the old place nor another run on the new one is under way;
    // a place where no save can go takes no lock file either, and none of those runs can write there.
    private static HeldProfile PlayEarlier(HeldProfile held, string earlier, Func<string, FileHold?> takeHold, Func<string, string, string?> move, Func<Stream, Stream> copyThrough)
    {
        var profile = held.Hold.FilePath;
        if (held.Hold.Kind != FileKind.Missing)
        {
            return IsFileOf(earlier, profile)
                ? held
                : held.With($"The profile: {profile} is played. An earlier version of the game kept a profile at {earlier}, which is left as it is: --profile {earlier} plays that one.");
        }

        // A link is the file, or the folder it is in (a synced or shared folder linked in): either is played where it ends.
        var linkedFolder = Path.GetDirectoryName(earlier)!;
        var isFolderLink = new DirectoryInfo(linkedFolder).LinkTarget is not null;
        var isLink = isFolderLink || new FileInfo(earlier).LinkTarget is not null;
        var old = TryTake(earlier, isGiven: false, takeHold, out var unsavable);
        try
        {
            string? notMoved = null;
            if (old is not null && !isLink)
            {
                notMoved = move(earlier, profile);
                if (notMoved is null)
                {
                    old.Dispose();
                    return held.With($"The profile: moved from {earlier}, where an earlier version of the game kept it, to {profile}, and played there.");
                }
            }

            if (old is not null)
            {
                held.Dispose();
                return old.With(
                    isFolderLink ? $"The profile: {earlier}, where an earlier version of the game kept it, leads through the symbolic link {linkedFolder} to {WhereItEnds(earlier)}, which is played there; the link is left as it is."
                    : isLink ? $"The profile: {earlier}, where an earlier version of the game kept it, is a symbolic link to {old.Hold.FilePath}, which is played there; the link is left as it is."
                    : $"The profile: {earlier}, where an earlier version of the game kept it, is played there: it could not be moved to {profile} ({notMoved}).");
            }

            Copy(earlier, profile, copyThrough);
            return held.With($"The profile: copied from {earlier}, where an earlier version of the game kept it, to {profile}, and played there. The earlier file is left as it is, since {unsavable}.");
        }
        catch
        {
            old?.Dispose();
            throw;
        }
    }

    // The earlier profile copied whole to the held, empty place (the write leaves the file whole or absent), for a place
    // where no save can go: the earlier file stays, so nothing is lost whenever a kill comes.
    private static void Copy(string earlier, string profile, Func<Stream, Stream> through)
    {
        BadOptionException NotCopied(string why) => new($"The profile: {earlier}, where an earlier version of the game kept it, could not be copied to {profile} ({why}), {Consequence}.");
        byte[] bytes;
        try
        {
            using var file = FileNode.OpenFile(earlier, FileAccess.Read, "a preference file");
            bytes = FileNode.ReadAll(file, PreferenceFile.MaxFileLength);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw NotCopied(Phrase(ex));
        }

        if (bytes.Length > PreferenceFile.MaxFileLength)
        {
            throw NotCopied(string.Create(CultureInfo.InvariantCulture, $"it is longer than the {PreferenceFile.MaxFileLength} bytes a profile may have"));
        }

        try
        {
            DurableFile.ReplaceTarget(profile, bytes, through);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw NotCopied(Phrase(ex));
        }
    }

    // Whether earlier leads to profile's own file (a link into the data folder): then there is one profile, not two.
    private static bool IsFileOf(string earlier, string profile)
    {
        try
        {
            return WhereItEnds(earlier) == WhereItEnds(profile);
        }
        catch (IOException)
        {
            return false;
        }
    }

    // The file path names, its folder's link and its own followed to their ends.
    private static string WhereItEnds(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var end = Directory.ResolveLinkTarget(folder, returnFinalTarget: true)?.FullName ?? folder;
        return FileNode.TargetOf(Path.Combine(end, Path.GetFileName(path)), "a preference file", out _);
    }

    // XDG_DATA_HOME names the data folder's parent: where it cannot be a folder, the line names it with its value.
    private static string? DataHomeRefusal(string profile)
    {
        const string variable = "XDG_DATA_HOME";
        var dataHome = Environment.GetEnvironmentVariable(variable);
        var root = Path.GetDirectoryName(Path.GetDirectoryName(profile));
        if (!OperatingSystem.IsLinux() || root is null || !Path.IsPathFullyQualified(dataHome ?? "")
            || Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataHome!)) != root)
        {
            return null;
        }

        try
        {
            // The game's folder in it too: one that cannot be made there is the variable's folder's fault.
            Directory.CreateDirectory(root);
            Directory.CreateDirectory(Path.GetDirectoryName(profile)!);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"The profile: {NamedFolder.WhyNot(variable, "data folder", root, ex, isMadeWhenMissing: true)}, {Consequence}.";
        }
    }

    private static string Who(bool isGiven) => isGiven ? "--profile: " : "The profile: ";

    private static string Phrase(Exception ex) => Phrase(ex.Message);

    private static string Phrase(string message) => message.ReplaceLineEndings(" ").TrimEnd('.');

    private HeldProfile With(string note) => new(Hold, RemovedLeftovers, Warning, note);
}
