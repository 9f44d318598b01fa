using System.Collections;
using System.Globalization;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;

namespace UlvaneEngine.Tools;

/// <summary>
/// Routines on 3D texts: a number that rolls towards a new value, and a pulse of the text's scale. They
/// step on scaled frame time (standing still while the game is paused) and end when the text is destroyed.
/// Main thread only.
/// </summary>
public static class TextMeshTools
{
    /// <summary><see cref="RollCounter(TextMesh, int, float, bool)"/> at an even pace.</summary>
    public static IEnumerator RollCounter(TextMesh textMesh, int newValue, float rollTime) => RollCounter(textMesh, newValue, rollTime, false);

    /// <summary>
    /// A routine that rolls the whole number the text shows towards <paramref name="newValue"/> over
    /// <paramref name="rollTime"/> seconds: each step shows the number at elapsed / roll time (eased by
    /// <see cref="MotionTools.CurveSmoothInOut"/> with <paramref name="smoothInOut"/>), rounded half to
    /// even, then waits a frame; at the end it shows <paramref name="newValue"/>. A text that is no whole
    /// number (read in its first step) is left alone and the routine ends at once.
    /// </summary>
    public static IEnumerator RollCounter(TextMesh textMesh, int newValue, float rollTime, bool smoothInOut)
    {
        ArgumentNullException.ThrowIfNull(textMesh);
        return RollCounterRoutine(textMesh, newValue, rollTime, smoothInOut);
    }

    /// <summary>One pulse of the text's local scale from <paramref name="startScale"/> to <paramref name="endScale"/> and back over <paramref name="timePerWave"/> seconds (<see cref="MotionTools.PulsateOnce"/>).</summary>
    public static IEnumerator Pulsate(TextMesh textMesh, Vector3 startScale, Vector3 endScale, float timePerWave)
    {
        ArgumentNullException.ThrowIfNull(textMesh);
        return PulsateRoutine(textMesh, startScale, endScale, timePerWave);
    }

    private static IEnumerator RollCounterRoutine(TextMesh textMesh, int newValue, float rollTime, bool smoothInOut)
    {
        if (!textMesh.IsAlive() || !int.TryParse(textMesh.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var start))
        {
            yield break;
        }

        // The text is written every step, but a new string is made only when the number shown changes.
        var shown = start;
        string? shownText = null;
        var elapsed = 0f;
        while (elapsed < rollTime)
        {
            var p = elapsed / rollTime;
            if (smoothInOut)
            {
                p = MotionTools.CurveSmoothInOut.Evaluate(p);
            }

            // Double precision: the distance between two whole numbers may exceed what a float holds exactly.
            var value = (int)Math.Round(start + (((double)newValue - start) * Math.Clamp(p, 0f, 1f)), MidpointRounding.ToEven);
            if (shownText is null || value != shown)
            {
                shown = value;
                shownText = value.ToString(CultureInfo.InvariantCulture);
            }

            textMesh.Text = shownText;
            elapsed += Time.DeltaTime;
            yield return null;
            if (!textMesh.IsAlive())
            {
                yield break;
            }
        }

        textMesh.Text = newValue.ToString(CultureInfo.InvariantCulture);
    }

    private static IEnumerator PulsateRoutine(TextMesh textMesh, Vector3 startScale, Vector3 endScale, float timePerWave)
    {
        var transform = textMesh.Transform;
        var pulse = MotionTools.PulsateOnce(timePerWave, value => transform.LocalScale = Vector3.Lerp(startScale, endScale, value));
        while (textMesh.IsAlive() && pulse.MoveNext())
        {
            yield return pulse.Current;
        }
    }
}
