/*
 * Writes console lines at info, warning or error level through the engine's logger, whatever the
 * verbosity of the log categories. The object forms turn their message into text with Text, and
 * the format forms build theirs with one of the Format overloads. That happens before the logger
 * is called, so the cost is paid on each call, and an exception while building the text reaches
 * the caller with nothing written. The class holds no state, so calls need no order.
 */
using System.Globalization;
using Platform.Scenes;

namespace UlvaneEngine;

/// <summary>
/// Plain, untagged lines to the engine console. The format forms use composite formatting ("{0}",
/// "{1}", ...) in the invariant culture, so numbers read the same on every device.
/// </summary>
public static class UeDebug
{
    public static void Log(object? message) => Platform.Hosting.Log.Info(Text(message));

    public static void Log(object? message, EngineObject? context) => Platform.Hosting.Log.Info(Text(message), context);

    public static void LogFormat(string format, object? a1) => Platform.Hosting.Log.Info(Format(format, a1));

    public static void LogFormat(string format, object? a1, object? a2) => Platform.Hosting.Log.Info(Format(format, a1, a2));

    public static void LogFormat(string format, object? a1, object? a2, object? a3) => Platform.Hosting.Log.Info(Format(format, a1, a2, a3));

    /// <summary>
    /// Takes four or more values, none, or a ready-made object array whose elements fill the
    /// placeholders. With no values the text is still parsed as a format, so a literal brace must
    /// be doubled.
    /// </summary>
    public static void LogFormat(string format, params object?[] values) => Platform.Hosting.Log.Info(Format(format, values));

    public static void LogWarning(object? message) => Platform.Hosting.Log.Warning(Text(message));

    public static void LogWarning(object? message, EngineObject? context) => Platform.Hosting.Log.Warning(Text(message), context);

    public static void LogWarningFormat(string format, object? a1) => Platform.Hosting.Log.Warning(Format(format, a1));

    public static void LogWarningFormat(string format, object? a1, object? a2) => Platform.Hosting.Log.Warning(Format(format, a1, a2));

    public static void LogWarningFormat(string format, object? a1, object? a2, object? a3) => Platform.Hosting.Log.Warning(Format(format, a1, a2, a3));

    public static void LogWarningFormat(string format, params object?[] values) => Platform.Hosting.Log.Warning(Format(format, values));

    /// <summary>
    /// Takes a string and hands it on as it is, without the conversion in Text.
    /// </summary>
    public static void LogError(string message) => Platform.Hosting.Log.Error(message);

    public static void LogError(string message, EngineObject? context) => Platform.Hosting.Log.Error(message, context);

    public static void LogErrorFormat(string format, object? a1) => Platform.Hosting.Log.Error(Format(format, a1));

    public static void LogErrorFormat(string format, object? a1, object? a2) => Platform.Hosting.Log.Error(Format(format, a1, a2));

    public static void LogErrorFormat(string format, object? a1, object? a2, object? a3) => Platform.Hosting.Log.Error(Format(format, a1, a2, a3));

    public static void LogErrorFormat(string format, params object?[] values) => Platform.Hosting.Log.Error(Format(format, values));

    /// <summary>
    /// A null message becomes an empty line, and 1.5 reads "1.5" even where the device's culture
    /// writes "1,5".
    /// </summary>
    private static string Text(object? message) => Convert.ToString(message, CultureInfo.InvariantCulture) ?? string.Empty;

    /// <summary>
    /// A null value leaves its placeholder empty, but an index without a value throws
    /// FormatException: "{0}/{1}" fails here.
    /// </summary>
    private static string Format(string format, object? a1) => string.Format(CultureInfo.InvariantCulture, format, a1);

    private static string Format(string format, object? a1, object? a2) => string.Format(CultureInfo.InvariantCulture, format, a1, a2);

    private static string Format(string format, object? a1, object? a2, object? a3) => string.Format(CultureInfo.InvariantCulture, format, a1, a2, a3);

    /// <summary>
    /// The array parameter makes overload resolution prefer this form to the single-value one,
    /// which would print the array's type name for {0}.
    /// </summary>
    private static string Format(string format, object?[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
