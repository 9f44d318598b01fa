/*
 * Turns a JSON file of parameter values into a map of name to text for a fetch to deliver. TryRead
 * loads the file and passes its text to TryParse, which parses it, checks that the root is an
 * object and converts each property by its JSON kind. An expected failure at either step gives
 * null and a message in the error parameter, so a caller tests the result for null before using
 * it.
 */
using System.Text.Json;

namespace Platform.Sdk.RemoteConfig;

/// <summary>Reads a remote values file: one flat JSON object of parameter name to text, number or true/false.</summary>
internal static class RemoteValuesFile
{
    /// <summary>
    /// Under the default options the parser would throw on a comment or a trailing comma, so a
    /// hand-edited file with either would be refused.
    /// </summary>
    private static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The values, or null with <paramref name="error"/> saying what is wrong and where.</summary>
    public static Dictionary<string, string>? TryRead(string path, out string error)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A missing file or folder lands here too, since both exceptions derive from
            // IOException. Exception types outside the filter pass on to the caller.
            error = $"the remote values file \"{path}\" cannot be read: {exception.Message}";
            return null;
        }

        return TryParse(text, path, out error);
    }

    /// <summary>
    /// The path serves only the messages. For example, {"speed": 1.50, "on": true} gives speed
    /// "1.50" and on "true", while {} gives an empty map, which is a success and not null.
    /// </summary>
    public static Dictionary<string, string>? TryParse(string text, string path, out string error)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, options);
        }
        catch (JsonException exception)
        {
            // Line and position are 0-based in the exception; people count from 1.
            error = $"the remote values file \"{path}\" is not valid JSON (line {exception.LineNumber + 1}, position {exception.BytePositionInLine + 1}): {exception.Message}";
            return null;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"the remote values file \"{path}\" must hold one object of parameter name to value, not {document.RootElement.ValueKind}";
                return null;
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            // A name that occurs twice keeps its last value, because the indexer overwrites where
            // Add would throw.
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        // GetString returns null only for a JSON null, which has its own kind and
                        // goes to the default case, so the result here is a real string.
                        values[property.Name] = property.Value.GetString()!;
                        break;
                    case JsonValueKind.Number:
                        // The service keeps every value as text: the number as written.
                        values[property.Name] = property.Value.GetRawText();
                        break;
                    case JsonValueKind.True:
                        values[property.Name] = "true";
                        break;
                    case JsonValueKind.False:
                        values[property.Name] = "false";
                        break;
                    default:
                        // Null, arrays and nested objects end up here. One such value rejects the
                        // whole file, and the values gathered so far are dropped.
                        error = $"the remote values file \"{path}\" gives parameter \"{property.Name}\" a value of kind {property.Value.ValueKind}; only text, numbers and true/false are allowed";
                        return null;
                }
            }

            error = string.Empty;
            return values;
        }
    }
}
