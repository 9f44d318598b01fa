using System.Diagnostics.CodeAnalysis;

namespace Platform.Scenes;

/// <summary>The one liveness test used everywhere.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when <paramref name="obj"/> is not null and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>
    /// The object itself while it is alive, else null, so that C#'s null operators see a destroyed object
    /// as gone: <c>target.OrNull()?.Transform</c>, <c>cached.OrNull() ?? Find()</c>.
    /// </summary>
    public static T? OrNull<T>(this T? obj)
        where T : EngineObject
        => obj is not null && !obj.IsDestroyed ? obj : null;
}
