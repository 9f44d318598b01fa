/*
 * Runs slide panels that are loaded from JSON documents rather than built in code. WriteContent
 * lays out a temporary content folder holding a shared curve preset, two valid templates and one
 * that must not load, and CreateOptions makes that folder the host's content root. Each positive
 * test loads a template, instantiates it under the fixture's canvas, steps frames and compares
 * progress and position with values worked out from the authored numbers. The remaining test
 * expects the load itself to be refused with a reported problem.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using TestKit;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.Gui.Panels;

/// <summary>Panels authored in documents: their fields, curves and shared presets bind, and copies slide on their own.</summary>
public sealed class SlidePanelContentTests : HostTestBase
{
    /// <summary>
    /// A static initialiser writes the documents once for the class, so the folder exists whenever
    /// CreateOptions asks for it and the tests all load from the same one.
    /// </summary>
    private static readonly string ContentRoot = WriteContent();

    private readonly PanelFixture ui;

    public SlidePanelContentTests()
    {
        // The documents name SlidePanel and its curve preset by full type name, so the assembly
        // that declares them is registered before a test loads anything.
        ContentTypes.RegisterAssembly(typeof(SlidePanel).Assembly);
        ui = new PanelFixture();
    }

    protected override HostOptions CreateOptions() => new() { ContentRoot = ContentRoot, PreferencesPath = TempFiles.NewPath("prefs.json") };

    [Fact]
    public void AnAuthoredShownPanelWithAHiddenStartSlidesInAlongItsPreset()
    {
        var template = Resources.Load<SlidePanel>("Assets/UI/Drawer")!;
        // A loaded template must stay inert: its single child is the authored "Ok" button, and a
        // second one would mean that the blocking plane had been laid in the template and would be
        // copied along.
        Assert.False(template.HasInitialized);
        Assert.Equal(1, template.RectTransform.ChildCount);

        var first = EngineObject.Instantiate(template, ui.Canvas);
        var second = EngineObject.Instantiate(template, ui.Canvas);
        // The preset is an asset reference, so the copies share one instance, while progress,
        // events and position belong to each copy.
        Assert.Same(first.CurvePreset, second.CurvePreset);
        Assert.Equal("LinearSlide", first.CurvePreset!.Name);
        var hidden = 0;
        first.OnHideFinished += () => hidden++;
        second.Show = false;

        Host.StepFrames(10);

        // Snapped out, reported, and 10 steps of 0.05 along a straight line from (320, 0) to (-50, 0).
        Assert.Equal(1, hidden);
        Assert.True(first.Show);
        Assert.True(MathF.Abs(first.SlideT - 0.5f) < 1e-4f);
        Assert.True(MathF.Abs(first.RectTransform.AnchoredPosition.X - 135f) < 0.01f, $"at {first.RectTransform.AnchoredPosition}");
        Assert.True(MathF.Abs(first.SceneObject.GetComponent<CanvasGroup>()!.Alpha - 0.5f) < 1e-4f);
        Assert.False(first.BlockingPlane!.SceneObject.ActiveSelf);
        // Child 0 is the authored button; the plane comes after it, so it lies on top and takes
        // the presses while active.
        Assert.Same(first.RectTransform.GetChild(1), first.BlockingPlane.RectTransform);

        // The second copy was turned away before its first frame and never left.
        Assert.False(second.IsAnimating);
        Assert.Equal(new Vector2(320f, 0f), second.RectTransform.AnchoredPosition);
        Assert.True(second.BlockingPlane!.SceneObject.ActiveSelf);
        Assert.Empty(Problems());
    }

    [Fact]
    public void APanelsOwnAuthoredCurvesAndSpeedAreUsed()
    {
        var panel = EngineObject.Instantiate(Resources.Load<SlidePanel>("Assets/UI/Sheet")!, ui.Canvas);
        Assert.Equal(SlidePanel.SlideStartState.Visible, panel.StartState);
        // The document leaves "show" out, so the panel starts visible with its state off and
        // leaves by itself, without a call from the test.
        Assert.True(panel.Toggle);

        // Shown at once, then out at 6 a second along (1 - t)², from (0, 40) towards (0, -(200 + 40 + 10) + 40).
        Host.StepFrame();
        // At 6 a second a frame of 1/60 s takes 0.1 off the progress. The out-curve is read at the
        // 0.1 already travelled, giving 0.9² = 0.81 of the 250 units still to go.
        Assert.True(MathF.Abs(panel.SlideT - 0.9f) < 1e-4f);
        Assert.True(MathF.Abs(panel.RectTransform.AnchoredPosition.Y - (-210f + (250f * 0.81f))) < 0.01f, $"at {panel.RectTransform.AnchoredPosition}");
        // Nine more frames bring the progress from 0.9 to 0, and the tenth finishes the slide and,
        // as Toggle is set, switches the object off.
        Host.StepFrames(10);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(panel.RectTransform.AnchoredPosition.ApproximatelyEquals(new Vector2(0f, -210f), 0.01f), $"at {panel.RectTransform.AnchoredPosition}");
    }

    [Fact]
    public void TheStateCannotBeSetThroughItsPropertyInADocument()
    {
        // Only the field "show" is authored: binding the property would start a slide while the document loads.
        Assert.Null(Resources.Load<SlidePanel>("Assets/UI/Bad"));
        Assert.Contains(Problems(), m => m.Contains("Show", StringComparison.Ordinal));
    }

    private static string WriteContent()
    {
        var root = TempFiles.NewFolder();
        var folder = Path.Combine(root, "Assets", "UI");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(root, "BuildInfo.xml"), "<BuildInfo><Version>1</Version></BuildInfo>");
        File.WriteAllText(Path.Combine(root, "Settings.xml"), "<settings><properties></properties></settings>");
        // Each key reads as time, value, slope in and slope out, so slopes of 1 and -1 between 0
        // and 1 make both curves straight lines.
        File.WriteAllText(Path.Combine(folder, "LinearSlide.json"), """
            {
              "kind": "asset",
              "type": "UlvaneEngine.Gui.Components.SlidePanelCurvePreset",
              "Curves": {
                "MoveInCurve": [[0, 0, 0, 1], [1, 1, 1, 0]],
                "MoveOutCurve": [[0, 1, 0, -1], [1, 0, -1, 0]]
              }
            }
            """);
        File.WriteAllText(Path.Combine(folder, "Drawer.json"), """
            {
              "kind": "template",
              "objects": [{
                "components": [
                  { "type": "Platform.UI.RectTransform", "AnchorMin": [1, 0.5], "AnchorMax": [1, 0.5], "Pivot": [1, 0.5], "SizeDelta": [300, 200], "AnchoredPosition": [-50, 0] },
                  { "type": "Platform.UI.Image" },
                  { "type": "UlvaneEngine.Gui.Components.SlidePanel", "show": true, "StartState": "Hidden", "Fade": true,
                    "CurvePreset": { "$asset": "Assets/UI/LinearSlide" } }
                ],
                "children": [{
                  "name": "Ok",
                  "components": [{ "type": "Platform.UI.Image" }, { "type": "Platform.UI.Button" }]
                }]
              }]
            }
            """);
        // The move-out keys leave 1 with slope -2 and reach 0 with slope 0, which is exactly (1 -
        // t)². The move-in curve is left out, since the test only slides the panel out.
        File.WriteAllText(Path.Combine(folder, "Sheet.json"), """
            {
              "kind": "template",
              "objects": [{
                "components": [
                  { "type": "Platform.UI.RectTransform", "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "Pivot": [0.5, 0], "SizeDelta": [500, 200], "AnchoredPosition": [0, 40] },
                  { "type": "UlvaneEngine.Gui.Components.SlidePanel", "StartState": "Visible", "Toggle": true, "SlideSpeed": 6, "HideOffset": 10,
                    "Curves": { "MoveOutCurve": [[0, 1, 0, -2], [1, 0, 0, 0]] } }
                ]
              }]
            }
            """);
        // Differs from the drawer in the capital letter: "Show" names the property, "show" the
        // field.
        File.WriteAllText(Path.Combine(folder, "Bad.json"), """
            {
              "kind": "template",
              "objects": [{ "components": [{ "type": "UlvaneEngine.Gui.Components.SlidePanel", "Show": true }] }]
            }
            """);
        return root;
    }
}
