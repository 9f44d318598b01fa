using Game.Tests.Gui.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using UlvaneEngine.Core;
using UlvaneEngine.Graphics;
using UlvaneEngine.Gui;

namespace Game.Tests.Gui.Manager;

/// <summary>The GUI cameras on a phone held in landscape left with an 80-pixel notch on its left edge.</summary>
public sealed class GuiManagerDisplayTests : GuiTestBase
{
    private static readonly Rect Notched = new(80f / 1920f, 0f, 1840f / 1920f, 1f);

    protected override Rect? SafeArea => new Rect(80, 0, 1840, 1080);

    [Fact]
    public void BothGuiCamerasKeepToTheRenderAreaAndWorldSpaceElementsArePressedThroughIt()
    {
        Boot();
        AssertViewports(Notched);
        var element = AddElement("Inside", new Vector3(-7, 0, 5));
        Host.StepFrame();

        // The viewport's centre moved right by 40 pixels, to 1000; the element sits 7 units left of it.
        var point = Driver.TapWorldPoint(Gui.GuiCamera!, element.Transform.Position);
        Assert.Equal(1000f - (7f * PixelsPerUnit), point.X, 2);
        Assert.Equal(["Inside.down", "Inside.clicked", "Inside.up"], Presses());

        // The same notch on the right edge of a phone turned the other way is no clipping edge: the whole screen.
        Screen.SetSafeArea(new Rect(0, 0, 1840, 1080));
        Manager<GraphicsManager>.Instance!.InvalidateRenderArea();
        AssertViewports(new Rect(0, 0, 1, 1));

        Load(Other);
        AssertViewports(new Rect(0, 0, 1, 1));
    }

    [Fact]
    public void AScreenSizeChangeRefitsTheCamerasAndLaysTheWorldSpaceElementsOutAgain()
    {
        Boot();
        var element = AddElement("RightEdge", new Vector3(0, 0, 5));
        element.UseScreenPosition = true;
        element.ScreenPosition = new Vector3(1f, 0.5f, 5f);
        var raised = 0;
        GuiManager.OnScreenSizeChanged += () => raised++;
        Host.StepFrame();
        var x = element.Transform.Position.X;

        Screen.SetResolution(1440, 1080);
        Screen.SetSafeArea(null);
        Host.StepFrame();

        // 5 world units either side of the centre vertically; across, 5 × the viewport's aspect.
        Assert.Equal(1000f + (5f * 1840f / 1080f), x, 3);
        Assert.Equal(1000f + (5f * 1440f / 1080f), element.Transform.Position.X, 3);
        Assert.Equal(1, raised);
        AssertViewports(new Rect(0, 0, 1, 1));
        Assert.Equal(2, Calls.Where("RightEdge.Refresh").Length);
    }

    [Fact]
    public void SettingTheGuiSwitchToItsStoredValueChangesNothing()
    {
        Boot();
        var camera = Gui.GuiCamera!;
        var uiCamera = Gui.UiRoot!.Camera!;

        Gui.IsGuiEnabled = false;
        Assert.Equal((false, false, false), (Gui.IsGuiEnabled, camera.SceneObject.ActiveSelf, uiCamera.Enabled));

        // The stored flag is off: switching off again leaves what someone else turned on alone.
        camera.SceneObject.SetActive(true);
        Gui.IsGuiEnabled = false;
        Assert.True(Gui.IsGuiEnabled);

        Gui.IsGuiEnabled = true;
        Assert.Equal((true, true, true), (Gui.IsGuiEnabled, camera.SceneObject.ActiveSelf, uiCamera.Enabled));

        // The flag outlives the scene, whose new cameras start on.
        Gui.IsGuiEnabled = false;
        Load(Other);
        Assert.True(Gui.IsGuiEnabled);
        Assert.True(Gui.UiRoot!.Camera!.Enabled);
        Gui.IsGuiEnabled = true;
        Assert.True(Gui.IsGuiEnabled);
    }

    private static void AssertViewports(Rect expected)
    {
        Assert.True(Gui.GuiCamera!.Rect.ApproximatelyEquals(expected, 1e-5f), Gui.GuiCamera.Rect.ToString());
        Assert.True(Gui.UiRoot!.Camera!.Rect.ApproximatelyEquals(expected, 1e-5f), Gui.UiRoot.Camera.Rect.ToString());
    }
}
