using Platform.Preferences;
using Platform.Timing;

namespace Game.Tests.Services.Ads;

/// <summary>The interface switched off around each interstitial: its time, restarts, unscaled time (a pause does not hold it) and the watchdog. Frames are 1/64 s.</summary>
public sealed class QvAdManagerUiHidingTests : QvAdsTestBase
{
    [Theory]
    [InlineData(null, 32)]
    [InlineData("2", 128)]
    [InlineData("0.25", 16)]
    [InlineData("0", 0)]
    [InlineData("-1", 0)]
    public void The_stored_hiding_time_sets_how_many_frames_the_interface_is_off_and_0_or_less_hides_nothing(string? stored, int frames)
    {
        if (stored is not null)
        {
            Prefs.SetString("tk_uihidetime", stored);
        }

        var manager = Boot();

        manager.ShowGameOverAd();

        Assert.True(manager.AdShowModule!.LastAdShowResult!.WasSuccessful);
        if (frames == 0)
        {
            Assert.True(IsUiShown);
            Assert.False(manager.IsHidingUi);
        }
        else
        {
            Host.StepFrames(frames - 1);
            Assert.False(IsUiShown);
            Host.StepFrame();
            Assert.True(IsUiShown);
        }

        Assert.Empty(Warnings());
        Assert.True(Prefs.HasKey("tk_uihidetime") == (stored is not null));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("0,5")]
    [InlineData("NaN")]
    [InlineData("")]
    public void A_stored_hiding_time_that_is_no_invariant_number_turns_the_hiding_off_for_the_run_with_a_warning(string stored)
    {
        Prefs.SetString("tk_uihidetime", stored);
        var manager = Boot();

        manager.ShowGameOverAd();

        Assert.Equal(0f, manager.UiHideTime);
        Assert.True(IsUiShown);
        Assert.True(manager.AdShowModule!.LastAdShowResult!.WasSuccessful);
        Assert.Equal(["[Ads] The stored interface-hiding time \"" + stored + "\" (\"tk_uihidetime\") is no number of seconds; the interface is not hidden for ads in this run."], Warnings());
        Assert.Equal(stored, Prefs.GetString("tk_uihidetime"));
    }

    [Fact]
    public void A_second_request_while_hidden_restarts_the_hiding_from_its_own_time()
    {
        var manager = Boot();
        manager.ShowGameOverAd();
        Host.StepFrames(16);

        // Refused (the interstitial is still on screen), but the hiding restarts all the same.
        manager.ShowGamePauseAd();

        Host.StepFrames(31);
        Assert.False(IsUiShown);
        Host.StepFrame();
        Assert.True(IsUiShown);
        Assert.DoesNotContain(Warnings(), w => w.Contains("hiding routine", StringComparison.Ordinal));
    }

    // The time scale when the request is made and the one it is changed to 10 frames later (a pause, a resume).
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0f, 1f)]
    public void The_hiding_counts_unscaled_time_so_it_ends_after_32_frames_whatever_the_time_scale_also_while_paused(float atRequest, float after10Frames)
    {
        var manager = Boot();
        Time.TimeScale = atRequest;

        manager.ShowGameOverAd();
        Network.Close();
        Host.StepFrames(10);
        Time.TimeScale = after10Frames;

        Host.StepFrames(21);
        Assert.False(IsUiShown);
        Host.StepFrame();
        Assert.True(IsUiShown);
        Assert.Empty(Warnings());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void When_the_hiding_routine_never_resumes_the_watchdog_turns_the_interface_on_one_second_after_the_planned_end(float timeScale)
    {
        var manager = Boot();
        Time.TimeScale = timeScale;
        manager.ShowGameOverAd();

        // Stopped from outside: the routine never switches the interface on.
        manager.StopAllRoutines();

        // Planned end at 32 frames; the watchdog acts once unscaled time is past it plus 1 s (96 frames), as the routine counts it.
        Host.StepFrames(96);
        Assert.False(IsUiShown);
        Assert.Empty(Warnings());
        Host.StepFrame();
        Assert.True(IsUiShown);
        Assert.False(manager.IsHidingUi);
        Assert.Equal(["[Ads] The interface-hiding routine did not respond in time; activating the interface."], Warnings());

        Host.StepFrames(FramesPerSecond);
        Assert.Single(Warnings());

        // The next request hides again as usual.
        manager.ShowGameOverAd();
        Assert.False(IsUiShown);
        Host.StepFrames(32);
        Assert.True(IsUiShown);
    }
}
