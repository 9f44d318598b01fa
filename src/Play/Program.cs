namespace Play;

internal static class Program
{
    internal static int Main(string[] args) => Run(args, HeldProfile.HoldOf);

    /// <summary><see cref="Main(string[])"/>, the profile held by <paramref name="takeHold"/> (tests hold as on file systems this machine has not).</summary>
    internal static int Run(string[] args, Func<string, Platform.Storage.FileHold?> takeHold)
    {
        // Content that fails to load is logged where it fails and the game goes on without it; the run still fails.
        // What each host ends with is kept as a count and a failure, never the host: a series ends hundreds.
        var contentFailures = 0;
        var failedSaves = new List<Platform.Preferences.PreferenceProblem>();
        void Record(Platform.Hosting.Host host)
        {
            contentFailures += host.ContentLoadFailures.Count;
            if (host.Preferences.LastFlushFailure is { } failure)
            {
                failedSaves.Add(failure);
            }
        }

        Platform.Hosting.Host.Ended += Record;
        int code;
        try
        {
            code = Play(args, takeHold);
        }
        finally
        {
            Platform.Hosting.Host.Ended -= Record;
        }

        if (contentFailures > 0)
        {
            Console.Error.WriteLine($"Content failed to load: {contentFailures} file(s); see the errors above.");
        }

        var unsaved = NotKept(failedSaves);
        if (unsaved is not null)
        {
            Console.Error.WriteLine(unsaved);
        }

        return (contentFailures > 0 || unsaved is not null) && code == 0 ? 1 : code;
    }

    // A failed save keeps the store in memory and the next save writes all of it, so what counts is the last one:
    // a run that ends on a failed save has played progress that is not on the disk.
    private static string? NotKept(List<Platform.Preferences.PreferenceProblem> failures)
        => failures.Count == 0
            ? null
            : $"The progress was not kept: the last save of the profile failed{(failures.Count > 1 ? $" in {failures.Count} runs" : "")}. {failures[0].Message.ReplaceLineEndings(" ")}";

    private static int Play(string[] args, Func<string, Platform.Storage.FileHold?> takeHold)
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

        // Known from the content alone: refused before a profile is held or a folder made for the run.
        if (options.DerbyMission is { } mission && DerbyMatch.Refusal(mission, options.ContentRoot) is { } notADerby)
        {
            Console.Error.WriteLine(PlayOptions.OneLine(notADerby));
            return 2;
        }

        // A new player's profile lives in a temporary folder for the run only.
        RunFolder? newPlayerFolder;
        try
        {
            newPlayerFolder = options.NewPlayer ? RunFolder.Create("new-player") : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The game could not run: {ex.Message}");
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

        // A run that saves the profile holds it to its end; --runs only reads it (each match plays on a copy), and
        // the career plays on a profile of its own.
        HeldProfile? held;
        try
        {
            if (options.Runs is not null && options.ProfilePath is { } copied
                && HeldProfile.NotAProfile(copied, "so no match could start from a copy of it") is { } notAProfile)
            {
                throw new BadOptionException(notAProfile);
            }

            held = options.Runs is not null || options.Career ? null
                : options.ProfilePath is { } profile ? HeldProfile.Take(profile, isGiven: newPlayerFolder is null, takeHold)
                : HeldProfile.TakeDefault(Platform.Preferences.PreferenceFile.DefaultPath, Platform.Preferences.PreferenceFile.EarlierDefaultPath, takeHold);
        }
        catch (BadOptionException ex)
        {
            Console.Error.WriteLine(PlayOptions.OneLine(ex.Message));
            return 2;
        }

        using (held)
        {
            if (held?.Warning is { } warning)
            {
                Console.Error.WriteLine(PlayOptions.OneLine(warning));
            }

            // Where the player's progress is, told even in a quiet run: a profile moved is worth its line.
            if (held?.Note is { } note)
            {
                Console.WriteLine(PlayOptions.OneLine(note));
            }

            if (held is not null)
            {
                options.UseHeldProfile(held.Hold);
            }

            foreach (var leftover in options.Quiet ? [] : held?.RemovedLeftovers ?? [])
            {
                Console.WriteLine($"Removed {leftover}: a save of the profile that a killed run did not finish. The profile is that of the last whole save.");
            }

            return Play(options, Console.Out);
        }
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
            Console.Error.WriteLine(PlayOptions.OneLine(ex.Message));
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
