namespace Platform.Sdk;

/// <summary>The thread on which a recorded call or callback ran.</summary>
public enum SdkThreadKind
{
    /// <summary>The host's main thread (the one that created the runtime and pumps it).</summary>
    Main = 0,

    /// <summary>The runtime's SDK thread.</summary>
    Sdk = 1,

    /// <summary>Any other thread.</summary>
    Other = 2,
}
