/*
 * Checks a splitter that divides a box collider into Rear, Middle and Front along its local z
 * axis, using the sections it has without any setup: up to a quarter, up to three quarters, and
 * the rest of the length. One test looks sections up by world point and another reads the debug
 * cubes drawn for a frame. The last rams two physics bodies together and reads the section from
 * the damage record, so it depends on the lookup working on real contacts.
 */
using Game.Tests.vehicles.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Tools;

namespace Game.Tests.vehicles.damage;

/// <summary>Sections of a box collider along its length: lookups by world point, debug drawing, and the section a hit reports.</summary>
public sealed class BoxColliderSplitterTests : HostTestBase
{
    protected override HostOptions CreateOptions() => new() { PreferencesPath = TempFiles.NewPath("prefs.json"), FrameDelta = 0.02f };

    [Theory]
    [InlineData(0.1f, true, "Rear")]
    [InlineData(0.3f, true, "Middle")]
    [InlineData(0.9f, true, "Front")]
    [InlineData(-0.2f, true, null)]
    [InlineData(1.3f, true, null)]
    [InlineData(0.25f, false, null)]
    [InlineData(0.75f, false, null)]
    [InlineData(0f, false, null)]
    [InlineData(1f, false, null)]
    [InlineData(0.2499f, false, "Rear")]
    public void APointBelongsToTheSectionWhoseSpanStrictlyHoldsItsFractionOfTheBoxLength(float t, bool transformed, string? expected)
    {
        // A box 4 m long whose centre is 0.5 m ahead of its object; boundaries on an untransformed object,
        // where the fractions come out exact, the rest on a turned, moved and scaled one.
        var obj = new SceneObject("Body");
        if (transformed)
        {
            obj.Transform.SetPositionAndRotation(new Vector3(10f, 1f, -5f), Quaternion.Euler(0f, 90f, 0f));
            // The scale makes the box 8 m long in the world while its size stays 4, so fractions
            // must be taken in local space: for t 0.9, 7.2 m of world distance over 4 would fall
            // past the end.
            obj.Transform.LocalScale = new Vector3(1f, 1f, 2f);
        }

        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 4f);
        box.Center = new Vector3(0f, 0f, 0.5f);
        var splitter = obj.AddComponent<BoxColliderSplitter>();

        // The rear face lies at the centre minus half the length, z -1.5, so t 0.25 gives exactly
        // z -0.5. The x and y offsets must not affect the result.
        var point = obj.Transform.TransformPoint(new Vector3(0.3f, -0.2f, 0.5f - 2f + (t * 4f)));
        var found = splitter.TryGetSection(point, out var section);

        Assert.Equal(expected is not null, found);
        Assert.Equal(expected, section.Name);
        Assert.Same(box, splitter.BoxCollider);
        if (found)
        {
            Assert.Same(splitter, section.BoxColliderSplitter);
            Assert.Same(box, section.BoxCollider);
        }
        else
        {
            // A miss leaves the out section empty, so callers have to check the returned bool
            // before using it.
            Assert.Equal(0f, section.Anchor);
            Assert.Null(section.BoxCollider);
        }
    }

    [Fact]
    public void EachSectionIsDrawnAsACubeOfItsShareOfTheBoxInItsColour()
    {
        var obj = new SceneObject("Body");
        obj.Transform.Position = new Vector3(3f, 0f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 4f);
        box.Center = new Vector3(0f, 0.5f, 1f);
        obj.AddComponent<BoxColliderSplitter>();

        var cubes = DebugShapes.CaptureFrame().Where(s => s.Kind == DebugShapeKind.Cube).ToList();

        // The box runs from z -1 to 3, giving sections of 1, 2 and 1 m centred at -0.5, 1 and 2.5.
        // The comparison is ordered, rear to front.
        Assert.Equal([new Vector3(0f, 0.5f, -0.5f), new Vector3(0f, 0.5f, 1f), new Vector3(0f, 0.5f, 2.5f)], cubes.Select(c => c.From));
        Assert.Equal([new Vector3(2f, 1f, 1f), new Vector3(2f, 1f, 2f), new Vector3(2f, 1f, 1f)], cubes.Select(c => c.Size));
        Assert.Equal([new Color(1f, 0f, 0f, 0.3f), new Color(0f, 1f, 0f, 0.3f), new Color(0f, 0f, 1f, 0.3f)], cubes.Select(c => c.Color));
        // From is in the object's local space; only WorldFrom includes its 3 m offset.
        Assert.Equal(new Vector3(3f, 0.5f, 2.5f), cubes[2].WorldFrom);
    }

    [Theory]
    [InlineData(-3f, "Rear")]
    [InlineData(0f, "Middle")]
    [InlineData(3f, "Front")]
    public void AHitReportsTheSectionOfTheReceiversBoxItLandedOn(float alongTarget, string section)
    {
        // An 8 m target rammed side-on by a 1 m wide car at a point along its length.
        var target = Puck.Spawn("Target", Vector3.Zero, withSplitter: true, size: new Vector3(2f, 1f, 8f));
        // Heading 90 turns the 1 m width along the target's length, so contacts stay within half a
        // metre of alongTarget, clear of the section boundaries at -2 and 2.
        var rammer = Puck.Spawn("Rammer", new Vector3(-4f, 0f, alongTarget), heading: 90f, size: new Vector3(1f, 1f, 4f));
        var events = new DamageEvents(target.Damage);
        var rammerEvents = new DamageEvents(rammer.Damage);
        rammer.Body.Velocity = new Vector3(20f, 0f, 0f);
        Host.StepUntil(() => events.Calls.Count > 0, 100, "the hit");

        var info = events.First("Damaged");
        Assert.Equal(section, info.BoxColliderSection?.Name);
        Assert.Same(target.SceneObject.GetComponent<BoxColliderSplitter>(), info.BoxColliderSection!.BoxColliderSplitter);

        // The rammer has no splitter: its record names no section.
        Assert.Null(rammerEvents.First("Damaged").BoxColliderSection);
    }
}
