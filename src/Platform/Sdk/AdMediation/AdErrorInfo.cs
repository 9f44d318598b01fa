namespace Platform.Sdk.AdMediation;

/// <summary>Why a load or a display failed.</summary>
/// <param name="Code">The SDK's error code.</param>
/// <param name="Message">A readable reason.</param>
/// <param name="MediatedNetworkErrorCode">The mediated network's own code (0 when none).</param>
/// <param name="MediatedNetworkErrorMessage">The mediated network's own message (empty when none).</param>
public sealed record AdErrorInfo(AdErrorCode Code, string Message, int MediatedNetworkErrorCode = 0, string MediatedNetworkErrorMessage = "");
