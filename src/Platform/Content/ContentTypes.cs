using System.Collections.Concurrent;
using System.Reflection;
using Platform.Scenes;

namespace Platform.Content;

/// <summary>
/// The types documents may name. A component or asset type is named by its full name (nested types with
/// "+") or by a short name registered here. Only types deriving from <see cref="EngineObject"/> are ever
/// looked up by a document's name; plain records are created only as the declared type of an authored
/// field. Full names are looked for in the registered assemblies and in every assembly already loaded;
/// the game registers its assembly at start-up so that names resolve before any of its types ran.
/// Registrations are process-wide and may be repeated; call them from the main thread.
/// </summary>
public static class ContentTypes
{
    private static readonly ConcurrentDictionary<string, Type> ShortNames = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Type> FullNames = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, ContentValueBinder> Binders = new();
    private static readonly ConcurrentDictionary<Assembly, byte> Assemblies = new();

    static ContentTypes() => Assemblies[typeof(ContentTypes).Assembly] = 0;

    /// <summary>Lets documents name <typeparamref name="T"/> by <paramref name="shortName"/> (its class name when null).</summary>
    public static void Register<T>(string? shortName = null)
        where T : EngineObject
        => Register(typeof(T), shortName ?? typeof(T).Name);

    /// <summary>Lets documents name <paramref name="type"/> by <paramref name="shortName"/>.</summary>
    /// <exception cref="ArgumentException">The type is no engine object, or the name already means another type.</exception>
    public static void Register(Type type, string shortName)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrWhiteSpace(shortName);
        if (!typeof(EngineObject).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.FullName} is not an engine object: documents can only name components and assets.", nameof(type));
        }

        var registered = ShortNames.GetOrAdd(shortName, type);
        if (registered != type)
        {
            throw new ArgumentException($"The short name \"{shortName}\" already means {registered.FullName}.", nameof(shortName));
        }

        RegisterAssembly(type.Assembly);
    }

    /// <summary>Makes the full names of <paramref name="assembly"/>'s types resolvable even before the assembly is loaded by use.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Assemblies[assembly] = 0;
    }

    /// <summary>
    /// Binds values of <paramref name="valueType"/> with <paramref name="binder"/> instead of the loader's
    /// own rules (for types such as curves whose state is not plain authored fields).
    /// </summary>
    public static void RegisterValueBinder(Type valueType, ContentValueBinder binder)
    {
        ArgumentNullException.ThrowIfNull(valueType);
        ArgumentNullException.ThrowIfNull(binder);
        Binders[valueType] = binder;
    }

    internal static ContentValueBinder? BinderFor(Type type) => Binders.TryGetValue(type, out var binder) ? binder : null;

    /// <summary>The engine-object type a document names, or null with the reason.</summary>
    internal static Type? Resolve(string name, out string reason)
    {
        reason = string.Empty;
        if (ShortNames.TryGetValue(name, out var type) || FullNames.TryGetValue(name, out type))
        {
            return type;
        }

        Type? found = null;
        Type? notEngineObject = null;
        var seen = new HashSet<Assembly>();
        foreach (var assembly in Assemblies.Keys.Concat(AppDomain.CurrentDomain.GetAssemblies()))
        {
            if (assembly.IsDynamic || !seen.Add(assembly))
            {
                continue;
            }

            var candidate = assembly.GetType(name, throwOnError: false, ignoreCase: false);
            if (candidate is null)
            {
                continue;
            }

            if (!typeof(EngineObject).IsAssignableFrom(candidate))
            {
                notEngineObject = candidate;
                continue;
            }

            if (found is not null && found != candidate)
            {
                reason = $"the type name \"{name}\" is ambiguous: both {found.Assembly.GetName().Name} and {candidate.Assembly.GetName().Name} define it";
                return null;
            }

            found = candidate;
        }

        if (found is null && notEngineObject is not null)
        {
            reason = $"{notEngineObject.FullName} is not a component or asset type";
            return null;
        }

        if (found is null)
        {
            reason = $"no type \"{name}\" (give a component or asset type's full name, or a short name registered with ContentTypes.Register)";
            return null;
        }

        FullNames[name] = found;
        return found;
    }
}
