using System.Globalization;
using Platform.Sdk;
using Platform.Sdk.RemoteConfig;
using TestKit.Sdk;

namespace Platform.Tests.Sdk.RemoteConfig;

public sealed class RemoteConfigStandInTests : IDisposable
{
    private readonly SdkTestRun run = new();
    private readonly StandInRemoteConfigSdk sdk;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sdk-remote-" + Guid.NewGuid().ToString("N"));

    public RemoteConfigStandInTests()
    {
        Directory.CreateDirectory(folder);
        sdk = new StandInRemoteConfigSdk(run.Runtime);
        // Every test starts with these defaults. The task is not awaited, since defaults can be
        // read at once; it ends on the first step, which is why its completion turns up in the
        // test of recorded calls.
        sdk.SetDefaultsAsync(new Dictionary<string, object> { ["tj_ad_cooldown"] = "60", ["advertyMode"] = "off", ["tj_consent_mode"] = string.Empty });
    }

    public void Dispose()
    {
        run.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Defaults_answer_at_once_and_their_task_ends_on_the_sdk_thread()
    {
        var defaults = sdk.SetDefaultsAsync(new Dictionary<string, object> { ["flag"] = true, ["count"] = 7L, ["ratio"] = 0.25 });

        // Read before any step, so the values cannot depend on the task having ended. The bool
        // true comes back as the text "true", because values are held as text whatever type they
        // were given as.
        Assert.Equal(("true", ConfigValueSource.DefaultValue), (sdk.GetValue("flag").StringValue, sdk.GetValue("flag").Source));
        Assert.Equal(7, sdk.GetValue("count").LongValue);
        Assert.Equal(0.25, sdk.GetValue("ratio").DoubleValue);
        // A key with neither a default nor a remote value gives an empty text and not an
        // exception; its source is what tells it from a value that was set.
        Assert.Equal((string.Empty, ConfigValueSource.StaticValue), (sdk.GetValue("unknown").StringValue, sdk.GetValue("unknown").Source));
        Assert.False(defaults.IsCompleted);
        run.Step();
        Assert.True(defaults.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_default_of_an_unknown_kind_fails_the_task_and_sets_nothing()
    {
        var defaults = sdk.SetDefaultsAsync(new Dictionary<string, object> { ["ok"] = "1", ["nested"] = new[] { 1, 2 } });
        run.Step();

        Assert.True(defaults.IsFaulted);
        // The valid entry "ok" was given in the same call and must be missing too: one bad value
        // rejects the whole set.
        Assert.Equal(ConfigValueSource.StaticValue, sdk.GetValue("ok").Source);
    }

    [Fact]
    public async Task Fetched_values_become_active_only_when_activation_ends()
    {
        sdk.Script.RemoteValues["tj_ad_cooldown"] = "90";
        var fetch = sdk.FetchAsync(TimeSpan.Zero);

        Assert.Equal(LastFetchStatus.Pending, sdk.Info.LastFetchStatus);
        // The default latency is half a second, 30 frames: the fetch is still out at frame 29 and
        // ends at frame 30.
        run.Step(SdkTestRun.FramesIn(0.5) - 1);
        Assert.False(fetch.IsCompleted);
        run.Step();
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Success, sdk.Info.LastFetchStatus);
        Assert.Equal(run.Runtime.StartTimeUtc.AddSeconds(0.5), sdk.Info.FetchTime);
        // The fetch has succeeded, but "90" is only waiting to be activated, so reads still give
        // the default.
        Assert.Equal("60", sdk.GetValue("tj_ad_cooldown").StringValue);

        var activation = sdk.ActivateAsync();
        // Calling ActivateAsync changes nothing yet; the new value appears together with the end
        // of its task on the next step.
        Assert.Equal("60", sdk.GetValue("tj_ad_cooldown").StringValue);
        run.Step();

        Assert.True(activation.IsCompletedSuccessfully);
        // The task has already ended, so this only reads its result. Awaiting a task still out
        // would hang the test, as nothing would step the run meanwhile.
        Assert.True(await activation);
        Assert.Equal(("90", ConfigValueSource.RemoteValue), (sdk.GetValue("tj_ad_cooldown").StringValue, sdk.GetValue("tj_ad_cooldown").Source));
        // The remote values do not name this key, so its default survives the activation.
        Assert.Equal("off", sdk.GetValue("advertyMode").StringValue);
        Assert.False(sdk.ActivateAsync().IsCompleted);
    }

    [Fact]
    public void A_fetch_continued_on_the_main_thread_reads_the_status_there_and_activates()
    {
        sdk.Script.RemoteValues["advertyMode"] = "on";
        var seen = new List<(string What, int Thread, long Frame)>();
        var taskThread = 0;
        var fetch = sdk.FetchAsync(TimeSpan.Zero);
        // Run synchronously, this continuation uses the thread that completes the task, which is
        // how the test learns that thread.
        fetch.ContinueWith(_ => taskThread = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        fetch.ContinueWithOnMainThread(_ =>
        {
            seen.Add((sdk.Info.LastFetchStatus.ToString(), Environment.CurrentManagedThreadId, run.Runtime.Frame));
            sdk.ActivateAsync().ContinueWithOnMainThread(_ => seen.Add((sdk.GetValue("advertyMode").StringValue, Environment.CurrentManagedThreadId, run.Runtime.Frame)));
        });

        run.Step(40);

        Assert.Equal(run.Runtime.SdkThreadId, taskThread);
        // The fetch ends at frame 30 on the SDK thread and its main-thread continuation runs one
        // frame later, at 31. The activation begun there ends at 32, and its own continuation
        // again runs a frame later, at 33.
        Assert.Equal([("Success", run.Runtime.MainThreadId, 31L), ("on", run.Runtime.MainThreadId, 33L)], seen);
    }

    [Theory]
    [InlineData(FetchOutcome.Fails, TaskStatus.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error)]
    [InlineData(FetchOutcome.Throttled, TaskStatus.Faulted, LastFetchStatus.Failure, FetchFailureReason.Throttled)]
    [InlineData(FetchOutcome.StaysPending, TaskStatus.RanToCompletion, LastFetchStatus.Pending, FetchFailureReason.Invalid)]
    public void A_scripted_fetch_ends_its_task_and_status_as_the_service_would(FetchOutcome outcome, TaskStatus task, LastFetchStatus status, FetchFailureReason reason)
    {
        // A queued script applies to the next fetch. The four frames of latency match the four
        // steps below, and they come back in the throttle check: 4 / 60 of a second plus 100
        // seconds after the start of the run.
        sdk.Script.NextFetches.Enqueue(new FetchScript { Outcome = outcome, Latency = SdkLatency.Frames(4), ThrottleSeconds = 100 });

        var fetch = sdk.FetchAsync(TimeSpan.Zero);
        run.Step(4);

        // In the StaysPending case the task runs to completion while the status remains Pending,
        // so a finished task alone does not mean that values arrived.
        Assert.Equal(task, fetch.Status);
        Assert.Equal((status, reason), (sdk.Info.LastFetchStatus, sdk.Info.LastFetchFailureReason));
        Assert.False(sdk.HasFetchedValuesToActivate);
        if (outcome == FetchOutcome.Throttled)
        {
            Assert.Equal(run.Runtime.StartTimeUtc.AddSeconds((4.0 / 60) + 100), sdk.Info.ThrottledEndTime);
            Assert.Equal(FetchFailureReason.Throttled, Assert.IsType<RemoteConfigFetchException>(fetch.Exception!.InnerException).Reason);
        }
    }

    [Fact]
    public void A_faulted_task_may_still_come_with_a_successful_status()
    {
        // The opposite mismatch: the task faults, yet the status reports success and the values
        // are there to activate. Code that judged the fetch by its task alone would miss them.
        sdk.Script.NextFetches.Enqueue(new FetchScript { Values = new Dictionary<string, string> { ["x"] = "1" }, TaskState = FetchTaskState.Faulted, Latency = SdkLatency.NextFrame });

        var fetch = sdk.FetchAsync(TimeSpan.Zero);
        run.Step();

        Assert.True(fetch.IsFaulted);
        Assert.Equal(LastFetchStatus.Success, sdk.Info.LastFetchStatus);
        Assert.True(sdk.HasFetchedValuesToActivate);
    }

    [Fact]
    public void A_fetch_that_never_completes_stays_pending()
    {
        sdk.Script.DefaultFetch = FetchScript.NeverCompletes();

        var fetch = sdk.FetchAsync(TimeSpan.Zero);
        // Ten seconds of frames, twenty times the usual latency, so a fetch that was merely slow
        // would have ended.
        run.Step(600);

        Assert.False(fetch.IsCompleted);
        Assert.Equal(LastFetchStatus.Pending, sdk.Info.LastFetchStatus);
    }

    [Fact]
    public void Values_come_from_the_local_file_as_text()
    {
        // The comment and the comma after the last entry are deliberate: a file edited by hand has
        // to be accepted with both. Numbers and bools are unquoted here, yet 90 is read back as
        // the text "90" and as the number 90.
        sdk.Script.ValuesFilePath = Write("values.json", """
            {
              // tried by hand
              "tj_ad_cooldown": 90,
              "advertyMode": "on",
              "tj_consent_mode": "tcf2",
              "ratio": 1.5,
              "enabled": true,
            }
            """);

        FetchAndActivate();

        Assert.Equal("90", sdk.GetValue("tj_ad_cooldown").StringValue);
        Assert.Equal(90, sdk.GetValue("tj_ad_cooldown").LongValue);
        Assert.Equal("on", sdk.GetValue("advertyMode").StringValue);
        Assert.Equal("tcf2", sdk.GetValue("tj_consent_mode").StringValue);
        Assert.Equal(1.5, sdk.GetValue("ratio").DoubleValue);
        Assert.True(sdk.GetValue("enabled").BooleanValue);
    }

    [Theory]
    [InlineData("{ \"tj_ad_cooldown\": 90, ", "not valid JSON (line 1")]
    [InlineData("[1, 2]", "must hold one object")]
    [InlineData("{ \"advertyMode\": { \"on\": true } }", "parameter \"advertyMode\" a value of kind Object")]
    [InlineData("{ \"advertyMode\": null }", "kind Null")]
    [InlineData(null, "cannot be read")]
    public void A_damaged_or_missing_file_fails_the_fetch_with_a_clear_reason(string? content, string reason)
    {
        // A null content stands for a file that does not exist; otherwise the damaged text is
        // written to a real one.
        sdk.Script.ValuesFilePath = content is null ? Path.Combine(folder, "missing.json") : Write("values.json", content);

        var fetch = sdk.FetchAsync(TimeSpan.Zero);
        run.Step(SdkTestRun.FramesIn(0.5));

        Assert.True(fetch.IsFaulted);
        Assert.Contains(reason, fetch.Exception!.InnerException!.Message, StringComparison.Ordinal);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (sdk.Info.LastFetchStatus, sdk.Info.LastFetchFailureReason));
        Assert.Contains(run.Log, l => l.Level == SdkLogLevel.Error && l.Line.Contains(reason, StringComparison.Ordinal));
        // A failed fetch leaves earlier values alone, so the default still answers.
        Assert.Equal("60", sdk.GetValue("tj_ad_cooldown").StringValue);
    }

    [Fact]
    public void A_fetch_within_the_cache_expiration_is_served_from_the_cache()
    {
        sdk.Script.RemoteValues["tj_ad_cooldown"] = "90";
        FetchAndActivate();
        // Once a good fetch has been made, the values file is broken, so whether a fetch fails
        // shows whether it read the file. The last fetch is about half a second old: an expiration
        // of one hour takes the cached values and succeeds, while zero forces a new read and
        // fails.
        sdk.Script.ValuesFilePath = Write("damaged.json", "{");

        var cached = sdk.FetchAsync(TimeSpan.FromHours(1));
        run.Step();
        var fresh = sdk.FetchAsync(TimeSpan.Zero);
        run.Step(SdkTestRun.FramesIn(0.5));

        Assert.True(cached.IsCompletedSuccessfully);
        Assert.True(fresh.IsFaulted);
    }

    [Theory]
    [InlineData("1.5", true, 1.5, false, 0L)]
    [InlineData("-3", true, -3.0, true, -3L)]
    [InlineData("1e3", true, 1000.0, false, 0L)]
    [InlineData("1,5", false, 0.0, false, 0L)]
    [InlineData("fast", false, 0.0, false, 0L)]
    public void Typed_reads_use_the_invariant_format_and_fall_back_safely(string text, bool isNumber, double number, bool isWhole, long whole)
    {
        var previous = CultureInfo.CurrentCulture;
        // German uses the comma as its decimal sign, so a read that followed the current culture
        // would accept "1,5" as one and a half. The rows require the reverse: "1.5" is a number
        // and "1,5" is not.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            sdk.SetDefaultsAsync(new Dictionary<string, object> { ["p"] = text });
            var value = sdk.GetValue("p");

            Assert.Equal((number, whole), (value.DoubleValue, value.LongValue));
            Assert.Equal(isNumber, value.TryGetDouble(out _));
            Assert.Equal(isWhole, value.TryGetLong(out _));
            // One warning is expected for each type the text cannot be read as: none for "-3", one
            // for "1.5", which is no whole number, and two for "fast". Each type is read twice, so
            // the two reads together may log only one.
            Assert.Equal(isNumber && isWhole ? 0 : isNumber ? 1 : 2, run.Log.Count(l => l.Level == SdkLogLevel.Warning && l.Line.Contains("\"p\"", StringComparison.Ordinal)));
        }
        finally
        {
            // Restored even when an assertion fails, so that the German culture does not leak into
            // other code on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData("on", true, true)]
    [InlineData("YES", true, true)]
    [InlineData("0", false, true)]
    [InlineData("", false, true)]
    [InlineData("maybe", false, false)]
    public void Bools_read_the_service_forms(string text, bool expected, bool isBool)
    {
        sdk.SetDefaultsAsync(new Dictionary<string, object> { ["b"] = text });

        Assert.Equal(expected, sdk.GetValue("b").BooleanValue);
        // Both "0" and "maybe" read as false; only TryGetBoolean tells a real false from a text
        // that is no bool.
        Assert.Equal(isBool, sdk.GetValue("b").TryGetBoolean(out _));
    }

    [Fact]
    public void Every_call_and_task_end_is_recorded()
    {
        FetchAndActivate();

        var names = run.Runtime.Calls.Find(StandInRemoteConfigSdk.SdkName).Select(e => e.Name);

        // The constructor's SetDefaultsAsync ends on the first step, after the fetch was called,
        // so its completion stands between the fetch's call and the fetch's own end at frame 30.
        Assert.Equal(["SetDefaultsAsync", "FetchAsync", "SetDefaultsAsync.Completed", "FetchAsync.Completed", "ActivateAsync", "ActivateAsync.Completed"], names);
        Assert.Equal("\"60\"", run.Runtime.Calls.Find(StandInRemoteConfigSdk.SdkName, "SetDefaultsAsync")[0].Argument("tj_ad_cooldown"));
    }

    /// <summary>
    /// The fetch has to end before ActivateAsync is called, or there would be no new values to
    /// activate. Waiting on the tasks, not on a frame count, keeps this valid for any scripted
    /// latency that ends.
    /// </summary>
    private void FetchAndActivate()
    {
        var fetch = sdk.FetchAsync(TimeSpan.Zero);
        run.StepUntil(() => fetch.IsCompleted, "the fetch");
        var activation = sdk.ActivateAsync();
        run.StepUntil(() => activation.IsCompleted, "the activation");
    }

    /// <summary>
    /// Files go into the test's own folder, so Dispose removes them with it.
    /// </summary>
    private string Write(string name, string content)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, content);
        return path;
    }
}
