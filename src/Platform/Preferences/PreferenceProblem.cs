namespace Platform.Preferences;

/// <summary>
/// One problem met by a <see cref="PreferenceFile"/>, handed to the delegate given to its constructor
/// (the host routes it to its log).
/// </summary>
/// <param name="Kind">What went wrong.</param>
/// <param name="Message">A sentence that names the file and says what happened to the data.</param>
/// <param name="AsidePath">Where a damaged file was moved, or null when nothing was moved.</param>
/// <param name="Reason">Why a file set aside is no store this build reads, as a clause ("it is damaged: it is empty"); null when nothing was set aside.</param>
public sealed record PreferenceProblem(PreferenceProblemKind Kind, string Message, string? AsidePath = null, string? Reason = null);
