using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Core;

namespace Play;

/// <summary>
/// The host of every way of playing, made from the options: the seed, the content folder, the profile and the
/// build list the way of playing gives, one physics step of 0.02 s a frame, memory given back at each scene
/// change, and the game's component types known to the content. The host always steps by that fixed delta, so
/// a seed plays the same game whatever the pace; with <c>--realtime</c> a <see cref="WallClockPacer"/> holds
/// each frame to its 0.02 s of wall time, so game time follows the wall clock.
/// </summary>
internal static class PlayHost
{
    /// <summary>One frame is one physics step of 0.02 s.</summary>
    public const float StepSeconds = 0.02f;

    /// <summary>
    /// The host options of a way of playing; <paramref name="localClock"/> is the device's date and time when given.
    /// A host on the profile the options name (<paramref name="profilePath"/> is theirs) keeps it through the run's
    /// hold, when the program took one; the copies and the career's own profile are nobody else's.
    /// </summary>
    public static HostOptions CreateOptions(PlayOptions options, int seed, string? profilePath, IReadOnlyList<SceneSource> scenes, Func<DateTime>? localClock = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new HostOptions
        {
            Seed = seed,
            FrameDelta = StepSeconds,
            PreferencesPath = profilePath,
            PreferencesHold = profilePath == options.ProfilePath ? options.ProfileHold : null,
            ContentRoot = options.ContentRoot,
            Scenes = scenes,
            CollectOnSceneChange = true,
            LocalClock = localClock,
        };
    }

    /// <summary>Makes the host of <see cref="CreateOptions"/>, paced by the wall clock under <c>--realtime</c>.</summary>
    public static Host Start(PlayOptions options, int seed, string? profilePath, IReadOnlyList<SceneSource> scenes, Func<DateTime>? localClock = null)
    {
        var host = new Host(CreateOptions(options, seed, profilePath, scenes, localClock));
        if (options.RealTime)
        {
            WallClockPacer.Pace(host, StepSeconds, options.WallClock);
        }

        // Nothing of the game has run yet: its types must resolve by name when the first document binds.
        ContentTypes.RegisterAssembly(typeof(UlvaneCore).Assembly);
        return host;
    }

    /// <summary>
    /// Hands <paramref name="follow"/> every line the host logs: at once those written while it was made (the load of
    /// the profile), then each as it is written, until the caller takes <paramref name="follow"/> off
    /// <see cref="LogBook.Written"/>. Where the load set the run's own profile aside, one line of
    /// <paramref name="output"/> says so before anything is played, even in a quiet run, in the place of the log's.
    /// </summary>
    public static void FollowLog(Host host, TextWriter output, Action<LogEntry> follow)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(output);
        var setAside = host.Options.PreferencesHold is not null && host.Preferences.LoadProblem is { AsidePath: not null, Reason: not null } problem ? problem : null;
        if (setAside is not null)
        {
            output.WriteLine(PlayOptions.OneLine($"The profile: {host.Preferences.FilePath} could not be read as a profile, since {setAside.Reason}. It was moved, untouched, to {setAside.AsidePath}, and this run starts a new player."));
        }

        foreach (var entry in host.Log.Snapshot())
        {
            if (setAside is null || entry.Message != setAside.Message)
            {
                follow(entry);
            }
        }

        host.Log.Written += follow;
    }
}
