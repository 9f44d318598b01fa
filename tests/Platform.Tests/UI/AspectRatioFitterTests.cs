/*
 * Checks how an AspectRatioFitter resizes a panel by its mode and ratio. Each test places panels
 * through UiFixture, sets the fitter, runs a layout by Canvas.ForceUpdateCanvases or a stepped
 * frame, and then reads the rectangle. That order has to be kept, as a new ratio shows only at the
 * next layout.
 */
using Platform.Mathematics;
using Platform.UI;
using TestKit;

namespace Platform.Tests.UI;

public sealed class AspectRatioFitterTests : HostTestBase
{
    private readonly UiFixture ui;

    public AspectRatioFitterTests()
    {
        // The body runs after the HostTestBase constructor; a field initialiser would run before
        // it.
        ui = new UiFixture();
    }

    // A 400 x 100 element inside a 300 x 200 parent, at the ratio 2.
    [Theory]
    [InlineData(AspectMode.None, 400f, 100f)]
    [InlineData(AspectMode.WidthControlsHeight, 400f, 200f)]
    [InlineData(AspectMode.HeightControlsWidth, 200f, 100f)]
    [InlineData(AspectMode.FitInParent, 300f, 150f)]
    [InlineData(AspectMode.EnvelopeParent, 400f, 200f)]
    public void EachModeSizesTheRectangleAtTheRatio(AspectMode mode, float width, float height)
    {
        // The parent's own ratio is 1.5, below 2, so fitting inside it is bound by its width (300
        // / 2 = 150 high) and enveloping it by its height (200 * 2 = 400 wide).
        var parent = ui.AddPanel("Parent", new Rect(0, 0, 300, 200));
        var element = ui.AddPanel("Element", new Rect(0, 0, 400, 100), parent);
        var fitter = element.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = mode;
        fitter.AspectRatio = 2f;

        Canvas.ForceUpdateCanvases();

        Assert.Equal((width, height), (element.Rect.Width, element.Rect.Height));
    }

    [Fact]
    public void ANewRatioResizesAtTheNextLayout()
    {
        var element = ui.AddPanel("Element", new Rect(0, 0, 300, 100));
        var fitter = element.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = AspectMode.WidthControlsHeight;
        Host.StepFrame();
        Assert.Equal(300f, element.Rect.Height, 3);

        // The first height of 300 at width 300 shows a starting ratio of 1; the ratio 2 halves it.
        fitter.AspectRatio = 300f / 150f;
        Host.StepFrame();

        Assert.Equal(150f, element.Rect.Height, 3);
    }

    [Theory]
    [InlineData(float.PositiveInfinity, AspectRatioFitter.MaxAspectRatio)]
    [InlineData(0f, AspectRatioFitter.MinAspectRatio)]
    [InlineData(-3f, AspectRatioFitter.MinAspectRatio)]
    [InlineData(float.NaN, 1f)]
    public void ARatioOutOfRangeIsKeptInRangeSoTheLayoutStaysFinite(float given, float kept)
    {
        var element = ui.AddPanel("Element", new Rect(0, 0, 100, 100));
        var fitter = element.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = AspectMode.HeightControlsWidth;

        fitter.AspectRatio = given;
        Canvas.ForceUpdateCanvases();

        Assert.Equal(kept, fitter.AspectRatio);
        // The height stays 100 in this mode, so the width shows the kept ratio times 100.
        Assert.Equal(100f * kept, element.Rect.Width, 2);
    }
}
