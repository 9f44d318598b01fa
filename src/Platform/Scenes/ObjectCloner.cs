/*
 * Copying runs in two passes that share a map from each source object or component to its copy.
 * CopyTree first builds the new objects and empty components and fills the map; only then does
 * CopyAuthoredFields copy field values, because a field may refer to something that comes later in
 * the tree. FieldCopier does the work per type, and CopyValue decides for a single value whether
 * to share, re-point or duplicate it. Instantiate copies one tree or asset and may run its
 * creation calls, while CopyIntoScene copies several roots under one map.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Platform.Hosting;
using Platform.Mathematics;

namespace Platform.Scenes;

/// <summary>
/// Deep copies of scene objects, components and assets. The copy of a tree gets new objects and
/// components; its authored fields are copied with references inside the tree re-pointed to the copy,
/// references to anything outside (assets, other objects) kept, and plain records and lists copied by value.
/// </summary>
internal static class ObjectCloner
{
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Cannot copy \"{original.Name}\": it has been destroyed.", nameof(original));
        }

        if (parent is not null && parent.IsDestroyed)
        {
            throw new ArgumentException($"Cannot copy \"{original.Name}\" under \"{parent.Name}\": the parent has been destroyed.", nameof(parent));
        }

        // For a component the whole object that owns it is copied, not the component alone. Null
        // here means the original is an asset with no tree.
        var sourceRoot = original switch
        {
            SceneObject obj => obj,
            Component component => component.SceneObject,
            _ => null,
        };

        // Sized for the whole tree: growing it entry by entry was an eighth of what copying a car allocated.
        var map = new Dictionary<EngineObject, EngineObject>(sourceRoot is null ? 0 : CountEntries(sourceRoot), ReferenceEqualityComparer.Instance);
        if (sourceRoot is null)
        {
            var asset = (T)CopyPlain(original, map, new Dictionary<object, object>(ReferenceEqualityComparer.Instance))!;
            asset.Name = original.Name + "(Clone)";
            return asset;
        }

        // The map must be complete before the field pass: a reference to an object not yet in it
        // would be taken as pointing outside the tree and would stay on the source.
        var copyRoot = CopyTree(sourceRoot, parent, map);
        copyRoot.Name = sourceRoot.Name + "(Clone)";

        // One record table serves every component of the tree, so a list that two source
        // components share becomes one new list that both copies share.
        var records = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (source, copy) in map)
        {
            if (source is Component sourceComponent)
            {
                CopyAuthoredFields(sourceComponent, (Component)copy, map, records);
            }
        }

        // Authored fields were written behind the transforms' backs; derived state (rect layout) is rebuilt.
        copyRoot.Transform.OnAuthoredFieldsSetInTree();

        // An explicit position wins over worldPositionStays, and a missing rotation then means
        // identity, not the source's rotation. When neither branch runs, the copy keeps the
        // source's local pose, now relative to its new parent.
        if (position is { } p)
        {
            copyRoot.Transform.SetPositionAndRotation(p, rotation ?? Quaternion.Identity);
        }
        else if (parent is not null && worldPositionStays)
        {
            copyRoot.Transform.SetPositionAndRotation(sourceRoot.Transform.Position, sourceRoot.Transform.Rotation);
        }

        // The flags are refreshed after the tree is complete and posed, and before creation calls
        // run, so those calls see the final hierarchy. A template copy gets no creation calls.
        copyRoot.RefreshActiveFlags();
        if (!copyRoot.IsTemplate)
        {
            Host.Current.Lifecycle.RunCreationTree(copyRoot);
        }

        // The caller gets the counterpart of what was passed in: the root copy for an object, or
        // the matching component on that copy for a component.
        return (T)map[original];
    }

    /// <summary>
    /// Copies the top-level objects of a scene document into the scene being built: names kept, one map
    /// for all of them so that references between the objects point to the copies. No creation call runs
    /// here; the scene runs them once it is complete.
    /// </summary>
    internal static void CopyIntoScene(IReadOnlyList<SceneObject> roots)
    {
        var entries = 0;
        foreach (var root in roots)
        {
            entries += CountEntries(root);
        }

        var map = new Dictionary<EngineObject, EngineObject>(entries, ReferenceEqualityComparer.Instance);
        var copies = new List<SceneObject>(roots.Count);
        // Every tree is built before any field is copied, so a component under the first root can
        // refer to an object under the last one and still be re-pointed.
        foreach (var root in roots)
        {
            copies.Add(CopyTree(root, null, map));
        }

        var records = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (source, copy) in map)
        {
            if (source is Component sourceComponent)
            {
                CopyAuthoredFields(sourceComponent, (Component)copy, map, records);
            }
        }

        foreach (var copy in copies)
        {
            copy.Transform.OnAuthoredFieldsSetInTree();
            copy.RefreshActiveFlags();
        }
    }

    /// <summary>How many map entries copying the tree makes: each object and each of its components (the transform included).</summary>
    private static int CountEntries(SceneObject source)
    {
        // An object with a transform, two other components and one child that has only a transform
        // gives 1 + 3 + 1 + 1 = 6. Destroyed components and children are counted though CopyTree
        // skips them, which only makes the map's initial capacity larger than needed.
        var count = 1 + source.ComponentList.Count;
        var children = source.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            count += CountEntries(children[i].SceneObject);
        }

        return count;
    }

    /// <summary>
    /// Builds the object, its components and its children recursively, entering each in the map.
    /// Authored component fields are not read here, so the new components still hold their creation
    /// values when this returns.
    /// </summary>
    private static SceneObject CopyTree(SceneObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new SceneObject(source.Name, parent);
        copy.SetActiveSelfSilently(source.ActiveSelf);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        map[source] = copy;

        var sourceTransform = source.Transform;
        if (sourceTransform.GetType() != typeof(Transform))
        {
            // A transform subtype has to be swapped in before the pose is set, the map entry is
            // made and children are attached, since all three use copy.Transform and would
            // otherwise refer to the replaced one.
            copy.ReplaceTransform((Transform)ComponentFactory.Create(sourceTransform.GetType()));
        }

        copy.Transform.SetLocalPoseSilently(sourceTransform.LocalPosition, sourceTransform.LocalRotation, sourceTransform.LocalScale);
        map[sourceTransform] = copy.Transform;

        foreach (var component in source.ComponentList)
        {
            // The transform is in the component list too, but it has been copied and mapped above;
            // attaching it again would give the object a second one.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var componentCopy = (Component)ComponentFactory.Create(component.GetType());
            copy.AttachComponentSilently(componentCopy);
            map[component] = componentCopy;
        }

        var children = sourceTransform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].IsDestroyed)
            {
                CopyTree(children[i].SceneObject, copy.Transform, map);
            }
        }

        return copy;
    }

    private static void CopyAuthoredFields(Component source, Component copy, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        if (source is Transform sourceTransform)
        {
            // The pose is already set; a subtype's own authored state (rect layout) follows.
            FieldCopier.For(sourceTransform.GetType()).Copy(source, copy, map, records);
            return;
        }

        if (source is Behaviour sourceBehaviour)
        {
            ((Behaviour)copy).SetEnabledSilently(sourceBehaviour.Enabled);
        }

        FieldCopier.For(source.GetType()).Copy(source, copy, map, records);
    }

    /// <summary>Copies one authored value: engine objects re-pointed through the map, records, lists and arrays copied.</summary>
    internal static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        // The order of cases matters: engine objects are settled here, before the generic handling
        // below could duplicate them. One found in the map becomes its copy, and any other is kept
        // as it is. Strings are immutable and can be shared, while a delegate becomes null so that
        // the copy does not call into the source's subscribers.
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case string:
                return value;
            case Delegate:
                return null;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal))
        {
            return value;
        }

        if (type.IsValueType)
        {
            // A struct of three floats is returned unchanged, while one holding a list or an
            // engine object goes field by field.
            return NeedsDeepCopy(type) ? CopyStruct(value, map, records) : value;
        }

        // A record already copied in this operation is reused, which keeps shared references
        // shared and ends cycles. That is why each branch below enters its copy in the table
        // before filling it.
        if (records.TryGetValue(value, out var existing))
        {
            return existing;
        }

        if (value is Array array)
        {
            var copyArray = Array.CreateInstance(type.GetElementType()!, array.Length);
            records[value] = copyArray;
            for (var i = 0; i < array.Length; i++)
            {
                copyArray.SetValue(CopyValue(array.GetValue(i), map, records), i);
            }

            return copyArray;
        }

        // Only List<T> itself matches; a class derived from it goes on to CopyPlain and is copied
        // by its fields.
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copyList = (IList)Activator.CreateInstance(type, list.Count)!;
            records[value] = copyList;
            foreach (var item in list)
            {
                copyList.Add(CopyValue(item, map, records));
            }

            return copyList;
        }

        if (value is IDictionary dictionary && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var copyDictionary = (IDictionary)Activator.CreateInstance(type)!;
            records[value] = copyDictionary;
            foreach (DictionaryEntry entry in dictionary)
            {
                // Keys go through CopyValue as well, so an entry keyed by an object of the tree is
                // keyed by that object's copy.
                copyDictionary[CopyValue(entry.Key, map, records)!] = CopyValue(entry.Value, map, records);
            }

            return copyDictionary;
        }

        return CopyPlain(value, map, records);
    }

    private static object CopyPlain(object value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        var type = value.GetType();
        object copy;
        try
        {
            // Non-public parameterless constructors are accepted. A type with none is allocated
            // without running a constructor or field initialisers, so its fields start at their
            // defaults and hold only what FieldCopier writes.
            copy = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            copy = RuntimeHelpers.GetUninitializedObject(type);
        }

        records[value] = copy;
        FieldCopier.For(type).Copy(value, copy, map, records);

        if (value is EngineObject && copy is EngineObject copiedObject)
        {
            // The name is carried over separately from the field copy. Instantiate then replaces
            // it with the "(Clone)" form for an asset.
            copiedObject.Name = ((EngineObject)value).Name;
        }

        return copy;
    }

    private static object CopyStruct(object value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        // A struct is a value: all of its fields travel, references among them re-pointed.
        var copy = value;
        foreach (var field in value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // Fields declared as a delegate type are passed over and keep the delegate they hold,
            // since CopyValue would turn it into null.
            if (!typeof(Delegate).IsAssignableFrom(field.FieldType))
            {
                field.SetValue(copy, CopyValue(field.GetValue(value), map, records));
            }
        }

        return copy;
    }

    /// <summary>
    /// The answer depends only on the type's field declarations, so it is worked out by reflection
    /// once and kept.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> DeepStructs = new();

    internal static bool NeedsDeepCopy(Type structType) => DeepStructs.GetOrAdd(structType, static t =>
    {
        foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = field.FieldType;
            if (ft == typeof(string) || ft.IsPrimitive || ft.IsEnum)
            {
                continue;
            }

            // A reference field other than a string makes the struct deep, and a nested struct is
            // judged by its own fields. The recursion ends because a struct cannot contain itself
            // by value.
            if (!ft.IsValueType || NeedsDeepCopy(ft))
            {
                return true;
            }
        }

        return false;
    });
}
