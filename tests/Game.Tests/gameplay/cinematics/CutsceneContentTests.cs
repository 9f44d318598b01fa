/*
 * Checks that a cutscene written as a JSON template loads with its references and enum values
 * bound, and that instantiated copies do not share state. WriteContent puts the document into the
 * content root, one test runs the content checker over that root, and the other plays two copies
 * in turn on the same car. The second copy starts from the pose the first one left, so their order
 * matters.
 */
using Game.Tests.Gameplay.Cinematics.Fixtures;
using Platform.Content;
using Platform.Mathematics;
using Platform.Scenes;
using Quarvel.Cinematics;
using Quarvel.Cinematics.Actions;

namespace Game.Tests.Gameplay.Cinematics;

/// <summary>A cutscene authored in a document: its steps, actions, targets and finders bind, and each copy acts on its own.</summary>
public sealed class CutsceneContentTests : CinematicsTestBase
{
    /// <summary>
    /// Both the call and the move target the inactive placeholder, whose finder stands in for the
    /// car by name and tag. The alteration is in Self space, so the 2 units go along the car's own
    /// forward.
    /// </summary>
    private const string Document = """
        {
          "kind": "template",
          "objects": [{
            "components": [{ "type": "Quarvel.Cinematics.Cutscene", "StepsRoot": { "$ref": "steps" } }],
            "children": [
              { "name": "PlayerPlaceholder", "$id": "placeholder", "active": false,
                "components": [{ "type": "Quarvel.Cinematics.ObjectFinder", "Name": "PlayerCar", "UseTagFilter": true, "Tag": "Player" }] },
              { "name": "Steps", "$id": "steps", "children": [
                { "name": "Intro", "children": [
                  { "name": "Wait", "components": [{ "type": "Quarvel.Cinematics.Actions.WaitAction", "Time": 0.5 }] },
                  { "name": "Call", "components": [{ "type": "Quarvel.Cinematics.Actions.FunctionAction",
                      "Target": { "Target": { "$ref": "placeholder" } },
                      "FunctionName": "SetWave", "ParameterType": "Integer", "ParameterIntegerValue": 3 }] },
                  { "name": "Move", "components": [{ "type": "Quarvel.Cinematics.Actions.TransformAction",
                      "Target": { "Target": { "$ref": "placeholder" } }, "Method": "ByAlteration", "Type": "Instant",
                      "Alteration": { "Space": "Self", "Position": [0, 0, 2], "Rotation": [0, 90, 0] } }] }
                ] }
              ] }
            ]
          }]
        }
        """;

    protected override void WriteContent(string root)
    {
        // The path matches the one given to Resources.Load below, which leaves out the extension.
        Directory.CreateDirectory(Path.Combine(root, "Assets", "Cutscenes"));
        File.WriteAllText(Path.Combine(root, "Assets", "Cutscenes", "Intro.json"), Document);
    }

    [Fact]
    public void TheDocumentBindsWithoutProblems()
    {
        // Registered before the check runs, so that the component type names in the document can
        // be resolved.
        ContentTypes.RegisterAssembly(typeof(Cutscene).Assembly);

        var problems = ContentCheck.Run(Resources.ContentRoot);

        Assert.True(problems.Count == 0, ContentCheck.Describe(problems));
    }

    [Fact]
    public void EachCopyPlaysItsStepsOnTheObjectItsOwnPlaceholderFinds()
    {
        var template = Resources.Load<Cutscene>("Assets/Cutscenes/Intro")!;
        var car = Make("PlayerCar");
        // The finder filters by tag as well as by name, so the car needs both to be found.
        car.Tag = Tags.Player;
        var receiver = car.AddComponent<MessageReceiver>();
        receiver.Calls = Calls;
        receiver.Label = "car";
        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(template);
        var call = second.GetComponentInChildren<FunctionAction>()!;
        // The reference must resolve inside the copy: it points to the second copy's own
        // placeholder, not to the one in the template or in the first copy.
        Assert.Same(second.Transform.Find("PlayerPlaceholder")!.SceneObject, call.Target.Target);
        Assert.Equal(["Intro"], first.Steps.Select(s => s.Name));

        first.Play();
        Host.StepUntil(() => !first.IsPlaying, 60, "the first copy's end");

        Assert.Equal(["car: SetWave(3)"], Calls.Where("car"));
        // The car moves 2 along its forward, still +z, and ends up turned by 90 degrees. Had the
        // turn come first, it would stand at x = 2 instead.
        Assert.True(car.Transform.Position.ApproximatelyEquals(new Vector3(0f, 0f, 2f), 1e-4f), $"at {car.Transform.Position}");
        Assert.Equal(90f, car.Transform.EulerAngles.Y, 3);

        // The second copy finds the car anew, now turned: its own forward is the world's +x.
        second.Play();
        Host.StepUntil(() => !second.IsPlaying, 60, "the second copy's end");
        // From (0, 0, 2), another 2 units along +x give (2, 0, 2).
        Assert.True(car.Transform.Position.ApproximatelyEquals(new Vector3(2f, 0f, 2f), 1e-4f), $"at {car.Transform.Position}");
        Assert.Empty(Warnings());
    }
}
