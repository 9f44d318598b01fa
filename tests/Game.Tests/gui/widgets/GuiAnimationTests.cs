/*
 * Checks how GuiAnimation shows and hides its object, with and without clips, in frames of 0.125
 * s. The constructor boots, AddPanel builds a panel whose two handlers write to the finished list,
 * and a test calls Enable, Disable or SetEnabled and steps frames. The expected wait is clip
 * length divided by speed, so the frame count is length / speed / 0.125. Tests usually check both
 * sides of that point: nothing finished one frame earlier, the handler called on the frame itself.
 */
using Platform.Rendering;
using Platform.Timing;
using Platform.UI;
using UlvaneEngine.Gui;

namespace Game.Tests.Gui.Widgets;

public sealed class GuiAnimationTests : WidgetsTestBase
{
    private readonly List<string> finished = [];

    public GuiAnimationTests() => Boot();

    /// <summary>
    /// A null length leaves that clip unset, which is the case where the panel switches at once.
    /// With active false the object is already hidden when GuiAnimation is added. Automatic play is
    /// turned off so that only the panel's own calls start a clip.
    /// </summary>
    private GuiAnimation AddPanel(float? enterLength = null, float? leaveLength = null, bool withAnimation = true, bool active = true)
    {
        var rect = RectTransform.Create("Panel", Gui.UiRoot!.MenuRoot!);
        rect.SceneObject.SetActive(active);
        if (withAnimation)
        {
            rect.SceneObject.AddComponent<Animation>().PlayAutomatically = false;
        }

        var panel = rect.SceneObject.AddComponent<GuiAnimation>();
        panel.EnterAnimation = enterLength is { } enter ? new AnimationClip("SlideIn", enter) : null;
        panel.LeaveAnimation = leaveLength is { } leave ? new AnimationClip("SlideOut", leave) : null;
        panel.EnterAnimationFinishedHandler = () => finished.Add("entered");
        panel.LeaveAnimationFinishedHandler = () => finished.Add("left");
        return panel;
    }

    /// <summary>
    /// The states are looked up as "enable" and "disable", not by the clip names "SlideIn" and
    /// "SlideOut". The panel must have an Animation component, so this cannot be used with
    /// withAnimation set to false.
    /// </summary>
    private static AnimationState State(GuiAnimation panel, string name) => panel.GetComponent<Animation>()![name]!;

    [Fact]
    public void AReversedLeaveClipStartsJustBeforeItsEndRunsBackwardsAndHidesTheObjectAfterItsLengthOverTheSpeed()
    {
        var panel = AddPanel(leaveLength: 2f);
        panel.AnimationSpeed = 2f;
        panel.ReverseLeave = true;

        panel.Disable();
        var state = State(panel, "disable");
        // A reversed clip starts 0.01 s before its end: 2 - 0.01 = 1.99. One frame at speed -2
        // then takes off 0.25, which gives the 1.74 below.
        Assert.Equal((1.99f, -2f, true), (state.Time, state.Speed, state.Enabled));

        Host.StepFrame();
        Assert.Equal(1.74f, state.Time, 1e-4f);

        // 2 s at speed 2: 1 s, eight frames of 0.125 s.
        Host.StepFrames(6);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Empty(finished);
        Host.StepFrame();
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(["left"], finished);
        Assert.Empty(Problems());
    }

    /// <summary>
    /// The frame counts follow from length / speed / 0.125: 0.5 s at speed 1 takes 4 frames, at
    /// speed 0.5 it takes 8, and 1 s at speed 4 takes 2. Reversed rows start at the length less
    /// 0.01 with the speed negated, but wait just as long.
    /// </summary>
    public static TheoryData<bool, float, float, float, float, int> EnterRules => new()
    {
        // reversed, speed, clip length → state time and speed at the start, frames until the handler
        { false, 1f, 0.5f, 0f, 1f, 4 },
        { false, 0.5f, 0.5f, 0f, 0.5f, 8 },
        { true, 1f, 0.5f, 0.49f, -1f, 4 },
        { true, 4f, 1f, 0.99f, -4f, 2 },
    };

