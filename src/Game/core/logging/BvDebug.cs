using System.Text;
using Platform.Hosting;
using Platform.Scenes;

namespace UlvaneEngine.Debugging;

/// <summary>
/// Category logging through the engine's logger: a line is "[" + tag + "] " + message, or the bare
/// message when the tag is empty (the global category). The forms that take a <see cref="Verbosity"/>
/// write only when the category's effective verbosity is at least that, and never call a message
/// function they do not write. Every form ends with an optional context object for the engine's logger.
/// Main thread only.
/// </summary>
public static class BvDebug
{
    private static LogCategory? globalLogCategory;

    static BvDebug()
    {
        // Made here, not in a field initialiser, so the constructor can read globalLogCategory while it
        // is still null and know it is making the global category itself.
        globalLogCategory = new LogCategory("global", string.Empty, null);
    }

    /// <summary>Builds a message only when the verbosity lets it through.</summary>
    public delegate string GetMessageDelegate();

    /// <summary>The category with id "global": no tag, no parent, its own verbosity <see cref="Verbosity.Informational"/>.</summary>
    public static LogCategory GlobalLogCategory => globalLogCategory!;

    /// <summary>One shared text builder; <see cref="GetStringBuilder"/> hands it out emptied.</summary>
    public static StringBuilder StringBuilder { get; } = new();

    /// <summary>Null only while the global category itself is being constructed.</summary>
    internal static LogCategory? GlobalLogCategoryOrNull => globalLogCategory;

    public static void Log(string message, EngineObject? context = null)
        => Log(LogLevel.Info, GlobalLogCategory.Tag, message, context);

    public static void Log(LogCategory category, string message, EngineObject? context = null)
        => Log(LogLevel.Info, Require(category).Tag, message, context);

    public static void LogWarning(string message, EngineObject? context = null)
        => Log(LogLevel.Warning, GlobalLogCategory.Tag, message, context);

    public static void LogWarning(LogCategory category, string message, EngineObject? context = null)
        => Log(LogLevel.Warning, Require(category).Tag, message, context);

    public static void LogError(string message, EngineObject? context = null)
        => Log(LogLevel.Error, GlobalLogCategory.Tag, message, context);

    public static void LogError(LogCategory category, string message, EngineObject? context = null)
        => Log(LogLevel.Error, Require(category).Tag, message, context);

    public static void Log(LogLevel logType, string message, EngineObject? context = null)
        => Log(logType, GlobalLogCategory.Tag, message, context);

    public static void Log(LogLevel logType, LogCategory category, string message, EngineObject? context = null)
        => Log(logType, Require(category).Tag, message, context);

    /// <summary>
    /// Writes one line at <paramref name="logType"/>: "[" + tag + "] " + message, or the message alone
    /// when the tag is empty. Every other form ends here.
    /// </summary>
    public static void Log(LogLevel logType, string tag, string message, EngineObject? context = null)
    {
        var line = string.IsNullOrEmpty(tag) ? message : "[" + tag + "] " + message;
        switch (logType)
        {
            case LogLevel.Warning:
                Platform.Hosting.Log.Warning(line, context);
                break;

            // The engine's exception report needs an exception; a text-only exception line is an error.
            case LogLevel.Error:
            case LogLevel.Exception:
                Platform.Hosting.Log.Error(line, context);
                break;

            default:
                Platform.Hosting.Log.Info(line, context);
                break;
        }
    }

    public static void Log(LogCategory category, Verbosity verbosity, GetMessageDelegate getMessageDelegate, EngineObject? context = null)
        => Log(LogLevel.Info, category, verbosity, getMessageDelegate, context);

    public static void LogWarning(LogCategory category, Verbosity verbosity, GetMessageDelegate getMessageDelegate, EngineObject? context = null)
        => Log(LogLevel.Warning, category, verbosity, getMessageDelegate, context);

    public static void LogError(LogCategory category, Verbosity verbosity, string message, EngineObject? context = null)
        => Log(LogLevel.Error, category, verbosity, message, context);

    public static void LogError(LogCategory category, Verbosity verbosity, GetMessageDelegate getMessageDelegate, EngineObject? context = null)
        => Log(LogLevel.Error, category, verbosity, getMessageDelegate, context);

    public static void Log(LogLevel logType, LogCategory category, Verbosity verbosity, string message, EngineObject? context = null)
    {
        if (PassesVerbosity(verbosity, category))
        {
            Log(logType, category.Tag, message, context);
        }
    }

    /// <summary>Calls <paramref name="getMessageDelegate"/> and writes its text only when the verbosity passes.</summary>
    public static void Log(LogLevel logType, LogCategory category, Verbosity verbosity, GetMessageDelegate getMessageDelegate, EngineObject? context = null)
    {
        ArgumentNullException.ThrowIfNull(getMessageDelegate);
        if (PassesVerbosity(verbosity, category))
        {
            Log(logType, category.Tag, getMessageDelegate(), context);
        }
    }

    /// <summary>Passes an exception that was caught and absorbed to the engine's exception report.</summary>
    public static void LogException(Exception exception, EngineObject? context = null)
        => Platform.Hosting.Log.Exception(exception, context);

    /// <summary>Whether a message of <paramref name="verbosity"/> is written by <paramref name="category"/>.</summary>
    public static bool PassesVerbosity(Verbosity verbosity, LogCategory category) => Require(category).Verbosity >= verbosity;

    /// <summary>The shared text builder, emptied.</summary>
    public static StringBuilder GetStringBuilder() => StringBuilder.Clear();

    private static LogCategory Require(LogCategory category)
    {
        ArgumentNullException.ThrowIfNull(category);
        return category;
    }
}
