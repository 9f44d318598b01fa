namespace Play;

/// <summary>
/// A value of the command line that can only be checked once the game's content is read (a mission id that
/// names no mission), found before anything is played: the program says so in one line and exits with 2, as
/// for any bad option.
/// </summary>
internal sealed class BadOptionException(string message) : Exception(message);
