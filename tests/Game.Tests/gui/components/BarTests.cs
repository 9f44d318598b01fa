/*
 * Checks how a fill bar eases its shown progress towards a target and scales its transform to
 * match. The constructor writes a bar template and then boots the core, so each test has the GUI
 * root to parent bars under. Two tests build a bar in code with the default speed, and the last
 * one instantiates the template with its own speed, size and starting target. Frames are stepped
 * by hand, which makes each expected value computable.
 */
using Game.Tests.Gui.Fixtures;
using Platform.Content;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.Gui.Components;

/// <summary>Fill bars at 60 frames a second: with the default speed 5 each frame closes 5/60 = 1/12 of the gap on scaled time.</summary>
public sealed class BarTests : GuiTestBase
{
    private static readonly Vector2 Full = new(4f, 0.5f);

    public BarTests()
    {
        // The template is written before the boot. Its values differ from those of the bars made
        // in code, so the last test can tell that they were read.
        WriteContent(
            "EngineAssets/Gui/LoadingBar.json",
            """
            {
              "kind": "template",
              "objects": [{
                "layer": "UI",
                "position": [0, -3, 5],
                "components": [{ "type": "UlvaneEngine.Gui.Components.Bar", "maxScale": [6, 0.25], "animSpeed": 10, "progress": 0.5 }]
              }]
            }
            """);
        Boot();
    }

    public static TheoryData<float, int, float> Fills => new()
    {
        // 1 − (11/12)^n after n frames.
        { 1f, 1, 1f / 12f },
        { 1f, 30, 0.92649f },
        { 1f, 60, 0.99460f },

        // Half the time scale, 1/24 a frame: 1 − (23/24)^30.
        { 0.5f, 30, 0.72107f },

        // Paused: the bar stands still.
        { 0f, 30, 0f },
    };

    /// <summary>
    /// A new bar has a target of 1 without being given one, so the gap starts at 1 and the shown
    /// value is one minus the gap that is left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void ANewBarStartsEmptyAndEasesTowardsItsTargetOnScaledTime(float timeScale, int frames, float shown)
    {
        Time.TimeScale = timeScale;
        var bar = AddBar();
        Assert.Equal(0f, bar.Progress);
        Assert.Equal(1f, bar.TargetProgress);

        Host.StepFrames(frames);

        Assert.Equal(shown, bar.Progress, 0.0001f);
        AssertSize(bar, shown);
    }

    [Fact]
    public void SettingTheTargetChangesNothingShownUntilTheNextFrames()
    {
        var bar = AddBar();
        Host.StepFrames(60);
        var before = bar.Progress;

        // The property is lopsided: writing it sets the target, while reading it returns the eased
        // value on show. That is why the next line still reads the old progress.
        bar.Progress = 0.2f;
        Assert.Equal(before, bar.Progress);
        Assert.Equal(0.2f, bar.TargetProgress);
        AssertSize(bar, before);

        Host.StepFrame();
        // One frame closes a twelfth of the gap, downwards as well: from about 0.9946 to about
        // 0.9284.
        Assert.Equal(before + ((0.2f - before) / 12f), bar.Progress, 0.0001f);
        // After 120 more frames the gap is about 0.73 x (11/12)^120, roughly 0.00002, which is
        // within the tolerance.
        Host.StepFrames(120);
        Assert.Equal(0.2f, bar.Progress, 0.0001f);
        AssertSize(bar, bar.Progress);

        // A layout keeps the size it shows.
        bar.Refresh();
        AssertSize(bar, bar.Progress);
    }

    [Fact]
    public void AnAuthoredBarHeldAtZeroAsALoaderSetsItStaysEmptyUntilGivenProgress()
    {
        var template = Resources.Load<Bar>("EngineAssets/Gui/LoadingBar")!;
        var bar = EngineObject.Instantiate(template, GuiRoot);
        Assert.Equal(0.5f, bar.TargetProgress);
        Assert.Equal(new Vector2(6f, 0.25f), bar.MaxScale);

        // Set before the first frame, so the authored target of 0.5 never gets to move the bar.
        bar.Progress = 0f;
        Host.StepFrames(30);
        Assert.Equal(0f, bar.Progress);
        Assert.Equal(new Vector3(0f, 0.25f, 1f), bar.Transform.LocalScale);

        // Speed 10: a sixth of the gap in a frame.
        bar.Progress = 0.6f;
        Host.StepFrame();
        Assert.Equal(0.1f, bar.Progress, 0.0001f);
        // The width is the shown progress times the authored maximum: 0.1 x 6 = 0.6.
        Assert.Equal(0.6f, bar.Transform.LocalScale.X, 0.0001f);
        Assert.Empty(Problems());
    }

    private static Bar AddBar()
    {
        var obj = new SceneObject("Bar", GuiRoot);
        obj.Transform.LocalPosition = new Vector3(0, 0, 5);
        var bar = obj.AddComponent<Bar>();
        bar.MaxScale = Full;
        return bar;
    }

    /// <summary>
    /// Only the width follows the progress, so it gets a tolerance. Height and depth are not eased
    /// and must match exactly.
    /// </summary>
    private static void AssertSize(Bar bar, float shown)
    {
        var scale = bar.Transform.LocalScale;
        Assert.Equal(shown * Full.X, scale.X, 0.0001f);
        Assert.Equal(Full.Y, scale.Y);
        Assert.Equal(1f, scale.Z);
    }
}
