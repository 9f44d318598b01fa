/*
 * Checks how cross-fades, nested canvas groups and rich text tags affect what an image or label
 * shows. Each test builds its objects through a UiFixture made for it and, where time matters,
 * steps the host's frames before reading the result. The fade moves Tint, while Color keeps the
 * value it was given.
 */
using Platform.Mathematics;
using Platform.Timing;
using Platform.UI;
using TestKit;

namespace Platform.Tests.UI;

public sealed class GraphicTests : HostTestBase
{
    private readonly UiFixture ui;

    public GraphicTests()
    {
        ui = new UiFixture();
    }

    /// <summary>
    /// The 0.5 s fade takes 30 frames at 60 a second, so 15 frames leave alpha at 0.5. With the
    /// time scale at 0, a fade on scaled time stays at 1.
    /// </summary>
    [Theory]
    [InlineData(true, 15, 0.5f)]
    [InlineData(true, 30, 0f)]
    [InlineData(false, 30, 1f)]
    public void ACrossFadeRunsOnUnscaledTimeUnlessAskedOtherwise(bool ignoreTimeScale, int frames, float expectedAlpha)
    {
        var image = ui.AddImage("Image", new Rect(0, 0, 10, 10));
        Time.TimeScale = 0f;
        image.CrossFadeAlpha(0f, 0.5f, ignoreTimeScale);
        Host.StepFrames(frames);
        Assert.Equal(expectedAlpha, image.Tint.A, 3);
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void ANewCrossFadeStartsFromWhereTheLastOneStands()
    {
        var image = ui.AddImage("Image", new Rect(0, 0, 10, 10));
        image.CrossFadeColor(Color.Black, 0.5f);
        Host.StepFrames(15);
        image.CrossFadeColor(Color.White, 0.25f, useAlpha: false);
        Host.StepFrames(8);
        // The first fade stopped at grey 0.5, halfway through its 30 frames. Eight of the second
        // fade's 15 frames add 0.5 * 8 / 15, giving about 0.767.
        Assert.True(image.Tint.ApproximatelyEquals(new Color(0.5f + (0.5f * 8f / 15f), 0.5f + (0.5f * 8f / 15f), 0.5f + (0.5f * 8f / 15f), 1f), 1e-3f), image.Tint.ToString());
        // These make 16 frames, one past the fade's end.
        Host.StepFrames(8);
        Assert.Equal(Color.White, image.Tint);
        Assert.False(image.IsCrossFading);
    }

    [Fact]
    public void AGraphicHiddenMidFadeEndsAtItsTarget()
    {
        var image = ui.AddImage("Image", new Rect(0, 0, 10, 10));
        image.CrossFadeAlpha(0.2f, 1f);
        Host.StepFrames(3);
        image.SceneObject.SetActive(false);
        // Three of 60 frames would only bring alpha to 0.96, so 0.2 shows that hiding completes
        // the fade.
        Assert.Equal(0.2f, image.Tint.A, 5);
        Assert.False(image.IsCrossFading);
    }

    [Theory]
    [InlineData(false, 0.125f)]
    [InlineData(true, 0.25f)]
    public void CanvasGroupAlphasMultiplyDownTheTreeUntilAGroupIgnoresItsParents(bool ignoreParents, float expected)
    {
        var outer = ui.AddPanel("Outer", new Rect(0, 0, 100, 100));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.AddPanel("Inner", new Rect(0, 0, 100, 100), outer);
        var group = inner.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        group.IgnoreParentGroups = ignoreParents;
        var image = ui.AddImage("Image", new Rect(0, 0, 100, 100), inner);
        image.Color = new Color(1, 0, 0, 0.5f);

        // Both groups and the colour give 0.5 * 0.5 * 0.5 = 0.125; ignoring the outer group leaves
        // 0.25.
        Assert.Equal(expected, image.VisibleColor.A, 5);
        Assert.Equal(1f, image.VisibleColor.R);
    }

    [Fact]
    public void ALabelKeepsItsRichTextAsWrittenAndReadsPlainWithoutIt()
    {
        var label = ui.AddPanel("Label", new Rect(0, 0, 100, 100)).SceneObject.AddComponent<Label>();
        label.Text = "<size=70>Congratulations!</size>\nYou've reached <color=orange>level 3</color> <3";
        Assert.Equal("<size=70>Congratulations!</size>\nYou've reached <color=orange>level 3</color> <3", label.Text);
        Assert.Equal("Congratulations!\nYou've reached level 3 <3", label.PlainText);
        label.SupportRichText = false;
        Assert.Equal(label.Text, label.PlainText);
    }
}
