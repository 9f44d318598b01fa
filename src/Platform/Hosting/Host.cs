using Platform.Audio;
using Platform.Content;
using Platform.Input;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Preferences;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Sdk;
using Platform.Timing;
using Platform.UI;

namespace Platform.Hosting;

/// <summary>
/// The engine: one instance per run (or per test), made current when constructed. Its frame step runs,
/// in order: the <see cref="FrameStarting"/> notification; time; the input snapshot; pending first-frame calls; the fixed steps (physics ticks, the
/// physics world, its callbacks); UI events; ticks; routines; late ticks; the rendering's frame end (trails
/// take their points) and, when switched on, the debug overlays; deferred destroys; scene loads.
/// Everything runs on the thread that steps it.
/// </summary>
public sealed class Host : IDisposable
{
    private static Host? current;

    private bool isStepping;
    private ContentLoader? content;

    /// <summary>Makes a fresh host and makes it the current one; a host that was current is disposed.</summary>
    public Host(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        current?.Dispose();
        current = this;

        Clock = new HostClock(Options.RealTime, Options.FrameDelta, Options.LocalClock ?? DefaultLocalClock);
        Log = new LogBook(Options.LogCapacity, () => Clock.FrameCount);
        Layers.Reset();
        RandomSource.InitState(Options.Seed);
        App = new ApplicationState(this);
        Display = new ScreenState(Options);
        Scenes = new SceneSystem(this);
        Lifecycle = new LifecycleSystem(this);
        Routines = new RoutineScheduler(this);
        Rendering = new RenderingSystem(this);
        Preferences = Options.PreferencesHold is { } hold
            ? new PreferenceFile(hold, ReportPreferenceProblem)
            : new PreferenceFile(Options.PreferencesPath ?? PreferenceFile.DefaultPath, ReportPreferenceProblem);
        Prefs.Current = Preferences;
        Physics = new PhysicsWorld();
        PhysicsWorld.Active = Physics;
        PhysicsStep = Physics.Step;
        PhysicsCallbacks = Physics.RaiseCallbacks;
        var sdkRuntime = new SdkRuntime(new SdkRuntimeOptions { Log = ReportSdkLine, IsFreeRunning = Options.RealTime });
        OwnForDisposal(sdkRuntime);
        Sdk = new SdkStandIns(sdkRuntime, Options.Sdk);
        SdkStage = sdkRuntime.Pump;
        Input = new InputDriver(this);
        Audio = new AudioSystem(this);
        InputStage = RunDeviceStage;
        Ui = new UiSystem(this);
        UiStage = Ui.RunUiStage;
        FrameEndStage += Ui.RunFrameEnd;
        foreach (var scene in Options.Scenes)
        {
            Scenes.AddToBuildList(scene);
        }

        // Process-wide state of the code running inside the host (a game's statics) resets here.
        Started?.Invoke(this);
    }

    /// <summary>Raised at the end of every host's construction, with the new current host; code with statics of its own resets them here.</summary>
    public static event Action<Host>? Started;

    /// <summary>Raised as every host ends (in <see cref="Dispose"/>), with the host.</summary>
    public static event Action<Host>? Ended;

    /// <summary>
    /// Raised at the start of every frame step, before time advances and the frame's input is read, so that
    /// a scripted player can schedule the touches and keys of the frame about to run (its number is
    /// <see cref="InputDriver.NextFrame"/>). Handlers run on the stepping thread and may not step the host.
    /// </summary>
    public event Action<Host>? FrameStarting;

    /// <summary>The running host.</summary>
    /// <exception cref="InvalidOperationException">No host has been made, or it was disposed.</exception>
    public static Host Current
    {
        // Asked all over every frame: the read inlines, the throw stays out of line.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => current ?? NoHost();
    }

    /// <summary>The running host, or null.</summary>
    public static Host? CurrentOrNull => current;

    public HostOptions Options { get; }

    /// <summary>The log of this run.</summary>
    public LogBook Log { get; }

    /// <summary>The outside SDKs of this run (stand-ins): their scripts, controls and the record of every call.</summary>
    public SdkStandIns Sdk { get; }

    /// <summary>The preference store of this run.</summary>
    public PreferenceFile Preferences { get; }

    /// <summary>The physics world of this run, stepped in every fixed step.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>True once the application asked to quit; the player program stops stepping.</summary>
    public bool IsQuitRequested { get; internal set; }

    public bool IsDisposed { get; private set; }

    internal HostClock Clock { get; }

    internal SceneSystem Scenes { get; }

    internal LifecycleSystem Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal RenderingSystem Rendering { get; }

    internal ApplicationState App { get; }

    internal ScreenState Display { get; }

    internal UiSystem Ui { get; }

    /// <summary>The content files this host could not use (see <see cref="Resources.LoadFailures"/>).</summary>
    public IReadOnlyList<ContentProblem> ContentLoadFailures => content?.LoadFailures ?? [];

    /// <summary>The loader of this host's content folder, made at the first load.</summary>
    internal ContentLoader Content => content ??= new ContentLoader(Options.ContentRoot ?? ContentLoader.DefaultRoot);

    /// <summary>The scripted input devices and the snapshot of them that this frame reads.</summary>
    public InputDriver Input { get; }

    /// <summary>The mixer: sounding sources, the listener's volume and pause, and the log of what played.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Hooks of the engine's systems into the frame step; each system sets its own.</summary>
    internal Action? InputStage { get; set; }

    internal Action<double, long>? SdkStage { get; set; }

