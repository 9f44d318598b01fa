using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform.Scenes;

/// <summary>
/// Which fields of a type are authored data, shared by the content loader and the cloner: public instance
/// fields, non-public fields marked <see cref="AuthoredAttribute"/>, and the backing fields of public
/// auto-properties with a public setter or init; never delegates, never <see cref="NotAuthoredAttribute"/>
/// or <see cref="NonSerializedAttribute"/> members, never the engine's own base-class state.
/// </summary>
public static class AuthoredMembers
{
    private static readonly ConcurrentDictionary<Type, AuthoredField[]> Cache = new();

    /// <summary>The authored fields of <paramref name="type"/>, base types first, in declaration order.</summary>
    public static IReadOnlyList<AuthoredField> For(Type type) => Cache.GetOrAdd(type, Compute);

    private static AuthoredField[] Compute(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var result = new List<AuthoredField>();
        foreach (var t in chain)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in t.GetFields(flags))
            {
                if (typeof(Delegate).IsAssignableFrom(field.FieldType)
                    || field.IsDefined(typeof(NonSerializedAttribute))
                    || field.IsDefined(typeof(NotAuthoredAttribute)))
                {
                    continue;
                }

                if (field.IsPublic || field.IsDefined(typeof(AuthoredAttribute)))
                {
                    result.Add(new AuthoredField(field.Name, field));
                    continue;
                }

                if (field.IsDefined(typeof(CompilerGeneratedAttribute)) && TryGetAutoProperty(t, field, out var property))
                {
                    result.Add(new AuthoredField(property.Name, field));
                }
            }
        }

        return result.ToArray();
    }

    private static bool TryGetAutoProperty(Type type, FieldInfo field, out PropertyInfo property)
    {
        property = null!;
        var name = field.Name;
        if (!name.StartsWith('<'))
        {
            return false;
        }

        var end = name.IndexOf('>', StringComparison.Ordinal);
        if (end < 0)
        {
            return false;
        }

        var found = type.GetProperty(name[1..end], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        if (found?.SetMethod is not { IsPublic: true } || found.IsDefined(typeof(NotAuthoredAttribute))
            || typeof(Delegate).IsAssignableFrom(found.PropertyType))
        {
            return false;
        }

        property = found;
        return true;
    }

    private static bool IsEngineBase(Type type)
        => type == typeof(object) || type == typeof(EngineObject) || type == typeof(Component)
           || type == typeof(Behaviour) || type == typeof(Transform) || type == typeof(ValueType);
}
