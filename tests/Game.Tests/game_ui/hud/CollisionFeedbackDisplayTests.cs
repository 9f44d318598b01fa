/*
 * Follows the derby HUD's collision banner through whole messages, checking its text and its
 * height. The tests get the banner from ShowBanner, queue messages on it, and mostly let Watch
 * step the host and record what was shown and where the banner stood. The recordings are then
 * compared with the banner's own start and end positions, with MovementDeadzone as the margin for
 * being at rest. Stepping advances the one shared host, so the order of queueing and watching is
 * the timeline under test.
 */
using Platform.Mathematics;
using Quarvel.Gui.Hud;

namespace Game.Tests.GameUi.Hud;

/// <summary>The shipped derby HUD's collision banner, watched frame by frame.</summary>
public sealed class CollisionFeedbackDisplayTests : HudArenaTestBase
{
    /// <summary>
    /// The part is made before the HUD is shown, so the frame stepped by ShowHud runs its creation
    /// step and the banner is already placed when a test receives it.
    /// </summary>
    private CollisionFeedbackDisplay ShowBanner()
    {
        var part = Part<DerbyHudPart>();
        ShowHud();
        return part.CollisionFeedbackDisplay!;
    }

    // Each frame for up to `seconds`: the message shown (with its wreck marker) when it changes, and the y of the banner.
    private (List<string> Shown, List<float> Heights) Watch(CollisionFeedbackDisplay banner, float seconds)
    {
        var shown = new List<string>();
        var heights = new List<float>();
        // At 0.02 s per frame, 4 s make 200 steps.
        for (var i = 0; i < (int)(seconds / Frame); i++)
        {
            Host.StepFrame();
            var text = banner.TextMessage!.Text + " " + banner.TextRewardMoney!.Text + (banner.SpriteRendererWrecked!.SceneObject.ActiveSelf ? " wrecked" : string.Empty);
            // Idle frames add no text, and a text is added only when it differs from the last one,
            // so two equal messages in a row would be recorded once.
            if (banner.CurrentMessage is not null && (shown.Count == 0 || shown[^1] != text))
            {
                shown.Add(text);
            }

            // Heights are taken in idle frames too, so a distance between two indexes times Frame
            // is a time.
            heights.Add(banner.Transform.Position.Y);
        }

        return (shown, heights);
    }

    [Fact]
    public void TheBannerWaitsAboveTheViewAndRestsAtItsViewportPoint()
    {
        var banner = ShowBanner();

        var start = GuiCamera.WorldToViewportPoint(banner.WorldStartPosition);
        var end = GuiCamera.WorldToViewportPoint(banner.WorldEndPosition);
        Assert.Equal(new Vector3(0.5f, 0.88f, 1f).X, end.X, 0.001f);
        Assert.Equal(0.88f, end.Y, 0.001f);
        Assert.Equal(1f, end.Z, 0.001f);

        // The background's bottom edge lies on the view's top edge.
        Assert.Equal(banner.WorldStartPosition, banner.Transform.Position);
        Assert.Equal(1f, GuiCamera.WorldToViewportPoint(new Vector3(0f, banner.Bounds.Min.Y, 0f)).Y, 0.001f);
        // The banner's own position lies above the top edge (viewport y 1), since its lower edge
        // rests on it.
        Assert.True(start.Y > 1f);
        Assert.Null(banner.CurrentMessage);
    }

