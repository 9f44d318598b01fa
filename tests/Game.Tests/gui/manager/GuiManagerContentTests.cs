/*
 * Checks what the GUI does with broken templates, and when the frame-rate overlay exists and what
 * it writes. Tests that replace a content file do so before Boot, so that the GUI is built from
 * the replacement. The overlay tests then set or await GraphicsManager.Fps and step a frame before
 * reading the text, because the overlay picks the value up during a frame.
 */
using Game.Tests.Gui.Fixtures;
using Platform.Hosting;
using Platform.UI;
using UlvaneEngine.Core;
using UlvaneEngine.Graphics;
using UlvaneEngine.Gui;

namespace Game.Tests.Gui.Manager;

public sealed class GuiManagerContentTests : GuiTestBase
{
    /// <summary>
    /// Each row holds the file to replace, its new text and the error expected: first a GUI manager
    /// that names no UI root template, then a UI root without a Canvas.
    /// </summary>
    public static TheoryData<string, string, string> BrokenUiRoots => new()
    {
        {
            "EngineAssets/Managers/GuiManager.json",
            """{ "kind": "template", "objects": [{ "components": [{ "type": "UlvaneEngine.Gui.GuiManager" }] }] }""",
            "The UI root can't be instantiated because no UI root template could be found."
        },
        {
            "EngineAssets/Gui/UiRoot.json",
            """{ "kind": "template", "objects": [{ "components": [{ "type": "UlvaneEngine.Gui.UiRoot" }] }] }""",
            "UI root \"UiRoot(Clone)\" has no Canvas!"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenUiRoots))]
    public void AMissingTemplateOrCanvasIsAnErrorInEverySceneAndTheWorldSpaceGuiStillWorks(string file, string text, string error)
    {
        WriteContent(file, text);
        Boot();
        Load(Other);
        // Forces a camera and canvas refit while the UI root is unusable, which must not add an
        // error of its own.
        Manager<GraphicsManager>.Instance!.InvalidateRenderArea();
        Screen.SetResolution(1280, 720);
        Host.StepFrame();

        // One error for each of the two scenes loaded, "Level" and "Other".
        Assert.Equal([error, error], Host.Log.AtLeast(LogLevel.Warning).Select(e => e.Message));
        Assert.Null(Gui.UiRoot?.CanvasScaler);
        Assert.Null(Gui.UiRoot?.GraphicRaycaster);
        Assert.NotNull(Gui.GuiCamera);
    }
}

public sealed class ProfilingOverlayTests : GuiTestBase
{
    protected override bool IsDevelopmentBuild => true;

    [Fact]
    public void ADevelopmentBuildShowsTheWholeFrameRateOverEachUiRootRewrittenOnlyWhenItChanges()
    {
        Boot();
        var graphics = Manager<GraphicsManager>.Instance!;
        var overlay = Gui.UiRoot!.Root!.GetComponentInChildren<ProfilingOverlay>()!;
        var text = overlay.FpsText!;
        Host.StepFrames(2);
        Assert.Equal(Gui.UiRoot.Root!.Rect.Size, ((RectTransform)overlay.Transform).Rect.Size);
        Assert.Equal(string.Empty, text.Text);

        Host.StepUntil(() => graphics.Fps > 0f, 60, "the first frame-rate measurement");
        // StepUntil stops as soon as the rate is positive; one more frame lets the overlay write
        // it.
        Host.StepFrame();
        Assert.Equal("FPS: " + ((int)graphics.Fps).ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);

        Host.StepFrames(40);
        // A marker text that any rewrite would replace. It survives ten frames because the whole
        // number shown stays the same.
        text.Text = "unchanged";
        Host.StepFrames(10);
        Assert.Equal("unchanged", text.Text);

        // 12.9 shows as 12: the fraction is cut off, not rounded to 13.
        graphics.Fps = 12.9f;
        Host.StepFrame();
        Assert.Equal("FPS: 12", text.Text);

        Load(Other);
        Assert.NotNull(Gui.UiRoot!.Root!.GetComponentInChildren<ProfilingOverlay>());
        Assert.Empty(Problems());
    }

    [Fact]
    public void AFormatThatTakesNoNumberShowsTheNumberAloneWithOneError()
    {
        var overlay = File.ReadAllText(Path.Combine(Platform.Content.ContentLoader.DefaultRoot, "EngineAssets/Gui/ProfilingOverlay.json"));
        // Index 1 is out of range for a format given one argument. If the shipped template stops
        // containing this exact text, Replace changes nothing and the test fails.
        WriteContent("EngineAssets/Gui/ProfilingOverlay.json", overlay.Replace("\"FpsTextFormat\": \"FPS: {0}\"", "\"FpsTextFormat\": \"FPS: {1}\"", StringComparison.Ordinal));
        Boot();
        var graphics = Manager<GraphicsManager>.Instance!;
        var text = Gui.UiRoot!.Root!.GetComponentInChildren<ProfilingOverlay>()!.FpsText!;

        graphics.Fps = 30f;
        Host.StepFrame();
        // A second, different number makes the overlay format again, which shows that the error is
        // logged once and not per rewrite.
        graphics.Fps = 31f;
        Host.StepFrame();

        Assert.Equal("31", text.Text);
        Assert.Equal(
            ["The frame-rate overlay \"ProfilingOverlay(Clone)\" has the text format \"FPS: {1}\", which does not take one number; it shows the number alone."],
            Host.Log.AtLeast(LogLevel.Warning).Select(e => e.Message));
    }
}

public sealed class ReleaseBuildOverlayTests : GuiTestBase
{
    [Fact]
    public void AReleaseBuildHasNoFrameRateOverlay()
    {
        Boot();
        Host.StepFrames(40);
        // Inactive objects are searched too, so an overlay that is merely hidden would also fail.
        Assert.Null(Gui.UiRoot!.SceneObject.GetComponentInChildren<ProfilingOverlay>(includeInactive: true));
    }
}
