using Platform.Sdk;
using Platform.Sdk.Browser;
using Platform.Sdk.CrossPromotion;
using TestKit.Sdk;

namespace Platform.Tests.Sdk.CrossPromotion;

public sealed class CrossPromotionStandInTests : IDisposable
{
    private readonly SdkTestRun run = new();
    private readonly StandInBrowser browser;
    private readonly StandInCrossPromotionSdk sdk;
    private readonly List<(string What, long Frame, int Thread)> heard = [];

    public CrossPromotionStandInTests()
    {
        browser = new StandInBrowser(run.Runtime);
        sdk = new StandInCrossPromotionSdk(run.Runtime, browser);
        sdk.Displayed += items => heard.Add(("displayed:" + items.Count, run.Runtime.Frame, Environment.CurrentManagedThreadId));
        sdk.LoadingFailed += reason => heard.Add(("failed:" + reason, run.Runtime.Frame, Environment.CurrentManagedThreadId));
    }

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(CrossPromotionOutcome.Displays, "displayed:3")]
    [InlineData(CrossPromotionOutcome.FailsToLoad, "failed:No cross-promotion items are available.")]
    [InlineData(CrossPromotionOutcome.NeverAnswers, null)]
    public void Items_are_displayed_or_fail_to_load_after_the_latency_on_the_main_thread(CrossPromotionOutcome outcome, string? expected)
    {
        sdk.Script.Outcome = outcome;

        sdk.ShowItems();
        // Half a second is 30 frames, so this stops at frame 29, one short of the answer. The 600
        // frames that follow would also expose a second answer, or one from the outcome that never
        // answers.
        run.Step(SdkTestRun.FramesIn(0.5) - 1);
        Assert.Empty(heard);
        run.Step(600);

        Assert.Equal(expected is null ? [] : [(expected, 30L, run.Runtime.MainThreadId)], heard);
        Assert.Equal(outcome == CrossPromotionOutcome.Displays, sdk.IsDisplaying);
    }

    [Fact]
    public void A_tapped_item_on_show_opens_its_page_and_one_off_show_opens_nothing()
    {
        var offShow = sdk.Script.Items[2];
        sdk.ShowItems();
        run.Step(30);

        sdk.OpenItem(sdk.Items[0]);
        sdk.Hide();
        sdk.OpenItem(offShow);

        Assert.Equal(["https://games.example.com/stunt-bikes"], browser.OpenedUrls);
        Assert.Single(run.Log, l => l.Level == SdkLogLevel.Warning);
        Assert.Equal(
            ["ShowItems", "OnDisplayed", "OpenItem", "Hide", "OpenItem"],
            run.Runtime.Calls.Find(StandInCrossPromotionSdk.SdkName).Select(e => e.Name));
    }

    [Fact]
    public void A_new_request_replaces_the_one_still_out()
    {
        sdk.ShowItems();
        run.Step(10);
        // The first request was due at frame 30. This one is made at frame 10 and answers at 10 +
        // 30 = 40; running on to frame 70 shows that the first brings no event of its own.
        sdk.ShowItems();
        run.Step(60);

        Assert.Equal([("displayed:3", 40L)], heard.Select(h => (h.What, h.Frame)));
    }
}
