/*
 * Lists drive choices that documents give by name, as in \"Rear\".
 */
namespace Platform.Tests.Content;

public enum DriveMode
{
    Front = 0,
    Rear = 1,
    All = 2,
}
