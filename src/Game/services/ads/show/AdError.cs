namespace UlvaneEngine.Ads;

/// <summary>A refusal of the ad pipeline: its code and, unless the request was quiet, a message.</summary>
public readonly record struct AdError
{
    private readonly string? message;

    /// <summary>Makes an error; a missing message becomes the empty text.</summary>
    public AdError(AdErrorType type, string? message)
    {
        Type = type;
        this.message = message ?? string.Empty;
    }

    /// <summary>No error, with the empty text.</summary>
    public static AdError Empty => new(AdErrorType.None, string.Empty);

    /// <summary>The code.</summary>
    public AdErrorType Type { get; }

    /// <summary>The message; the empty text when there is none.</summary>
    public string Message => message ?? string.Empty;

    /// <summary>"(Type) message".</summary>
    public override string ToString() => "(" + Type.ToString() + ") " + Message;
}
