namespace UlvaneEngine.Debugging;

/// <summary>
/// How detailed a category's output may be, and how detailed a message is: a message of verbosity v is
/// written by a category whose effective verbosity is at least v.
/// </summary>
public enum Verbosity
{
    None = 0,
    Informational = 1,
    Detailed = 2,
    Full = 3,
}
