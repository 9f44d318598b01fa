namespace Platform.UI;

/// <summary>A scripted touch could not be made as asked: what was to be pressed cannot be pressed, and why.</summary>
public sealed class UiDriverException : Exception
{
    public UiDriverException(string message)
        : base(message)
    {
    }

    public UiDriverException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
