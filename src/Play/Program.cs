namespace Play;

internal static class Program
{
    internal static int Main(string[] args)
    {
        // Content that fails to load is logged where it fails and the game goes on without it; the run still fails.
        var contentFailures = new List<IReadOnlyList<Platform.Content.ContentProblem>>();
        var profiles = new List<Platform.Preferences.PreferenceFile>();
        void Follow(Platform.Hosting.Host host)
        {
            contentFailures.Add(Platform.Content.Resources.LoadFailures);
            profiles.Add(host.Preferences);
        }

        Platform.Hosting.Host.Started += Follow;
        var code = Play(args);
        Platform.Hosting.Host.Started -= Follow;
        var failed = contentFailures.Sum(f => f.Count);
        if (failed > 0)
        {
            Console.Error.WriteLine($"Content failed to load: {failed} file(s); see the errors above.");
        }

        var unsaved = NotKept(profiles);
        if (unsaved is not null)
        {
            Console.Error.WriteLine(unsaved);
        }

        return (failed > 0 || unsaved is not null) && code == 0 ? 1 : code;
    }

    // A failed save keeps the store in memory and the next save writes all of it, so what counts is the last one:
    // a run that ends on a failed save has played progress that is not on the disk.
    private static string? NotKept(List<Platform.Preferences.PreferenceFile> profiles)
    {
        var failures = profiles.Select(p => p.LastFlushFailure).OfType<Platform.Preferences.PreferenceProblem>().ToArray();
        return failures.Length == 0
            ? null
            : $"The progress was not kept: the last save of the profile failed{(failures.Length > 1 ? $" in {failures.Length} runs" : "")}. {failures[0].Message.ReplaceLineEndings(" ")}";
    }

    private static int Play(string[] args)
    {
        var options = PlayOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(PlayOptions.Usage);
            return 0;
        }

        // A new player's profile lives in a temporary folder for the run only.
        RunFolder? newPlayerFolder;
        try
        {
            newPlayerFolder = options.NewPlayer ? RunFolder.Create("new-player") : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The game could not run: no temporary folder for the new player's profile ({ex.Message}).");
            return 1;
        }

        using var folder = newPlayerFolder;
        if (newPlayerFolder is not null)
        {
            options.UseNewPlayerProfile(Path.Combine(newPlayerFolder.FullName, "preferences.json"));
            if (!options.Quiet)
            {
                Console.WriteLine($"New player: a fresh profile in {newPlayerFolder.FullName}, removed at the end.");
            }
        }

        return Play(options, Console.Out);
    }

    /// <summary>Plays the way of playing <paramref name="options"/> chose, its account to <paramref name="output"/>; a fault is told in a line on standard error.</summary>
    internal static int Play(PlayOptions options, TextWriter output)
    {
        try
        {
            if (options.DerbyMission is not null)
            {
                return options.Runs is { } runs
                    ? new MatchRunner(options, options.DerbyMission, runs, output).Run()
                    : new DerbySession(options, options.DerbyMission, output).Run();
            }

            if (options.Career)
            {
                return new CareerRun(options, output).Run();
            }

            if (options.DriveTest is not null)
            {
                return new DriveTestSession(options, options.DriveTest, output).Run();
            }

            // Asked for frames or seconds: a plain timed run; otherwise the career path, played.
            return options.IsTimedRun
                ? new PlaySession(options, output).Run()
                : new PlaythroughSession(options, output).Run();
        }
        catch (BadOptionException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or Platform.Content.ContentException)
        {
            Console.Error.WriteLine($"The game could not run: {ex.Message}");
            return 1;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A fault of the game or the host mid-run: said in a line, not a stack trace (--verbose gives it).
            Console.Error.WriteLine($"The game stopped on an error: {ex.GetType().Name}: {ex.Message}");
            if (options.Verbose)
            {
                Console.Error.WriteLine(ex);
            }

            return 1;
        }
    }
}
