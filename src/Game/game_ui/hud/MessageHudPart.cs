using System.Collections;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Gui.Hud;

namespace Quarvel.Gui.Hud;

/// <summary>
/// One centre text that fades in, stays and fades out. A new message on a text that is still fading stops
/// that fade and fades in from alpha 0. The fades run as routines on this part and end with it. Main thread
/// only.
/// </summary>
public partial class MessageHudPart : HudPart
{
    private Dictionary<TextMesh, Routine> routinesByTextMesh = new();

    /// <summary>The message text (template setting).</summary>
    public TextMesh? TextMedium;

    /// <summary>Whether a fade runs on <paramref name="textMesh"/>.</summary>
    public bool IsFading(TextMesh textMesh) => routinesByTextMesh.ContainsKey(textMesh);

    /// <summary>Shows <paramref name="text"/>: 0.3 s in, 2 s on, 1 s out.</summary>
    public void ShowMessage(string text) => ShowMessage(text, 0.3f, 2f, 1f);

    /// <summary>Shows <paramref name="text"/> with <see cref="FontProperties.Default"/>.</summary>
    public void ShowMessage(string text, float fadeInTime, float stayTime, float fadeOutTime) => ShowMessage(text, fadeInTime, stayTime, fadeOutTime, FontProperties.Default);

    /// <summary>Writes the text, applies the font properties and fades it in, keeps it and fades it out (seconds of scaled time).</summary>
    public void ShowMessage(string text, float fadeInTime, float stayTime, float fadeOutTime, FontProperties fontProperties)
    {
        var medium = TextMedium.OrNull();
        if (medium is null)
        {
            return;
        }

        medium.Text = text;
        fontProperties.ApplyTo(medium);
        StartAlphaChange(medium, fadeInTime, stayTime, fadeOutTime);
    }

    /// <summary>
    /// Stops a fade still running on the text (its alpha back to 0), then fades it: in while its alpha is not 1,
    /// a stay of <paramref name="stayTime"/> seconds, out while it is not 0. A text already at alpha 1 skips
    /// the fade-in. Nothing while the part is inactive.
    /// </summary>
    public void StartAlphaChange(TextMesh tm, float fadeInTime, float stayTime, float fadeOutTime)
    {
        ArgumentNullException.ThrowIfNull(tm);
        if (routinesByTextMesh.Remove(tm, out var running))
        {
            StopRoutine(running);
            SetAlpha(tm, 0f);
        }

        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            return;
        }

        // A fade that ended within its first step has already removed its entry: it gets none.
        var routine = StartRoutine(AlphaChange(tm, fadeInTime, stayTime, fadeOutTime));
        if (!routine.HasEnded)
        {
            routinesByTextMesh[tm] = routine;
        }
    }

    /// <summary>Sets only the alpha of the text's colour.</summary>
    public void SetAlpha(TextMesh target, float alpha)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Color = target.Color.WithAlpha(alpha);
    }

    /// <summary>Makes the empty map of fades.</summary>
    protected override void OnCreated() => routinesByTextMesh = new Dictionary<TextMesh, Routine>();

    /// <summary>The message text starts transparent.</summary>
    protected override void OnActivated()
    {
        var medium = TextMedium.OrNull();
        if (medium is not null)
        {
            SetAlpha(medium, 0f);
        }
    }

    private IEnumerator AlphaChange(TextMesh tm, float fadeInTime, float stayTime, float fadeOutTime)
    {
        var clock = 0f;
        while (tm.IsAlive() && tm.Color.A != 1f)
        {
            SetAlpha(tm, Fraction(clock, fadeInTime));
            clock += Time.DeltaTime;
            yield return null;
        }

        yield return new WaitForSeconds(stayTime);
        clock = 0f;
        while (tm.IsAlive() && tm.Color.A != 0f)
        {
            SetAlpha(tm, 1f - Fraction(clock, fadeOutTime));
            clock += Time.DeltaTime;
            yield return null;
        }

        routinesByTextMesh.Remove(tm);
    }

    // A fade time of 0 or less completes at once.
    private static float Fraction(float clock, float time) => time > 0f ? Mathf.Clamp01(clock / time) : 1f;
}
