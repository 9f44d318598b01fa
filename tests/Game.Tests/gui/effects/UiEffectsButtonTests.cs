/*
 * Checks how UiEffects.FadeButton moves a button between shown and hidden by way of a canvas
 * group's alpha and the button's interactable flag. The constructor puts a fresh button on the
 * screen for each test, after the base class has booted the host and fixed the frame time. A test
 * then starts a fade and reads the alpha over stepped frames. The first step is taken inside the
 * call itself, so the first value read has already moved.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.UI;
using UlvaneEngine.Gui;

namespace Game.Tests.Gui.Effects;

public sealed class UiEffectsButtonTests : EffectsTestBase
{
    /// <summary>
    /// Not white, so that a check against it tells the button's own tint from an untinted image.
    /// </summary>
    private static readonly Color Normal = new(0.9f, 0.8f, 0.7f, 1f);

    private readonly Button button;

    public UiEffectsButtonTests()
    {
        button = AddScreenButton("Play", new Rect(100f, 100f, 300f, 120f));
        var colors = button.Colors;
        colors.NormalColor = Normal;
        button.Colors = colors;
    }

    /// <summary>
    /// Looked up at each read because the group is added by the first fade that needs one; until
    /// then this is null.
    /// </summary>
    private CanvasGroup? Group => button.SceneObject.GetComponent<CanvasGroup>();

    [Fact]
    public void AFadeOutMakesTheButtonNonInteractableUntintedAndTransparentButLeavesItActive()
    {
        UiEffects.FadeButton(button, UiEffects.ButtonFadeMode.FadeOut, 4f);
        Assert.False(button.Interactable);
        Assert.Equal(Normal, button.Colors.DisabledColor);

        // Half of what is left goes each frame (0.125 s × 4); within 0.01 the alpha is set to 0.
        var alphas = Record(8, () => Group!.Alpha);

        Near([0.5f, 0.25f, 0.125f, 0.0625f, 0.03125f, 0.015625f, 0.0078125f, 0f, 0f], alphas);
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.Null(button.SceneObject.GetComponent<UiRoutineDisposer>());
        // The alpha is levelled to 1 on purpose: the fade has ended at 0, and only the tint is
        // compared here.
        Assert.Equal(Normal, button.Image!.VisibleColor.WithAlpha(1f));
    }

    [Fact]
    public void AFadeInHalfWayThroughAFadeOutTakesOverFromWhereTheAlphaStands()
    {
        UiEffects.FadeButton(button, UiEffects.ButtonFadeMode.FadeOut, 4f);
        Host.StepFrames(2);
        // The fade out stands at 0.125 by now (0.5 in the call, then 0.25 and 0.125). Half of the
        // missing 0.875 is added in this call, which gives 0.5625, and half of the remaining
        // 0.4375 in the next frame, which gives 0.78125.
        UiEffects.FadeButton(button, UiEffects.ButtonFadeMode.FadeIn, 4f);

        Assert.True(button.Interactable);
        Near([0.5625f, 0.78125f], Record(1, () => Group!.Alpha));
        Host.StepFrames(10);
        Assert.Equal(1f, Group!.Alpha);
    }

    public static TheoryData<bool, bool, bool, float> VisibilityRules => new()
    {
        // Interactable before, should be visible → interactable after, canvas-group alpha at the end.
        { true, false, false, 0f },
        { false, true, true, 1f },
        { true, true, true, 0.3f },
        { false, false, false, 0.3f },
    };

    [Theory]
    [MemberData(nameof(VisibilityRules))]
    public void TheInteractableFlagStandsForVisibilityAndOnlyAChangeFades(bool interactable, bool shouldBeVisible, bool interactableAfter, float alphaAfter)
    {
        button.Interactable = interactable;
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.3f;
        // The object is switched off first, so the check below shows that the call activates it,
        // even in the rows where the button ends hidden or nothing fades.
        button.SceneObject.SetActive(false);

        UiEffects.FadeButton(button, shouldBeVisible, 4f);
        Host.StepFrames(12);

        Assert.True(button.SceneObject.ActiveSelf);
        Assert.Equal(interactableAfter, button.Interactable);
        Assert.Equal(alphaAfter, group.Alpha);
        Assert.Empty(Problems());
    }

    [Fact]
    public void AButtonThatNeedsNoFadeGetsNoCanvasGroupAndKeepsItsColours()
    {
        var before = button.Colors;
        UiEffects.FadeButton(button, true, 4f);

        Assert.Null(Group);
        Assert.Equal(before, button.Colors);
        Assert.Null(button.SceneObject.GetComponent<UiRoutineDisposer>());
    }

    [Fact]
    public void AButtonWithoutAnImageIsNotFaded()
    {
        // Built by hand, because a button from the fixture's helper has an image. The flag still
        // changes; only the fade is left out.
        var bare = RectTransform.Create("Bare", Gui.UiRoot!.MenuRoot!).SceneObject.AddComponent<Button>();

        UiEffects.FadeButton(bare, UiEffects.ButtonFadeMode.FadeOut, 4f);
        Host.StepFrame();

        Assert.Null(bare.SceneObject.GetComponent<CanvasGroup>());
        Assert.False(bare.Interactable);
        var warning = Assert.Single(Host.Log.AtLeast(LogLevel.Warning));
        Assert.Equal("Can't fade button \"Bare\" because it has no image.", warning.Message);
    }

    [Fact]
    public void AButtonFadeEndsWhenTheButtonIsDestroyed()
    {
        // At 0.5 per second only a sixteenth of the rest goes each frame, so the fade could not
        // have ended by itself within the two frames below.
        UiEffects.FadeButton(button, UiEffects.ButtonFadeMode.FadeOut, 0.5f);
        var routine = button.SceneObject.GetComponent<UiRoutineDisposer>()!.Routine!;
        Platform.Scenes.EngineObject.Destroy(button.SceneObject);
        Host.StepFrames(2);

        Assert.True(routine.HasEnded);
        Assert.Empty(Problems());
        Assert.Throws<ArgumentNullException>(() => UiEffects.FadeButton(null!, true, 1f));
        Assert.Throws<ArgumentNullException>(() => UiEffects.UpdateButtonFade(null!, UiEffects.ButtonFadeMode.FadeIn, 1f));
    }
}
