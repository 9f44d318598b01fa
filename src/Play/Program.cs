namespace Play;

internal static class Program
{
    private static int Main(string[] args)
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

        try
        {
            if (options.DerbyMission is not null)
            {
                return options.Runs is { } runs
                    ? new MatchRunner(options, options.DerbyMission, runs, Console.Out).Run()
                    : new DerbySession(options, options.DerbyMission, Console.Out).Run();
            }

            if (options.DriveTest is not null)
            {
                return new DriveTestSession(options, options.DriveTest, Console.Out).Run();
            }

            // Asked for frames or seconds: a plain timed run; otherwise the career path, played.
            return options.IsTimedRun
                ? new PlaySession(options, Console.Out).Run()
                : new PlaythroughSession(options, Console.Out).Run();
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
