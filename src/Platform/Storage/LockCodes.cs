namespace Platform.Storage;

/// <summary>Whose error codes a lock's refusal comes in: the numbers differ between the systems the runtime runs on.</summary>
internal enum LockCodes
{
    /// <summary>Linux and Android (errno).</summary>
    Linux,

    /// <summary>macOS, iOS and FreeBSD (errno, numbered the BSD way).</summary>
    Bsd,

    /// <summary>Windows (the HRESULT of a Win32 error).</summary>
    Windows,
}
