namespace Platform.Sdk.RemoteConfig;

/// <summary>The error of a faulted fetch task.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    /// <summary>Makes the error with its reason.</summary>
    public RemoteConfigFetchException(FetchFailureReason reason, string message)
        : base(message)
    {
        Reason = reason;
    }

    /// <summary>Makes an error without a specific reason.</summary>
    public RemoteConfigFetchException()
        : this(FetchFailureReason.Error, "The fetch failed.")
    {
    }

    /// <summary>Makes an error without a specific reason.</summary>
    public RemoteConfigFetchException(string message)
        : this(FetchFailureReason.Error, message)
    {
    }

    /// <summary>Makes an error without a specific reason, with its cause.</summary>
    public RemoteConfigFetchException(string message, Exception innerException)
        : base(message, innerException)
    {
        Reason = FetchFailureReason.Error;
    }

    /// <summary>Why the fetch failed.</summary>
    public FetchFailureReason Reason { get; }
}
