/*
 * Finds by reflection which stepping hooks a behaviour type overrides, and keeps the mask per type
 * so that later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Scenes;

internal static class HookMaskCache
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Behaviour.Tick)))
        {
            mask |= HookMask.Tick;
        }

        if (Overrides(type, nameof(Behaviour.LateTick)))
        {
            mask |= HookMask.LateTick;
        }

        if (Overrides(type, nameof(Behaviour.PhysicsTick)))
        {
            mask |= HookMask.PhysicsTick;
        }

        if (Overrides(type, nameof(Behaviour.OnDebugOverlay)))
        {
            mask |= HookMask.DebugOverlay;
        }

        return mask;
    }

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition test rejects a method that merely hides the hook with "new". An
        // override inherited from a class between Behaviour and the type counts, since its
        // declaring type is that class.
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }
}
