using System.Runtime.CompilerServices;
using System.Text.Json;
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Content;

/// <summary>
/// Loads the content of one content folder: JSON documents (templates, scenes, assets, the build list)
/// and texts, by content path. Each path is read once and its result shared until released; a path
/// that fails keeps failing with the same error. Each host has one (see <see cref="Resources"/>); the
/// content check and tests make their own. Main thread only.
/// </summary>
public sealed class ContentLoader
{
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        MaxDepth = 64,
    };

    /// <summary>
    /// The largest content file read, in bytes. The shipped files take a few tens of kilobytes, and an XML
    /// text's own limit (<see cref="XmlText.MaxLength"/> characters) up to 4 MiB of UTF-8; parsing costs
    /// several times a file's size, so a larger file is refused on its length, before it is read.
    /// </summary>
    public const int MaxFileLength = 4 << 20;

    private readonly Dictionary<string, ContentDocument> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WeakReference<EngineObject>> released = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<EngineObject, ContentDocument> documentsOfReleased = new();
    private readonly Dictionary<string, ContentException> failures = new(StringComparer.Ordinal);
    private readonly HashSet<string> logged = new(StringComparer.Ordinal);
    private readonly List<ContentProblem> loadFailures = new();
    private readonly HashSet<string> failedFiles = new(StringComparer.Ordinal);
    private readonly List<string> loading = new();
    private ContentIndex? index;

    /// <summary>A loader over the folder <paramref name="root"/> (which holds Assets/, EngineAssets/, Scenes/, Settings and BuildInfo).</summary>
    public ContentLoader(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = System.IO.Path.GetFullPath(root);
    }

    /// <summary>The "Content" folder next to the running program, where the build copies src/Content.</summary>
    public static string DefaultRoot => System.IO.Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The content folder, as a full path.</summary>
    public string Root { get; }

    /// <summary>
    /// Every file that failed to load since the loader was made, once each, in the order they failed; kept
    /// when <see cref="UnloadUnused"/> forgets the failures themselves, so a run can tell at its end that
    /// some of its content was missing.
    /// </summary>
    public IReadOnlyList<ContentProblem> LoadFailures => loadFailures;

    /// <summary>The folder's files, scanned at the first load: files added later are not seen.</summary>
    internal ContentIndex Index => index ??= ContentIndex.Scan(Root);

    /// <summary>
    /// Loads the document or text at <paramref name="path"/> (content path, no extension) strictly: any
    /// problem throws. Made for the content check, tests and tools; game code goes through <see cref="Resources"/>.
    /// </summary>
    /// <exception cref="ContentException">The path is bad, nothing is there, or the file cannot be loaded.</exception>
    public ContentDocument LoadDocument(string path)
    {
        if (!ContentPath.TryNormalize(path, isFolder: false, out var normalized, out var reason))
        {
            throw new ContentException(path ?? string.Empty, string.Empty, reason);
        }

        return LoadCore(normalized) ?? throw new ContentException(normalized, string.Empty, "no content file has this path");
    }

    /// <summary>
    /// Reads <paramref name="bytes"/> as the content of the file at <paramref name="path"/> (content path, no
    /// extension), strictly, without keeping the result: for checks of an edited file before it replaces the
    /// one on disk. Its errors name that file; its <c>$asset</c> references load from the folder as usual.
    /// </summary>
    /// <exception cref="ContentException">The path is bad or names no file, or the bytes cannot be loaded as that file.</exception>
    public ContentDocument ReadDocument(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!ContentPath.TryNormalize(path, isFolder: false, out var normalized, out var reason))
        {
            throw new ContentException(path ?? string.Empty, string.Empty, reason);
        }

        if (!Index.TryGet(normalized, out var entry))
        {
            throw new ContentException(normalized, string.Empty, "no content file has this path");
        }

        if (bytes.Length > MaxFileLength)
        {
            throw TooLarge(entry.File, bytes.Length);
        }

        loading.Add(normalized);
        try
        {
            return Parse(entry, bytes);
        }
        finally
        {
            loading.RemoveAt(loading.Count - 1);
        }
    }

    /// <summary>True when a content file has <paramref name="path"/>.</summary>
    internal bool Exists(string path) => Index.TryGet(path, out _);

    /// <summary>Loads leniently: null when nothing is there; a failure is logged once per path and gives null.</summary>
    internal ContentDocument? TryLoad(string path)
    {
        if (!Index.Exists && logged.Add(string.Empty))
        {
            // Every load would quietly give nothing; say once where the host looked.
            Log.Warning($"The content folder {Root} does not exist: nothing can be loaded from it.");
        }

        try
        {
            return LoadCore(path);
        }
        catch (ContentException ex)
        {
            if (logged.Add(path))
            {
                Log.Error(ex.Message);
            }

            return null;
        }
    }

    /// <summary>What of <paramref name="document"/> is a <paramref name="type"/>: the asset itself, or the component of that type on a template's root.</summary>
    internal static EngineObject? Fit(ContentDocument document, Type type)
    {
        var asset = document.Asset;
        if (asset is null)
        {
            return null;
        }

        if (type.IsInstanceOfType(asset))
        {
            return asset;
        }

        if (asset is SceneObject root && (typeof(Component).IsAssignableFrom(type) || type.IsInterface))
        {
            return root.GetComponent(type);
        }

        return null;
    }

    /// <summary>Resolves an <c>{"$asset": path}</c> of a document being read; problems are errors at the reference's place.</summary>
    internal EngineObject ResolveAsset(string rawPath, Type type, ValueBinder from, string place)
    {
        if (!ContentPath.TryNormalize(rawPath, isFolder: false, out var path, out var reason))
        {
            throw from.Error(place, reason);
        }

        var cycleStart = loading.IndexOf(path);
        if (cycleStart >= 0)
        {
            var chain = string.Join(" -> ", loading.Skip(cycleStart).Append(path));
            throw from.Error(place, $"the asset \"{path}\" is being loaded already: a cycle of assets ({chain})");
        }

        ContentDocument? document;
        try
        {
            document = LoadCore(path);
        }
        catch (ContentException inner)
        {
            throw new ContentException(from.File, place, $"the asset \"{path}\" cannot be loaded ({inner.Message})", inner);
        }

        if (document is null)
        {
            var hint = ContentPath.Stem(path).Contains('.') ? " (asset paths have no extension)" : string.Empty;
            throw from.Error(place, $"no asset at \"{path}\"{hint}");
        }

        var fit = Fit(document, type);
        if (fit is not null)
        {
            return fit;
        }

        throw from.Error(place, document.Asset switch
        {
            null => $"\"{path}\" is a {document.Kind.ToString().ToLowerInvariant()} document, not an asset",
            SceneObject => $"the template \"{path}\" has no {type.Name} on its root",
            var other => $"the asset \"{path}\" is a {other.GetType().Name}, not a {type.Name}",
        });
    }

    /// <summary>The document at a normalised path, loading it if needed; null when no file has the path.</summary>
    private ContentDocument? LoadCore(string path)
    {
        if (loaded.TryGetValue(path, out var document))
        {
            return document;
        }

        if (failures.TryGetValue(path, out var failure))
        {
            throw failure;
        }

        if (released.Remove(path, out var weak) && weak.TryGetTarget(out var asset) && documentsOfReleased.TryGetValue(asset, out document))
        {
            loaded[path] = document;
            return document;
        }

        if (!Index.TryGet(path, out var entry))
        {
            return null;
        }

        if (loading.Contains(path))
        {
            throw new ContentException(entry.File, string.Empty, $"the document is being loaded already: a cycle of assets ({string.Join(" -> ", loading.Append(path))})");
        }

        loading.Add(path);
        try
        {
            document = Read(entry);
            loaded[path] = document;
            return document;
        }
        catch (ContentException ex)
        {
            failures[path] = ex;
            RecordFailure(ex.ToProblem());
            throw;
        }
        finally
        {
            loading.RemoveAt(loading.Count - 1);
        }
    }

    /// <summary>Notes a file that could not be used as content (once per file; see <see cref="LoadFailures"/>).</summary>
    internal void RecordFailure(ContentProblem problem)
    {
        if (failedFiles.Add(problem.File))
        {
            loadFailures.Add(problem);
        }
    }

    private ContentDocument Read(ContentEntry entry)
    {
        if (entry.Clashes.Count > 0)
        {
            throw new ContentException(entry.File, string.Empty, ContentIndex.ClashReason(entry));
        }

        return Parse(entry, ReadFile(entry));
    }

    /// <summary>The bytes of <paramref name="entry"/>'s file, refused on its length when beyond <see cref="MaxFileLength"/>.</summary>
    /// <exception cref="ContentException">The file is too large or cannot be read.</exception>
    internal static byte[] ReadFile(ContentEntry entry)
    {
        try
        {
            using var handle = File.OpenHandle(entry.FullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = RandomAccess.GetLength(handle);
            if (length > MaxFileLength)
            {
                throw TooLarge(entry.File, length);
            }

            // At most the length measured: a file that grows meanwhile is read no further.
            var bytes = new byte[length];
            var read = 0;
            while (read < bytes.Length)
            {
                var count = RandomAccess.Read(handle, bytes.AsSpan(read), read);
                if (count == 0)
                {
                    return bytes[..read];
                }

                read += count;
            }

            return bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(entry.File, string.Empty, $"the file cannot be read: {ex.Message}", ex);
        }
    }

    private static ContentException TooLarge(string file, long length) => new(file, string.Empty, string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"too large for a content file: {length} bytes, at most {MaxFileLength}"));

    private ContentDocument Parse(ContentEntry entry, byte[] bytes)
    {
        if (!entry.IsDocument)
        {
            var text = TextAsset.FromFile(ContentPath.Stem(entry.Path), entry.File, bytes);
            return new ContentDocument(entry.Path, entry.File, ContentKind.Text, text, [], []);
        }

        var json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..];
        }

        // The JSON reader checks the encoding only outside strings; a bad byte inside one would surface
        // later, as a bare exception with neither file nor place, when the string is read.
        if (TextPosition.FindInvalidUtf8(json.Span) is { } bad)
        {
            throw new ContentException(entry.File, TextPosition.Describe(json.Span, bad), string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"not valid UTF-8: the byte 0x{json.Span[bad]:X2} does not begin or continue a character here"));
        }

        JsonDocument parsed;
        try
        {
            parsed = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException ex)
        {
            throw new ContentException(entry.File, DescribePosition(ex), CleanJsonMessage(ex.Message), ex);
        }
        catch (InvalidOperationException) when (FindUnreadableText(json.Span) is { } at)
        {
            throw UnreadableText(entry, json.Span, at);
        }

        using (parsed)
        {
            try
            {
                return new DocumentReader(this, entry).Read(parsed.RootElement);
            }
            catch (InvalidOperationException) when (FindUnreadableText(json.Span) is { } at)
            {
                throw UnreadableText(entry, json.Span, at);
            }
            catch (Exception ex) when (ex is not ContentException && !IsFatal(ex))
            {
                // Every refusal the reader knows of is a ContentException with its place; anything else is a
                // gap in it, and still must not escape a load as a bare exception that names no file.
                throw new ContentException(entry.File, string.Empty, $"the document could not be read ({ex.GetType().Name}: {ex.Message})", ex);
            }
        }
    }

    /// <summary>
    /// The offset of the first text or member name whose escapes leave half a character (a "\ud800" with
    /// no low half): valid JSON, but no text, so reading it fails only when something asks for it.
    /// </summary>
    private static int? FindUnreadableText(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions
        {
            CommentHandling = JsonOptions.CommentHandling,
            AllowTrailingCommas = JsonOptions.AllowTrailingCommas,
            MaxDepth = JsonOptions.MaxDepth,
        });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && reader.ValueIsEscaped)
                {
                    try
                    {
                        reader.GetString();
                    }
                    catch (InvalidOperationException)
                    {
                        return (int)reader.TokenStartIndex;
                    }
                }
            }
        }
        catch (JsonException)
        {
            // Malformed further on: the parser reports that itself.
        }

        return null;
    }

    private static ContentException UnreadableText(ContentEntry entry, ReadOnlySpan<byte> json, int at)
        => new(entry.File, TextPosition.Describe(json, at), "not a valid text: its \\u escapes leave half of a character");

    private static bool IsFatal(Exception ex) => ex is OutOfMemoryException or InsufficientExecutionStackException or StackOverflowException;

    private static string DescribePosition(JsonException ex)
        => ex.LineNumber is { } line ? TextPosition.Format(line + 1, (ex.BytePositionInLine ?? 0) + 1) : string.Empty;

    private static string CleanJsonMessage(string message)
    {
        // The reader appends its own zero-based position, which the place already gives one-based.
        var at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var text = at >= 0 ? message[..at] : message;
        return "not valid JSON: " + text.TrimEnd();
    }

    /// <summary>Every asset under <paramref name="folder"/> (and its subfolders) that fits <paramref name="type"/>, in ordinal order of their paths.</summary>
    internal void LoadAll(string folder, Type type, List<EngineObject> results)
    {
        foreach (var entry in Index.Under(folder))
        {
            var document = TryLoad(entry.Path);
            var fit = document is null ? null : Fit(document, type);
            if (fit is not null)
            {
                results.Add(fit);
            }
        }
    }

    /// <summary>
    /// Stops holding loaded assets: the next load of a path gives the same asset while something still
    /// references it, and reads the file again once nothing does. Failures are forgotten too.
    /// </summary>
    public void UnloadUnused()
    {
        foreach (var (path, document) in loaded)
        {
            if (document.Asset is { } asset)
            {
                released[path] = new WeakReference<EngineObject>(asset);
                documentsOfReleased.AddOrUpdate(asset, document);
            }
        }

        loaded.Clear();
        failures.Clear();
        logged.Clear();
    }
}
