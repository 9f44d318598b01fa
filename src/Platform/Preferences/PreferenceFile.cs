using System.Globalization;
using Microsoft.Win32.SafeHandles;
using Platform.Storage;

namespace Platform.Preferences;

/// <summary>
/// A key-value preference store backed by one file: 32-bit integers and strings under case-sensitive
/// (ordinal) keys. Writes change memory only; <see cref="Flush"/> makes them durable by writing a new
/// file and renaming it over the old one, so a kill at any moment leaves the old or the new state.
/// </summary>
/// <remarks>
/// <para>
/// Meant for the main thread, in any phase of the frame. Every member takes an internal lock, so a
/// call from another thread (an SDK callback) cannot tear the in-memory map, but interleaved calls
/// from several threads still see each other's writes in no particular order.
/// </para>
/// <para>
/// A file that cannot be read (an I/O or permission error) is left where it is and the store starts
/// empty. Flushes then refuse to replace that file for as long as it exists, even after
/// <see cref="DeleteAll"/>: the file probably holds the player's progress, and everything written
/// since was based on reading defaults in its place. A later <see cref="ReloadFromDisk"/> (or the next
/// start) that can read it lifts the refusal, and so does the file disappearing. A path that names no regular file
/// (a device, a fifo, a socket) is treated so too, without being opened: a fifo would wait for a writer, and a
/// device could be read without end.
/// </para>
/// <para>
/// A path that is a symbolic link is read, saved and, when damaged, set aside at the file the link ends at, so
/// the link stays a link (<see cref="DurableFile"/>). A link that ends at no file reads as an empty store, and
/// saving through it fails. A store opened on a run's <see cref="FileHold"/> keeps the file the hold found, and each
/// flush first asks the hold whether it still holds it. Every flush replaces only what this store last loaded or
/// flushed there, or nothing (<see cref="SavePlace"/>): where the file changed on disk since (a backup put back,
/// another run's save), or another run holds it now, the flush fails and the file keeps what it holds. A file changed
/// into no preference file at all (emptied, cut short) holds nobody's progress: the flush sets it aside, untouched, as
/// a load sets a damaged one aside, and goes on.
/// </para>
/// <para>
/// A load leaves the temporary files of flushes beside the file where they are: one may be a flush of another run
/// still going on. The run that holds the file (<see cref="FileHold"/>) removes those of killed flushes
/// (<see cref="FileHold.RemoveLeftovers"/>).
/// </para>
/// <para>Problems are handed to the report delegate after the call's work is done and outside the lock.</para>
/// </remarks>
public sealed class PreferenceFile
{
    /// <summary>
    /// The largest preference file read, in bytes. A player's progress takes a few kilobytes; reading is
    /// refused above this before the file is read, since a parse costs several times the file's size.
    /// </summary>
    public const long MaxFileLength = 1 << 20;

    private const string AppFolder = "Quarvel";
    private const string FileName = "preferences.json";

    private readonly Lock gate = new();
    private readonly Dictionary<string, PreferenceValue> entries = new(StringComparer.Ordinal);
    private readonly Action<PreferenceProblem>? report;
    private readonly Func<SafeFileHandle, byte[]> readFile;
    private readonly Func<Stream, Stream> writeThrough;
    private readonly SavePlace place;
    private bool isDirty;
    private PreferenceProblem? lastFlushFailure;
    private PreferenceProblem? loadProblem;

    /// <summary>Opens the store kept in <paramref name="filePath"/> and loads it; a missing file is an empty store.</summary>
    /// <param name="filePath">The file; relative paths are resolved against the current folder now.</param>
    /// <param name="report">Receives each problem met now and later (damage, unreadable file, failed flushes).</param>
    /// <exception cref="ArgumentNullException"><paramref name="filePath"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="filePath"/> is empty, malformed, or names a folder.</exception>
    public PreferenceFile(string filePath, Action<PreferenceProblem>? report = null)
        : this(filePath, report, ReadWhole)
    {
    }

