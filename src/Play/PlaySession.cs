using System.Diagnostics;
using System.Globalization;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Core;

namespace Play;

/// <summary>A plain timed run of the game: boots the host from the first scene, runs a number of frames or seconds, and prints its account.</summary>
internal sealed class PlaySession(PlayOptions options, TextWriter output)
{
    private const double FrameSeconds = 1.0 / 60.0;

    public int Run()
    {
        var hostOptions = new HostOptions
        {
            RealTime = options.RealTime,
            Seed = options.Seed,
            PreferencesPath = options.ProfilePath,
            ContentRoot = options.ContentRoot,
            Scenes = SceneBuildList.Load(options.ContentRoot),
            CollectOnSceneChange = true,
        };

        using var host = new Host(hostOptions);
        var account = new PlayAccount(host, options, output);
        using var pacer = options.RealTime ? new WallClockPacer(host, FrameSeconds) : null;

        // Nothing of the game has run yet: its types must resolve by name when the first scene's document binds.
        ContentTypes.RegisterAssembly(typeof(UlvaneCore).Assembly);

        // The first scene's splash makes the core with its first look-up and moves on to the main menu by itself.
        host.LoadFirstScene();
        var clock = Stopwatch.StartNew();
        var start = host.FrameCount;
        if (options.Seconds is { } seconds)
        {
            host.StepSeconds(seconds);
        }
        else
        {
            host.StepFrames(options.Frames ?? 600);
        }

        clock.Stop();
        account.Dispose();
        var problems = host.Log.AtLeast(LogLevel.Warning).Length;
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Summary: {host.FrameCount - start} frames, {Platform.Timing.Time.GameTime:0.00} s of game time in {clock.Elapsed.TotalSeconds:0.00} s; scene \"{SceneManager.ActiveScene.Name}\"; {account.Problems(problems)}."));
        return 0;
    }
}
