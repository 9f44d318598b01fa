using System.Diagnostics;
using System.Globalization;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Core;

namespace Play;

/// <summary>One run of the game: boots the host, plays, and prints an account of what happened.</summary>
internal sealed class PlaySession(PlayOptions options, TextWriter output)
{
    private int sdkEntriesPrinted;

    public int Run()
    {
        var hostOptions = new HostOptions
        {
            RealTime = options.RealTime,
            Seed = options.Seed,
            PreferencesPath = options.ProfilePath,
            ContentRoot = options.ContentRoot,
            Scenes = SceneBuildList.Load(options.ContentRoot),
        };

        using var host = new Host(hostOptions);
        if (!options.Quiet)
        {
            host.Log.Written += entry => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{entry.Frame,6}] {entry}"));
        }

        // Nothing of the game has run yet: its types must resolve by name when the first scene's document binds.
        ContentTypes.RegisterAssembly(typeof(UlvaneCore).Assembly);

        // The first scene's splash makes the core with its first look-up and moves on to the main menu by itself.
        host.LoadFirstScene();
        var clock = Stopwatch.StartNew();
        var frames = RunFrames(host);
        clock.Stop();

        var problems = host.Log.AtLeast(LogLevel.Warning).Length;
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Summary: {frames} frames, {Platform.Timing.Time.GameTime:0.00} s of game time in {clock.Elapsed.TotalSeconds:0.00} s; scene \"{SceneManager.ActiveScene.Name}\"; {problems} warnings or errors."));
        return 0;
    }

    private long RunFrames(Host host)
    {
        var start = host.FrameCount;
        if (options.Seconds is { } seconds)
        {
            var end = Platform.Timing.Time.UnscaledTime + seconds - 1e-6;
            while (Platform.Timing.Time.UnscaledTime < end && !host.IsQuitRequested)
            {
                host.StepFrame();
                PrintSdkCalls(host);
            }
        }
        else
        {
            var frames = options.Frames ?? 600;
            var pacing = Stopwatch.StartNew();
            for (var i = 0; i < frames && !host.IsQuitRequested; i++)
            {
                host.StepFrame();
                PrintSdkCalls(host);
                if (options.RealTime)
                {
                    // Hold each frame to 1/60 s of wall time, as a phone's display would.
                    var due = TimeSpan.FromSeconds((i + 1) / 60.0);
                    var wait = due - pacing.Elapsed;
                    if (wait > TimeSpan.Zero)
                    {
                        Thread.Sleep(wait);
                    }
                }
            }
        }

        PrintSdkCalls(host);
        return host.FrameCount - start;
    }

    /// <summary>Prints what the game asked of the outside SDKs since the last call, and their answers.</summary>
    private void PrintSdkCalls(Host host)
    {
        var calls = host.Sdk.Runtime.Calls;
        if (options.Quiet || calls.Count <= sdkEntriesPrinted)
        {
            return;
        }

        var lines = new StringWriter(CultureInfo.InvariantCulture);
        sdkEntriesPrinted = calls.WriteTo(lines, sdkEntriesPrinted);
        foreach (var line in lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            output.WriteLine("[   sdk] " + line);
        }
    }
}