    /// <summary>
    /// Opens the store kept in the file that <paramref name="hold"/>, this run's hold, holds, and loads it: every
    /// flush goes to that file and only while the hold still holds it.
    /// </summary>
    /// <param name="hold">The run's hold; it stays the caller's to dispose, after the store's last flush.</param>
    /// <param name="report">Receives each problem met now and later.</param>
    public PreferenceFile(FileHold hold, Action<PreferenceProblem>? report = null)
        : this(hold?.FilePath!, report, ReadWhole, null, hold ?? throw new ArgumentNullException(nameof(hold)))
    {
    }

    /// <param name="filePath">The file.</param>
    /// <param name="report">Receives each problem.</param>
    /// <param name="readFile">Reads the opened main file; tests substitute failures that permissions cannot cause for a privileged process.</param>
    /// <param name="writeThrough">Makes the stream a flush writes through of its temporary file's; tests stop or watch the write there.</param>
    /// <param name="hold">The run's hold on the file, or null.</param>
    internal PreferenceFile(string filePath, Action<PreferenceProblem>? report, Func<SafeFileHandle, byte[]> readFile, Func<Stream, Stream>? writeThrough = null, FileHold? hold = null)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        FilePath = ResolveFilePath(filePath);
        place = new SavePlace(FilePath, hold, WhyNoPreferences);
        this.report = report;
        this.readFile = readFile;
        this.writeThrough = writeThrough ?? (static stream => stream);

        List<PreferenceProblem> problems = [];
        lock (gate)
        {
            Load(problems);
        }

