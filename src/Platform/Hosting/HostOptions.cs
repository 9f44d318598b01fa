using Platform.Mathematics;
using Platform.Scenes;
using Platform.Sdk;

namespace Platform.Hosting;

/// <summary>How a host is set up. The defaults make a deterministic, headless phone in landscape.</summary>
public sealed class HostOptions
{
    /// <summary>Frames advance by a fixed delta (deterministic) unless this is set; then they follow a stopwatch.</summary>
    public bool RealTime { get; init; }

    /// <summary>The frame delta of stepped mode, in seconds.</summary>
    public float FrameDelta { get; init; } = 1f / 60f;

    /// <summary>The seed of the host's random source.</summary>
    public int Seed { get; init; }

    /// <summary>The most fixed steps one frame may run; a longer backlog is dropped so the game slows down instead of spiralling.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 20;

    /// <summary>How many frames an asynchronous scene load takes.</summary>
    public int AsyncLoadFrames { get; init; } = 5;

    /// <summary>The build list: the first entry is the first scene.</summary>
    public IReadOnlyList<SceneSource> Scenes { get; init; } = [];

    /// <summary>The device's local date and time; by default a fixed date advanced by the host's real time.</summary>
    public Func<DateTime>? LocalClock { get; init; }

    /// <summary>The command-line arguments the application sees.</summary>
    public IReadOnlyList<string> CommandLine { get; init; } = [];

    public bool IsDevelopmentBuild { get; init; }

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;

    /// <summary>The application version the platform reports.</summary>
    public string ApplicationVersion { get; init; } = "1.0.0";

    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;

    /// <summary>The safe area in pixels; the whole screen when null.</summary>
    public Rect? SafeArea { get; init; }

    public float ScreenDpi { get; init; } = 400f;

    /// <summary>The file of the preference store; the user's data folder by default.</summary>
    public string? PreferencesPath { get; init; }

    /// <summary>
    /// The run's hold on the file of the preference store, when the program holds it (the player program does):
    /// the store is the file the hold holds, and saves it only while the hold still holds it. It takes the place of
    /// <see cref="PreferencesPath"/>, and stays the caller's to dispose once the host has ended.
    /// </summary>
    public Storage.FileHold? PreferencesHold { get; init; }

    /// <summary>The folder holding Assets/, EngineAssets/, Scenes/, Settings and BuildInfo; "Content" next to the binaries by default (see Platform.Content.Resources).</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Whether immediate-mode debug overlays are drawn each frame.</summary>
    public bool DrawDebugOverlay { get; init; }

    /// <summary>The scripts of the SDK stand-ins (ad fills, consent answers, remote values...); defaults that make the game work.</summary>
    public SdkStandInOptions? Sdk { get; init; }

    /// <summary>How many log lines the host keeps.</summary>
    public int LogCapacity { get; init; } = 20000;

    /// <summary>
    /// After each scene change (a single-mode load), a full compacting collection that also gives the memory
    /// the collector no longer needs back to the system, as a game does behind its loading screen: without it,
    /// the collector keeps what it once committed, and a host playing match after match grows.
    /// </summary>
    public bool CollectOnSceneChange { get; init; }
}
