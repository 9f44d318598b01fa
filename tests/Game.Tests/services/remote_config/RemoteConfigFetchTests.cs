/*
 * Runs the remote-configuration provider against a scripted SDK and checks how a fetch starts,
 * ends, activates and reports. A test scripts the remote values or queues a fetch result, boots
 * the core, then steps frames until the provider's status changes. The script has to be complete
 * before Boot, because booting already issues the fetch. Listeners are bound after Boot and still
 * hear the outcome, since it arrives on a later frame. Assertions read the recorded SDK calls, the
 * log lines and the listener's notes, so the order of steps is checked as well as the end state.
 */
using System.Globalization;
using Platform.Sdk;
using Platform.Sdk.RemoteConfig;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Services.RemoteConfig;

public sealed class RemoteConfigFetchTests : RemoteConfigTestBase
{
    /// <summary>
    /// Holds one line per report, status first and then the cooldown, such as "Fetched 90". xUnit
    /// builds a new instance for each test case, so the list starts empty.
    /// </summary>
    private readonly List<string> heard = [];

    /// <summary>
    /// Writes the manager template with the default parameters before the test body runs; Boot
    /// comes later, so a test can still write the template again with other fields.
    /// </summary>
    public RemoteConfigFetchTests() => AddRemoteConfig();

    /// <summary>A listener that writes down each status with the cooldown it reads at that moment.</summary>
    private void Listen() => Manager.BindOnFetched(status => heard.Add(status + " " + Manager.GetStringParameterValue("tj_ad_cooldown")));