    [Fact]
    public void OneMessageSlidesInStaysAndSlidesOutAboveItsStartThenTheNextSlidesInAgain()
    {
        var banner = ShowBanner();

        banner.EnqueueMessage("Door", 42, false);
        // Four seconds leave room for the slide in, the stay and the slide out, so the checks
        // below see an idle banner.
        var (shown, heights) = Watch(banner, 4f);

        Assert.Equal(["Door 42"], shown);
        var rest = banner.WorldEndPosition.Y;
        // Frames of either slide that already lie within the deadzone are counted as well, so the
        // range reaches above the 1.5 s stay: 75 to 95 frames.
        var resting = heights.Count(h => Math.Abs(h - rest) <= banner.MovementDeadzone);
        Assert.InRange(resting * Frame, 1.5f, 1.9f);
        Assert.Null(banner.CurrentMessage);
        Assert.False(banner.IsDisplaying);
        // The slide out ends up to one unit above the start position, not on it.
        Assert.InRange(banner.Transform.Position.Y, banner.WorldStartPosition.Y + 1f - banner.MovementDeadzone, banner.WorldStartPosition.Y + 1f);

        banner.EnqueueMessage("Bolt", 100, true);
        Host.StepFrame();
        // After a single frame the banner is within half a unit of its start, so it was put back
        // there first; sliding on from where it had stopped would leave it about one unit too
        // high.
        Assert.Equal(banner.WorldStartPosition.Y, banner.Transform.Position.Y, 0.5f);
        Assert.Equal("Bolt", banner.TextMessage!.Text);
        Assert.True(banner.SpriteRendererWrecked!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ThreeQueuedMessagesShowOnceEachInOrderFlippingBetweenThem()
    {
        var banner = ShowBanner();

        banner.EnqueueMessage("Bolt", 100, true);
        banner.EnqueueMessage("Bumper", 12, false);
        banner.EnqueueMessage("Roof", 7, false);
        var (shown, heights) = Watch(banner, 8f);

        Assert.Equal(["Bolt 100 wrecked", "Bumper 12", "Roof 7"], shown);

        // One slide in and one out: once down, the banner stays at its resting height until the last message is done.
        var rest = banner.WorldEndPosition.Y;
        // All heights from the first to the last resting frame must be at rest, so a slide between
        // two messages would fail. If the banner never rested, the index of -1 would make GetRange
        // throw.
        var first = heights.FindIndex(h => Math.Abs(h - rest) <= banner.MovementDeadzone);
        var last = heights.FindLastIndex(h => Math.Abs(h - rest) <= banner.MovementDeadzone);
        Assert.All(heights.GetRange(first, last - first + 1), h => Assert.Equal(rest, h, banner.MovementDeadzone));
        // Three stays of 1.5 s and two flips of about 0.75 s each.
        Assert.InRange((last - first) * Frame, 5.5f, 6.5f);
        Assert.Null(banner.CurrentMessage);
        Assert.Empty(banner.PendingMessages);
        // The X scale ends near 1, so the flips leave the banner neither squeezed nor mirrored.
        Assert.InRange(banner.Transform.LocalScale.X, 0.98f, 1f);
    }

    [Fact]
    public void AMessageQueuedWhileTheBannerRestsFollowsByAFlipNotANewSlide()
    {
        var banner = ShowBanner();
        banner.EnqueueMessage("Door", 20, false);
        // After 60 frames the slide in is over but the stay is not, so the next message arrives at
        // a resting banner.
        Watch(banner, 1.2f);
        Assert.Equal(banner.WorldEndPosition.Y, banner.Transform.Position.Y, banner.MovementDeadzone);

        banner.EnqueueMessage("Hood", 30, false);
        var (shown, heights) = Watch(banner, 1.5f);

        Assert.Equal(["Door 20", "Hood 30"], shown);
        Assert.All(heights, h => Assert.Equal(banner.WorldEndPosition.Y, h, banner.MovementDeadzone));
        Assert.False(banner.SpriteRendererWrecked!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithoutARunningModeTheBannerKeepsItsMessageAndWaits()
    {
        var banner = ShowBanner();
        // The mode hosts the HUD's routines; with its object inactive the message is taken up as
        // the current one, but no display starts.
        Mode.SceneObject.SetActive(false);

        banner.EnqueueMessage("Door", 20, false);
        Seconds(1f);

        Assert.False(banner.IsDisplaying);
        Assert.Equal("Door", banner.CurrentMessage!.Value.Message);
        Assert.Equal(banner.WorldStartPosition, banner.Transform.Position);

        // Activating the mode is enough to start the waiting message; it is not queued again.
        Mode.SceneObject.SetActive(true);
        Seconds(1f);
        Assert.True(banner.IsDisplaying);
        Assert.Equal("Door", banner.TextMessage!.Text);
    }
}
