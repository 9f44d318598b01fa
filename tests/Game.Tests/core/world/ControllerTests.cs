/*
 * Tests how a Controller hands control between controllables and how a player feeds input to the
 * one it controls. MakeControllable gives the controllables of a test one shared call log, so the
 * order of Enter and Leave can be compared across objects. Several cases destroy the controlled
 * object at once with DestroyImmediate, because a destroyed controllable has to count as none.
 */
using Game.Tests.Core.World.Fixtures;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Gameplay;

namespace Game.Tests.Core.World;

public sealed class ControllerTests : HostTestBase
{
    private readonly CallLog calls = new();

    private TestControllable MakeControllable(string name)
    {
        var controllable = new SceneObject(name).AddComponent<TestControllable>();
        // Replaces the controllable's own log before it is handed any control, so its first Enter
        // already lands in the shared one.
        controllable.Calls = calls;
        return controllable;
    }

    /// <summary>
    /// Handing control to the current one again is not skipped: it leaves and enters once more. A
    /// destroyed controllable gets no Leave, as "A x B" shows, so clean-up placed in Leave does not
    /// run in that case.
    /// </summary>
    public static TheoryData<string, string> Handovers => new()
    {
        // steps: a controllable's name to hand control to, "-" for none, "x" destroys the current one; calls received
        { "A", "A.Enter" },
        { "A B", "A.Enter A.Leave B.Enter" },
        { "A A", "A.Enter A.Leave A.Enter" },
        { "A -", "A.Enter A.Leave" },
        { "- A", "A.Enter" },
        { "A x B", "A.Enter B.Enter" },
        { "A x -", "A.Enter" },
    };

    [Theory]
    [MemberData(nameof(Handovers))]
    public void HandingOverControlMakesTheLiveOldOneLeaveAndTheNewOneEnter(string steps, string expected)
    {
        var controller = new SceneObject("Driver").AddComponent<Controller>();
        var made = new Dictionary<string, TestControllable>(StringComparer.Ordinal);
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "-":
                    // None is set through the method and a target through the property, so both
                    // ways in are covered.
                    controller.SetControllable(null);
                    break;
                case "x":
                    // Needs a current controllable, so "x" may only follow a step that set one.
                    EngineObject.DestroyImmediate(controller.Controllable!.SceneObject);
                    break;
                default:
                    // A repeated name reuses the same object; without this, "A A" would test two
                    // objects that share a name.
                    if (!made.TryGetValue(step, out var target))
                    {
                        target = made[step] = MakeControllable(step);
                    }

                    controller.Controllable = target;
                    break;
            }
        }

        Assert.Equal(expected, string.Join(" ", calls.Calls));
    }

    /// <summary>
    /// Input needs both the switch and a live controllable. The three zero rows each take away just
    /// one of these.
    /// </summary>
    public static TheoryData<bool, string, int> InputRules => new()
    {
        // ProcessInput, controllable ("none", "live", "destroyed"), UpdateInput calls over 3 frames
        { true, "live", 3 },
        { false, "live", 0 },
        { true, "none", 0 },
        { true, "destroyed", 0 },
    };

    [Theory]
    [MemberData(nameof(InputRules))]
    public void InputIsFedOnlyToALiveControllableWhileInputIsOn(bool processInput, string controllable, int expectedUpdates)
    {
        var player = new SceneObject("Player").AddComponent<TestPlayer>();
        player.ProcessInput = processInput;
        switch (controllable)
        {
            case "none":
                break;
            case "live":
                player.Controllable = MakeControllable("Car");
                break;
            case "destroyed":
                player.Controllable = MakeControllable("Car");
                EngineObject.DestroyImmediate(player.Controllable!.SceneObject);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(controllable), controllable, "no such row");
        }

        // Calls made in this first frame are left out by taking the difference, so three frames
        // must give exactly three updates.
        Host.StepFrame();
        var before = player.InputUpdates;
        Host.StepFrames(3);

        Assert.Equal(expectedUpdates, player.InputUpdates - before);
    }

    [Fact]
    public void TheControllersTransformIsItsControllablesWhileThatExists()
    {
        var controller = new SceneObject("Driver").AddComponent<Controller>();
        Assert.Same(controller.Transform, controller.GetTransform());

        var car = MakeControllable("Car");
        controller.Controllable = car;
        Assert.Same(car.Transform, controller.GetTransform());

        EngineObject.DestroyImmediate(car.SceneObject);
        // After the loss the controller falls back to its own transform, and no new
        // SetControllable call is needed for that.
        Assert.Same(controller.Transform, controller.GetTransform());
        // Assert.Null tests the reference itself, so the property must return a real null and not
        // the destroyed object.
        Assert.Null(controller.Controllable);
    }
}