    /// <summary>
    /// Booting alone must hand over the defaults and issue the fetch, as no frame is stepped by the
    /// test before these checks.
    /// </summary>
    [Fact]
    public void TheCreationStepHandsOverTheDefaultsAndStartsOneFetchWithoutCaching()
    {
        Boot();

        // The defaults go over in one call, grouped by kind as bool, text, long and double, each
        // formatted as quoted text, so 0.25 arrives as "0.25".
        var defaults = Assert.Single(Calls(nameof(IRemoteConfigSdk.SetDefaultsAsync)));
        Assert.Equal(
            ["flag=\"true\"", "tj_ad_cooldown=\"60\"", "advertyMode=\"off\"", "tj_consent_mode=\"none\"", "lives=\"5\"", "ratio=\"0.25\""],
            defaults.Arguments.Select(a => a.ToString()));
        // A cache expiration of 0 seconds makes the SDK ask the service again instead of answering
        // from an earlier fetch.
        Assert.Equal("0", Assert.Single(Calls(nameof(IRemoteConfigSdk.FetchAsync))).Argument("cacheExpirationSeconds"));
        Assert.Equal(["[RemoteConfig] Initializing...", "[RemoteConfig] Fetching data..."], RcLines());

        // The defaults answer before the service has even confirmed them, in every kind.
        Assert.Equal(
            (true, "60", 5L, 0.25),
            (Manager.GetBooleanParameterValue("flag"), Manager.GetStringParameterValue("tj_ad_cooldown"), Manager.GetLongParameterValue("lives"), Manager.GetDoubleParameterValue("ratio")));

        StepUntilStatus(FetchStatus.Fetched);
        // Neither a further scene load nor another second of frames may start a second fetch, so
        // the call count has to stay at one.
        Load("Next");
        Host.StepSeconds(1);
        Assert.Single(Calls(nameof(IRemoteConfigSdk.FetchAsync)));
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// Separates the end of the fetch from the activation: values that have arrived stay invisible
    /// until ActivateAsync has finished, and Fetched is reported after that.
    /// </summary>
    [Fact]
    public void AFetchedValueIsActiveOnlyOnceActivatedAndFetchedIsReportedThen()
    {
        Script.RemoteValues["tj_ad_cooldown"] = "90";
        Script.RemoteValues["lives"] = "7";
        Boot();
        Listen();

        // Stops on the frame that logs the end of the fetch. Activation has been requested by then
        // but has not completed, which is why the status is None and the cooldown still reads 60.
        Host.StepUntil(() => Host.Log.Contains("Fetch completed successfully!"), 60, "the fetch to end");
        Assert.Equal(FetchStatus.None, Provider.FetchStatus);
        Assert.Equal("60", Manager.GetStringParameterValue("tj_ad_cooldown"));
        Assert.Single(Calls(nameof(IRemoteConfigSdk.ActivateAsync)));

        StepUntilStatus(FetchStatus.Fetched);

        // The listener reads 90 while it is being called, which proves that the new values are in
        // force before the report goes out.
        Assert.Equal(["Fetched 90"], heard);
        Assert.Equal(7L, Manager.GetLongParameterValue("lives"));
        // The script has no value for advertyMode, so its default survives the activation.
        Assert.Equal("off", Manager.GetStringParameterValue("advertyMode"));
        var fetchTime = Sdk.Info.FetchTime.ToString("u", CultureInfo.InvariantCulture);
        Assert.Equal(
            [
                "[RemoteConfig] Initializing...", "[RemoteConfig] Fetching data...", "RemoteConfig configured and ready!", "Fetch completed successfully!",
                $"Remote data loaded and ready (last fetch time {fetchTime}).",
            ],
            RcLines());
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// Scripted ends of the fetch (failure, throttled, pending, a faulted task whose status is success, a
    /// cancelled one whose status is failure): the task line, the status line and the outcome reported.
    /// </summary>
    public static TheoryData<FetchScript, string, string?, FetchStatus> Outcomes => new()
    {
        { FetchScript.Fails("no network"), "Fetch encountered an error.", "Fetch failed for unknown reason", FetchStatus.Failed },
        { FetchScript.Throttled(3600), "Fetch encountered an error.", "Fetch throttled until ", FetchStatus.Failed },
        { FetchScript.StaysPending(), "Fetch completed successfully!", "Latest Fetch call still pending.", FetchStatus.Pending },
        { new FetchScript { Outcome = FetchOutcome.Succeeds, TaskState = FetchTaskState.Faulted }, "Fetch encountered an error.", null, FetchStatus.Fetched },
        { new FetchScript { Outcome = FetchOutcome.Fails, TaskState = FetchTaskState.Cancelled }, "Fetch canceled.", "Fetch failed for unknown reason", FetchStatus.Failed },
    };

    /// <summary>
    /// The status the SDK holds for its last fetch picks the outcome, while the task's state picks
    /// just the first log line. A faulted task with a success status therefore logs an error and
    /// still ends as Fetched with 90.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void TheSdksLastFetchStatusDecidesTheOutcomeWhateverTheTasksState(FetchScript fetch, string taskLine, string? statusLine, FetchStatus expected)
    {
        // Even the failing scripts carry the value 90, so a wrong activation would show up as a
        // changed cooldown.
        fetch.Values = new Dictionary<string, string> { ["tj_ad_cooldown"] = "90" };
        Script.NextFetches.Enqueue(fetch);
        Boot();
        Listen();

        StepUntilStatus(expected);

        // Skips the three lines logged before the fetch ends: initializing, fetching, and
        // configured and ready.
        var lines = RcLines()[3..];
        Assert.Equal(taskLine, lines[0]);
        // The row without a status line is the one that reports Fetched; its second line is left
        // unchecked.
        if (statusLine is not null)
        {
            Assert.StartsWith(statusLine, lines[1], StringComparison.Ordinal);
        }

        // Activation belongs to the Fetched outcome alone. Failed and Pending leave the default 60
        // in place and make no ActivateAsync call.
        var cooldown = expected == FetchStatus.Fetched ? "90" : "60";
        Assert.Equal([expected + " " + cooldown], heard);
        Assert.Equal(cooldown, Manager.GetStringParameterValue("tj_ad_cooldown"));
        Assert.Equal(expected == FetchStatus.Fetched ? 1 : 0, Calls(nameof(IRemoteConfigSdk.ActivateAsync)).Count);
    }

    [Fact]
    public void AThrottledFetchNamesWhenFetchingIsAllowedAgain()
    {
        Script.NextFetches.Enqueue(FetchScript.Throttled(3600));
        Boot();

        StepUntilStatus(FetchStatus.Failed);

        var end = Sdk.Info.ThrottledEndTime;
        // The script throttles for 3600 seconds, so the end lies one hour after the runtime's
        // start; the one-second tolerance covers the time the fetch itself takes.
        Assert.Equal(Host.Sdk.Runtime.StartTimeUtc.AddHours(1), end, TimeSpan.FromSeconds(1));
        Assert.Contains("Fetch throttled until " + end.ToString("u", CultureInfo.InvariantCulture), RcLines());
    }

    /// <summary>
    /// A fetch that stays pending reports Pending first and Failed at the time limit, while one
    /// that never completes reports Failed alone.
    /// </summary>
    [Theory]
    [InlineData(FetchOutcome.StaysPending, new[] { FetchStatus.Pending, FetchStatus.Failed })]
    [InlineData(FetchOutcome.NeverCompletes, new[] { FetchStatus.Failed })]
    public void AFetchWithoutAnOutcomeInTimeIsReportedFailedSoNoListenerWaitsForEver(FetchOutcome outcome, FetchStatus[] expected)
    {
        Script.NextFetches.Enqueue(new FetchScript { Outcome = outcome });
        Boot();
        var statuses = new List<FetchStatus>();
        Manager.BindOnFetched(statuses.Add);

        // Stops at 9.9 seconds, just inside the 10-second limit; the next 0.2 seconds cross it,
        // which pins the limit from both sides.
        Host.StepSeconds(RemoteConfigProvider.DefaultFetchTimeout - 0.1);
        Assert.DoesNotContain(FetchStatus.Failed, statuses);

        Host.StepSeconds(0.2);
        Assert.Equal(expected, statuses);
        Assert.Equal(
            "[RemoteConfig] The fetch has given no outcome after 10 seconds; reporting it failed and going on with the values at hand.",
            Assert.Single(Warnings()));
        Assert.Equal("60", Manager.GetStringParameterValue("tj_ad_cooldown"));
    }

    [Fact]
    public void WithoutATimeLimitAFetchThatNeverEndsReportsNothing()
    {
        // Replaces the template written by the constructor, which works because Boot has not run
        // yet. A FetchTimeout of 0 switches the limit off, so 30 seconds pass with no status and
        // no warning.
        AddRemoteConfig(providerFields: "\"FetchTimeout\": 0");
        Script.NextFetches.Enqueue(FetchScript.NeverCompletes());
        Boot();

        Host.StepSeconds(30);

        Assert.Equal(FetchStatus.None, Provider.FetchStatus);
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// The limit reports Failed at 10 seconds and the SDK answers Pending at 12. Listeners hear
    /// both, but the stored status stays Failed.
    /// </summary>
    [Fact]
    public void APendingWordAfterTheTimeLimitIsHeardButDoesNotReopenTheFetch()
    {
        Script.NextFetches.Enqueue(FetchScript.StaysPending(SdkLatency.Seconds(12)));
        Boot();
        Listen();

        Host.StepSeconds(13);

        Assert.Equal(["Failed 60", "Pending 60"], heard);
        Assert.Equal(FetchStatus.Failed, Provider.FetchStatus);
    }

    /// <summary>
    /// Unlike a late Pending, a late success replaces the Failed status: its values are activated
    /// and listeners hear a second report.
    /// </summary>
    [Fact]
    public void ASlowSuccessAfterTheTimeLimitStillActivatesItsValuesAndReportsFetched()
    {
        Script.NextFetches.Enqueue(FetchScript.Succeeds(new Dictionary<string, string> { ["tj_ad_cooldown"] = "45" }, SdkLatency.Seconds(12)));
        Boot();
        Listen();

        // At 60 frames a second, 700 frames reach past the 10-second limit but stop short of the
        // answer at 12 seconds; the next 240 frames cover that answer.
        Host.StepUntil(() => Provider.FetchStatus == FetchStatus.Failed, 700, "the time limit");
        Host.StepUntil(() => Provider.FetchStatus == FetchStatus.Fetched, 240, "the late fetch");

        Assert.Equal(["Failed 60", "Fetched 45"], heard);
    }
}