    internal Action<float>? PhysicsStep { get; set; }

    internal Action? PhysicsCallbacks { get; set; }

    internal Action? UiStage { get; set; }

    internal Action? FrameEndStage { get; set; }

    /// <summary>The frames stepped so far.</summary>
    public long FrameCount => Clock.FrameCount;

    /// <summary>Adds a scene to the end of the build list.</summary>
    public void AddScene(SceneSource source) => Scenes.AddToBuildList(source);

    /// <summary>Adds a scene built by code to the end of the build list.</summary>
    public void AddScene(string name, Action<Scene> build) => Scenes.AddToBuildList(new CodeSceneSource(name, build));

    /// <summary>Loads the first scene of the build list at once, as the engine does at start-up.</summary>
    public void LoadFirstScene()
    {
        if (Scenes.BuildList.Count == 0)
        {
            throw new InvalidOperationException("The build list is empty: there is no first scene to load.");
        }

        Scenes.RequestLoad(Scenes.BuildList[0].Name, LoadSceneMode.Single, isAsync: false);
        Scenes.ProcessFrameEnd();
    }

    /// <summary>Runs one frame.</summary>
    public void StepFrame()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (isStepping)
        {
            throw new InvalidOperationException("StepFrame was called from inside a frame.");
        }

        isStepping = true;
        try
        {
            FrameStarting?.Invoke(this);
            Clock.BeginFrame();
            InputStage?.Invoke();
            SdkStage?.Invoke(Clock.RealtimeSinceStartup, Clock.FrameCount);
            Lifecycle.RunPendingFirstFrames();
            RunFixedSteps();
            UiStage?.Invoke();
            Lifecycle.RunTicks();
            Routines.ResumeAll();
            Lifecycle.RunLateTicks();
            Rendering.EndOfFrame();
            if (Options.DrawDebugOverlay)
            {
                Rendering.RunDebugOverlays();
            }

            FrameEndStage?.Invoke();
            Lifecycle.ProcessDestroys();
            Scenes.ProcessFrameEnd();
        }
        finally
        {
            isStepping = false;
        }
    }

    // Input first: this frame's snapshot. Audio then advances by the frame's time that has just passed.
    private void RunDeviceStage()
    {
        Input.TakeSnapshot();
        Audio.Advance();
    }

    private void RunFixedSteps()
    {
        var fixedDelta = Clock.FixedDeltaTime;
        var steps = 0;

        // A small tolerance keeps 1/60 s frames from losing a step to rounding over long runs.
        while (Clock.Accumulator >= fixedDelta - 1e-7 && steps < Options.MaxFixedStepsPerFrame)
        {
            Clock.BeginFixedStep();
            try
            {
                Lifecycle.RunPhysicsTicks();
                PhysicsStep?.Invoke(fixedDelta);
                PhysicsCallbacks?.Invoke();
            }
            finally
            {
                Clock.EndFixedStep();
            }

            steps++;
        }

        if (steps == Options.MaxFixedStepsPerFrame && Clock.Accumulator > fixedDelta)
        {
            Clock.Accumulator = 0;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames && !IsQuitRequested; i++)
        {
            StepFrame();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = Clock.UnscaledTime + seconds - 1e-9;
        while (Clock.UnscaledTime < end && !IsQuitRequested)
        {
            StepFrame();
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> is true (checked before each frame) and returns the
    /// number of frames run.
    /// </summary>
    /// <exception cref="StepLimitExceededException">The condition was still false after <paramref name="maxFrames"/> frames.</exception>
    public int StepUntil(Func<bool> condition, int maxFrames, string waitingFor)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var frames = 0; ; frames++)
        {
            if (condition())
            {
                return frames;
            }

            if (frames >= maxFrames)
            {
                throw new StepLimitExceededException($"Waited {maxFrames} frames for {waitingFor}, and it did not happen.");
            }

            StepFrame();
        }
    }

    /// <summary>Ends the host: it is no longer current and cannot be stepped.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        foreach (var disposable in disposables)
        {
            try
            {
                disposable.Dispose();
            }
            catch (Exception ex)
            {
                Log.Write(LogLevel.Exception, ex.Message, null, ex);
            }
        }

        // What the host ended with is read here, so that nothing need keep the host once it is gone.
        Ended?.Invoke(this);
        if (current == this)
        {
            current = null;
        }

        if (Prefs.Current == Preferences)
        {
            Prefs.Current = null;
        }
    }

    private readonly List<IDisposable> disposables = new();

    /// <summary>Registers something the host disposes with itself (an SDK thread, a file).</summary>
    internal void OwnForDisposal(IDisposable disposable) => disposables.Add(disposable);

    private void ReportSdkLine(SdkLogLevel level, string message)
        => Log.Write(level switch { SdkLogLevel.Warning => LogLevel.Warning, SdkLogLevel.Error => LogLevel.Error, _ => LogLevel.Info }, message, null, null);

    // A hold taken again, or a file of no preferences set aside by a save, is no failure, but the player is told: a
    // lock file removed under a run, or a file moved, is worth a line.
    private void ReportPreferenceProblem(PreferenceProblem problem)
        => Log.Write(problem.Kind is PreferenceProblemKind.HeldAgain or PreferenceProblemKind.FoundDamaged ? LogLevel.Warning : LogLevel.Error, problem.Message, null, null);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static Host NoHost() => throw new InvalidOperationException("No host is running: make one with new Host(options) first.");

    private DateTime DefaultLocalClock() => new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local).AddSeconds(Clock.RealtimeSinceStartup);
}
