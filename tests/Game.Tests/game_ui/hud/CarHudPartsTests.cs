/*
 * Exercises the HUD parts for car controls, countdown and messages by calling them directly and
 * reading back the resulting objects, alphas and sprites. Tests get a part through Part, show the
 * HUD where the behaviour depends on it, then advance time with Seconds or single frames, since
 * fades move only as frames run. Several tests hide or destroy the HUD part midway to check what
 * stops with it. RespawnButtonShower is a helper that shows the respawn button from inside a
 * frame's tick.
 */
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.Gui.Hud;
using Quarvel.Input.Touch;
using UlvaneEngine.Tools;

namespace Game.Tests.GameUi.Hud;

/// <summary>The car HUD's controls and respawn button, the countdown and the message part, from their shipped templates.</summary>
public sealed class CarHudPartsTests : HudArenaTestBase
{
    /// <summary>
    /// The two rows swap the modes, so each scheme is checked both as the starting one and as the
    /// one switched to.
    /// </summary>
    [Theory]
    [InlineData(TouchInputMode.ArrowPedals, TouchInputMode.AccelerometerSliders)]
    [InlineData(TouchInputMode.AccelerometerSliders, TouchInputMode.ArrowPedals)]
    public void TheVisibleSchemeFollowsTheProfileAtCreationAndOnEachChange(TouchInputMode first, TouchInputMode second)
    {
        // The mode is set before the part is fetched, so the first pair of checks covers the
        // starting state and the second pair a live change.
        Profile.TouchInputMode = first;
        var part = Part<CarHudPart>();
        ShowHud();

        Assert.Equal(first == TouchInputMode.ArrowPedals, part.DefaultSchemeRoot!.ActiveSelf);
        Assert.Equal(first == TouchInputMode.AccelerometerSliders, part.AccelerometerSchemeRoot!.ActiveSelf);

        Profile.TouchInputMode = second;

        Assert.Equal(second == TouchInputMode.ArrowPedals, part.DefaultSchemeRoot.ActiveSelf);
        Assert.Equal(second == TouchInputMode.AccelerometerSliders, part.AccelerometerSchemeRoot.ActiveSelf);
        Assert.Empty(HudProblems());
    }

    [Fact]
    public void AfterThePartIsGoneTheProfilesSchemeChangesReachItNoMore()
    {
        Profile.TouchInputMode = TouchInputMode.ArrowPedals;
        var part = Part<CarHudPart>();
        ShowHud();
        // The root is kept in a local so it can still be read after the part is destroyed. A part
        // still listening would switch it off on the change to the other mode.
        var root = part.DefaultSchemeRoot!;

        EngineObject.Destroy(part.SceneObject);
        Host.StepFrame();
        Profile.TouchInputMode = TouchInputMode.AccelerometerSliders;

        Assert.True(root.ActiveSelf);
        Assert.Empty(HudProblems());
    }

