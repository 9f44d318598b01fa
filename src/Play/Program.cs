namespace Play;

internal static class Program
{
    internal static int Main(string[] args)
    {
        // Content that fails to load is logged where it fails and the game goes on without it; the run still fails.
        var contentFailures = new List<IReadOnlyList<Platform.Content.ContentProblem>>();
        void Follow(Platform.Hosting.Host host) => contentFailures.Add(Platform.Content.Resources.LoadFailures);
        Platform.Hosting.Host.Started += Follow;
        var code = Play(args);
        Platform.Hosting.Host.Started -= Follow;
        var failed = contentFailures.Sum(f => f.Count);
        if (failed > 0)
        {
            Console.Error.WriteLine($"Content failed to load: {failed} file(s); see the errors above.");
        }

        return failed > 0 && code == 0 ? 1 : code;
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

        try
        {
            if (options.Playthrough)
            {
                return new PlaythroughSession(options, Console.Out).Run();
            }

            if (options.DerbyMission is not null)
            {
                return new DerbySession(options, options.DerbyMission, Console.Out).Run();
            }

            return options.DriveTest is not null
                ? new DriveTestSession(options, options.DriveTest, Console.Out).Run()
                : new PlaySession(options, Console.Out).Run();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or Platform.Content.ContentException)
        {
            Console.Error.WriteLine($"The game could not run: {ex.Message}");
            return 1;
        }
    }
}
