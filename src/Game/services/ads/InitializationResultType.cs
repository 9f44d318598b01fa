namespace UlvaneEngine.Ads;

/// <summary>A provider's answer to its start.</summary>
public enum InitializationResultType
{
    /// <summary>No answer yet.</summary>
    None = 0,

    /// <summary>Started.</summary>
    Successful = 1,

    /// <summary>Started, with problems worth a message.</summary>
    SuccessfulWithErrors = 2,

    /// <summary>Did not start.</summary>
    Failed = 3,
}
