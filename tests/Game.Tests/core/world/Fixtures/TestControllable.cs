/*
 * Writes the object's name with each call, so that one log shared by several controllables still
 * tells them apart.
 */
using TestKit;
using UlvaneEngine.Gameplay;

namespace Game.Tests.Core.World.Fixtures;

/// <summary>A controllable that records "Name.Enter" and "Name.Leave".</summary>
public sealed class TestControllable : Controllable
{
    public CallLog Calls { get; set; } = new();

    public override void Enter() => Calls.Add(SceneObject.Name + ".Enter");

    public override void Leave() => Calls.Add(SceneObject.Name + ".Leave");
}
