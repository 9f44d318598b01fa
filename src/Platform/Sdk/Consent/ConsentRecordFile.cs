using System.Globalization;
using System.Text.Json;
using Platform.Storage;

namespace Platform.Sdk.Consent;

/// <summary>
/// The consent stand-in's answers kept on the device, as the real platform keeps them: one JSON file with
/// the consent of each service and each purpose. Not thread-safe: the stand-in guards it.
/// </summary>
internal static class ConsentRecordFile
{
    private const int FormatVersion = 1;

    /// <summary>
    /// Reads the file that <paramref name="place"/> keeps into <paramref name="services"/> and <paramref name="purposes"/>
    /// (only the ids they already hold). True when a file was read; false when there is none, or when it is
    /// damaged, which <paramref name="problem"/> then names, the maps left as they were.
    /// </summary>
    public static bool TryLoad(SavePlace place, Dictionary<string, bool> services, Dictionary<int, bool> purposes, out string? problem)
    {
        string? text;
        try
        {
            text = SdkFiles.ReadText(place);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read: " + exception.Message;
            return false;
        }

        problem = null;
        if (text is null)
        {
            return false;
        }

        // Read in full before anything is applied: a damaged entry leaves the maps as they were.
        problem = Parse(text, out var readServices, out var readPurposes);
        if (problem is not null)
        {
            return false;
        }

        foreach (var (id, status) in readServices.Where(s => services.ContainsKey(s.Id)))
        {
            services[id] = status;
        }

        foreach (var (id, status) in readPurposes.Where(p => purposes.ContainsKey(p.Id)))
        {
            purposes[id] = status;
        }

        return true;
    }

    /// <summary>Why <paramref name="text"/> is no consent record, as a load finds it damaged; null when it is one.</summary>
    public static string? WhyNoRecord(string text) => Parse(text, out _, out _);

    // The answers the text holds, or why it holds none.
    private static string? Parse(string text, out List<(string Id, bool Status)> services, out List<(int Id, bool Status)> purposes)
    {
        services = [];
        purposes = [];
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("services", out var savedServices) || savedServices.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("purposes", out var savedPurposes) || savedPurposes.ValueKind != JsonValueKind.Object)
            {
                return "it has no \"services\" and \"purposes\" objects";
            }

            services = savedServices.EnumerateObject()
                .Select(p => (p.Name, p.Value.GetBoolean()))
                .ToList();
            purposes = savedPurposes.EnumerateObject()
                .Select(p => (int.Parse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture), p.Value.GetBoolean()))
                .ToList();
            return null;
        }
        catch (Exception exception) when (exception is JsonException or FormatException or OverflowException or InvalidOperationException)
        {
            return exception.Message;
        }
    }

    /// <summary>The file's text for the given answers, ids in ordinal and numeric order.</summary>
    public static string ToJson(IReadOnlyDictionary<string, bool> services, IReadOnlyDictionary<int, bool> purposes)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("services");
            foreach (var (id, status) in services.OrderBy(s => s.Key, StringComparer.Ordinal))
            {
                writer.WriteBoolean(id, status);
            }

            writer.WriteEndObject();
            writer.WriteStartObject("purposes");
            foreach (var (id, status) in purposes.OrderBy(p => p.Key))
            {
                writer.WriteBoolean(id.ToString(CultureInfo.InvariantCulture), status);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
