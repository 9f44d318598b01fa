using Platform.Scenes;

namespace Platform.Hosting;

/// <summary>
/// The engine's logger: information, warning, error and exception lines with an optional context object.
/// Lines go to the current host's <see cref="LogBook"/>; with no host running they go to standard error.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    public static void Info(string message, EngineObject? context = null) => Write(LogLevel.Info, message, context, null);

    public static void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, message, context, null);

    public static void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, message, context, null);

    /// <summary>Reports an exception that was caught and absorbed.</summary>
    public static void Exception(Exception exception, EngineObject? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}", context, exception);
    }

    private static void Write(LogLevel level, string message, EngineObject? context, Exception? exception)
    {
        var host = Host.CurrentOrNull;
        if (host is null)
        {
            System.Console.Error.WriteLine($"[{level}] {message}");
            return;
        }

        host.Log.Write(level, message ?? string.Empty, context, exception);
    }
}
