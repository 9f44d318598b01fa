/*
 * Checks how template documents become object trees and how EngineObject.Instantiate copies them:
 * references within the tree move to the copy's own parts, assets stay shared, and plain records
 * are duplicated. Further tests cover creation order, defaults for fields left out, the JSON forms
 * of many value types, curves and a Transform subtype. Tests either load the Rammer fixture
 * through Resources or write a one-off folder and read it with a ContentLoader. The types have to
 * be registered before a document naming them is loaded, which the constructor sees to.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Content;

public sealed class TemplateTests : HostTestBase
{
    private readonly CallLog log = new();

    public TemplateTests()
    {
        ContentFixtures.RegisterTypes();
        // Recording components report to this static default, so it is set anew to the log of the
        // test about to run.
        RecordingBehaviour.DefaultLog = log;
    }

    protected override HostOptions CreateOptions() => new() { ContentRoot = ContentFixtures.Root };

    [Fact]
    public void ATemplateRoundTripsThroughInstantiateWithInnerReferencesRepointedAndOuterOnesShared()
    {
        var template = Resources.Load<SceneObject>("Assets/Cars/Rammer")!;
        Assert.True(template.IsTemplate);
        Assert.Equal("Rammer", template.Name);
        // Loading a template runs no creation calls; they come with Instantiate.
        Assert.Empty(log.Calls);

        var first = EngineObject.Instantiate(template);
        // This overload also places the root: 10 along X and turned by 90 degrees about Y, which
        // the position checks after the loop rely on.
        var second = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Euler(0, 90, 0));
        foreach (var copy in new[] { first, second })
        {
            var car = copy.GetComponent<TestCar>()!;
            Assert.Equal("Rammer(Clone)", copy.Name);
            Assert.Equal("Player", copy.Tag);
            Assert.Equal(Layers.NameToLayer("Vehicles"), copy.Layer);
            Assert.Equal(["WheelFL", "WheelFR", "WheelRL", "WheelRR"], car.Wheels.Select(w => w.SceneObject.Name));
            Assert.All(car.Wheels, w => Assert.Same(copy.Transform, w.Transform.Parent));
            // Car and wheels point at each other, so copying must handle a cycle and land both
            // ends in the same copy.
            Assert.All(car.Wheels, w => Assert.Same(car, w.Car));
            // The spare is inactive, yet Transform.Find still reaches it, unlike SceneObject.Find.
            Assert.Same(copy.Transform.Find("Spare")!.SceneObject.GetComponent<TestWheel>(), car.SpareWheel);
            Assert.Same(copy.Transform.Find("Body"), car.Body);
            Assert.Same(copy, car.Chassis);
            // TestCar.OnCreated sets this, so true means the wheels already existed, live and
            // under the same root, when the car's own creation call ran.
            Assert.True(car.WheelsWereLiveAtCreation);

            // Assets are shared by the template and every copy.
            Assert.Same(Resources.Load<TestPreset>("Assets/Presets/Rammer"), car.Preset);
            Assert.Same(Resources.Load<TestPreset>("Assets/Presets/Stock"), car.Preset!.Fallback);
            Assert.Same(Resources.Load<TextAsset>("Assets/Texts/Rammer"), car.Description);
            Assert.Same(Resources.Load<SceneObject>("Assets/Parts/Debris"), car.Debris);
            Assert.Same(Resources.Load<TestWheel>("Assets/Parts/Wheel"), car.PrefabWheel);
            // Debris refers to another template, outside the copied tree; instantiating the car
            // neither copies it nor brings it to life.
            Assert.True(car.Debris!.IsTemplate);

            // Plain records are copied, not shared.
            Assert.NotSame(template.GetComponent<TestCar>()!.Tuning, car.Tuning);
            // The document's value, not the 120 a new Tuning starts with, so the copied record
            // kept its contents.
            Assert.Equal(180f, car.Tuning.TopSpeed);
            Assert.Equal(4000, car.Tuning.Reverse!.Value.MaxRpm);
        }

        Assert.NotSame(first.GetComponent<TestCar>()!.Wheels[0], second.GetComponent<TestCar>()!.Wheels[0]);
        Assert.True(second.Transform.Position.ApproximatelyEquals(new Vector3(10, 0, 0)));
        // The wheel lies at (1.3, 0.35, 0.8) from the root at X 10. A quarter turn about Y swaps
        // the X and Z offsets, apart from sign, so the 1.3 comes from the wheel's local Z and the
        // 0.8 from its local X. The tolerance absorbs rounding in the rotation.
        Assert.True(second.GetComponent<TestCar>()!.Wheels[0].Transform.Position.ApproximatelyEquals(new Vector3(11.3f, 0.35f, 0.8f), 1e-4f));
        Assert.True(first.Transform.Find("Body/Hood")!.Position.ApproximatelyEquals(new Vector3(0, 0.9f, 1.2f), 1e-5f));
        Assert.Equal(10f, first.Transform.Find("Body/Hood")!.LocalEulerAngles.X, 3);

        // The template itself stays inert and untouched.
        var templateCar = template.GetComponent<TestCar>()!;
        Assert.Same(template, templateCar.Chassis);
        // OnCreated has not run on the template, so the flag keeps its default although its wheel
        // list is filled.
        Assert.False(templateCar.WheelsWereLiveAtCreation);
        Assert.All(templateCar.Wheels, w => Assert.True(w.SceneObject.IsTemplate));
    }

    /// <summary>
    /// Order is depth first: Hood, a child of Body, comes before the wheels, and an object's
    /// OnActivated directly follows its OnCreated.
    /// </summary>
    [Fact]
    public void CreationCallsRunOncePerCopyInHierarchyOrderAfterTheWholeCopyExists()
    {
        var template = Resources.Load<SceneObject>("Assets/Cars/Rammer")!;
        EngineObject.Instantiate(template);
        // Seven active objects with two calls each make 14 entries; the inactive Spare is absent.
        string[] once =
        [
            "Rammer.OnCreated", "Rammer.OnActivated", "Body.OnCreated", "Body.OnActivated", "Hood.OnCreated", "Hood.OnActivated",
            "WheelFL.OnCreated", "WheelFL.OnActivated", "WheelFR.OnCreated", "WheelFR.OnActivated",
            "WheelRL.OnCreated", "WheelRL.OnActivated", "WheelRR.OnCreated", "WheelRR.OnActivated",
        ];
        Assert.Equal(once, log.Calls);

        log.Clear();
        var copy = EngineObject.Instantiate(template);
        // The same list again shows that the second copy brings no further calls from the first
        // copy or the template.
        Assert.Equal(once, log.Calls);

        // The inactive spare's creation waits for its first activation.
        log.Clear();
        copy.Transform.Find("Spare")!.SceneObject.SetActive(true);
        Assert.Equal(["Spare.OnCreated", "Spare.OnActivated"], log.Calls);
    }

    /// <summary>
    /// Instantiate also accepts a live object, and then copies the values it has now rather than
    /// those of the template it came from.
    /// </summary>
    [Fact]
    public void CopyingALiveObjectMadeFromATemplateCopiesItsCurrentState()
    {
        var live = EngineObject.Instantiate(Resources.Load<SceneObject>("Assets/Cars/Rammer")!);
        var car = live.GetComponent<TestCar>()!;
        car.Mass = 999f;
        // Takes WheelRR out of the list but leaves its object in the hierarchy, so it is still
        // copied along with the rest.
        car.Wheels.RemoveAt(3);
        log.Clear();

        var copy = EngineObject.Instantiate(live).GetComponent<TestCar>()!;
        // The suffix is added to the source's current name, so it builds up with each generation.
        Assert.Equal("Rammer(Clone)(Clone)", copy.SceneObject.Name);
        Assert.Equal(999f, copy.Mass);
        Assert.Equal(3, copy.Wheels.Count);
        Assert.All(copy.Wheels, w => Assert.Same(copy.SceneObject, w.SceneObject.Transform.Parent!.SceneObject));
        Assert.Same(car.Preset, copy.Preset);
        // Seven active objects with two calls each: WheelRR still counts, and the inactive Spare
        // still waits.
        Assert.Equal(14, log.Calls.Count);
    }

    [Fact]
    public void FieldsTheDocumentLeavesOutKeepTheTypesDefaults()
    {
        // Sets a few fields and leaves the rest out, at three depths: on the component, inside the
        // nested Tuning and within the vector Offset. The private field grip is reachable because
        // it is marked Authored.
        var root = ContentFixtures.Folder(("Assets/Car.json", """
            {
              "kind": "template",
              "objects": [{
                "components": [{
                  "type": "TestCar",
                  "enabled": false,
                  "Seats": 4,
                  "Tuning": { "TopSpeed": 150 },
                  "Offset": { "y": 7 },
                  "grip": 0.25,
                  "Variants": [{ "Mode": "Front" }]
                }],
                "children": [{ "name": "Wheel", "components": [{ "type": "TestWheel", "stiffness": 3 }] }]
              }]
            }
            """));
        var car = LoadRoot(root, "Assets/Car").GetComponent<TestCar>()!;
        // Built by its constructor alone, so it holds the initializers' values, and the checks
        // follow if those defaults change.
        var defaults = new TestCar();

        Assert.Equal(4, car.Seats);
        Assert.False(car.Enabled);
        Assert.Equal(defaults.Mass, car.Mass);
        Assert.Equal(defaults.Model, car.Model);
        Assert.Equal(defaults.Paint, car.Paint);
        Assert.Equal(defaults.Drive, car.Drive);
        Assert.Equal(150f, car.Tuning.TopSpeed);
        // An object value is laid over the existing record: TopSpeed changes and the gears stay.
        Assert.Equal(new Tuning().Gears, car.Tuning.Gears);
        // The default is (1, 2, 3); the document gives y alone, so x and z stay.
        Assert.Equal(new Vector3(1, 7, 3), car.Offset);
        Assert.Equal(0.25f, car.Grip);
        Assert.Equal(DriveMode.Front, Assert.Single(car.Variants).Mode);
        // A list element has no earlier value to build on, so it starts as a new Tuning with a
        // TopSpeed of 120.
        Assert.Equal(120f, car.Variants[0].TopSpeed);
        Assert.Null(car.Override);

        var wheel = car.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<TestWheel>()!;
        Assert.Equal(3f, wheel.Stiffness);
        Assert.Equal(new TestWheel().Radius, wheel.Radius);
        Assert.Equal(new Vector3(0, 0.5f, 0), wheel.Center);
    }

    [Fact]
    public void EveryKindOfValueBinds()
    {
        // The values differ from TestCar's initializers, so a field that was silently skipped
        // would fail its check.
        var root = ContentFixtures.Folder(("Assets/Car.json", """
            {
              "kind": "template",
              "objects": [{
                "components": [{
                  "type": "TestCar",
                  "Mass": 1.5e3,
                  "Model": "Tank",
                  "HasNitro": false,
                  "Drive": "Rear",
                  "Breakable": "Door",
                  "Paint": "#FF000080",
                  "Trim": [1, 2, 3],
                  "Area": [1, 2, 30, 40],
                  "Tilt": [0, 90, 0],
                  "Cell": [-3, 4],
                  "Override": 2.5,
                  "Grip": 0.75,
                  "Tuning": { "Gears": [4, 3], "Reverse": null }
                }]
              }]
            }
            """));
        var car = LoadRoot(root, "Assets/Car").GetComponent<TestCar>()!;
        Assert.Equal(1500f, car.Mass);
        Assert.Equal("Tank", car.Model);
        Assert.False(car.HasNitro);
        Assert.Equal(DriveMode.Rear, car.Drive);
        // The flags are replaced, not merged: the default Bumper is gone.
        Assert.Equal(PartFlags.Door, car.Breakable);
        // With eight digits the last pair is alpha: hexadecimal 80 is 128, hence 128/255.
        Assert.True(car.Paint.ApproximatelyEquals(new Color(1, 0, 0, 128f / 255f)));
        // Three numbers leave alpha out, and it becomes 255 instead of keeping the default's 40.
        Assert.Equal(new Color32(1, 2, 3, 255), car.Trim);
        Assert.Equal(new Rect(1, 2, 30, 40), car.Area);
        // Three numbers for a rotation are Euler angles in degrees; 90 about Y turns Forward to
        // Right.
        Assert.True((car.Tilt * Vector3.Forward).ApproximatelyEquals(Vector3.Right));
        Assert.Equal(new Vector2Int(-3, 4), car.Cell);
        Assert.Equal(2.5f, car.Override);
        Assert.Equal(0.75f, car.Grip);
        // A list replaces the default outright: two gears, not the three that Tuning starts with.
        Assert.Equal([4f, 3f], car.Tuning.Gears);
        Assert.Null(car.Tuning.Reverse);
    }

    [Fact]
    public void CurvesBindFromTheirKeysOrTheirFieldsAndTravelIntoCopies()
    {
        // Two ways to write a curve: a bare list of keys, or an object that can also set the wrap
        // modes. A key is [time, value] with two optional tangents, and infinity is written as
        // text because JSON has no number for it.
        var root = ContentFixtures.Folder(
            ("Assets/Keys.json", """
                { "kind": "template", "objects": [{ "components": [{ "type": "TestCar",
                  "Torque": [[0, 100], [3000, 250, 0.05, -0.02], [6000, 180, 0, "Infinity"], [7000, 0]] }] }] }
                """),
            ("Assets/Fields.json", """
                { "kind": "template", "objects": [{ "components": [{ "type": "TestCar",
                  "Torque": { "Keys": [{ "Time": 0, "Value": 1 }, [1, 3]], "PreWrapMode": "Loop", "PostWrapMode": "PingPong" } }] }] }
                """));
        var loader = new ContentLoader(root);

        var car = ((SceneObject)loader.LoadDocument("Assets/Keys").Asset!).GetComponent<TestCar>()!;
        Assert.Equal([new Keyframe(0, 100), new Keyframe(3000, 250, 0.05f, -0.02f), new Keyframe(6000, 180, 0, float.PositiveInfinity), new Keyframe(7000, 0)], car.Torque.Keys);
        // The key list says nothing about wrapping, so the Loop from TestCar's initializer stays.
        Assert.Equal(WrapMode.Loop, car.Torque.PostWrapMode);
        // The infinite outgoing tangent at 6000 makes a step: the value stays at 180 until the key
        // at 7000 instead of sloping towards 0.
        Assert.Equal(180f, car.Torque.Evaluate(6900));

        var copy = EngineObject.Instantiate(car.SceneObject).GetComponent<TestCar>()!;
        // Copies own their curve, so changing one car's keys leaves its source alone.
        Assert.NotSame(car.Torque, copy.Torque);
        Assert.Equal(car.Torque.Keys, copy.Torque.Keys);
        Assert.Equal(car.Torque.Evaluate(1500), copy.Torque.Evaluate(1500));
        Assert.Equal(WrapMode.Loop, copy.Torque.PostWrapMode);

        var fields = ((SceneObject)loader.LoadDocument("Assets/Fields").Asset!).GetComponent<TestCar>()!.Torque;
        // Within the object form a key may itself be an object or a pair; both kinds appear in
        // this list.
        Assert.Equal([new Keyframe(0, 1), new Keyframe(1, 3)], fields.Keys);
        Assert.Equal(WrapMode.Loop, fields.PreWrapMode);
        Assert.Equal(WrapMode.PingPong, fields.PostWrapMode);
    }

    /// <summary>
    /// The pose is written on the object, not on the TestRect component, so it must carry over to
    /// the transform that takes the plain one's place.
    /// </summary>
    [Fact]
    public void ATransformSubtypeTakesThePlainTransformsPlaceAndKeepsThePose()
    {
        var root = ContentFixtures.Folder(("Assets/Panel.json", """
            {
              "kind": "template",
              "objects": [{
                "children": [{
                  "name": "Button",
                  "$id": "button",
                  "position": [5, 6, 0],
                  "components": [{ "type": "TestRect", "SizeDelta": [160, 40] }, { "type": "Counter", "Other": { "$ref": "button" } }],
                  "children": [{ "name": "Label" }]
                }]
              }]
            }
            """));
        var template = LoadRoot(root, "Assets/Panel");
        var copy = EngineObject.Instantiate(template);
        var button = copy.Transform.GetChild(0);
        // IsType demands the exact type, so a plain Transform left on the object would fail here.
        var rect = Assert.IsType<TestRect>(button);
        Assert.Equal(new Vector2(160, 40), rect.SizeDelta);
        Assert.Equal(new Vector3(5, 6, 0), rect.LocalPosition);
        Assert.Same(copy.Transform, rect.Parent);
        // The child must hang from the TestRect itself, not from a transform that was replaced.
        Assert.Same(rect, rect.GetChild(0).Parent);
        // The document's \"$ref\" names the object by its \"$id\"; after copying it means the
        // copy's button, not the template's.
        Assert.Same(button.SceneObject, button.SceneObject.GetComponent<Counter>()!.Other);
    }

    /// <summary>
    /// Uses a new loader for each call, separate from Resources. The cast throws if the document
    /// holds something other than an object tree.
    /// </summary>
    private static SceneObject LoadRoot(string contentRoot, string path)
        => (SceneObject)new ContentLoader(contentRoot).LoadDocument(path).Asset!;
}
