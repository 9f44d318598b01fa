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
