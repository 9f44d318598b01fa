/*
 * Checks that a binder registered for a type takes over reading its JSON, that its errors carry
 * the exact place, and that what it built survives copying. The constructor registers BindCurve
 * for TestCurve, and loading a document made by Template then calls it for CurveUser.Torque.
 */
using System.Text.Json;
using Platform.Content;
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Content;

public sealed class ValueBinderHookTests : HostTestBase
{
    public ValueBinderHookTests()
    {
        ContentFixtures.RegisterTypes();
        ContentTypes.Register<CurveUser>();
        ContentTypes.RegisterValueBinder(typeof(TestCurve), BindCurve);
    }

    /// <summary>A curve is a list of [time, value] keys with strictly rising times.</summary>
    private static object? BindCurve(JsonElement value, ContentValueContext context, object? existing)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw context.Error("expected a list of [time, value] keys");
        }

        // Starts from an empty curve and ignores the existing value, so the document's keys
        // replace whatever the field held.
        var curve = new TestCurve();
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The index goes into the place, so an error at the second key reads \"Torque[1]\";
            // Bind extends it further, as in \"Torque[1][1]\" for that key's value.
            var subPlace = "[" + i++ + "]";
            var key = context.Bind<Vector2>(item, subPlace);
            // The first key has nothing to compare with. Equal times are refused as well: 0 after
            // 0 fails.
            if (curve.Count > 0 && key.X <= curve[curve.Count - 1].X)
            {
                throw context.Error("key times must rise", subPlace);
            }

            curve.AddKey(key.X, key.Y);
        }

        return curve;
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and the doubled ones mark where torque
    /// goes in.
    /// </summary>
    private static string Template(string torque) => $$"""
        { "kind": "template", "objects": [{ "components": [{ "type": "CurveUser", "Torque": {{torque}} }] }] }
        """;

    [Fact]
    public void ARegisteredBinderBindsItsTypeAndItsStateTravelsIntoCopies()
    {
        var root = ContentFixtures.Folder(("Assets/Engine.json", Template("[[0, 100], [3000, 250], [6000, 180]]")));
        var template = (SceneObject)new ContentLoader(root).LoadDocument("Assets/Engine").Asset!;
        var torque = template.GetComponent<CurveUser>()!.Torque;
        Assert.Equal(3, torque.Count);
        Assert.Equal(new Vector2(3000, 250), torque[1]);

        var copy = EngineObject.Instantiate(template).GetComponent<CurveUser>()!.Torque;
        // The keys sit in a private field marked Authored, and Instantiate carries them into a
        // curve of the copy's own.
        Assert.NotSame(torque, copy);
        Assert.Equal(new Vector2(6000, 180), copy[2]);
    }

    /// <summary>
    /// One case per source of error: the binder's kind check, its order check, and the nested Bind
    /// of a vector.
    /// </summary>
    [Theory]
    [InlineData("{ \"keys\": [] }", "objects[0].components[0].Torque: expected a list of [time, value] keys")]
    [InlineData("[[0, 1], [0, 2]]", "objects[0].components[0].Torque[1]: key times must rise")]
    [InlineData("[[0, 1], [1, \"x\"]]", "objects[0].components[0].Torque[1][1]: expected a number, found the text \"x\"")]
    public void ARegisteredBindersErrorsNameThePlace(string torque, string expected)
    {
        var root = ContentFixtures.Folder(("Assets/Engine.json", Template(torque)));
        var error = Assert.Throws<ContentException>(() => new ContentLoader(root).LoadDocument("Assets/Engine"));
        Assert.Equal("Assets/Engine.json: " + expected, error.Message);
    }
}
