using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Platform.Preferences;

/// <summary>
/// The on-disk form of a preference store, version 1:
/// <c>{"format":"quarvel-preferences","version":1,"entries":[{"key":"K","int":5},{"key":"S","string":"x"}]}</c>,
/// UTF-8 without a byte-order mark, entries sorted by ordinal key so saved files diff cleanly.
/// </summary>
/// <remarks>
/// Players' saved progress is stored in this form, so it is a compatibility contract: change it only by
/// adding a new version next to this one. Reading is strict on purpose: anything not written by
/// <see cref="Write"/> is refused as a whole rather than half-read, so damage is never mistaken for data.
/// </remarks>
internal static class PreferenceFormat
{
    public const string FormatName = "quarvel-preferences";
    public const int Version = 1;

    private const int MaxQuotedKeyLength = 60;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // Keeps non-ASCII text readable in the file; control characters and quotes are still escaped,
        // and the file is never embedded in HTML, which is all the stricter default encoder guards.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonSerializerOptions QuoteOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>Serialises the whole store. Every string in it must be valid UTF-16 (no lone surrogates).</summary>
    public static byte[] Write(Dictionary<string, PreferenceValue> entries)
    {
        var keys = new string[entries.Count];
        entries.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>(256 + (keys.Length * 48));
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", Version);
            writer.WriteStartArray("entries");
            foreach (var key in keys)
            {
                var value = entries[key];
                writer.WriteStartObject();
                writer.WriteString("key", key);
                if (value.IsInt)
                {
                    writer.WriteNumber("int", value.IntValue);
                }
                else
                {
                    writer.WriteString("string", value.StringValue);
                }

                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a whole file into <paramref name="into"/> (which must be empty). On failure returns false
    /// with <paramref name="reason"/> as a clause such as "it is empty"; <paramref name="into"/> may then
    /// hold part of the entries and must be discarded. <paramref name="laterVersion"/> is the file's format
    /// version when it is a preference file of a later version than this build reads. A UTF-8 byte-order
    /// mark before the text (an editor may add one) is skipped.
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, Dictionary<string, PreferenceValue> into, [NotNullWhen(false)] out string? reason, out int? laterVersion)
    {
        laterVersion = null;
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            bytes = bytes[3..];
        }

        if (bytes.IsEmpty)
        {
            reason = "it is empty";
            return false;
        }

        if (!Utf8.IsValid(bytes.Span))
        {
            reason = "it is not UTF-8 text";
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReaderOptions);
        }
        catch (JsonException exception)
        {
            reason = $"it is not complete, valid JSON ({exception.Message})";
            return false;
        }

