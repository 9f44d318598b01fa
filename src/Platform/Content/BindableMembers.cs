using System.Collections.Concurrent;
using System.Reflection;
using Platform.Scenes;

namespace Platform.Content;

/// <summary>
/// The members a document may set on a type, by the name documents use: the authored fields that the
/// cloner also copies (<see cref="AuthoredMembers"/>), then public settable properties declared by the
/// type itself (not by the engine's base classes). A property's value reaches copies of the object only
/// when it is stored in an authored field.
/// </summary>
internal static class BindableMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, BindableMember>> Cache = new();

    public static IReadOnlyDictionary<string, BindableMember> For(Type type) => Cache.GetOrAdd(type, Compute);

    private static Dictionary<string, BindableMember> Compute(Type type)
    {
        var members = new Dictionary<string, BindableMember>(StringComparer.Ordinal);
        foreach (var authored in AuthoredMembers.For(type))
        {
            members[authored.Name] = new BindableMember(authored.Name, authored.Field);
        }

        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (var property in t.GetProperties(flags))
            {
                if (members.ContainsKey(property.Name)
                    || property.SetMethod is not { IsPublic: true }
                    || property.GetIndexParameters().Length > 0
                    || property.IsDefined(typeof(NotAuthoredAttribute))
                    || typeof(Delegate).IsAssignableFrom(property.PropertyType))
                {
                    continue;
                }

                members[property.Name] = new BindableMember(property);
            }
        }

        return members;
    }

    private static bool IsEngineBase(Type type)
        => type == typeof(object) || type == typeof(ValueType) || type == typeof(EngineObject) || type == typeof(Component)
           || type == typeof(Behaviour) || type == typeof(Transform) || type == typeof(DataAsset);
}
