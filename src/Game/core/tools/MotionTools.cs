using System.Collections;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Timing;

namespace UlvaneEngine.Tools;

/// <summary>
/// Pulses and a dying wobble reported to a callback once a frame, on scaled frame time (they stand still
/// while the game is paused), and the shared ease-in-out curve. Unlike <see cref="CurveTools"/>, each step
/// adds the frame time before it reports, and the routines end without a final exact value. Main thread only.
/// </summary>
public static class MotionTools
{
    /// <summary>An ease-in-out curve from (0, 0) to (1, 1) with flat ends: 3t² - 2t³, held outside 0..1. Shared: do not change its keys.</summary>
    public static readonly AnimationCurve CurveSmoothInOut = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    // The curve is process-wide: a new host gets it back as made, whatever a run did to it.
    static MotionTools() => Host.Started += static _ =>
    {
        var fresh = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        CurveSmoothInOut.Keys = fresh.Keys;
        CurveSmoothInOut.PreWrapMode = fresh.PreWrapMode;
        CurveSmoothInOut.PostWrapMode = fresh.PostWrapMode;
    };

    /// <summary>(sin(π·time - π/2) + 1) / 2: 0 at 0, 1 at 1 and 0 again at 2.</summary>
    public static float GetPulsateValue(float time) => (float)((Math.Sin((Math.PI * time) - (Math.PI / 2.0)) + 1.0) / 2.0);

    /// <summary>
    /// A routine of <paramref name="waves"/> pulses 0 → 1 → 0, one every <paramref name="timePerWave"/>
    /// seconds, from <paramref name="startingTime"/> seconds in: while the clock is at most the total, it adds
    /// the frame time, calls back the value there and waits a frame. The last value may lie a little past the
    /// end; a starting time beyond the total calls back nothing. Infinitely many waves never end.
    /// </summary>
    public static IEnumerator Pulsate(float startingTime, float timePerWave, float waves, Action<float> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return PulsateRoutine(startingTime, timePerWave, waves, callback);
    }

    /// <summary><see cref="Pulsate(float, float, float, Action{float})"/> from the start.</summary>
    public static IEnumerator Pulsate(float timePerWave, float waves, Action<float> callback) => Pulsate(0f, timePerWave, waves, callback);

    /// <summary>One pulse 0 → 1 → 0 over <paramref name="timePerWave"/> seconds.</summary>
    public static IEnumerator PulsateOnce(float timePerWave, Action<float> callback) => Pulsate(0f, timePerWave, 1f, callback);

    /// <summary>
    /// A sine of period <paramref name="timePerWave"/> seconds whose amplitude falls linearly from 1 to 0 over
    /// <paramref name="waves"/> periods: each step adds the frame time, lowers the amplitude and calls back
    /// sin(2π·clock / period) × amplitude, until the clock is past the total.
    /// </summary>
    public static IEnumerator Wobble(float timePerWave, float waves, Action<float> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return WobbleRoutine(timePerWave, waves, callback);
    }

    private static IEnumerator PulsateRoutine(float startingTime, float timePerWave, float waves, Action<float> callback)
    {
        var current = startingTime;
        var total = timePerWave * waves;
        var scale = 2f / timePerWave;
        while (current <= total)
        {
            current += Time.DeltaTime;
            callback(GetPulsateValue(current * scale));
            yield return null;
        }
    }

    private static IEnumerator WobbleRoutine(float timePerWave, float waves, Action<float> callback)
    {
        var current = 0f;
        var total = timePerWave * waves;
        var scale = 2f / timePerWave;
        var amplitude = 1f;
        while (current <= total)
        {
            var delta = Time.DeltaTime;
            current += delta;
            amplitude -= delta / total;
            callback((float)Math.Sin(current * scale * Math.PI) * amplitude);
            yield return null;
        }
    }
}
