using Platform.Hosting;
using Platform.Mathematics;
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
/// comes: a "Level up!" notice over the end position, the level-up the results open, and the results opened
/// under the taps' hands by a finger that landed on the end position's next first (as the built-in player's
/// respawn tap did when the match ended in that frame). The match is restarted from the results afterwards.
/// </summary>
public sealed class AfterMatchBoxTests : MatchTestBase
{
    private const int Seed = 1;

    // Rows: a level-up notice shown over the end position as it comes; the match's rewards holding a level-up
    // (the results show its notice as they open); a stray tap on the end position's next as it comes.
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(true, true, true)]
    public void TheTapsToTheResultsCloseEveryBoxAndTheNextMatchStarts(bool boxOverTheEndPosition, bool levelUp, bool strayTapOnNext)
    {
        using var host = new Host(CreateOptions(Seed));
        var series = MatchSeries.Start(host, "DERBY_001", out var error) ?? throw new InvalidOperationException(error);
        using var driver = new PlayerDriver(host, PlayerDriverMode.Attack);
        var first = series.Mode;
        Assert.True(series.Play(MatchRunner.DefaultLimitSeconds), "the match did not end");
        Assert.IsType<EndPositionMenu>(Manager<MenuManager>.Instance!.ActiveMenu);

        var boxes = 0;
        var seen = false;
        void AtFrameStart(Host stepping)
        {
            var menus = Manager<MenuManager>.Instance;
            if (seen || menus?.ActiveMenu is not EndPositionMenu end)
            {
                return;
            }

            seen = true;
            menus.OnMenuActivated += menu => boxes += menu is FrameworkMessageBox ? 1 : 0;
            first.Rewards.ReceivedLevelUpReward = levelUp;
            if (boxOverTheEndPosition)
            {
                Assert.NotNull(QvMenuManager.ShowLevelUpReward(5, 10, 5));
            }

            if (strayTapOnNext)
            {
                var screen = Manager<GuiManager>.Instance!.GuiCamera!.WorldToScreenPoint(end.ButtonNext!.Transform.Position);
                stepping.Input.Tap(new Vector2(screen.X, screen.Y), fingerId: 7);
            }
        }

        host.FrameStarting += AtFrameStart;
        series.Restart();
        host.FrameStarting -= AtFrameStart;

        // Each box came and was closed, and the results' restart began the next match.
        Assert.Equal((boxOverTheEndPosition ? 1 : 0) + (levelUp ? 1 : 0), boxes);
        Assert.Equal(2, series.Matches);
        Assert.NotSame(first, series.Mode);
        Assert.Empty(host.Log.AtLeast(LogLevel.Error));
    }
}
