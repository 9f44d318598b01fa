using Game.Tests.Gui.Fixtures;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Gui.Hud.Components;
using UlvaneEngine.World;

namespace Game.Tests.Gui.Components;

/// <summary>
/// A HUD arrow in the GUI pointing at a target in the world around the main player, seen by a main camera placed
/// so that the pointer's screen position (the viewport centre, one unit out) lies at height 0.
/// </summary>
public sealed class ObjectivePointerTests : GuiTestBase
{
    private const float Tolerance = 0.001f;

    public ObjectivePointerTests()
    {
        WriteContent("EngineAssets/Managers/WorldManager.json", """{ "kind": "template", "objects": [{ "components": [{ "type": "UlvaneEngine.Core.Managers.WorldManager" }] }] }""");
        Boot();
    }

    private static WorldManager World => Manager<WorldManager>.Instance ?? throw new InvalidOperationException("No world manager.");

    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Bearings => new()
    {
        // Camera turn, player, target → the arrow's forward once it has turned.
        { Vector3.Zero, Vector3.Zero, new Vector3(10, 0, 10), new Vector3(0.70711f, 0, 0.70711f) },

        // The camera's heading is taken off: 45° seen from a camera turned 30° is 15°.
        { new Vector3(0, 30, 0), Vector3.Zero, new Vector3(10, 0, 10), new Vector3(0.25882f, 0, 0.96593f) },

        // Its pitch is not, and the player's own height does not count: the bearing starts at the pointer's height.
        { new Vector3(40, 0, 0), new Vector3(0, -3, 0), new Vector3(10, 0, 10), new Vector3(0.70711f, 0, 0.70711f) },

        // From the player's position: straight ahead of the player, seen from a camera turned to the right.
        { new Vector3(0, 90, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(-1, 0, 0) },
    };

    public static TheoryData<float, int, float> Turns => new()
    {
        // Speed 5 at 60 frames a second: a twelfth of the remaining angle each frame, on scaled time.
        { 1f, 1, 3.75f },
        { 1f, 2, 7.1875f },
        { 0.5f, 1, 1.875f },
        { 0f, 30, 0f },
    };

    [Theory]
    [MemberData(nameof(Bearings))]
    public void ThePointerTurnsToTheBearingOfTheTargetFromTheMainPlayerRelativeToTheCamerasHeading(Vector3 cameraTurn, Vector3 player, Vector3 target, Vector3 forward)
    {
        AddMainCamera(cameraTurn);
        World.AddPlayer<Player>().Transform.Position = player;
        var pointer = AddPointer(new SceneObject("Target") { Transform = { Position = target } }.Transform);

        Host.StepFrames(120);

        var actual = pointer.Transform.Forward;
        Assert.True((actual - forward).Magnitude < Tolerance, $"Forward {actual}, expected {forward}.");
    }

    [Theory]
    [MemberData(nameof(Turns))]
    public void EachFrameTurnsAPartOfTheWayOnScaledTime(float timeScale, int frames, float degrees)
    {
        AddMainCamera(Vector3.Zero);
        World.AddPlayer<Player>();
        var pointer = AddPointer(new SceneObject("Target") { Transform = { Position = new Vector3(10, 0, 10) } }.Transform);
        Time.TimeScale = timeScale;

        Host.StepFrames(frames);

        Assert.Equal(degrees, Quaternion.Angle(Quaternion.Identity, pointer.Transform.Rotation), 0.01f);
    }

    [Fact]
    public void WithoutAMainPlayerOrCameraItKeepsItsRotationAndWithoutATargetItTurnsBackToIdentity()
    {
        var target = new SceneObject("Target") { Transform = { Position = new Vector3(10, 0, 10) } };
        var pointer = AddPointer(target.Transform);
        // As the transform keeps it: normalising the turn may move its last bits, which depend on the
        // machine's sine and cosine.
        pointer.Transform.Rotation = Quaternion.Euler(0, 70, 0);
        var start = pointer.Transform.Rotation;

        // No main camera yet, then no player.
        Host.StepFrames(30);
        Assert.Equal(start, pointer.Transform.Rotation);
        AddMainCamera(Vector3.Zero);
        Host.StepFrames(30);
        Assert.Equal(start, pointer.Transform.Rotation);

        // A destroyed target is no target.
        World.AddPlayer<Player>();
        EngineObject.Destroy(target);
        Host.StepFrames(120);
        Assert.True(Quaternion.Angle(Quaternion.Identity, pointer.Transform.Rotation) < 0.01f);
        Assert.Empty(Problems());
    }

    private static ObjectivePointer AddPointer(Transform target)
    {
        var obj = new SceneObject("Arrow", GuiRoot);
        obj.Transform.LocalPosition = new Vector3(4, 4, 5);
        var pointer = obj.AddComponent<ObjectivePointer>();
        pointer.Target = target;
        return pointer;
    }

    // Raised by as much as its pitch lowers the viewport centre one unit out, so that point lies at height 0.
    private static void AddMainCamera(Vector3 turn)
    {
        var obj = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        obj.Transform.Rotation = Quaternion.Euler(turn);
        obj.Transform.Position = new Vector3(0, -obj.Transform.Forward.Y, 0);
        obj.AddComponent<Camera>();
    }
}
