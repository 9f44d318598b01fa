namespace UlvaneEngine.Ads;

/// <summary>A provider's start answer with an optional message.</summary>
/// <param name="Type">The answer.</param>
/// <param name="Message">A message; the empty text unless made with one (null for <see cref="None"/>).</param>
public readonly record struct InitializationResult(InitializationResultType Type, string? Message)
{
    /// <summary>An answer with the empty message.</summary>
    public InitializationResult(InitializationResultType type)
        : this(type, string.Empty)
    {
    }

    /// <summary>No answer yet, no message.</summary>
    public static InitializationResult None => new(InitializationResultType.None, null);

    /// <summary>Started, empty message.</summary>
    public static InitializationResult Successful => new(InitializationResultType.Successful);

    /// <summary>Did not start, empty message.</summary>
    public static InitializationResult Failed => new(InitializationResultType.Failed);

    /// <summary>True for <see cref="InitializationResultType.Successful"/> and <see cref="InitializationResultType.SuccessfulWithErrors"/>.</summary>
    public bool WasSuccessful => Type is InitializationResultType.Successful or InitializationResultType.SuccessfulWithErrors;

    /// <summary>True when the message is neither missing nor empty.</summary>
    public bool HasMessage => !string.IsNullOrEmpty(Message);
}
