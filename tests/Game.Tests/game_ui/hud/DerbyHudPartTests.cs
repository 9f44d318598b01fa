/*
 * Exercises the derby HUD part: its display modes, lap time and counter, score roll, smash-all
 * notice and the ways to open the pause menu. The tests fetch the part while the HUD is hidden, so
 * calls made before ShowHud come ahead of its creation step and later ones reach a live part.
 * Fades, pulses and rolls advance only as the host steps at 0.02 s per frame, so the expected
 * values follow from the number of frames stepped so far. Tests that open the pause menu first
 * call AddPauseMenu, which gives the menu manager a HudPause to open.
 */
using Game.Tests.GameUi.Hud.Fixtures;
using Platform.Input;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.Gui.Hud;

namespace Game.Tests.GameUi.Hud;

public sealed class DerbyHudPartTests : HudArenaTestBase
{
    [Fact]
    public void AModeCallBeforeTheCreationStepInitialisesThePartOnceAndTheCreationStepLeavesItAlone()
    {
        var part = Part<DerbyHudPart>();
        Assert.False(part.HasInitialized);

        // The call itself has to initialise the part, because the HUD is still hidden and the
        // creation step has not run.
        part.SetDisplayMode(DerbyHudPart.DisplayMode.Destruction);

        Assert.True(part.HasInitialized);
        Assert.False(part.ScoreRoot!.SceneObject.ActiveSelf);
        Assert.Equal("0", part.TextScore!.Text);
        Assert.Equal(string.Empty, part.TextScoreBuffer!.Text);
        Assert.Equal(Vector3.One, part.LapTimeDefaultScale);

        // The creation step, when the HUD is shown, would write "0" again and bind the buttons a second time.
        part.TextScore.Text = "7";
        AddPauseMenu();
        ShowHud();
        part.ButtonPause!.Click();

        Assert.Equal("7", part.TextScore.Text);
        Assert.IsType<HudPause>(Menus.ActiveMenu);
        Assert.Single(Menus.MenuStack);
        Assert.Empty(HudProblems());
    }

