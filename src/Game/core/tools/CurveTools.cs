using System.Collections;
using Platform.Timing;

namespace UlvaneEngine.Tools;

/// <summary>
/// Sine-shaped values and routines that report them to a callback once a frame. The routines step on
/// scaled frame time, so they stand still while the game is paused; the caller runs them on a component
/// of its choice. Each routine keeps only its own counters. Main thread only.
/// </summary>
public static class CurveTools
{
    /// <summary>
    /// (sin(π·x + φ) + 1) / 2, with x = 2t and φ = -π/2 for <see cref="CurveType.RiseFall"/>, x = 2t and
    /// φ = +π/2 for <see cref="CurveType.FallRise"/>, x = t and φ = -π/2 for <see cref="CurveType.Rise"/>,
    /// x = t and φ = +π/2 for <see cref="CurveType.Fall"/>; 0 for any other type. Worked in double
    /// precision, so the ends of each wave are exactly 0 and 1.
    /// </summary>
    public static float GetCurveValue(CurveType curveType, float t)
    {
        double x, phase;
        switch (curveType)
        {
            case CurveType.RiseFall:
                x = 2.0 * t;
                phase = -Math.PI / 2.0;
                break;
            case CurveType.FallRise:
                x = 2.0 * t;
                phase = Math.PI / 2.0;
                break;
            case CurveType.Rise:
                x = t;
                phase = -Math.PI / 2.0;
                break;
            case CurveType.Fall:
                x = t;
                phase = Math.PI / 2.0;
                break;
            default:
                return 0f;
        }

        return (float)((Math.Sin((Math.PI * x) + phase) + 1.0) / 2.0);
    }

    /// <summary>1 - (1 - t)²: rises fast and flattens towards t = 1.</summary>
    public static float BiasOne(float t)
    {
        var rest = 1f - t;
        return 1f - (rest * rest);
    }

    /// <summary>
    /// A routine that reports <see cref="CurveType.RiseFall"/> waves (0 → 1 → 0 per wave, one wave every
    /// <paramref name="timePerWave"/> seconds) for <paramref name="waves"/> waves, starting
    /// <paramref name="startingTime"/> waves in: each step calls back the value at the elapsed time, then adds
    /// the frame time and waits a frame; at the end it calls back the exact value at the end of the last wave.
    /// The first value comes in the step that starts it. Infinitely many waves never end.
    /// </summary>
    public static IEnumerator Pulsate(float startingTime, float timePerWave, float waves, Action<float> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return PulsateRoutine(startingTime, timePerWave, waves, callback);
    }

    /// <summary><see cref="Pulsate(float, float, float, Action{float})"/> from the start of a wave.</summary>
    public static IEnumerator Pulsate(float timePerWave, float waves, Action<float> callback) => Pulsate(0f, timePerWave, waves, callback);

    /// <summary>One wave of <see cref="Pulsate(float, float, float, Action{float})"/>: 0 → 1 → 0 over <paramref name="timePerWave"/> seconds.</summary>
    public static IEnumerator PulsateOnce(float timePerWave, Action<float> callback) => Pulsate(0f, timePerWave, 1f, callback);

    /// <summary>Rises from 0 to exactly 1 over <paramref name="duration"/> seconds along a half cosine: (1 - cos(π·elapsed / duration)) / 2.</summary>
    public static IEnumerator FadeIn(float duration, Action<float> callback) => Pulsate(0f, 2f * duration, 0.5f, callback);

    /// <summary>Falls from 1 to exactly 0 over <paramref name="duration"/> seconds along a half cosine.</summary>
    public static IEnumerator FadeOut(float duration, Action<float> callback) => Pulsate(0.5f, 2f * duration, 0.5f, callback);

    private static IEnumerator PulsateRoutine(float startingTime, float timePerWave, float waves, Action<float> callback)
    {
        var elapsed = 0f;
        var duration = timePerWave * waves;
        while (elapsed < duration)
        {
            callback(GetCurveValue(CurveType.RiseFall, startingTime + (elapsed / timePerWave)));
            elapsed += Time.DeltaTime;
            yield return null;
        }

        callback(GetCurveValue(CurveType.RiseFall, startingTime + waves));
    }
}
