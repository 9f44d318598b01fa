using Platform.Hosting;
using Platform.Scenes;

namespace Game.Tests.Core.Fixtures;

/// <summary>
/// In its first frame, has the build list's first scene loaded at once: the scene arrives inside that frame,
/// before the frame's ticks, as with an engine that carries out its loads at the start of a frame.
/// </summary>
public sealed class LoadsFirstSceneAtOnce : Behaviour
{
    protected override void OnFirstFrame() => Host.Current.LoadFirstScene();
}