        Report(problems);
    }

    /// <summary>
    /// Where the host keeps preferences unless a setting or option moves them: on Linux <c>$XDG_DATA_HOME</c> when set
    /// to an absolute path, otherwise <c>~/.local/share</c>; elsewhere the system's local application data folder;
    /// then <c>Quarvel/preferences.json</c>. The place is the same whether or not its folders exist yet (they are made
    /// by the first save), so a folder that appears later never moves it.
    /// </summary>
    public static string DefaultPath => ResolveDefaultPath(Environment.GetEnvironmentVariable, UnverifiedFolder, OperatingSystem.IsLinux());

    /// <summary>
    /// Where earlier versions of the game kept the preferences when the user's data folder did not exist yet (the
    /// system then gives no such folder, and they fell back on the home folder): <c>~/Quarvel/preferences.json</c>.
    /// Null when there is no home folder, or when it is <see cref="DefaultPath"/> itself.
    /// </summary>
    public static string? EarlierDefaultPath => ResolveEarlierDefaultPath(Environment.GetEnvironmentVariable, UnverifiedFolder, OperatingSystem.IsLinux());

    /// <summary>The full path of the file behind this store.</summary>
    public string FilePath { get; }

    /// <summary>True when writes since the last successful flush or load exist only in memory.</summary>
    public bool IsDirty
    {
        get
        {
            lock (gate)
            {
                return isDirty;
            }
        }
    }

    /// <summary>
    /// The problem the latest <see cref="Flush"/> reported when it failed; null when it wrote the store or had
    /// nothing to write, and before any flush since the store was loaded. A failed flush keeps the values and the
    /// next one writes them all, so null means that the file holds what the store held at its latest flush: a
    /// program that must not end on progress kept only in memory asks this at its end.
    /// </summary>
    public PreferenceProblem? LastFlushFailure
    {
        get
        {
            lock (gate)
            {
                return lastFlushFailure;
            }
        }
    }

    /// <summary>
    /// The problem the latest load met (a damaged file or one of a later version set aside, a file that could not be
    /// read), as it was reported; null when the load read the file or found none.
    /// </summary>
    public PreferenceProblem? LoadProblem
    {
        get
        {
            lock (gate)
            {
                return loadProblem;
            }
        }
    }

    /// <summary>
    /// True when the file on disk could not be read (or, being damaged, could not be moved aside), so
    /// <see cref="Flush"/> refuses to replace it.
    /// </summary>
    public bool IsProtectingUnreadableFile
    {
        get
        {
            lock (gate)
            {
                return place.State.Way == SaveWay.Protected;
            }
        }
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is missing or holds a string.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.TryGetValue(key, out var value) && value.IsInt ? value.IntValue : defaultValue;
        }
    }

    /// <summary>Stores an integer under <paramref name="key"/>, replacing a value of either type. In memory until flushed.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="key"/> holds a lone surrogate, which UTF-8 cannot store.</exception>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureStorable(key, nameof(key), key);
        Set(key, PreferenceValue.FromInt(value));
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is missing or holds an integer.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.TryGetValue(key, out var value) && !value.IsInt ? value.StringValue! : defaultValue;
        }
    }

    /// <summary>
    /// Stores a string under <paramref name="key"/>, replacing a value of either type. Any Unicode text
    /// round-trips exactly, including newlines and NUL. In memory until flushed.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> or <paramref name="value"/> is null.</exception>
    /// <exception cref="ArgumentException">The key or value holds a lone surrogate, which UTF-8 cannot store.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        EnsureStorable(key, nameof(key), key);
        EnsureStorable(value, nameof(value), key);
        Set(key, PreferenceValue.FromString(value));
    }

    /// <summary>True when <paramref name="key"/> holds a value of either type.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.ContainsKey(key);
        }
    }

    /// <summary>Removes <paramref name="key"/> if present. In memory until flushed.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            isDirty |= entries.Remove(key);
        }
    }

    /// <summary>Removes every key. In memory until flushed; does not lift the protection of an unreadable file.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            isDirty |= entries.Count > 0;
            entries.Clear();
        }
    }

    /// <summary>
    /// Makes the in-memory store durable: writes it to a temporary file beside the main one, syncs it to
    /// the disk, then renames it over the main file. Creates the folder when missing. Does nothing and
    /// returns true when nothing changed since the last load or flush.
    /// </summary>
    /// <returns>
    /// True when the file now holds the in-memory store. False when the write failed or the file on disk
    /// could not be read and so is not replaced; a problem is reported, the old file and the in-memory
    /// values are kept, and the store stays dirty.
    /// </returns>
    public bool Flush()
    {
        PreferenceProblem? problem, notice;
        lock (gate)
        {
            problem = FlushLocked(out notice);
            lastFlushFailure = problem;
        }

        if (notice is not null)
        {
            report?.Invoke(notice);
        }

        if (problem is null)
        {
            return true;
        }

        report?.Invoke(problem);
        return false;
    }

    /// <summary>The same as <see cref="Flush"/>.</summary>
    public bool Save() => Flush();

    /// <summary>
    /// Drops the in-memory store, unflushed writes included, and loads the file again, as a restart of
    /// the program would. Tests use it to "kill" the program.
    /// </summary>
    public void ReloadFromDisk()
    {
        List<PreferenceProblem> problems = [];
        lock (gate)
        {
            Load(problems);
        }

        Report(problems);
    }

    internal static string ResolveDefaultPath(Func<string, string?> environment, Func<Environment.SpecialFolder, string> specialFolder, bool isLinux)
    {
        string? root = null;
        if (isLinux)
        {
            // The XDG rules say a relative value is invalid and must be ignored; their default is ~/.local/share.
            var xdg = environment("XDG_DATA_HOME");
            var home = specialFolder(Environment.SpecialFolder.UserProfile);
            root = Path.IsPathFullyQualified(xdg ?? "") ? xdg
                : string.IsNullOrEmpty(home) ? null
                : Path.Combine(home, ".local", "share");
        }

        if (string.IsNullOrEmpty(root))
        {
            root = specialFolder(Environment.SpecialFolder.LocalApplicationData);
        }

        if (string.IsNullOrEmpty(root))
        {
            root = specialFolder(Environment.SpecialFolder.UserProfile);
        }

        // With no home either (a bare service account), the current folder is the last place left.
        if (string.IsNullOrEmpty(root))
        {
            root = ".";
        }

        return Path.GetFullPath(Path.Combine(root, AppFolder, FileName));
    }

    internal static string? ResolveEarlierDefaultPath(Func<string, string?> environment, Func<Environment.SpecialFolder, string> specialFolder, bool isLinux)
    {
        var home = specialFolder(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            return null;
        }

        var earlier = Path.GetFullPath(Path.Combine(home, AppFolder, FileName));
        return earlier == ResolveDefaultPath(environment, specialFolder, isLinux) ? null : earlier;
    }

    // The system's folders as they are named, whether or not they exist: the runtime's default answers "" for a missing one.
    private static string UnverifiedFolder(Environment.SpecialFolder folder) => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);

    private static string ResolveFilePath(string filePath)
    {
        if (filePath.Length == 0)
        {
            throw new ArgumentException("The preference file path is empty.", nameof(filePath));
        }

        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(filePath);
        }
        catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ArgumentException($"The preference file path '{filePath}' is not a valid path: {exception.Message}", nameof(filePath), exception);
        }

        if (Path.GetFileName(fullPath).Length == 0 || Path.GetDirectoryName(fullPath) is null)
        {
            throw new ArgumentException($"The preference file path '{filePath}' names a folder, not a file.", nameof(filePath));
        }

        return fullPath;
    }

    // UTF-8 has no form for a lone surrogate (the JSON writer would silently turn it into U+FFFD),
    // so such text is refused where it is written rather than changed on the way to the disk.
    private static void EnsureStorable(string text, string parameterName, string key)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                var what = parameterName == "key" ? "The preference key" : $"The preference value for the key '{key}'";
                throw new ArgumentException(
                    string.Create(CultureInfo.InvariantCulture, $"{what} holds a lone surrogate (U+{(int)c:X4} at index {i}), which is not Unicode text and cannot be stored."),
                    parameterName);
            }
        }
    }

    private static bool IsIoFailure(Exception exception) => exception is IOException or UnauthorizedAccessException;

    // One byte past the limit is enough to tell a file that grew beyond it since it was measured.
    private static byte[] ReadWhole(SafeFileHandle file) => FileNode.ReadAll(file, MaxFileLength);

    private void Set(string key, PreferenceValue value)
    {
        lock (gate)
        {
            if (!entries.TryGetValue(key, out var old) || old != value)
            {
                entries[key] = value;
                isDirty = true;
            }
        }
    }

    private void Load(List<PreferenceProblem> problems)
    {
        LoadFile(problems);
        loadProblem = problems.Count > 0 ? problems[^1] : null;
    }

    private void LoadFile(List<PreferenceProblem> problems)
    {
        entries.Clear();
        isDirty = false;
        place.Reset();
        lastFlushFailure = null;

        byte[] bytes;
        try
        {
            // Opened once, without waiting, and asked what it is: a fifo would wait for a writer, and a device could
            // be read without end. Measured before it is read: a file beyond the limit is never read whole.
            using var handle = FileNode.OpenFile(FilePath, FileAccess.Read, "a preference file");
            var length = RandomAccess.GetLength(handle);
            if (length > MaxFileLength)
            {
                // Closed first: the set-aside opens and moves it.
                handle.Dispose();
                SetAside(TooLarge(length), problems);
                return;
            }

            bytes = readFile(handle);
        }
        catch (NotAFileException notAFile)
        {
            place.Protect(notAFile.Phrase);
            problems.Add(new PreferenceProblem(
                PreferenceProblemKind.Unreadable,
                $"The preference file '{FilePath}' was not read: {notAFile.Phrase}. It was left untouched, the preferences start empty, and saving will not replace it while it is there."));
            return;
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception exception) when (IsIoFailure(exception))
        {
            place.Protect($"the preference file '{FilePath}' could not be read when it was loaded");
            problems.Add(new PreferenceProblem(
                PreferenceProblemKind.Unreadable,
                $"The preference file '{FilePath}' could not be read ({exception.Message}). It was left untouched, the preferences start empty, and saving will not replace it while it is there."));
            return;
        }

        place.Seen(bytes);
        if (bytes.Length > MaxFileLength)
        {
            // Grown between the measure and the read.
            SetAside(TooLarge(bytes.Length), problems);
        }
        else if (!PreferenceFormat.TryRead(bytes, entries, out var reason, out var laterVersion))
        {
            entries.Clear();
            SetAside(reason, problems, laterVersion);
        }
    }

    private static string TooLarge(long length)
        => string.Create(CultureInfo.InvariantCulture, $"it is {length} bytes long, more than the {MaxFileLength} bytes a preference file may have");

    // What a load would set aside as damaged is no preferences at all; a file of a later version holds somebody's.
    private static string? WhyNoPreferences(byte[] bytes)
    {
        if (bytes.Length > MaxFileLength)
        {
            return string.Create(CultureInfo.InvariantCulture, $"it is longer than the {MaxFileLength} bytes a preference file may have");
        }

        return PreferenceFormat.TryRead(bytes, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), out var reason, out var laterVersion) || laterVersion is not null
            ? null
            : reason;
    }

    // A file of a later format version is not damage, only unreadable by this build; it is set aside the same way, untouched.
    private void SetAside(string reason, List<PreferenceProblem> problems, int? laterVersion = null)
    {
        var state = laterVersion is { } version
            ? string.Create(CultureInfo.InvariantCulture, $"was written by a later version of the game (format version {version}; this build reads only version {PreferenceFormat.Version})")
            : $"is damaged: {reason}";
        var what = $"The preference file '{FilePath}' {state}";
        // Through a link, the file it ends at is moved and the link stays: the next save writes there.
        if (place.SetAside($"the damaged preference file '{FilePath}' could not be moved aside", out var failure) is { } asidePath)
        {
            problems.Add(new PreferenceProblem(
                PreferenceProblemKind.Damaged,
                $"{what}. It was moved, untouched, to '{asidePath}' and the preferences start empty.",
                asidePath,
                "it " + state));
        }
        else
        {
            problems.Add(new PreferenceProblem(
                PreferenceProblemKind.Damaged,
                $"{what}. It could not be moved aside ({failure!.Message}), so it was left where it is, the preferences start empty, and saving will not replace it while it is there."));
        }
    }

    // Null when the file now holds the in-memory store; otherwise the reason it does not. A hold taken again on the way is the notice.
    private PreferenceProblem? FlushLocked(out PreferenceProblem? notice)
    {
        notice = null;
        if (!isDirty)
        {
            return null;
        }

        var bytes = PreferenceFormat.Write(entries);
        if (bytes.Length > MaxFileLength)
        {
            // Written, it would be set aside at the next load and the whole progress with it.
            return new PreferenceProblem(
                PreferenceProblemKind.WriteFailed,
                string.Create(CultureInfo.InvariantCulture, $"The preferences were not saved to '{FilePath}': they would take {bytes.Length} bytes, more than the {MaxFileLength} bytes a preference file may have. The file keeps its previous contents and the changes are kept in memory only."));
        }

        try
        {
            // Protected while the file is there; once a person or a support tool has removed it, nothing is left to protect.
            var isWritten = place.TryWrite(bytes, writeThrough, out var whyNot, out var said, out var setAside);
            if (said is not null)
            {
                notice = new PreferenceProblem(PreferenceProblemKind.HeldAgain, $"The preference file '{FilePath}': {said}.");
            }

            if (setAside is not null)
            {
                notice = new PreferenceProblem(
                    PreferenceProblemKind.FoundDamaged,
                    $"{(said is null ? "" : notice!.Message + " ")}The preference file '{setAside.Path}' changed on disk during this run into no preference file at all: {setAside.Reason}. It was moved, untouched, to '{setAside.AsidePath}', and the preferences were saved in its place.",
                    setAside.AsidePath);
            }

            if (!isWritten && place.State.Way == SaveWay.Lost)
            {
                return new PreferenceProblem(
                    PreferenceProblemKind.WriteFailed,
                    $"The preferences were not saved to '{FilePath}': {whyNot}. The changes are kept in memory only: saving them would replace what is there now, so nothing more is saved there in this run.");
            }

            if (!isWritten)
            {
                return new PreferenceProblem(
                    PreferenceProblemKind.WriteFailed,
                    $"The preferences were not saved to '{FilePath}': {whyNot}, and saving would replace what it holds. The changes are kept in memory only.");
            }
        }
        catch (Exception exception) when (IsIoFailure(exception))
        {
            return new PreferenceProblem(
                PreferenceProblemKind.WriteFailed,
                $"The preferences could not be saved to '{FilePath}' ({exception.Message}). The file keeps its previous contents and the changes are kept in memory only.");
        }

        isDirty = false;
        return null;
    }

    private void Report(List<PreferenceProblem> problems)
    {
        if (report is null)
        {
            return;
        }

        foreach (var problem in problems)
        {
            report(problem);
        }
    }
}
