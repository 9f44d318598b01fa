/*
 * Checks the fades and pulses that UiEffects runs on a graphic: the curve by frame, the end state,
 * the completion callback and what cuts an effect short. Each test starts an effect on the image
 * made in the constructor and samples it with Record, whose value 0 is read before any frame is
 * stepped, so an index equals the number of frames passed. Frames last 0.125 s, so a fade of 0.5 s
 * ends at index 4. Completions are counted in a field, which starts at zero because xUnit makes a
 * new instance for each test.
 */
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using UlvaneEngine.Gui;

namespace Game.Tests.Gui.Effects;

public sealed class UiEffectsFadeTests : EffectsTestBase
{
    /// <summary>
    /// Its alpha is neither 0 nor 1, so a fade that begins at either end shows that it does not
    /// start from the current alpha. The other channels must come through unchanged.
    /// </summary>
    private static readonly Color Tint = new(0.2f, 0.4f, 0.6f, 0.5f);

    private readonly Image image;
    private int completions;

    public UiEffectsFadeTests() => image = AddImage("Badge", Tint);

    [Fact]
    public void AFadeInStartsFromAlphaZeroWhateverTheAlphaWasAndRisesToOne()
    {
        UiEffects.FadeIn(image, 0.5f, () => completions++);
        var alphas = Record(5, () => image.Color.A);

        // The rise is eased as (1 - cos(πt)) / 2: a quarter of the way through it gives (1 -
        // 0.7071) / 2 = 0.1464, half way 0.5, and at three quarters 0.8536.
        Near([0f, 0.1464f, 0.5f, 0.8536f, 1f, 1f], alphas);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);
        Assert.Equal(Vector3.One, image.RectTransform.LocalScale);
        Assert.Equal(1, completions);
        Assert.Null(BoundRoutine(image));
    }

    [Fact]
    public void AFadeInFromAStartScaleGrowsToScaleOneWithTheAlpha()
    {
        UiEffects.FadeIn(image, 0.5f, new Vector3(0.5f, 0.5f, 0.5f), () => completions++);
        var scales = Record(4, () => image.RectTransform.LocalScale.X);

        // The scale follows the eased alpha from the start scale to 1: at alpha 0.1464 it is 0.5 +
        // 0.5 × 0.1464 = 0.5732.
        Near([0.5f, 0.5732f, 0.75f, 0.9268f, 1f], scales);
        Assert.Equal(Vector3.One, image.RectTransform.LocalScale);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AFadeInOutHoldsAlphaOneAtScaleOneForTheStayTimeThenEndsAtZeroAndCallsBackOnce()
    {
        UiEffects.FadeInOut(image, 0.25f, 1f, () => completions++);
        var alphas = Record(14, () => image.Color.A);

        // In: frames 0 to 2; held from 0.25 s to 1.25 s (frames 2 to 10, the first value of the fade out is 1
        // too); out: frames 10 to 12.
        Near([0f, 0.5f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 0.5f, 0f, 0f, 0f], alphas);
        Assert.Equal(Vector3.One, image.RectTransform.LocalScale);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void TheCompletionComesInTheFrameTheFadeEnds()
    {
        UiEffects.FadeInOut(image, 0.25f, 1f, () => completions++);
        var seen = Record(13, () => completions);

        // 0.25 s in, 1 s of stay and 0.25 s out make 1.5 s, or 12 frames. IndexOf finds the first
        // frame in which the count is 1, so a callback one frame late would give 13.
        Assert.Equal(12, seen.IndexOf(1));
    }

    [Fact]
    public void AFadeOutToScaleZeroShrinksTheGraphicToNothingAsItFades()
    {
        UiEffects.FadeOut(image, 0.5f, Vector3.Zero, () => completions++);
        var frames = Record(4, () => (image.Color.A, image.RectTransform.LocalScale));

        Near([1f, 0.8536f, 0.5f, 0.1464f, 0f], frames.ConvertAll(f => f.A));
        // Scale and alpha both run from 1 to 0 on the same curve, so they agree in each frame,
        // here to five decimals.
        Assert.All(frames, f => Assert.Equal(f.A, f.LocalScale.X, 5));
        Assert.Equal(Vector3.Zero, image.RectTransform.LocalScale);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AFadeOutAloneHasNoStayWait()
    {
        // The stay of 5 s would take 40 frames if it were waited for, yet the alpha reaches 0
        // after two. It applies only between a fade in and a fade out.
        UiEffects.Fade(image, 0f, 0.25f, 5f, Vector3.One, Vector3.One, UiEffects.FadeMode.FadeOut, () => completions++);
        Near([1f, 0.5f, 0f], Record(2, () => image.Color.A));
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AModeWithoutEitherFlagCompletesAtOnceAndLeavesTheGraphicAlone()
    {
        // Mode 0 has neither flag. The zero scales would show at once if they were applied, and
        // the completion has to come inside the call, as no frame is stepped.
        UiEffects.Fade(image, 1f, 1f, 1f, Vector3.Zero, Vector3.Zero, 0, () => completions++);

        Assert.Equal(1, completions);
        Assert.Equal(Tint, image.Color);
        Assert.Equal(Vector3.One, image.RectTransform.LocalScale);
    }

    [Fact]
    public void ASecondFadeOnTheSameGraphicCancelsTheFirstWithoutItsCompletion()
    {
        var first = 0;
        UiEffects.FadeIn(image, 1f, () => first++);
        Host.StepFrames(2);

        // The new fade out starts at alpha 1, not where the first fade had got to, unlike a button
        // fade. The ten frames recorded reach past the end of the first fade, which had six frames
        // left, so a completion of it would be seen.
        UiEffects.FadeOut(image, 0.25f, () => completions++);
        var alphas = Record(10, () => image.Color.A);

        Near([1f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f], alphas);
        Assert.Equal(0, first);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void APulseWithAWholeNumberOfWavesEndsAtScaleOneAndThenCallsItsCompletion()
    {
        var seen = new List<int>();
        UiEffects.Pulsate(image, 0.5f, 2f, new Vector3(2f, 2f, 2f), () => completions++);
        // The count is taken in the same read as the scale, so both lists share their indices. One
        // wave lasts 0.5 s, or four frames: up to 2 at its middle and back to 1. Two waves end at
        // index 8, where the completion must first show.
        var scales = Record(9, () =>
        {
            seen.Add(completions);
            return image.RectTransform.LocalScale.X;
        });

        Near([1f, 1.5f, 2f, 1.5f, 1f, 1.5f, 2f, 1.5f, 1f, 1f], scales);
        Assert.Equal(Vector3.One, image.RectTransform.LocalScale);
        Assert.Equal(8, seen.IndexOf(1));
        Assert.Equal(Tint, image.Color);
    }

    [Fact]
    public void AnEndlessPulseRunsUntilItsGraphicIsDestroyed()
    {
        UiEffects.Pulsate(image, 1f, float.PositiveInfinity, new Vector3(1.1f, 1.1f, 1.1f), () => completions++);
        Host.StepFrames(100);
        // Taken before the object is destroyed, since the component that holds the routine is
        // looked up on that object.
        var routine = BoundRoutine(image);
        Assert.NotNull(routine);
        Assert.False(routine.HasEnded);

        EngineObject.Destroy(image.SceneObject);
        Host.StepFrames(2);

        Assert.True(routine.HasEnded);
        Assert.Equal(0, completions);
        Assert.Empty(Problems());
    }

    [Fact]
    public void AFadeStopsWhenItsGraphicIsDestroyedHalfWay()
    {
        // The whole effect lasts 1 s, or eight frames. One is stepped before the object goes and
        // twelve after, so a routine left running would have reached its completion.
        UiEffects.FadeInOut(image, 0.25f, 0.5f, () => completions++);
        Host.StepFrame();
        var routine = BoundRoutine(image)!;
        EngineObject.Destroy(image.SceneObject);
        Host.StepFrames(12);

        Assert.True(routine.HasEnded);
        Assert.Equal(0, completions);
        Assert.Empty(Problems());
    }

    [Fact]
    public void AnEffectGoesOnWhileItsObjectIsInactive()
    {
        UiEffects.FadeIn(image, 0.5f, () => completions++);
        Host.StepFrame();
        image.SceneObject.SetActive(false);
        // One active frame and four inactive ones cover the 0.5 s of the fade.
        Host.StepFrames(4);

        Assert.Equal(1, completions);
        Assert.Equal(1f, image.Color.A);
    }

    [Fact]
    public void AnEffectOnAnInactiveObjectThatNeverHadOneDoesNotStart()
    {
        // The object is inactive before its first effect, unlike in the test above, so nothing is
        // bound to it. The calls are dropped, not put off: switching the object on again does not
        // start them.
        image.SceneObject.SetActive(false);
        UiEffects.FadeIn(image, 0.5f, () => completions++);
        UiEffects.Pulsate(image, 0.5f, 1f, Vector3.Zero, null);
        image.SceneObject.SetActive(true);
        Host.StepFrames(6);

        Assert.Equal(0, completions);
        Assert.Equal(Tint, image.Color);
        Assert.Equal(Vector3.One, image.RectTransform.LocalScale);
        Assert.Null(image.SceneObject.GetComponent<UiRoutineDisposer>());
    }

    [Fact]
    public void AnEffectOnADestroyedGraphicDoesNothing()
    {
        // A destroyed graphic is quietly ignored, while a null reference throws, as the last two
        // checks show.
        EngineObject.DestroyImmediate(image.SceneObject);

        UiEffects.FadeIn(image, 0.5f, () => completions++);
        UiEffects.Pulsate(image, 0.5f, 1f, Vector3.Zero, () => completions++);
        Host.StepFrames(6);

        Assert.Equal(0, completions);
        Assert.Empty(Problems());
        Assert.Throws<ArgumentNullException>(() => UiEffects.FadeIn(null!, 1f, null));
        Assert.Throws<ArgumentNullException>(() => UiEffects.Pulsate((Graphic)null!, 1f, 1f, Vector3.One, null));
    }

    [Fact]
    public void WithTimeScaleZeroNoEffectAdvances()
    {
        var pulsing = AddImage("Pulsing", Color.White);
        var held = AddImage("Held", Color.White);
        var button = AddScreenButton("Continue", new Rect(0f, 0f, 200f, 80f));
        Time.TimeScale = 0f;
        // This frame makes the frame time zero before the effects start. Without it the button
        // fade would take its first step with 0.125 s and drop to alpha 0.5 inside the call.
        Host.StepFrame();

        UiEffects.FadeIn(image, 0.5f, () => completions++);
        UiEffects.Pulsate(pulsing, 0.5f, 1f, new Vector3(2f, 2f, 2f), () => completions++);
        // With a fade time of 0 this image goes straight to alpha 1 and then waits in its stay, so
        // the test also covers a frozen wait.
        UiEffects.FadeInOut(held, 0f, 1f, () => completions++);
        UiEffects.FadeButton(button, UiEffects.ButtonFadeMode.FadeOut, 4f);
        var group = button.SceneObject.GetComponent<CanvasGroup>()!;
        var frames = Record(20, () => (image.Color.A, pulsing.RectTransform.LocalScale.X, held.Color.A, group.Alpha));

        Assert.All(frames, f => Assert.Equal((0f, 1f, 1f, 1f), f));
        Assert.Equal(0, completions);

        Time.TimeScale = 1f;
        Host.StepFrames(20);
        // Twenty frames are 2.5 s, longer than any of the effects. The button fade takes no
        // callback, which leaves three completions.
        Assert.Equal(3, completions);
        Assert.Equal((1f, 1f, 0f, 0f), (image.Color.A, pulsing.RectTransform.LocalScale.X, held.Color.A, group.Alpha));
    }
}