    [Fact]
    public void TheRespawnButtonFadesInOverHalfASecondWhenShownAndDropsToNothingWhenHidden()
    {
        var part = Part<CarHudPart>();
        ShowHud();
        var button = part.ButtonRespawn!;
        var group = part.RespawnButtonCanvasGroup!;
        Assert.False(part.IsRespawnButtonEnabled);
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.Equal(0f, group.Alpha);

        part.SetRespawnButtonEnabled(true);
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.True(part.IsRespawnButtonEnabled);
        Seconds(0.24f);
        // A straight ramp over 0.5 s would stand at 0.48 after 0.24 s; the wide range leaves room
        // for the curve and for whole frames.
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        Seconds(0.3f);
        Assert.Equal(1f, group.Alpha, 0.01f);

        part.SetRespawnButtonEnabled(false);
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.Equal(0f, group.Alpha);

        // Shown again and hidden at once: the first fade does not raise the hidden button.
        part.SetRespawnButtonEnabled(true);
        // A few frames put the fade under way before the hide, and the half second after it would
        // be enough for a leftover fade to raise the alpha.
        Host.StepFrames(3);
        part.SetRespawnButtonEnabled(false);
        Seconds(0.5f);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void TheRespawnButtonWakesHiddenWithTheHudSoItsFirstShowingInAFightMakesNothing()
    {
        var part = Part<CarHudPart>();
        ShowHud();
        Host.StepFrame();
        var button = part.ButtonRespawn!;
        Assert.True(button.HasRunCreation);
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.False(part.IsRespawnButtonEnabled);

        // Only the call itself sits between the two counter readings, because the assertions could
        // allocate on this thread too. Checking HasRunCreation beforehand shows that the button's
        // creation is not part of the measured cost.
        var before = GC.GetAllocatedBytesForCurrentThread();
        part.SetRespawnButtonEnabled(true);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.Equal(0f, part.RespawnButtonCanvasGroup!.Alpha, 0.01f);
        Assert.Empty(HudProblems());
    }

    [Fact]
    public void TheRespawnButtonsFadeFollowsThePulseFrameByFrameAndStopsWithTheHud()
    {
        var part = Part<CarHudPart>();
        ShowHud();
        var group = part.RespawnButtonCanvasGroup!;

        // The half wave of the framework's pulse, stepped with the same frame time.
        var expected = new List<float>();
        var pulse = MotionTools.Pulsate(CarHudPart.RespawnFadeTimePerWave, 0.5f, expected.Add);
        // The body is empty because each MoveNext advances the pulse, which hands its value to
        // expected.Add.
        while (pulse.MoveNext())
        {
        }

        // Shown from a frame's tick, as the derby mode shows it.
        var seen = new List<float>();
        new SceneObject("Shower").AddComponent<RespawnButtonShower>().Part = part;
        // The five extra frames run past the end of the fade, so there are values left over to
        // show that the alpha holds at the last step.
        for (var i = 0; i < expected.Count + 5; i++)
        {
            Host.StepFrame();
            if (part.IsRespawnButtonEnabled)
            {
                seen.Add(group.Alpha);
            }
        }

        Assert.Equal(expected, seen.Take(expected.Count));
        Assert.All(seen.Skip(expected.Count), alpha => Assert.Equal(expected[^1], alpha));

        // Hidden mid-fade and shown again, the HUD leaves the button where the fade had taken it.
        part.SetRespawnButtonEnabled(false);
        // Shown again before any frame runs, so the shower's tick finds the button enabled and
        // does not restart the fade.
        part.SetRespawnButtonEnabled(true);
        Host.StepFrames(5);
        var stoppedAt = group.Alpha;
        Hud.IsHudEnabled = false;
        Host.StepFrames(3);
        Hud.IsHudEnabled = true;
        Host.StepFrames(10);
        // Proves the fade was caught partway; at 0 or 1 the equality below would hold even if
        // nothing had been stopped.
        Assert.InRange(stoppedAt, 0.01f, 0.9f);
        Assert.Equal(stoppedAt, group.Alpha);
    }

    [Fact]
    public void ARespawnButtonShownWhileThePartIsHiddenIsAtFullAlphaAtOnce()
    {
        var part = Part<CarHudPart>();
        ShowHud();
        Hud.IsHudEnabled = false;

        part.SetRespawnButtonEnabled(true);

        // No frame is stepped before this check, so the alpha must be set by the call itself and
        // not by a fade.
        Assert.Equal(1f, part.RespawnButtonCanvasGroup!.Alpha);
        Assert.True(part.ButtonRespawn!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped: 1.5 fills the bar completely and -1 empties it.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    public void TheNitroBarShowsTheNitroLeft(float progress, float fill)
    {
        var part = Part<CarHudPart>();

        part.SetNitroBarProgress(progress);

        Assert.Equal(fill, part.NitroFillImage!.FillAmount);
        // Setting the progress fills the image but does not make the nitro display visible.
        Assert.False(part.NitroRoot!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(4, null)]
    [InlineData(-2, null)]
    [InlineData(1, "Count1")]
    [InlineData(3, "Count3")]
    public void TheCountdownShowsNumbersItHasASpriteForAndIgnoresOthers(int number, string? sprite)
    {
        var part = Part<CountdownHudPart>();
        // Puts a known sprite in place first, so an ignored number such as 4 can be recognised by
        // "CountGo" still being there.
        part.ShowSpriteGo();

        part.ShowSpriteNumber(number);

        Assert.Equal(sprite ?? "CountGo", part.SpriteRenderer!.Sprite!.Name);
    }

    [Fact]
    public void AMessageShowsAtOnceStaysTwoSecondsAndFadesOutOverOne()
    {
        var part = Part<MessageHudPart>();
        ShowHud();
        var text = part.TextMedium!;
        Assert.Equal(0f, text.Color.A);

        part.ShowMessage("Round 2");

        Assert.Equal("Round 2", text.Text);
        Assert.Equal(1f, text.Color.A);
        Assert.Equal(40, text.FontSize);
        Assert.Equal(0.25f, text.CharacterSize);
        var view = GuiCamera.WorldToViewportPoint(text.Transform.Position);
        Assert.Equal(0.5f, view.X, 0.001f);
        Assert.Equal(0.5f, view.Y, 0.001f);
        // The message counts as fading from the moment it is shown, even while it holds at full
        // alpha.
        Assert.True(part.IsFading(text));

        Seconds(1.9f);
        Assert.Equal(1f, text.Color.A);
        Seconds(0.6f);
        // At 2.5 s the message is half a second into its one-second fade, so about half the alpha
        // is left; by 3.2 s it has ended.
        Assert.InRange(text.Color.A, 0.2f, 0.8f);
        Seconds(0.7f);
        Assert.Equal(0f, text.Color.A);
        Assert.False(part.IsFading(text));
    }

    [Fact]
    public void ASecondMessageDuringAFadeStopsItAndFadesInFromNothing()
    {
        var part = Part<MessageHudPart>();
        ShowHud();
        var text = part.TextMedium!;
        part.ShowMessage("First");
        Seconds(2.5f);
        Assert.InRange(text.Color.A, 0.2f, 0.8f);

        var colour = new Color(1f, 0.5f, 0f, 1f);
        // The 0.3 is the fade-in time: 0.16 s later the text is about halfway up, and at 0.36 s it
        // is full.
        part.ShowMessage("Second", 0.3f, 2f, 1f, new MessageHudPart.FontProperties(colour, 30, 0.2f, new Vector2(0.5f, 0.75f)));

        Assert.Equal("Second", text.Text);
        Assert.Equal(0f, text.Color.A);
        // Only the alpha starts at zero; red, green and blue already have the requested colour.
        Assert.Equal(new Color(1f, 0.5f, 0f, 0f), text.Color);
        Seconds(0.16f);
        Assert.InRange(text.Color.A, 0.2f, 0.8f);
        Seconds(0.2f);
        Assert.Equal(1f, text.Color.A);
        Assert.Equal(0.75f, GuiCamera.WorldToViewportPoint(text.Transform.Position).Y, 0.001f);
    }

    /// <summary>
    /// Shows the button from its own tick whenever it finds it disabled, and does nothing until
    /// Part is assigned. It stays in the scene, so a button left hidden over a frame would be shown
    /// again.
    /// </summary>
    private sealed class RespawnButtonShower : Behaviour
    {
        public CarHudPart? Part;

        protected override void Tick()
        {
            if (Part is { IsRespawnButtonEnabled: false } part)
            {
                part.SetRespawnButtonEnabled(true);
            }
        }
    }
}
