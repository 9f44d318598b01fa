/*
 * Checks what stepping a host does to time, physics, input, SDK callbacks, application events,
 * preferences and the host's own lifetime. The tests act through Host, then read static classes
 * such as Time, Application and Prefs, which answer for the current host. Stepper and QuitListener
 * are behaviours that store what their overrides saw, so a test can compare it once the call
 * returns. A frame lasts 1/60 s and a physics step 0.02 s, and the expected numbers follow from
 * those two.
 */
using Platform.Hosting;
using Platform.Input;
using Platform.Preferences;
using Platform.Scenes;
using Platform.Sdk;
using Platform.Timing;
using TestKit;

namespace Platform.Tests.Hosting;

public sealed class FrameStepTests : HostTestBase
{
    private sealed class Stepper : Behaviour
    {
        public int PhysicsTicks;
        public float PhysicsDelta;
        public float TickDelta;

        /// <summary>
        /// Time.DeltaTime is sampled inside the override because its value depends on the phase
        /// being run: 0.02 here, 1/60 in Tick.
        /// </summary>
        protected internal override void PhysicsTick()
        {
            PhysicsTicks++;
            PhysicsDelta = Time.DeltaTime;
        }

        protected internal override void Tick() => TickDelta = Time.DeltaTime;
    }

    [Fact]
    public void OneSecondHasFiftyFixedStepsAndDeltaTimeIsTheFixedStepInside()
    {
        var stepper = new SceneObject("S").AddComponent<Stepper>();
        Host.StepSeconds(1.0);
        Assert.Equal(60, Time.FrameCount);
        // 1 s / 0.02 s allows 50 steps over 60 frames, so at least ten frames run no physics step.
        Assert.InRange(stepper.PhysicsTicks, 49, 50); // the first frame only runs the first-frame call before its steps
        Assert.Equal(0.02f, stepper.PhysicsDelta);
        Assert.Equal(1f / 60f, stepper.TickDelta, 5);
        Assert.Equal(1f, Time.UnscaledTime, 4);
    }

