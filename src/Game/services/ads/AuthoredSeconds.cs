using System.Globalization;
using Platform.Scenes;
using UlvaneEngine.Debugging;

namespace UlvaneEngine.Ads;

/// <summary>
/// Checks an authored duration of the ad framework (a watchdog, a load time-out, a retry delay, a screen's
/// life). A value that is not finite, is negative, or is 0 where 0 means nothing sensible would stop the
/// timer it sets for good or fire it at once: such a value is replaced by the default, with a warning that
/// names it.
/// </summary>
internal static class AuthoredSeconds
{
    /// <summary>
    /// <paramref name="value"/> when it is a usable number of seconds, else <paramref name="fallback"/> with a
    /// warning under <paramref name="category"/> naming <paramref name="name"/> of <paramref name="owner"/>.
    /// </summary>
    public static float Check(float value, float fallback, bool allowsZero, string name, LogCategory category, EngineObject? owner)
    {
        if (float.IsFinite(value) && (value > 0f || (allowsZero && value == 0f)))
        {
            return value;
        }

        var wanted = allowsZero ? "a finite number of seconds, 0 or more" : "a finite number of seconds above 0";
        BvDebug.LogWarning(
            category,
            "\"" + name + "\" of \"" + owner?.Name + "\" is " + value.ToString(CultureInfo.InvariantCulture) + ", which is not " + wanted + "; "
            + fallback.ToString(CultureInfo.InvariantCulture) + " s is used.",
            owner);
        return fallback;
    }
}