    [Theory]
    [InlineData(DerbyHudPart.DisplayMode.Race, true, false, false)]
    [InlineData(DerbyHudPart.DisplayMode.Destruction, false, true, false)]
    [InlineData(DerbyHudPart.DisplayMode.Endless, false, false, true)]
    public void TheDisplayModeShowsOnlyItsDetailsAndHidesTheLapTime(DerbyHudPart.DisplayMode mode, bool race, bool destruction, bool wave)
    {
        var part = Part<DerbyHudPart>();
        ShowHud();
        // The lap time is made visible first, so the zero alphas checked below can only come from
        // SetDisplayMode.
        part.SetLapTimeAlpha(1f);

        part.SetDisplayMode(mode);

        Assert.Equal(race, part.RaceDetailsRoot!.SceneObject.ActiveSelf);
        // The lap time object is active in a race only, yet its alpha is zero in all three modes
        // until a fade or SetLapTimeAlpha raises it.
        Assert.Equal(race, part.TextLapTime!.SceneObject.ActiveSelf);
        Assert.Equal(destruction, part.DestructionDetailsRoot!.SceneObject.ActiveSelf);
        Assert.Equal(wave, part.TextWave!.SceneObject.ActiveSelf);
        Assert.Equal(0f, part.TextLapTime.Color.A);
        Assert.Equal(0f, part.SpriteRendererLapTime!.Color.A);

        // Asks for the opposite of what the mode chose, so the call has to change the state in
        // each row: off for Destruction, on for the other two.
        part.SetDestructionPositionEnabled(!destruction);
        Assert.Equal(!destruction, part.DestructionDetailsRoot.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The time is rounded to whole milliseconds before it is split, so 59.9996 becomes 60000 ms
    /// and carries into the minute. Minutes wrap at the hour: 3661.25 s is 61 min 1.25 s and shows
    /// as 01:01.250. Negative and non-finite times show as zero.
    /// </summary>
    [Theory]
    [InlineData(75.5f, "01:15.500")]
    [InlineData(5.04f, "00:05.040")]
    [InlineData(5.004f, "00:05.004")]
    [InlineData(59.9996f, "01:00.000")]
    [InlineData(75f, "01:15.000")]
    [InlineData(0f, "00:00.000")]
    [InlineData(3661.25f, "01:01.250")]
    [InlineData(-2f, "00:00.000")]
    [InlineData(float.NaN, "00:00.000")]
    [InlineData(float.PositiveInfinity, "00:00.000")]
    public void TheLapTimeShowsMinutesSecondsAndThreeDigitMillisecondsAtAFixedWidth(float seconds, string expected)
    {
        Assert.Equal(expected, DerbyHudPart.FormatLapTime(seconds));

        var part = Part<DerbyHudPart>();
        // The HUD is still hidden here; unlike the fades, SetLapTime writes the text all the same.
        part.SetLapTime(seconds);
        Assert.Equal(expected, part.TextLapTime!.Text);
    }

    [Fact]
    public void TheLapCounterShowsLapAndTotalThreeBlanksApart()
    {
        var part = Part<DerbyHudPart>();

        part.TotalLaps = 12;
        part.Lap = 3;

        Assert.Equal("3   12", part.TextRaceLap!.Text);
    }

    [Fact]
    public void TheLapTimeAtALapsEndPulsesOnceStaysAndFadesOut()
    {
        var part = Part<DerbyHudPart>();
        ShowHud();
        part.SetDisplayMode(DerbyHudPart.DisplayMode.Race);
        var root = part.LapTimeRoot!;

        // Text and full alpha are there as soon as the call returns, before any frame is stepped.
        part.FadeOutLapTime(75f);

        Assert.Equal("01:15.000", part.TextLapTime!.Text);
        Assert.Equal(1f, part.TextLapTime.Color.A);
        Assert.Equal(1f, part.SpriteRendererLapTime!.Color.A);

        // The pulse: at the top (the template's 1.3) after half its second, back at rest after the whole.
        Seconds(0.5f);
        Assert.Equal(1.3f, root.LocalScale.X, 0.01f);
        // Thirty more frames bring the time to 1.1 s, just past the end of the one-second pulse.
        Seconds(0.6f);
        Assert.Equal(1f, root.LocalScale.X, 0.01f);

        // Kept for 1.5 s, then faded out over 0.3 s.
        Seconds(0.36f);
        Assert.Equal(1f, part.TextLapTime.Color.A);
        Seconds(0.2f);
        Assert.InRange(part.TextLapTime.Color.A, 0.05f, 0.95f);
        Assert.Equal(part.TextLapTime.Color.A, part.SpriteRendererLapTime.Color.A);
        Seconds(0.2f);
        Assert.Equal(0f, part.TextLapTime.Color.A);
        Assert.Equal(0f, part.SpriteRendererLapTime.Color.A);
    }

    [Fact]
    public void TheLapTimeFadesInOverAThirdOfASecondAndTheFadesSkipAHiddenPart()
    {
        var part = Part<DerbyHudPart>();

        // The HUD is hidden: nothing is written, nothing runs.
        part.FadeInLapTime(12f);
        part.FadeOutLapTime(12f);
        Assert.Equal("00:00.000", part.TextLapTime!.Text);

        ShowHud();
        part.SetDisplayMode(DerbyHudPart.DisplayMode.Race);
        part.FadeInLapTime(12f);

        // The text is written at once, while the alpha still waits at zero for the first frame.
        Assert.Equal("00:12.000", part.TextLapTime.Text);
        Assert.Equal(0f, part.TextLapTime.Color.A);
        // Eight frames are about half of the fade; the 0.3 s that follow bring the total to 0.46
        // s, well past its end.
        Seconds(0.16f);
        Assert.InRange(part.TextLapTime.Color.A, 0.2f, 0.8f);
        Seconds(0.3f);
        Assert.Equal(1f, part.TextLapTime.Color.A);
    }

    [Fact]
    public void TheFadesAndTheScoreRollEndWithTheGameMode()
    {
        var part = Part<DerbyHudPart>();
        ShowHud();
        part.SetDisplayMode(DerbyHudPart.DisplayMode.Race);
        part.FadeInLapTime(12f);
        part.SetScore(500);
        Host.StepFrame();

        // Both routines run on the mode, so destroying its object stops them where they are: the
        // alpha keeps what one frame gave it, about 0.06 of the way, and the score never reaches
        // 500.
        EngineObject.Destroy(Mode.SceneObject);
        Seconds(1f);

        Assert.InRange(part.TextLapTime!.Color.A, 0f, 0.2f);
        Assert.NotEqual("500", part.TextScore!.Text);
        Assert.True(part.ScoreRollRoutine!.HasEnded);
    }

    [Fact]
    public void ALaterScoreStopsTheEarlierRollAndTheTextEndsOnIt()
    {
        var part = Part<DerbyHudPart>();
        ShowHud();

        part.SetScore(1000);
        Seconds(0.1f);
        var first = part.ScoreRollRoutine!;
        var reached = int.Parse(part.TextScore!.Text, System.Globalization.CultureInfo.InvariantCulture);
        // After five frames the roll must be under way but far from 1000. The lower bound also
        // keeps the next target, reached - 100, from falling below zero.
        Assert.InRange(reached, 100, 300);

        // The new target lies below the number shown, so the second roll counts down. Were the
        // first still running, it would push values above the number reached, which the range
        // check over the 30 frames would catch.
        part.SetScore(reached - 100);
        Assert.True(first.HasEnded);
        var shown = new List<int>();
        for (var i = 0; i < 30; i++)
        {
            Host.StepFrame();
            shown.Add(int.Parse(part.TextScore.Text, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.All(shown, value => Assert.InRange(value, reached - 100, reached));
        Assert.Equal(reached - 100, shown[^1]);
    }

    [Fact]
    public void ATextThatIsNoWholeNumberEndsTheRollWithoutWriting()
    {
        var part = Part<DerbyHudPart>();
        ShowHud();
        // The roll starts from the number in the text, so a text that cannot be read as one gives
        // it nothing to count from.
        part.TextScore!.Text = "n/a";

        part.SetScore(40);
        Seconds(1f);

        Assert.Equal("n/a", part.TextScore.Text);
    }

    [Fact]
    public void TheSmashAllNoticeFadesToNothingInHalfASecondAfterAFrame()
    {
        var part = Part<DerbyHudPart>();
        ShowHud();
        var notice = part.NotificationSmashAll!;
        Assert.Equal(0f, notice.Color.A);

        // The destruction mode raises the notice when its countdown starts; the fade starts from there.
        notice.Color = notice.Color.WithAlpha(1f);
        part.FadeSmashAllCars();
        Assert.Equal(1f, notice.Color.A);
        Host.StepFrame();
        // The alpha falls by 2 per second: one frame takes it to 0.96, eleven frames (0.22 s) to
        // 0.56. After 0.52 s it would be below zero, but it stops at exactly 0.
        Assert.Equal(1f - (2f * Frame), notice.Color.A, 0.001f);
        Seconds(0.2f);
        Assert.Equal(1f - (2f * 0.22f), notice.Color.A, 0.001f);
        Seconds(0.3f);
        Assert.Equal(0f, notice.Color.A);
    }

    [Fact]
    public void EscapeOpensThePauseMenuOnlyWhenNoMenuIsActive()
    {
        var part = Part<DerbyHudPart>();
        AddPauseMenu();
        ShowHud();

        // Press and release are each followed by a frame, so the key counts as pressed anew the
        // second time.
        Host.Input.PressKey(Key.Escape);
        Host.StepFrame();
        Host.Input.ReleaseKey(Key.Escape);
        Host.StepFrame();
        Assert.IsType<HudPause>(Menus.ActiveMenu);
        var stacked = Menus.MenuStack.Count;

        // The open menu takes the press and closes; the HUD, though it now sees no menu, does not reopen it.
        Hud.IsHudEnabled = true;
        Host.Input.PressKey(Key.Escape);
        Host.StepFrame();
        Host.Input.ReleaseKey(Key.Escape);
        Host.StepFrame();
        Assert.Equal(stacked - 1, Menus.MenuStack.Count);
        Assert.Null(Menus.ActiveMenu);
        // Further frames with the key up catch a reopening that comes late.
        Host.StepFrames(3);
        Assert.Null(Menus.ActiveMenu);
        Assert.True(part.HasInitialized);
    }

    [Fact]
    public void TappingTheShippedPauseButtonOpensThePauseMenu()
    {
        var part = Part<DerbyHudPart>();
        AddPauseMenu();
        ShowHud();

        // The button's world position is turned into screen pixels and tapped there, so the press
        // has to find the button through the UI instead of calling Click directly.
        var point = GuiCamera.WorldToScreenPoint(part.ButtonPause!.Transform.Position);
        new Platform.UI.UiDriver(Host).TapScreen(new Vector2(point.X, point.Y));

        Assert.IsType<HudPause>(Menus.ActiveMenu);
        Assert.Empty(HudProblems());
    }
}