        using (document)
        {
            return TryReadRoot(document.RootElement, into, out reason, out laterVersion);
        }
    }

    private static bool TryReadRoot(JsonElement root, Dictionary<string, PreferenceValue> into, [NotNullWhen(false)] out string? reason, out int? laterVersion)
    {
        laterVersion = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            reason = $"its top level is {Describe(root.ValueKind)}, not an object";
            return false;
        }

        JsonElement? format = null;
        JsonElement? version = null;
        JsonElement? entries = null;
        string? repeated = null;
        string? unknown = null;
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "format":
                    repeated ??= format is null ? null : property.Name;
                    format = property.Value;
                    break;
                case "version":
                    repeated ??= version is null ? null : property.Name;
                    version = property.Value;
                    break;
                case "entries":
                    repeated ??= entries is null ? null : property.Name;
                    entries = property.Value;
                    break;
                default:
                    unknown ??= property.Name;
                    break;
            }
        }

        // Format and version first: a file of another kind or a later version should say so, not
        // complain about a property that version may legitimately have.
        if (format is not { ValueKind: JsonValueKind.String } || format.Value.GetString() != FormatName)
        {
            reason = $"it is not a preference file (its \"format\" is not \"{FormatName}\")";
            return false;
        }

        if (version is null)
        {
            reason = "it has no \"version\"";
            return false;
        }

        if (version.Value.ValueKind != JsonValueKind.Number || !version.Value.TryGetInt32(out var versionNumber))
        {
            reason = $"its \"version\" is {Describe(version.Value)}, not a whole number";
            return false;
        }

        if (versionNumber != Version)
        {
            laterVersion = versionNumber > Version ? versionNumber : null;
            reason = string.Create(CultureInfo.InvariantCulture, $"it is written in format version {versionNumber}, and this build reads only version {Version}");
            return false;
        }

        if (repeated is not null)
        {
            reason = $"it has the top-level property \"{repeated}\" more than once";
            return false;
        }

        if (unknown is not null)
        {
            reason = $"it has an unknown top-level property {Quote(unknown)}";
            return false;
        }

        if (entries is not { ValueKind: JsonValueKind.Array })
        {
            reason = entries is null ? "it has no \"entries\"" : $"its \"entries\" is {Describe(entries.Value)}, not an array";
            return false;
        }

        var index = 0;
        foreach (var entry in entries.Value.EnumerateArray())
        {
            if (!TryReadEntry(entry, index, into, out reason))
            {
                return false;
            }

            index++;
        }

        reason = null;
        return true;
    }

    private static bool TryReadEntry(JsonElement entry, int index, Dictionary<string, PreferenceValue> into, [NotNullWhen(false)] out string? reason)
    {
        var where = string.Create(CultureInfo.InvariantCulture, $"entry {index} (counting from 0)");
        if (entry.ValueKind != JsonValueKind.Object)
        {
            reason = $"{where} is {Describe(entry)}, not an object";
            return false;
        }

        JsonElement? keyElement = null;
        JsonElement? intElement = null;
        JsonElement? stringElement = null;
        foreach (var property in entry.EnumerateObject())
        {
            ref var slot = ref keyElement;
            switch (property.Name)
            {
                case "key":
                    break;
                case "int":
                    slot = ref intElement;
                    break;
                case "string":
                    slot = ref stringElement;
                    break;
                default:
                    reason = $"{where} has an unknown property {Quote(property.Name)}";
                    return false;
            }

            if (slot is not null)
            {
                reason = $"{where} has \"{property.Name}\" more than once";
                return false;
            }

            slot = property.Value;
        }

        if (keyElement is not { ValueKind: JsonValueKind.String })
        {
            reason = keyElement is null ? $"{where} has no \"key\"" : $"{where} has a \"key\" that is {Describe(keyElement.Value)}, not a string";
            return false;
        }

        if (!TryGetString(keyElement.Value, out var key))
        {
            reason = $"{where} has a \"key\" that is not valid Unicode text";
            return false;
        }

        PreferenceValue value;
        if (intElement is not null && stringElement is not null)
        {
            reason = $"{where} ({Quote(key)}) has both an \"int\" and a \"string\"";
            return false;
        }
        else if (intElement is { } intValue)
        {
            if (intValue.ValueKind != JsonValueKind.Number || !intValue.TryGetInt32(out var number))
            {
                reason = $"{where} ({Quote(key)}) has an \"int\" that is {Describe(intValue)}, not a 32-bit whole number";
                return false;
            }

            value = PreferenceValue.FromInt(number);
        }
        else if (stringElement is { } stringValue)
        {
            if (stringValue.ValueKind != JsonValueKind.String)
            {
                reason = $"{where} ({Quote(key)}) has a \"string\" that is {Describe(stringValue)}, not a string";
                return false;
            }

            if (!TryGetString(stringValue, out var text))
            {
                reason = $"{where} ({Quote(key)}) has a \"string\" that is not valid Unicode text";
                return false;
            }

            value = PreferenceValue.FromString(text);
        }
        else
        {
            reason = $"{where} ({Quote(key)}) has neither an \"int\" nor a \"string\"";
            return false;
        }

        if (!into.TryAdd(key, value))
        {
            reason = $"{where} repeats the key {Quote(key)}";
            return false;
        }

        reason = null;
        return true;
    }

    // An escaped lone surrogate ("\ud800") parses as JSON but has no string form; GetString throws.
    private static bool TryGetString(JsonElement element, [NotNullWhen(true)] out string? text)
    {
        try
        {
            text = element.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        _ => Describe(element.ValueKind),
    };

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "a value",
    };

    // Keys can be long or hold control characters; a message quotes a readable, bounded form.
    private static string Quote(string key)
    {
        var shown = key.Length > MaxQuotedKeyLength ? key[..MaxQuotedKeyLength] + "…" : key;
        return JsonSerializer.Serialize(shown, QuoteOptions);
    }
}
