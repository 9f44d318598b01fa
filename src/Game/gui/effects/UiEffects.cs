using System.Collections;
using System.Globalization;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using UlvaneEngine.Tools;

namespace UlvaneEngine.Gui;

/// <summary>
/// Timed effects on screen-space graphics and buttons: fades of alpha together with scale, pulses of scale,
/// and button fades through a canvas group. An effect on an object runs as that object's UI routine on the
/// GUI manager (<see cref="GuiManager.StartUiRoutine"/>): the next effect on the same object replaces it
/// (without its completion), it stops when the object is destroyed, and it goes on while the object is
/// inactive; an object that is inactive and never had a UI routine starts nothing. Each fade and pulse is
/// also a bare routine that reports its values to an update callback, for callers that run it themselves.
/// Durations are seconds of scaled time: the effects stand still while the game is paused. Main thread only.
/// </summary>
public static partial class UiEffects
{
    // A button fade arrives when its alpha is this close to the target; the last step then sets it exactly.
    private const float ButtonFadeTolerance = 0.01f;

    private const string NoImageWarning = "Can't fade button \"{0}\" because it has no image.";

    /// <summary>Fades <paramref name="graphic"/> in from alpha 0 over <paramref name="fadeDuration"/> seconds, at scale one.</summary>
    public static void FadeIn(Graphic graphic, float fadeDuration, FadeCompletionHandler? completionCallback)
        => Fade(graphic, fadeDuration, 0f, 0f, Vector3.One, Vector3.One, FadeMode.FadeIn, completionCallback);

    /// <summary>Fades <paramref name="graphic"/> in from alpha 0, growing (or shrinking) from <paramref name="startScale"/> to scale one.</summary>
    public static void FadeIn(Graphic graphic, float fadeDuration, Vector3 startScale, FadeCompletionHandler? completionCallback)
        => Fade(graphic, fadeDuration, 0f, 0f, startScale, Vector3.One, FadeMode.FadeIn, completionCallback);

    /// <summary>Fades <paramref name="graphic"/> out from alpha 1 to 0 over <paramref name="fadeDuration"/> seconds, at scale one.</summary>
    public static void FadeOut(Graphic graphic, float fadeDuration, FadeCompletionHandler? completionCallback)
        => Fade(graphic, 0f, fadeDuration, 0f, Vector3.One, Vector3.One, FadeMode.FadeOut, completionCallback);

    /// <summary>Fades <paramref name="graphic"/> out from alpha 1 to 0, going from scale one to <paramref name="endScale"/>.</summary>
    public static void FadeOut(Graphic graphic, float fadeDuration, Vector3 endScale, FadeCompletionHandler? completionCallback)
        => Fade(graphic, 0f, fadeDuration, 0f, Vector3.One, endScale, FadeMode.FadeOut, completionCallback);

    /// <summary>Fades <paramref name="graphic"/> in, keeps it at alpha 1 for <paramref name="stayTime"/> seconds, and fades it out, at scale one.</summary>
    public static void FadeInOut(Graphic graphic, float fadeDuration, float stayTime, FadeCompletionHandler? completionCallback)
        => Fade(graphic, fadeDuration, fadeDuration, stayTime, Vector3.One, Vector3.One, FadeMode.FadeIn | FadeMode.FadeOut, completionCallback);

    /// <summary>Fades <paramref name="graphic"/> in from <paramref name="startScale"/>, keeps it, and fades it out to <paramref name="endScale"/>.</summary>
    public static void FadeInOut(Graphic graphic, float fadeInDuration, float fadeOutDuration, float stayTime, Vector3 startScale, Vector3 endScale, FadeCompletionHandler? completionCallback)
        => Fade(graphic, fadeInDuration, fadeOutDuration, stayTime, startScale, endScale, FadeMode.FadeIn | FadeMode.FadeOut, completionCallback);

    /// <summary>
    /// Runs <see cref="Fade(float, float, float, Vector3, Vector3, FadeMode, FadeUpdateHandler, FadeCompletionHandler?)"/>
    /// as the UI routine of <paramref name="graphic"/>'s object, after stopping the one bound to it: each value
    /// sets the graphic's colour, as it was when the fade started, with the reported alpha, and its rectangle's
    /// local scale. A fade in therefore starts from alpha 0 and a fade out ends at 0 whatever the alpha was.
    /// Nothing happens for a destroyed graphic.
    /// </summary>
    public static void Fade(Graphic graphic, float fadeInDuration, float fadeOutDuration, float stayTime, Vector3 startScale, Vector3 endScale, FadeMode fadeMode, FadeCompletionHandler? completionCallback)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        if (!graphic.IsAlive())
        {
            return;
        }