    [Fact]
    public void TimeScaleZeroStopsScaledTimeAndPhysicsButNotUnscaledTime()
    {
        var stepper = new SceneObject("S").AddComponent<Stepper>();
        Host.StepFrames(10);
        // Taken after ten normal frames, so the comparison starts from values that have already
        // moved.
        var ticks = stepper.PhysicsTicks;
        var gameTime = Time.GameTime;
        Time.TimeScale = 0f;
        Host.StepFrames(60);
        Assert.Equal(ticks, stepper.PhysicsTicks);
        Assert.Equal(gameTime, Time.GameTime);
        // The first ten frames left 1/60 in this field, so a 0 shows that Tick still ran while
        // scaled time stood still.
        Assert.Equal(0f, stepper.TickDelta);
        // 10 frames before the stop plus 60 during it.
        Assert.Equal(70f / 60f, Time.UnscaledTime, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
    }

    [Fact]
    public void StepUntilFailsWithWhatItWasWaitingFor()
    {
        var error = Assert.Throws<StepLimitExceededException>(() => Host.StepUntil(() => false, 5, "the moon"));
        Assert.Contains("the moon", error.Message);
        // The limit counts frames: five are run before the exception is thrown.
        Assert.Equal(5, Time.FrameCount);
        // A condition that already holds returns 0.
        Assert.Equal(0, Host.StepUntil(() => true, 5, "nothing"));
    }

    [Fact]
    public void TheFrameStartingNotificationCanScheduleTheInputOfTheFrameAboutToRun()
    {
        var seen = new List<(long Frame, long NextFrame)>();
        void OnFrame(Host host)
        {
            // Raised before the frame is counted, so FrameCount is still the previous frame and
            // NextFrame is one ahead of it.
            seen.Add((host.FrameCount, host.Input.NextFrame));
            if (host.FrameCount == 1)
            {
                host.Input.PressKey(Key.Space);
            }
        }

        Host.FrameStarting += OnFrame;
        Host.StepFrame();
        Assert.False(DeviceInput.GetKey(Key.Space));

        // Scheduled before frame 2 began, the press is read by frame 2 itself.
        Host.StepFrame();
        Assert.True(DeviceInput.GetKeyDown(Key.Space));
        Host.FrameStarting -= OnFrame;
        Host.StepFrame();
        // The third step ran after the handler was removed, so it added no pair.
        Assert.Equal([(0L, 1L), (1L, 2L)], seen);

        // Stepping from inside a step is refused; the handler itself asserts the exception.
        Host.FrameStarting += h => Assert.Throws<InvalidOperationException>(h.StepFrame);
        Host.StepFrame();
    }

    private sealed class QuitListener : Behaviour
    {
        public int Quits;
        public readonly List<bool> Pauses = new();

        protected internal override void OnAppQuitting() => Quits++;

        protected internal override void OnAppPaused(bool paused) => Pauses.Add(paused);
    }

    [Fact]
    public void QuitAndPauseReachEveryBehaviourOnce()
    {
        var listener = new SceneObject("L").AddComponent<QuitListener>();
        Application.SetPaused(true);
        // Repeating the current pause state sends nothing, and neither does the second Quit. No
        // frame is stepped here, so the callbacks arrive during the calls themselves.
        Application.SetPaused(true);
        Application.SetPaused(false);
        Application.Quit();
        Application.Quit();
        Assert.Equal([true, false], listener.Pauses);
        Assert.Equal(1, listener.Quits);
        Assert.True(Host.IsQuitRequested);
        Application.OpenUrl("https://example.com/privacy");
        Assert.Equal(["https://example.com/privacy"], Application.OpenedUrls);
    }

    [Fact]
    public void SdkCallbacksArriveThroughTheFrameStepOnTheirThreads()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? sdkThread = null, mainCallbackThread = null;
        long sdkFrame = -1;
        var runtime = Host.Sdk.Runtime;
        // With a latency of 3 this must still be pending after two frames and done after four. The
        // captured variables are read without waiting, so the step has to finish the callback on
        // the other thread before it returns.
        runtime.Schedule("sdk callback", SdkLatency.Frames(3), SdkCallbackThread.Sdk, () =>
        {
            sdkThread = Environment.CurrentManagedThreadId;
            sdkFrame = runtime.Frame;
        });
        runtime.Schedule("main callback", SdkLatency.Frames(1), SdkCallbackThread.Main, () => mainCallbackThread = Environment.CurrentManagedThreadId);
        Host.StepFrames(2);
        Assert.Equal(mainThread, mainCallbackThread);
        Assert.Null(sdkThread);
        Host.StepFrames(2);
        Assert.NotNull(sdkThread);
        Assert.NotEqual(mainThread, sdkThread);
        Assert.Equal(3, sdkFrame);
    }

    [Fact]
    public void ScreenSizeIsNeverZero()
    {
        // Both a zero and a negative size are raised to 1.
        Screen.SetResolution(0, -5);
        Assert.Equal(1, Screen.Width);
        Assert.Equal(1, Screen.Height);
    }

    [Fact]
    public void AFreshHostKeepsOnlyWhatWasFlushedBeforeTheKill()
    {
        var path = Host.Preferences.FilePath;
        Prefs.SetInt("KEPT", 1);
        Prefs.Save();
        Prefs.SetInt("LOST", 2);

        // The first host is left undisposed, as in a kill, and the new one opens the same file.
        // Prefs now answers from the new host, so it sees just what Save wrote.
        using var next = new Host(new HostOptions { PreferencesPath = path });
        Assert.Equal(1, Prefs.GetInt("KEPT"));
        Assert.False(Prefs.HasKey("LOST"));
    }

    [Fact]
    public void QuittingFlushesThePreferenceStore()
    {
        Prefs.SetInt("WRITTEN_AT_QUIT", 7);
        Application.Quit();
        // Reading the file again makes the 7 come from disk and not from memory.
        Host.Preferences.ReloadFromDisk();
        Assert.Equal(7, Prefs.GetInt("WRITTEN_AT_QUIT"));
    }

    [Fact]
    public void ADisposedHostIsNoLongerCurrentAndCannotStep()
    {
        var host = Host;
        host.Dispose();
        Assert.Null(Host.CurrentOrNull);
        Assert.Throws<ObjectDisposedException>(() => host.StepFrame());
        // Assert.Throws wants the exact type, so the ObjectDisposedException of the line above,
        // though a subclass, would not pass here.
        Assert.Throws<InvalidOperationException>(() => SceneManager.ActiveScene);
    }
}
