using Platform.Hosting;
using Platform.Input;
using Platform.Mathematics;
using Platform.UI;
using Play.Driving;
using Quarvel.Gui.Menus;
using Quarvel.Management;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Menus;
using FrameworkMessageBox = UlvaneEngine.Gui.Menus.MessageBox;

namespace Play.Tests;

/// <summary>
/// The taps from a match's end to its results (the career's, the long runs') get past a message box wherever it
/// comes: a "Level up!" notice over the end position (as it comes, or just as the taps reach for its next), the
/// level-up the results open, a notice over the results as they settle, and the results opened under the taps'
/// hands by a finger that landed on the end position's next first (as the built-in player's respawn tap did when
/// the match ended in that frame). A finger of the taps that comes down while a box is on top comes down on one
/// of the box's buttons: nothing is tapped through a box. The match is restarted from the results afterwards.
/// </summary>
public sealed class AfterMatchBoxTests : MatchTestBase
{
    private const int Seed = 1;

    // The stray finger is put down as the notice comes, under it by design: only the taps' own fingers are held to the box's buttons.
    private const int StrayFinger = 7;

    // Frames the results have been on top when a notice comes over them as they settle: it comes after the taps
    // have found them on top, and before the taps reach for their restart.
    private const int ResultsFramesBeforeTheNotice = 2;

    /// <summary>When a "Level up!" notice of its own comes over the after-match menus, if at all.</summary>
    public enum Notice
    {
        None,

        /// <summary>Over the end position, in its first frame on top, before the taps have seen it.</summary>
        OverTheEndPositionAsItComes,

        /// <summary>Over the end position, once the taps have found it settled and shown it, right before they reach for its next.</summary>
        OverTheEndPositionAsTheTapsReachForNext,

        /// <summary>Over the results, a moment after they came on top, while the taps let them settle.</summary>
        OverTheResultsAsTheySettle,
    }

    // Rows: a level-up notice of its own over the after-match menus; the match's rewards holding a level-up
    // (the results show its notice as they open); a stray tap on the end position's next as it comes.
    [Theory]
    [InlineData(Notice.OverTheEndPositionAsItComes, false, false)]
    [InlineData(Notice.None, true, false)]
    [InlineData(Notice.None, true, true)]
    [InlineData(Notice.OverTheEndPositionAsItComes, true, false)]
    [InlineData(Notice.OverTheEndPositionAsItComes, true, true)]
    [InlineData(Notice.OverTheEndPositionAsTheTapsReachForNext, false, false)]
    [InlineData(Notice.OverTheEndPositionAsTheTapsReachForNext, true, false)]
    [InlineData(Notice.OverTheResultsAsTheySettle, false, false)]
    public void TheTapsToTheResultsCloseEveryBoxAndTheNextMatchStarts(Notice notice, bool levelUp, bool strayTapOnNext)
    {
        using var host = new Host(CreateOptions(Seed));
        var series = MatchSeries.Start(host, "DERBY_001", out var error) ?? throw new InvalidOperationException(error);
        using var driver = new PlayerDriver(host, PlayerDriverMode.Attack);
        var first = series.Mode;
        Assert.True(series.Play(MatchRunner.DefaultLimitSeconds), "the match did not end");
        Assert.IsType<EndPositionMenu>(Manager<MenuManager>.Instance!.ActiveMenu);

        var ui = new UiDriver(host);
        var tappedThrough = new List<string>();
        var boxes = 0;
        var seen = false;
        var resultsFrames = 0;
        void AtFrameStart(Host stepping)
        {
            // The last frame's fingers, against the menus as that frame left them.
            if (Manager<MenuManager>.Instance?.ActiveMenu is FrameworkMessageBox box)
            {
                foreach (var touch in DeviceInput.Touches)
                {
                    if (touch.Phase == TouchPhase.Began && touch.FingerId != StrayFinger && !IsOnAButtonOf(box, ui.HitsAt(touch.Position)))
                    {
                        tappedThrough.Add("finger " + touch.FingerId + " at " + touch.Position + " in frame " + (stepping.FrameCount - 1));
                    }
                }
            }

            var menus = Manager<MenuManager>.Instance;
            if (notice == Notice.OverTheResultsAsTheySettle && menus?.ActiveMenu is GeneralGameOverMenu && ++resultsFrames == ResultsFramesBeforeTheNotice + 1)
            {
                Assert.NotNull(QvMenuManager.ShowLevelUpReward(5, 10, 5));
            }

            if (seen || menus?.ActiveMenu is not EndPositionMenu end)
            {
                return;
            }

            seen = true;
            menus.OnMenuActivated += menu => boxes += menu is FrameworkMessageBox ? 1 : 0;
            first.Rewards.ReceivedLevelUpReward = levelUp;
            if (notice == Notice.OverTheEndPositionAsItComes)
            {
                Assert.NotNull(QvMenuManager.ShowLevelUpReward(5, 10, 5));
            }

            if (strayTapOnNext)
            {
                var screen = Manager<GuiManager>.Instance!.GuiCamera!.WorldToScreenPoint(end.ButtonNext!.Transform.Position);
                stepping.Input.Tap(new Vector2(screen.X, screen.Y), fingerId: StrayFinger);
            }
        }

        host.FrameStarting += AtFrameStart;
        if (notice == Notice.OverTheEndPositionAsTheTapsReachForNext)
        {
            // The results are on top when the restart's own taps begin, which then only tap restart.
            var shown = 0;
            new MenuTaps(host).ToResults(_ => shown += QvMenuManager.ShowLevelUpReward(5, 10, 5) is null ? 0 : 1);
            Assert.Equal(1, shown);
        }

        series.Restart();
        host.FrameStarting -= AtFrameStart;

        // Each box came and was closed by its own button, and the results' restart began the next match.
        Assert.Empty(tappedThrough);
        Assert.Equal((notice == Notice.None ? 0 : 1) + (levelUp ? 1 : 0), boxes);
        Assert.Equal(2, series.Matches);
        Assert.NotSame(first, series.Mode);
        Assert.Empty(host.Log.AtLeast(LogLevel.Error));
    }

    private static bool IsOnAButtonOf(FrameworkMessageBox box, IReadOnlyList<RaycastResult> hits)
    {
        var button = hits.Count == 0 ? null : hits[0].Object?.GetComponentInParent<Button>();
        return button is not null && button.Transform.IsChildOf(box.Transform);
    }
}
