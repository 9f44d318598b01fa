using Platform.Hosting;
using Platform.Mathematics;

namespace Game.Tests.Gui.Components;

/// <summary>A scroll view on a phone with an 80-pixel notch on its left edge: the GUI camera's viewport is the 1840 pixels right of it.</summary>
public sealed class ScrollViewDisplayTests : ScrollViewTestBase
{
    protected override Rect? SafeArea => new Rect(80, 0, 1840, 1080);

    [Fact]
    public void TheScrollCameraCoversTheViewOnScreenWhereverTheRenderAreaPutsIt()
    {
        Boot();
        AddScrollView(10);

        // The GUI camera's centre is at x = 1000 on screen; the view spans 324 pixels either side of it.
        AssertNear(new Rect(676f / 1920f, 108f / 1080f, 648f / 1920f, 864f / 1080f), Controller.ScrollCamera!.Rect);
        foreach (var item in Items)
        {
            Assert.True(ScreenPointOf(item).ApproximatelyEquals(ScrollScreenPoint(item.Transform.Position), 0.05f), item.Name);
        }

        DragUp(ScreenPointOf(Items[1]), 2 * PixelsPerUnit, 4);
        Assert.Equal(2f, Controller.Offset, 3);
        Assert.Equal(["Item1.down"], Presses());

        // A new screen lays the view out again; the offset stays.
        Screen.SetResolution(1440, 1080);
        Screen.SetSafeArea(null);
        Host.StepFrame();

        AssertNear(new Rect(396f / 1440f, 108f / 1080f, 648f / 1440f, 864f / 1080f), Controller.ScrollCamera!.Rect);
        Assert.Equal(new Vector3(6, 8, 1), Controller.Box!.Size);
        Assert.Equal(2f, Controller.Offset, 3);
        Assert.Empty(Problems());
    }
}
