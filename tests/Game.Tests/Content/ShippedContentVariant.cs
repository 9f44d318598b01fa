using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Content;
using TestKit;

namespace Game.Tests.Content;

/// <summary>
/// A copy of the shipped content with a few documents edited: the game as it ships but for the one authored
/// change a test is about (a menu left out of the menu database, a template without its pages, a mode with
/// fewer spawn points). Each variant is made once per process, under its name, and never changed after.
/// </summary>
internal static class ShippedContentVariant
{
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly ConcurrentDictionary<string, Lazy<string>> Variants = new(StringComparer.Ordinal);

    /// <summary>The content folder of the variant <paramref name="name"/>: the shipped content with each document's edit applied.</summary>
    public static string Get(string name, params (string Document, Action<JsonNode> Edit)[] edits)
        => Variants.GetOrAdd(name, _ => new Lazy<string>(() => Create(edits))).Value;

    /// <summary>The first object of the document, depth first through "objects" and "children", named <paramref name="name"/>.</summary>
    public static JsonObject ObjectNamed(JsonNode document, string name)
        => FindObject(document, name) ?? throw new InvalidOperationException($"The document has no object named \"{name}\".");

    /// <summary>The component of <paramref name="sceneObject"/> whose "type" is <paramref name="type"/>.</summary>
    public static JsonObject Component(JsonNode sceneObject, string type)
        => sceneObject["components"]!.AsArray().OfType<JsonObject>().Single(c => (string?)c["type"] == type);

    /// <summary>The first component of the document, in any object, whose "type" is <paramref name="type"/>.</summary>
    public static JsonObject ComponentOfType(JsonNode document, string type)
        => FindComponent(document, type) ?? throw new InvalidOperationException($"The document has no component of type \"{type}\".");

    private static string Create((string Document, Action<JsonNode> Edit)[] edits)
    {
        var root = TempFiles.CopyOf(ContentLoader.DefaultRoot);
        foreach (var (document, edit) in edits)
        {
            var path = Path.Combine(root, document + ".json");
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: ReadOptions) ?? throw new InvalidOperationException(document + " is empty.");
            edit(node);
            File.WriteAllText(path, node.ToJsonString());
        }

        return root;
    }

    private static JsonObject? FindObject(JsonNode? node, string name)
    {
        switch (node)
        {
            case JsonObject obj:
                if ((obj["name"] as JsonValue)?.TryGetValue<string>(out var own) == true && own == name)
                {
                    return obj;
                }

                return FindObject(obj["objects"], name) ?? FindObject(obj["children"], name);
            case JsonArray array:
                foreach (var item in array)
                {
                    if (FindObject(item, name) is { } found)
                    {
                        return found;
                    }
                }

                return null;
            default:
                return null;
        }
    }

    private static JsonObject? FindComponent(JsonNode? node, string type)
    {
        switch (node)
        {
            case JsonObject obj:
                if (obj["components"] is JsonArray components && components.OfType<JsonObject>().FirstOrDefault(c => (string?)c["type"] == type) is { } component)
                {
                    return component;
                }

                return FindComponent(obj["objects"], type) ?? FindComponent(obj["children"], type);
            case JsonArray array:
                foreach (var item in array)
                {
                    if (FindComponent(item, type) is { } found)
                    {
                        return found;
                    }
                }

                return null;
            default:
                return null;
        }
    }
}
