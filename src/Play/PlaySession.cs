using System.Diagnostics;
using System.Globalization;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;

namespace Play;

/// <summary>A plain timed run of the game: boots the host from the first scene, runs a number of frames or seconds, and prints its account.</summary>
internal sealed class PlaySession(PlayOptions options, TextWriter output)
{
    public int Run()
    {
        using var host = PlayHost.Start(options, options.Seed, options.ProfilePath, SceneBuildList.Load(options.ContentRoot));
        var account = new PlayAccount(host, options, output);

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
            host.StepFrames(options.Frames ?? 500);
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
