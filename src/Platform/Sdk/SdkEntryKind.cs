namespace Platform.Sdk;

/// <summary>What a call-record entry describes.</summary>
public enum SdkEntryKind
{
    /// <summary>A call the program made into an SDK.</summary>
    Call = 0,

    /// <summary>A callback, notification or task completion the SDK delivered to the program.</summary>
    Callback = 1,
}
