/*
 * Messages are delivered by reflection. TryDeliver takes the component's run-time type, has
 * Collect build that type's table of message names and methods on first use, and invokes the match
 * with no argument or one. The tables stay in a static cache, so later deliveries to the same type
 * skip the attribute scan.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Platform.Hosting;

namespace Platform.Scenes;

/// <summary>Finds and calls the methods that declare they handle a named message.</summary>
internal static class MessageHandlers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo>> Cache = new();

    public static bool TryDeliver(Component component, string message, object? argument)
    {
        var handlers = Cache.GetOrAdd(component.GetType(), Collect);
        if (!handlers.TryGetValue(message, out var method))
        {
            return false;
        }

        var parameters = method.GetParameters();
        object?[]? args = null;
        if (parameters.Length == 1)
        {
            var type = parameters[0].ParameterType;
            // A null argument passes for a reference type or a nullable such as int?, but not for
            // a plain int. A non-null one must be an instance of the parameter type.
            if (argument is null ? type.IsValueType && Nullable.GetUnderlyingType(type) is null : !type.IsInstanceOfType(argument))
            {
                Log.Warning($"Message \"{message}\" to {component.GetType().Name} of \"{component.Name}\" needs a {type.Name} argument, got {(argument is null ? "none" : argument.GetType().Name)}; not delivered.", component);
                return false;
            }

            args = [argument];
        }

        try
        {
            method.Invoke(component, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // A handler that throws still counts as delivered: its own exception is logged without
            // the reflection wrapper, and true is returned.
            Log.Exception(ex.InnerException, component);
        }

        return true;
    }

    private static Dictionary<string, MethodInfo> Collect(Type type)
    {
        var result = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        // Reflection on a derived type does not list private methods of its bases, so each level
        // is read separately, most derived first.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attribute = method.GetCustomAttribute<HandlesMessageAttribute>();
                if (attribute is null || method.GetParameters().Length > 1)
                {
                    continue;
                }

                // The most derived declaration wins.
                result.TryAdd(attribute.Message ?? method.Name, method);
            }
        }

        return result;
    }
}
