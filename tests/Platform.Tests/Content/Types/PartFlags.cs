/*
 * Uses one bit per part, so Bumper with Door is 3.
 */
namespace Platform.Tests.Content;

[Flags]
public enum PartFlags
{
    None = 0,
    Bumper = 1,
    Door = 2,
    Hood = 4,
}