        var target = graphic.SceneObject;
        GuiManager.StopUiRoutines(target);
        var color = graphic.Color;
        var rect = graphic.RectTransform;
        FadeUpdateHandler update = (alpha, scale) =>
        {
            if (graphic.IsAlive())
            {
                graphic.Color = color.WithAlpha(alpha);
                rect.LocalScale = scale;
            }
        };
        GuiManager.StartUiRoutine(FadeRoutine(fadeInDuration, fadeOutDuration, stayTime, startScale, endScale, fadeMode, update, completionCallback), target);
    }

    /// <summary>
    /// Runs <see cref="Pulsate(float, float, Vector3, PulsateUpdateHandler, PulsateCompletionHandler?)"/> as
    /// the UI routine of <paramref name="graphic"/>'s object, after stopping the one bound to it, on the
    /// graphic's rectangle's local scale. Nothing happens for a destroyed graphic.
    /// </summary>
    public static void Pulsate(Graphic graphic, float timePerWave, float waves, Vector3 maxScale, PulsateCompletionHandler? completionCallback)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        if (!graphic.IsAlive())
        {
            return;
        }

        var target = graphic.SceneObject;
        GuiManager.StopUiRoutines(target);
        var rect = graphic.RectTransform;
        PulsateUpdateHandler update = scale =>
        {
            if (rect.IsAlive())
            {
                rect.LocalScale = scale;
            }
        };
        GuiManager.StartUiRoutine(PulsateRoutine(timePerWave, waves, maxScale, update, completionCallback), target);
    }

    /// <summary>
    /// Activates the button's object, then fades the button out when it is interactable and should not be
    /// visible, or in when it is not interactable and should be; otherwise nothing more. The interactable flag
    /// stands for whether the button is shown.
    /// </summary>
    public static void FadeButton(Button button, bool shouldBeVisible, float fadeSpeed)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.IsAlive())
        {
            return;
        }

        button.SceneObject.SetActive(true);
        if (button.Interactable && !shouldBeVisible)
        {
            FadeButton(button, ButtonFadeMode.FadeOut, fadeSpeed);
        }
        else if (!button.Interactable && shouldBeVisible)
        {
            FadeButton(button, ButtonFadeMode.FadeIn, fadeSpeed);
        }
    }

    /// <summary>
    /// Stops the UI routine bound to the button's object, gives the button's disabled state its normal colour
    /// (a hidden button is not tinted), makes it interactable for a fade in and not for a fade out, and runs
    /// <see cref="UpdateButtonFade"/> as the object's UI routine. The button stays active after a fade out:
    /// transparent and not interactable.
    /// </summary>
    public static void FadeButton(Button button, ButtonFadeMode fadeMode, float fadeSpeed)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.IsAlive())
        {
            return;
        }

        var target = button.SceneObject;
        GuiManager.StopUiRoutines(target);
        var colors = button.Colors;
        colors.DisabledColor = colors.NormalColor;
        button.Colors = colors;
        if (fadeMode == ButtonFadeMode.FadeOut)
        {
            button.Interactable = false;
        }
        else if (fadeMode == ButtonFadeMode.FadeIn)
        {
            button.Interactable = true;
        }

        GuiManager.StartUiRoutine(UpdateButtonFade(button, fadeMode, fadeSpeed), target);
    }

    /// <summary>Bare routine of <see cref="Fade(float, float, float, Vector3, Vector3, FadeMode, FadeUpdateHandler, FadeCompletionHandler?)"/> fading in from <paramref name="startScale"/> to scale one.</summary>
    public static IEnumerator FadeIn(float fadeDuration, Vector3 startScale, FadeUpdateHandler updateCallback, FadeCompletionHandler? completionCallback)
        => Fade(fadeDuration, 0f, 0f, startScale, Vector3.One, FadeMode.FadeIn, updateCallback, completionCallback);

    /// <summary>Bare routine of <see cref="Fade(float, float, float, Vector3, Vector3, FadeMode, FadeUpdateHandler, FadeCompletionHandler?)"/> fading out from scale one to <paramref name="endScale"/>.</summary>
    public static IEnumerator FadeOut(float fadeDuration, Vector3 endScale, FadeUpdateHandler updateCallback, FadeCompletionHandler? completionCallback)
        => Fade(0f, fadeDuration, 0f, Vector3.One, endScale, FadeMode.FadeOut, updateCallback, completionCallback);

    /// <summary>Bare routine of <see cref="Fade(float, float, float, Vector3, Vector3, FadeMode, FadeUpdateHandler, FadeCompletionHandler?)"/> fading in, staying and fading out.</summary>
    public static IEnumerator FadeInOut(float fadeInDuration, float fadeOutDuration, float stayTime, Vector3 startScale, Vector3 endScale, FadeUpdateHandler updateCallback, FadeCompletionHandler? completionCallback)
        => Fade(fadeInDuration, fadeOutDuration, stayTime, startScale, endScale, FadeMode.FadeIn | FadeMode.FadeOut, updateCallback, completionCallback);

    /// <summary>
    /// A fade routine that reports (alpha, scale) each frame. With <see cref="FadeMode.FadeIn"/>: alpha t rises
    /// from 0 to 1 over <paramref name="fadeInDuration"/> along a half cosine (<see cref="CurveTools.FadeIn"/>)
    /// with the scale from <paramref name="startScale"/> to one by t, then (1, one). With both flags: (1, one)
    /// again and a wait of <paramref name="stayTime"/> seconds. With <see cref="FadeMode.FadeOut"/>: t falls from
    /// 1 to 0 over <paramref name="fadeOutDuration"/> with the scale from one to <paramref name="endScale"/>,
    /// then (0, <paramref name="endScale"/>). Last, the completion callback. Without either flag it completes at once.
    /// </summary>
    public static IEnumerator Fade(float fadeInDuration, float fadeOutDuration, float stayTime, Vector3 startScale, Vector3 endScale, FadeMode fadeMode, FadeUpdateHandler updateCallback, FadeCompletionHandler? completionCallback)
    {
        ArgumentNullException.ThrowIfNull(updateCallback);
        return FadeRoutine(fadeInDuration, fadeOutDuration, stayTime, startScale, endScale, fadeMode, updateCallback, completionCallback);
    }

    /// <summary>
    /// A pulse routine that reports each frame the scale from one to <paramref name="maxScale"/> by the wave
    /// value of <see cref="CurveTools.Pulsate(float, float, Action{float})"/> (0 → 1 → 0 once every
    /// <paramref name="timePerWave"/> seconds, <paramref name="waves"/> waves, ending with the exact final
    /// value), then calls the completion. Infinitely many waves never end.
    /// </summary>
    public static IEnumerator Pulsate(float timePerWave, float waves, Vector3 maxScale, PulsateUpdateHandler updateCallback, PulsateCompletionHandler? completionCallback)
    {
        ArgumentNullException.ThrowIfNull(updateCallback);
        return PulsateRoutine(timePerWave, waves, maxScale, updateCallback, completionCallback);
    }

    /// <summary>
    /// The button fade routine: moves the alpha of the canvas group of the button's object (added when absent)
    /// towards 1 (<see cref="ButtonFadeMode.FadeIn"/>) or 0 (<see cref="ButtonFadeMode.FadeOut"/>) by a share of
    /// scaled frame time × <paramref name="fadeSpeed"/> of the way each frame, and sets it exactly once within
    /// 0.01. A button without an image is not faded: a warning names it and the routine ends.
    /// </summary>
    public static IEnumerator UpdateButtonFade(Button button, ButtonFadeMode fadeMode, float fadeSpeed)
    {
        ArgumentNullException.ThrowIfNull(button);
        return ButtonFadeRoutine(button, fadeMode, fadeSpeed);
    }

    private static IEnumerator FadeRoutine(float fadeInDuration, float fadeOutDuration, float stayTime, Vector3 startScale, Vector3 endScale, FadeMode fadeMode, FadeUpdateHandler update, FadeCompletionHandler? completion)
    {
        // The inner routines are stepped here rather than yielded: a nested routine would outlive this one
        // when a newer effect stops it.
        if ((fadeMode & FadeMode.FadeIn) != 0)
        {
            var fadeIn = CurveTools.FadeIn(fadeInDuration, t => update(t, Vector3.Lerp(startScale, Vector3.One, t)));
            while (fadeIn.MoveNext())
            {
                yield return fadeIn.Current;
            }

            update(1f, Vector3.One);
        }

        if ((fadeMode & (FadeMode.FadeIn | FadeMode.FadeOut)) == (FadeMode.FadeIn | FadeMode.FadeOut))
        {
            update(1f, Vector3.One);
            yield return new WaitForSeconds(stayTime);
        }

        if ((fadeMode & FadeMode.FadeOut) != 0)
        {
            var fadeOut = CurveTools.FadeOut(fadeOutDuration, t => update(t, Vector3.Lerp(endScale, Vector3.One, t)));
            while (fadeOut.MoveNext())
            {
                yield return fadeOut.Current;
            }

            update(0f, endScale);
        }

        completion?.Invoke();
    }

    private static IEnumerator PulsateRoutine(float timePerWave, float waves, Vector3 maxScale, PulsateUpdateHandler update, PulsateCompletionHandler? completion)
    {
        var pulse = CurveTools.Pulsate(timePerWave, waves, t => update(Vector3.Lerp(Vector3.One, maxScale, t)));
        while (pulse.MoveNext())
        {
            yield return pulse.Current;
        }

        completion?.Invoke();
    }

    private static IEnumerator ButtonFadeRoutine(Button button, ButtonFadeMode fadeMode, float fadeSpeed)
    {
        if (!button.IsAlive())
        {
            yield break;
        }

        if (button.Image is null)
        {
            UeDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, NoImageWarning, button.Name), button);
            yield break;
        }

        var target = fadeMode == ButtonFadeMode.FadeOut ? 0f : 1f;
        var group = button.TryAddComponent<CanvasGroup>();
        while (Math.Abs(target - group.Alpha) > ButtonFadeTolerance)
        {
            group.Alpha = Mathf.Lerp(group.Alpha, target, Time.DeltaTime * fadeSpeed);
            yield return null;
            if (!button.IsAlive() || !group.IsAlive())
            {
                yield break;
            }
        }

        group.Alpha = target;
    }
}
