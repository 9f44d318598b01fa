using Platform.Scenes;

namespace Game.Tests.Playthrough;

/// <summary>Runs <see cref="OnGone"/> when its object is torn down; as the active scene's last object, after the scene's menus.</summary>
internal sealed class TeardownHook : Component
{
    public Action? OnGone { get; set; }

    protected override void OnTeardown() => OnGone?.Invoke();
}
