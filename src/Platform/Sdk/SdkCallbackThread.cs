namespace Platform.Sdk;

/// <summary>The thread on which a stand-in delivers a callback.</summary>
public enum SdkCallbackThread
{
    /// <summary>The runtime's SDK thread, as an SDK that calls back from its own worker thread.</summary>
    Sdk = 0,

    /// <summary>The host's main thread, inside <see cref="SdkRuntime.Pump"/>.</summary>
    Main = 1,

    /// <summary>A thread of the .NET thread pool, as an SDK whose callbacks come from whatever worker finished the work.</summary>
    Pool = 2,
}
