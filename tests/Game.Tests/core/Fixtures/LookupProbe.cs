using Platform.Scenes;
using UlvaneEngine.Core;

namespace Game.Tests.Core.Fixtures;

/// <summary>Looks the menu manager up as soon as its scene creates it, before the engine reports the new active scene.</summary>
public sealed class LookupProbe : Behaviour
{
    public static FrameworkMenu? Found { get; set; }

    public static string FoundInScene { get; set; } = string.Empty;

    protected override void OnCreated()
    {
        Found = Manager<FrameworkMenu>.Instance;
        FoundInScene = Found?.SceneObject.Scene?.Name ?? string.Empty;
    }
}
