/*
 * Builds a ContentDocument from parsed JSON: an object tree for a template or scene, a filled
 * asset, or the scene names of a build list. Read checks the root and picks the branch by "kind".
 * For trees, ReadObject goes depth first, making objects and components, recording their ids and
 * queueing components, and BindComponents then fills the queued components through the
 * ValueBinder. The reader and the binder share one id table, which must be complete before that
 * step. An instance gathers the state of one document, so each document needs a new reader. The
 * first problem throws a ContentException with the file and place, and no document is returned.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Content;

/// <summary>
/// Reads one JSON document into what it describes. Object trees are read in two passes: first every
/// object and component (so a reference may point forwards), then every component's fields. Nothing it
/// makes is live: templates and scene objects are inert, so no lifecycle call runs while reading.
/// </summary>
internal sealed class DocumentReader
{
    /// <summary>
    /// Root keys allowed in templates and scenes alike. Like the other key sets it compares
    /// ordinally, so "Kind" is an unknown key and not another spelling of "kind".
    /// </summary>
    private static readonly HashSet<string> TreeKeys = new(StringComparer.Ordinal) { "kind", "objects" };
    /// <summary>
    /// The document's own keys in an asset. They go to BindMembers and not to EnsureKnownKeys,
    /// because the other keys of an asset name fields of its type.
    /// </summary>
    private static readonly HashSet<string> AssetKeys = new(StringComparer.Ordinal) { "kind", "type" };
    private static readonly HashSet<string> BuildListKeys = new(StringComparer.Ordinal) { "kind", "scenes" };
    /// <summary>
    /// Keys that ReadComponent handles itself; the rest of a component's keys are its fields and
    /// are left to BindMembers.
    /// </summary>
    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "$id", "enabled" };

    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "$id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children",
    };

    private readonly ContentLoader loader;
    private readonly ContentEntry entry;
    /// <summary>
    /// Objects and components by "$id", in one namespace. The constructor hands this same
    /// dictionary to the binder, so ids registered later are visible to it; replacing the instance
    /// would cut that link.
    /// </summary>
    private readonly Dictionary<string, EngineObject> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Where each id was first used, written together with ids, so that a duplicate can be reported
    /// with both places.
    /// </summary>
    private readonly Dictionary<string, string> idPlaces = new(StringComparer.Ordinal);
    /// <summary>
    /// Components waiting for their fields, in the order they were read. Each entry keeps a
    /// JsonElement, so the JsonDocument behind it must not be disposed before BindComponents has
    /// run.
    /// </summary>
    private readonly List<(Component Component, JsonElement Source, string Place)> pending = new();
    /// <summary>
    /// Objects whose transform subtype was listed in the document itself. This tells a transform
    /// that a UI component brought along, which may still be listed once, from one already listed.
    /// </summary>
    private readonly HashSet<SceneObject> authoredTransforms = new(ReferenceEqualityComparer.Instance);
    private readonly ValueBinder binder;

    public DocumentReader(ContentLoader loader, ContentEntry entry)
    {
        this.loader = loader;
        this.entry = entry;
        binder = new ValueBinder(loader, entry.File, ids);
    }

    private string Stem => ContentPath.Stem(entry.Path);

    private ContentException Error(string place, string reason) => new(entry.File, place, reason);

    public ContentDocument Read(JsonElement root)
    {
        // Checked first because TryGetProperty throws InvalidOperationException on anything but an
        // object, which would lose the file and place.
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Error(string.Empty, $"expected a document object with a \"kind\", found {ValueBinder.Describe(root)}");
        }

        if (!root.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String)
        {
            throw Error("kind", "a document needs a \"kind\": \"template\", \"scene\", \"asset\" or \"buildList\"");
        }

        // The match is case-sensitive: "Scene" reaches the last arm and is reported as an unknown
        // kind.
        return kind.GetString() switch
        {
            "template" => ReadTemplate(root),
            "scene" => ReadScene(root),
            "asset" => ReadAsset(root),
            "buildList" => ReadBuildList(root),
            var other => throw Error("kind", $"\"{other}\" is not a kind of document (template, scene, asset or buildList)"),
        };
    }

    /// <summary>
    /// Makes a misspelt key an error instead of a silently missing value, stopping at the first
    /// unknown key in document order. The source must already be known to be an object.
    /// </summary>
    private void EnsureKnownKeys(JsonElement source, HashSet<string> known, string place, string what)
    {
        foreach (var property in source.EnumerateObject())
        {
            // Each read of a name makes a new string, as long as the name.
            var name = property.Name;
            if (!known.Contains(name))
            {
                throw Error(ValueBinder.Join(place, name), $"{what} has no \"{name}\" (it has {string.Join(", ", known.Select(k => "\"" + k + "\""))})");
            }
        }
    }

    /// <summary>
    /// An empty list passes here: a template then fails its count check, while a scene with no
    /// objects is valid.
    /// </summary>
    private JsonElement ObjectList(JsonElement root)
    {
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw Error("objects", "expected a list of objects in \"objects\"");
        }

        return objects;
    }

    private ContentDocument ReadTemplate(JsonElement root)
    {
        EnsureKnownKeys(root, TreeKeys, string.Empty, "a template document");
        var objects = ObjectList(root);
        if (objects.GetArrayLength() != 1)
        {
            throw Error("objects", $"a template has exactly one root object, found {objects.GetArrayLength().ToString(CultureInfo.InvariantCulture)}");
        }

        var template = SceneObject.CreateTemplate(Stem);
        // Passing the template as root makes ReadObject fill it; with a null root it would make a
        // child instead.
        ReadObject(objects[0], "objects[0]", template, null);
        // Runs only after ReadObject has returned for the whole tree, since a field may refer to
        // an id that stands further down. The transform call and the refresh of the active flags
        // follow, so that they work on final values.
        BindComponents();
        template.Transform.OnAuthoredFieldsSetInTree();
        template.RefreshActiveFlags();
        return new ContentDocument(entry.Path, entry.File, ContentKind.Template, template, [], []);
    }

    private ContentDocument ReadScene(JsonElement root)
    {
        EnsureKnownKeys(root, TreeKeys, string.Empty, "a scene document");
        var objects = ObjectList(root);

        // The scene's objects hang under one inert holder so that they are read, and later copied, as one tree.
        var holder = SceneObject.CreateTemplate(Stem);
        var i = 0;
        foreach (var item in objects.EnumerateArray())
        {
            // The postfix increment gives the place before counting on, so the first object is
            // reported as objects[0].
            ReadObject(item, ValueBinder.Index("objects", i++), null, holder.Transform);
        }

        BindComponents();
        holder.Transform.OnAuthoredFieldsSetInTree();
        holder.RefreshActiveFlags();
        // Only the holder's direct children are listed; deeper objects are reached through them,
        // and the holder itself is not in the result.
        var sceneObjects = new List<SceneObject>(holder.Transform.ChildCount);
        for (var c = 0; c < holder.Transform.ChildCount; c++)
        {
            sceneObjects.Add(holder.Transform.GetChild(c).SceneObject);
        }

        return new ContentDocument(entry.Path, entry.File, ContentKind.Scene, null, sceneObjects, []);
    }

    private ContentDocument ReadAsset(JsonElement root)
    {
        // No EnsureKnownKeys here: which further keys are valid depends on the asset's type, so
        // the binder deals with them.
        if (!root.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw Error("type", "an asset document names its type in \"type\"");
        }

        var type = ContentTypes.Resolve(typeName.GetString()!, out var reason) ?? throw Error("type", reason);
        // IsAbstract is also true for interfaces and static classes, so those are refused here
        // before Create tries to make one.
        if (typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject) || type == typeof(TextAsset) || type.IsAbstract)
        {
            throw Error("type", $"{type.FullName} is not an asset type that documents create (components belong to templates; texts are .txt or .xml files)");
        }

        var asset = (EngineObject)Create(type, "type");
        asset.Name = Stem;
        // Binds at once without the pending queue: this branch registers no ids, so there is
        // nothing to wait for.
        binder.BindMembers(asset, root, string.Empty, AssetKeys);
        return new ContentDocument(entry.Path, entry.File, ContentKind.Asset, asset, [], []);
    }

    private ContentDocument ReadBuildList(JsonElement root)
    {
        EnsureKnownKeys(root, BuildListKeys, string.Empty, "a build list");
        if (!root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
        {
            throw Error("scenes", "expected the list of scene names in \"scenes\"");
        }

        var names = new List<string>();
        var i = 0;
        foreach (var item in scenes.EnumerateArray())
        {
            var place = ValueBinder.Index("scenes", i++);
            if (item.ValueKind != JsonValueKind.String)
            {
                throw Error(place, $"expected a scene name, found {ValueBinder.Describe(item)}");
            }

            var name = item.GetString()!;
            // Tested apart from TryNormalize, which accepts paths with folders such as
            // "Scenes/MainMenu" and would let a nested name through.
            if (name.Contains('/'))
            {
                throw Error(place, $"the scene name \"{name}\" has a \"/\"; scene documents lie directly in {SceneBuildList.SceneFolder}/");
            }

            if (!ContentPath.TryNormalize(name, isFolder: false, out _, out var reason))
            {
                throw Error(place, reason);
            }

            // Compares ordinally, so "Menu" and "menu" count as two names.
            if (names.Contains(name))
            {
                throw Error(place, $"the scene \"{name}\" is listed twice");
            }

            // Looks only for the document's presence and does not read it; errors inside a scene
            // appear when that scene is loaded.
            if (!loader.Exists(SceneBuildList.SceneFolder + "/" + name))
            {
                throw Error(place, $"no scene document \"{SceneBuildList.SceneFolder}/{name}.json\"");
            }

            names.Add(name);
        }

        if (names.Count == 0)
        {
            throw Error("scenes", "the build list is empty: its first scene is the first scene of the game");
        }

        return new ContentDocument(entry.Path, entry.File, ContentKind.BuildList, null, [], names);
    }

    /// <summary>Reads one object and its children: onto <paramref name="root"/> for a template's root, else as a new child of <paramref name="parent"/>.</summary>
    private void ReadObject(JsonElement source, string place, SceneObject? root, Transform? parent)
    {
        if (source.ValueKind != JsonValueKind.Object)
        {
            throw Error(place, $"expected an object, found {ValueBinder.Describe(source)}");
        }

        EnsureKnownKeys(source, ObjectKeys, place, "an object");
        SceneObject obj;
        if (root is not null)
        {
            // A name is tolerated only when it equals the stem exactly: in Door.json, "Door"
            // passes, while "door" or a number is an error.
            if (source.TryGetProperty("name", out var rootName) && !(rootName.ValueKind == JsonValueKind.String && rootName.GetString() == Stem))
            {
                throw Error(ValueBinder.Join(place, "name"), $"a template's root is named after its file (\"{Stem}\"); leave \"name\" out");
            }

            obj = root;
        }
        else
        {
            if (!source.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || name.GetString()!.Length == 0)
            {
                throw Error(ValueBinder.Join(place, "name"), "an object needs a \"name\"");
            }

            obj = new SceneObject(name.GetString()!, parent);
        }

        // Registered before components and children are read, so if one of them repeats the id,
        // the error is reported at the inner place and points back to this object.
        RegisterId(source, place, obj);
        // Must come before the components: the pose goes onto the plain transform, and a subtype
        // that replaces it in ReadComponent takes the pose over.
        ReadHeader(source, place, obj);

        if (source.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                throw Error(ValueBinder.Join(place, "components"), $"expected a list of components, found {ValueBinder.Describe(components)}");
            }

            var i = 0;
            foreach (var component in components.EnumerateArray())
            {
                ReadComponent(component, ValueBinder.Index(ValueBinder.Join(place, "components"), i++), obj);
            }
        }

        // Children come after components because a component may replace the object's transform;
        // by now obj.Transform is the final one to hang children under.
        if (source.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw Error(ValueBinder.Join(place, "children"), $"expected a list of objects, found {ValueBinder.Describe(children)}");
            }

            var i = 0;
            foreach (var child in children.EnumerateArray())
            {
                ReadObject(child, ValueBinder.Index(ValueBinder.Join(place, "children"), i++), null, obj.Transform);
            }
        }
    }

    private void ReadHeader(JsonElement source, string place, SceneObject obj)
    {
        if (source.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind != JsonValueKind.String || tag.GetString()!.Length == 0)
            {
                throw Error(ValueBinder.Join(place, "tag"), $"expected a tag, found {ValueBinder.Describe(tag)}");
            }

            obj.Tag = tag.GetString()!;
        }

        if (source.TryGetProperty("layer", out var layer))
        {
            var layerPlace = ValueBinder.Join(place, "layer");
            if (layer.ValueKind != JsonValueKind.String)
            {
                throw Error(layerPlace, $"expected a layer name, found {ValueBinder.Describe(layer)}");
            }

            // A negative index means an unknown name; 0 is a valid layer. Layers are given by name
            // only, so a number was already refused above.
            var index = Layers.NameToLayer(layer.GetString()!);
            obj.Layer = index >= 0 ? index : throw Error(layerPlace, $"no layer named \"{layer.GetString()}\"");
        }

        if (source.TryGetProperty("active", out var active))
        {
            obj.SetActiveSelfSilently((bool)binder.Bind(typeof(bool), active, ValueBinder.Join(place, "active"), null)!);
        }

        // Unlike tag, layer and active, the pose is set even when its keys are missing. With only
        // "position" given, the object gets that position, the identity rotation and a scale of
        // (1, 1, 1).
        var position = source.TryGetProperty("position", out var p) ? (Vector3)binder.Bind(typeof(Vector3), p, ValueBinder.Join(place, "position"), null)! : Vector3.Zero;
        var rotation = source.TryGetProperty("rotation", out var r) ? (Quaternion)binder.Bind(typeof(Quaternion), r, ValueBinder.Join(place, "rotation"), null)! : Quaternion.Identity;
        var scale = source.TryGetProperty("scale", out var s) ? (Vector3)binder.Bind(typeof(Vector3), s, ValueBinder.Join(place, "scale"), Vector3.One)! : Vector3.One;
        obj.Transform.SetLocalPoseSilently(position, rotation, scale);
    }

    private void ReadComponent(JsonElement source, string place, SceneObject obj)
    {
        if (source.ValueKind != JsonValueKind.Object)
        {
            throw Error(place, $"expected a component, found {ValueBinder.Describe(source)}");
        }

        var typePlace = ValueBinder.Join(place, "type");
        if (!source.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw Error(typePlace, "a component names its type in \"type\"");
        }

        var type = ContentTypes.Resolve(typeName.GetString()!, out var reason) ?? throw Error(typePlace, reason);
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw Error(typePlace, $"{type.FullName} is not a component type");
        }

        // An open generic such as List<> need not be abstract, yet it cannot be instantiated
        // either, so it is tested separately.
        if (type.IsAbstract || type.IsGenericTypeDefinition)
        {
            throw Error(typePlace, $"{type.FullName} is abstract; name a concrete component type");
        }

        Component component;
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type == typeof(Transform))
            {
                throw Error(typePlace, "every object has its Transform; set it with \"position\", \"rotation\" and \"scale\"");
            }

            // Example with a transform subtype R: if a UI component already installed R, the first
            // listing of R reuses it. A second listing finds the object in authoredTransforms,
            // falls to the next branch and fails, as does a different subtype. On a plain
            // Transform, R replaces it.
            if (obj.Transform.GetType() == type && !authoredTransforms.Contains(obj))
            {
                // A UI component listed before it already gave the object this transform.
                component = obj.Transform;
            }
            else if (obj.Transform.GetType() != typeof(Transform))
            {
                throw Error(typePlace, $"the object already has a {obj.Transform.GetType().Name}; an object has one transform");
            }
            else
            {
                // A transform subtype (a UI rectangle) takes the plain transform's place, keeping its pose.
                component = obj.ReplaceTransform((Transform)Create(type, typePlace));
            }

            // Reached for a reused and for a replaced transform, so either way a second listing is
            // refused.
            authoredTransforms.Add(obj);
        }
        else
        {
            component = (Component)Create(type, typePlace);
            obj.AttachComponentSilently(component);
        }

        // Waits until the component is settled, so the id points to the transform actually on the
        // object. It names the component, not its object.
        RegisterId(source, place, component);
        if (source.TryGetProperty("enabled", out var enabled))
        {
            var enabledPlace = ValueBinder.Join(place, "enabled");
            if (component is not Behaviour behaviour)
            {
                throw Error(enabledPlace, $"{type.Name} has no enabled flag");
            }

            behaviour.SetEnabledSilently((bool)binder.Bind(typeof(bool), enabled, enabledPlace, null)!);
        }

        // Only queued here, since ids further on in the document are not known yet. A parent's
        // components come before those of its children.
        pending.Add((component, source, place));
    }

    private void BindComponents()
    {
        foreach (var (component, source, place) in pending)
        {
            binder.BindMembers(component, source, place, ComponentKeys);
        }
    }

    private void RegisterId(JsonElement source, string place, EngineObject target)
    {
        // An id is optional; without one the target simply cannot be referred to by id.
        if (!source.TryGetProperty("$id", out var id))
        {
            return;
        }

        var idPlace = ValueBinder.Join(place, "$id");
        if (id.ValueKind != JsonValueKind.String || id.GetString()!.Length == 0)
        {
            throw Error(idPlace, $"expected an id, found {ValueBinder.Describe(id)}");
        }

        var text = id.GetString()!;
        // Objects and components share the ids, so an object and a component both called "door"
        // clash. Ids are compared ordinally.
        if (idPlaces.TryGetValue(text, out var first))
        {
            throw Error(idPlace, $"the $id \"{text}\" is already used at {first}");
        }

        ids[text] = target;
        idPlaces[text] = place;
    }

    private object Create(Type type, string place)
    {
        try
        {
            // nonPublic lets a type keep its parameterless constructor private or protected.
            return Activator.CreateInstance(type, nonPublic: true) ?? throw Error(place, $"{type.Name} could not be created");
        }
        catch (MissingMethodException)
        {
            throw Error(place, $"{type.FullName} needs a parameterless constructor");
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Reports the inner message, because the wrapper's own text only says that an
            // invocation failed.
            throw Error(place, $"creating a {type.Name} failed: {ex.InnerException.Message}");
        }
    }
}
