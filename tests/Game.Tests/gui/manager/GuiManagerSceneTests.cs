/*
 * Checks the GUI objects that a scene load replaces against those it must carry over. The single
 * test boots, keeps the event system and the UI root it finds, then runs the same block of
 * assertions for Level and for Other. Within a pass, the root, its camera and the GUI camera are
 * read afresh from the manager, while the event system is compared with the one kept from the
 * start.
 */
using Game.Tests.Gui.Fixtures;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Game.Tests.Gui.Manager;

public sealed class GuiManagerSceneTests : GuiTestBase
{
    [Fact]
    public void EveryScenePutsItsUiRootFirstAndTheWorldSpaceGuiUnderTheGuiCamera()
    {
        Boot();
        var events = Gui.EventSystem;
        var first = Gui.UiRoot;

        foreach (var scene in new[] { Level, Other })
        {
            // Boot has already loaded Level, so only the second pass loads a scene; without that
            // load nothing here would test survival.
            if (scene == Other)
            {
                Load(Other);
            }

            var roots = new List<SceneObject>();
            SceneManager.ActiveScene.GetRootObjects(roots);
            Assert.Equal("UI", roots[0].Name);
            var uiRoot = Gui.UiRoot!;
            Assert.Same(roots[0], uiRoot.SceneObject);
            Assert.NotNull(uiRoot.CanvasScaler);
            Assert.NotNull(uiRoot.GraphicRaycaster);
            Assert.NotNull(uiRoot.MenuRoot);
            Assert.NotNull(uiRoot.HudRoot);
            Assert.NotNull(uiRoot.Root);
            var uiCamera = uiRoot.Camera!;
            Assert.Equal((20f, CameraClearFlags.Depth, false, 100f), (uiCamera.FarClipPlane, uiCamera.ClearFlags, uiCamera.UseOcclusionCulling, uiCamera.Depth));

            var camera = Gui.GuiCamera!;
            Assert.Same(GuiRoot, camera.Transform);
            Assert.Equal(new Vector3(1000, 1000, 1000), GuiRoot.Position);
            Assert.Equal(
                (true, 20f, CameraClearFlags.Depth, false, false, false),
                (camera.Orthographic, camera.FarClipPlane, camera.ClearFlags, camera.UseOcclusionCulling, camera.AllowMsaa, camera.AllowHdr));
            Assert.Equal(Layers.NameToLayer("UI"), Gui.GuiLayer);

            // One event system for the whole run, on the manager's own object.
            Assert.Same(events, Gui.EventSystem);
            Assert.Equal("Event system", events!.Name);
            Assert.Same(Gui.Transform, events.Transform.Parent);
            Assert.Equal(25, events.PixelDragThreshold);
            Assert.NotNull(Gui.InputModule);
            Assert.Same(events, EventSystem.Current);
        }

        // The variable still holds Level's root after the load, so the test asks whether the
        // object is alive, not whether the reference is null.
        Assert.False(first.IsAlive());
        Assert.Empty(Problems());
    }
}
