/*
 * Checks that a scroll view authored as a template is laid out with the parts it brings, instead
 * of getting new ones made for it. The test writes the template, boots, instantiates it under the
 * GUI root and steps one frame for the layout, then compares the controller, camera, box and
 * content with the authored values.
 */
using Game.Tests.Gui.Fixtures;
using Platform.Content;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Gui.Components;

namespace Game.Tests.Gui.Components;

public sealed class ScrollViewContentTests : GuiTestBase
{
    [Fact]
    public void AnAuthoredViewKeepsItsControllerCameraBoxAndContent()
    {
        // The box's x and y size of 1 differ from the view's 4 on purpose, so the test can tell
        // what the layout overwrites from what it keeps.
        WriteContent(
            "Assets/Gui/ListView.json",
            """
            {
              "kind": "template",
              "objects": [{
                "layer": "UI",
                "components": [{ "type": "UlvaneEngine.Gui.Components.ScrollView", "scrollViewController": { "$ref": "controller" },
                                 "cameraSize": 2, "CustomSize": true, "Size": [4, 4, 0] }],
                "children": [{
                  "name": "Scroller", "$id": "controller", "layer": "UI",
                  "components": [
                    { "type": "Platform.Rendering.Camera", "depth": 3 },
                    { "type": "Platform.Physics.BoxCollider", "Center": [0, 0, 3], "Size": [1, 1, 0.5] },
                    { "type": "UlvaneEngine.Gui.Components.ScrollViewController", "content": { "$ref": "list" } }
                  ],
                  "children": [{
                    "name": "List", "$id": "list", "layer": "UI",
                    "components": [{ "type": "UlvaneEngine.Gui.Components.GuiComponent", "CustomSize": true, "Size": [3, 10, 0] }]
                  }]
                }]
              }]
            }
            """);
        Boot();
        var template = Resources.Load<ScrollView>("Assets/Gui/ListView")!;

        var view = EngineObject.Instantiate(template, GuiRoot);
        view.Transform.LocalPosition = new Vector3(0, 0, 5);
        Host.StepFrame();

        var controller = view.ScrollViewController!;
        Assert.Equal("Scroller", controller.Name);
        // One child under the view and one under the controller: neither a second controller nor a
        // second content object was added.
        Assert.Equal(1, view.Transform.ChildCount);
        Assert.Equal("List", controller.Content!.Name);
        Assert.Equal(1, controller.Transform.ChildCount);
        var camera = controller.ScrollCamera!;
        Assert.Equal((3f, true, 2f), (camera.Depth, camera.Orthographic, camera.OrthographicSize));
        var box = controller.Box!;
        // The layout takes x and y from the view's size (4, 4) and leaves the authored depth 0.5,
        // centre and trigger flag as they were.
        Assert.Equal((new Vector3(4, 4, 0.5f), new Vector3(0, 0, 3), false), (box.Size, box.Center, box.IsTrigger));
        Assert.Single(controller.SceneObject.GetComponents<Platform.Physics.BoxCollider>());

        // The limit counts the list's height below the view's top, where its object rests.
        Assert.Equal(10f - 4f, controller.OffsetMax, 4);
        // The content rests at the view's top edge: centre 1000 plus half the height of 4.
        Assert.Equal(1002f, controller.Content.Transform.Position.Y, 3);
        Assert.Empty(Problems());
    }
}
