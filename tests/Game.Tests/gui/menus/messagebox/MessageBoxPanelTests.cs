/*
 * Shows content panels built by PanelTemplate and checks how the box takes them in. Show and
 * SetContent clone the template under the box's content root, removing what was there, including
 * the plain text label. The clone's creation step runs before it knows its box; the box then
 * applies the panel's title settings and the panel is told of its box. RecordingPanel logs these
 * steps, and its Confirm button answers through the box.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Gui.Menus;
using static UlvaneEngine.Gui.Menus.MessageBox;

namespace Game.Tests.Gui.Menus.MessageBoxes;

/// <summary>Content panels in place of the text: where they go, the title they give the box, and their own buttons.</summary>
public sealed class MessageBoxPanelTests : MessageBoxTestBase
{
    public MessageBoxPanelTests() => BootWithBox();

    [Theory]
    [InlineData(true, true, "Level up!")]
    [InlineData(false, false, "Message")]
    public void APanelTakesThePlaceOfTheTextAndDecidesTheTitle(bool showTitle, bool titleBarShown, string title)
    {
        var template = PanelTemplate(p =>
        {
            // Both rows set the same title, so the row with ShowTitle off proves that it is
            // ignored and the box keeps "Message".
            p.ShowTitle = showTitle;
            p.Title = "Level up!";
        });

        var panel = Show(template)!;
        var box = Menus.GetMenu<MessageBox>()!;

        Assert.NotSame(template, panel);
        Assert.Same(box, panel.MessageBox);
        // The order matters to panel code: there is no box yet in the creation step, and by the
        // time OnMessageBoxSet runs the box already has its final title.
        Assert.Equal(["panel.Created (rect: True, box: False)", $"panel.MessageBoxSet (title bar: {titleBarShown}, title: {title})"], Log.Where("panel."));
        Assert.Equal((titleBarShown, title, title), (box.ShowTitle, box.Title, box.TitleText!.Text));

        // The text went with the content root's other children; the panel fills the content root.
        Host.StepFrame();
        Assert.Equal(1, box.ContentRoot!.ChildCount);
        Assert.Same(box.ContentRoot, panel.Transform.Parent);
        Assert.False(box.MessageText.IsAlive());
        var rect = panel.RectTransform!;
        // Anchors from zero to one with no size delta stretch the panel over its parent, replacing
        // the template's 200 x 100.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta));
        Assert.Equal(box.ContentRoot.Rect.Size, rect.Rect.Size);

        // A new box keeps the single button of its creation step under the panel.
        Assert.Equal(["OK"], Captions(box));
        Driver.StepUntilTappable(panel.ConfirmButton!, 40);
        Assert.Empty(Problems());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APanelsButtonGoesThroughTheBoxSoItClosesTheBoxFirstWhenTheBoxSaysSo(bool closeAfterSelection)
    {
        var panel = Show(PanelTemplate())!;
        var box = panel.MessageBox!;
        box.CloseAfterSelection = closeAfterSelection;

        Driver.StepUntilTappable(panel.ConfirmButton!, 40);
        Driver.Tap(panel.ConfirmButton!);

        Assert.Equal([$"panel.Confirmed (closed first: {closeAfterSelection})"], Log.Where("panel.Confirmed"));
        // The box leaves the stack with the tap only when it closes after a selection; otherwise
        // it stays for the panel to close.
        Assert.Equal(!closeAfterSelection, box.IsStacked);

        // The panel can close its box itself.
        panel.Close();
        // In the row where the tap already closed the box, the panel's Close is a second close and
        // must change nothing.
        StepUntilGone(box);
        Assert.Empty(Menus.MenuStack);
        Assert.False(panel.IsAlive());
    }

    [Fact]
    public void NewContentReplacesTheOldPanel()
    {
        var first = Show(PanelTemplate(p => p.Title = "First"))!;
        var box = first.MessageBox!;

        var second = box.SetContent(PanelTemplate(p => p.Title = "Second"))!;
        // Counted before a frame is stepped: the old panel has to leave the content root at once,
        // even though its destruction is checked only after the frame.
        Assert.Equal(1, box.ContentRoot!.ChildCount);
        Host.StepFrame();

        Assert.False(first.IsAlive());
        Assert.Same(second, box.ContentRoot.GetChild(0).SceneObject.GetComponent<RecordingPanel>());

        box.ClearContent();
        Assert.Equal(0, box.ContentRoot.ChildCount);

        // The plain text was one of the content root's children: a box that showed a panel has none left to fill.
        Assert.Same(box, Show("Back to words.", MessageBoxOptions.Ok));
        Assert.Equal(string.Empty, box.Text);
        Assert.Empty(Problems());
    }

    [Fact]
    public void WithoutAPanelTemplateTheBoxWarnsAndKeepsItsText()
    {
        var box = Show("Still here.", MessageBoxOptions.Ok)!;
        // A clone that is then destroyed gives a reference that is not null but no longer alive,
        // which the box has to treat like a missing template.
        var destroyed = EngineObject.Instantiate(PanelTemplate(), Gui.UiRoot!.Root!);
        EngineObject.Destroy(destroyed.SceneObject);
        Host.StepFrame();

        // The type argument is spelled out because it cannot be inferred from null.
        Assert.Null(Show<RecordingPanel>(null));
        Assert.Null(box.SetContent(destroyed));

        Assert.Equal("Still here.", box.Text);
        Assert.Equal(
            Enumerable.Repeat("Message box \"MessageBox(Clone)\" was given no content panel template to show.", 2),
            Host.Log.AtLeast(LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void APanelOutsideABoxJustRunsItsActions()
    {
        var template = PanelTemplate();
        var panel = EngineObject.Instantiate(template, Gui.UiRoot!.MenuRoot!);
        var ran = 0;

        // With no box to close or ask, the action simply runs once and Close does nothing.
        panel.FireButtonEvent(() => ran++);
        panel.Close();
        panel.MessageBox = null;

        Assert.Equal(1, ran);
        Assert.Null(panel.MessageBox);
        // Assigning null must not call OnMessageBoxSet, whose override here reads the box's title
        // and would throw without one.
        Assert.Empty(Log.Where("panel.MessageBoxSet"));
        Assert.Empty(Problems());
    }
}
