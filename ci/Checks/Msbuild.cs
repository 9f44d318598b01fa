using Microsoft.Build.Locator;

namespace Ci.Checks;

/// <summary>The SDK's MSBuild, loaded into this process once, before any of its types is used.</summary>
internal static class Msbuild
{
    private static readonly Lock Gate = new();

    public static void EnsureRegistered()
    {
        lock (Gate)
        {
            if (!MSBuildLocator.IsRegistered)
            {
                MSBuildLocator.RegisterDefaults();
            }
        }
    }
}