    [Theory]
    [MemberData(nameof(EnterRules))]
    public void EnableShowsTheObjectAndPlaysTheEnterClipFromItsStartOrJustBeforeItsEnd(bool reverse, float speed, float length, float startTime, float startSpeed, int frames)
    {
        var panel = AddPanel(enterLength: length, active: false);
        panel.AnimationSpeed = speed;
        panel.ReverseEnter = reverse;

        panel.Enable();
        var state = State(panel, "enable");

        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(startTime, state.Time, 1e-5f);
        Assert.Equal((startSpeed, true), (state.Speed, state.Enabled));
        Host.StepFrames(frames - 1);
        Assert.Empty(finished);
        Host.StepFrame();
        Assert.Equal(["entered"], finished);
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutClipsTheObjectIsShownOrHiddenAndTheHandlerCalledWithinTheCall(bool enable)
    {
        var panel = AddPanel(active: !enable);

        panel.SetEnabled(enable);

        Assert.Equal(enable, panel.SceneObject.ActiveSelf);
        Assert.Equal([enable ? "entered" : "left"], finished);
        Assert.Equal(0, panel.GetComponent<Animation>()!.ClipCount);
    }

    /// <summary>
    /// The 0.5 s clip needs four frames. Two run before the pause and leave it at 0.25 s, the
    /// twenty paused frames count for nothing, and the two after it finish the wait.
    /// </summary>
    [Fact]
    public void APausedGameHoldsTheClipAndTheWait()
    {
        var panel = AddPanel(leaveLength: 0.5f);
        panel.Disable();
        Host.StepFrames(2);

        Time.TimeScale = 0f;
        Host.StepFrames(20);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(0.25f, State(panel, "disable").Time, 1e-5f);

        Time.TimeScale = 1f;
        Host.StepFrames(2);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(["left"], finished);
    }

    [Fact]
    public void AnEnableDuringTheLeaveKeepsTheObjectShown()
    {
        var panel = AddPanel(enterLength: 0.25f, leaveLength: 1f);
        panel.Disable();
        Host.StepFrames(3);

        panel.Enable();
        // Long enough for both ends to pass: the enter clip needs 2 frames, and the interrupted
        // leave had 5 of its 8 left. A leave wait still running would hide the object and add
        // "left".
        Host.StepFrames(16);

        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(["entered"], finished);
        Assert.False(State(panel, "disable").Enabled);
    }

    /// <summary>
    /// No frame is stepped, so the 1 s clip must not delay the handler when there is nothing
    /// visible to animate.
    /// </summary>
    [Fact]
    public void ADisableOfAnObjectAlreadyHiddenHidesItAndCallsTheHandlerAtOnce()
    {
        var panel = AddPanel(leaveLength: 1f, active: false);

        panel.Disable();

        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(["left"], finished);
        Assert.Empty(Problems());
    }

    /// <summary>
    /// The wait comes from the clip's length, not from playback: 0.5 s is four frames even though
    /// no Animation component can play it.
    /// </summary>
    [Fact]
    public void WithoutAClipAnimationTheObjectStillHidesWhenTheClipWouldHaveEnded()
    {
        var panel = AddPanel(leaveLength: 0.5f, withAnimation: false);

        panel.Disable();
        Host.StepFrames(3);
        Assert.True(panel.SceneObject.ActiveSelf);
        Host.StepFrame();

        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(["GuiAnimation \"Panel\" has no clip animation on its object, so \"disable\" does not play."], Host.Log.AtLeast(Platform.Hosting.LogLevel.Warning).Select(e => e.Message));
    }

    /// <summary>
    /// NaN has its own row because a test for "speed &lt;= 0" is false for it. In all rows the 0.5
    /// s clip ends after four frames, as at speed 1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void ASpeedThatIsNotAPositiveNumberPlaysAtOneWithAWarning(float speed)
    {
        var panel = AddPanel(leaveLength: 0.5f);
        panel.AnimationSpeed = speed;

        panel.Disable();
        Assert.Equal(1f, State(panel, "disable").Speed);
        Host.StepFrames(4);

        Assert.False(panel.SceneObject.ActiveSelf);
        var warning = Assert.Single(Host.Log.AtLeast(Platform.Hosting.LogLevel.Warning));
        Assert.EndsWith("which is not a positive number; it plays at speed 1.", warning.Message, StringComparison.Ordinal);
    }
}
