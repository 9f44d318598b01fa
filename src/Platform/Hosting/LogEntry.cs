namespace Platform.Hosting;

/// <summary>One line of the host's log: level, text, the name of the object it is about, and when.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context, long Frame, Exception? Exception)
{
    /// <summary>The line as the player program prints it.</summary>
    public override string ToString()
    {
        var level = Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            LogLevel.Exception => "exception: ",
            _ => string.Empty,
        };
        return Context is null ? level + Message : $"{level}{Message} (on {Context})";
    }
}
