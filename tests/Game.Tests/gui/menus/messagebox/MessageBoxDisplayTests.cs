/*
 * Checks what the box displays by showing it through the different Show overloads and comparing
 * its properties with the labels, images and rectangles behind them. Each test boots the scene
 * itself instead of leaving it to a constructor, because one of them has to rewrite the template's
 * JSON before it is loaded. Tests that depend on the fade step frames first, since the box comes
 * in and goes out over several frames.
 */
using Platform.Scenes;
using Platform.Mathematics;
using Platform.Timing;
using Platform.UI;
using UlvaneEngine.Gui.Menus;
using static UlvaneEngine.Gui.Menus.MessageBox;

namespace Game.Tests.Gui.Menus.MessageBoxes;

/// <summary>What the box shows: its title bar and title, its text (from a dialog message too), its background and its sizes.</summary>
public sealed class MessageBoxDisplayTests : MessageBoxTestBase
{
    [Fact]
    public void AFreshBoxSaysMessageWithOneOkButtonAndBlocksInput()
    {
        BootWithBox();

        var box = Show()!;

        Assert.Equal(("Message", "Message"), (box.Title, box.TitleText!.Text));
        Assert.Equal(["OK"], Captions(box));
        Assert.True(box.ShowTitle && box.BlocksMenuInput);
        Assert.False(box.HidePreviousMenu);
        // Once the button can be tapped the fade is far enough along for the visibility check on
        // the title.
        Driver.StepUntilTappable(box.Buttons[0], 40);
        Assert.True(Driver.IsVisible(box.TitleText));
        Assert.Empty(Problems());
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("Warning", true)]
    public void AnEmptyTitleHidesTheTitleBarAndAnyOtherIsShownInIt(string? title, bool shown)
    {
        BootWithBox();

        var box = Show(title, "The garage is full.", MessageBoxOptions.Ok)!;
        StepUntilShown(box);

        Assert.Equal(shown, box.ShowTitle);
        Assert.Equal(shown, box.TitleBar!.SceneObject.ActiveSelf);
        // A null or empty title passed to Show hides the bar but leaves the label's "Message"
        // untouched, unlike SetTitle with an empty string, which clears the label.
        Assert.Equal(shown ? title : "Message", box.TitleText!.Text);
        Assert.Equal("The garage is full.", box.Text);
        Assert.Equal("The garage is full.", box.MessageText!.Text);
        Assert.True(Driver.IsVisible(box.MessageText));
    }

    [Fact]
    public void ADialogMessageGivesItsHeaderAsTitleAndItsFormattedBodyAsText()
    {
        BootWithBox();
        var message = new DialogMessage("Reward", "You won {0:N0} dollars and {1} diamonds.");

        // The header becomes the title and the N0 format groups the thousands: 12500 gives
        // "12,500", where de-DE would give "12.500".
        var box = Show(message.FormatBody(12500, 3), MessageBoxOptions.Ok)!;

        // Numbers in the invariant culture, though the test runs under de-DE.
        Assert.Equal(("Reward", "You won 12,500 dollars and 3 diamonds."), (box.TitleText!.Text, box.Text));
        Assert.True(box.ShowTitle);
    }

    [Fact]
    public void TheTitleBackgroundIsShownExactlyWhileTheTitleIsNotEmpty()
    {
        BootWithBox();
        var box = Show()!;

        // SetTitle and the Title setter both update the label and switch its background, so the
        // two are used in turn to hide it and bring it back.
        box.SetTitle(string.Empty);
        Assert.False(box.TitleTextBackground!.SceneObject.ActiveSelf);
        Assert.Equal(string.Empty, box.TitleText!.Text);

        box.Title = "Shop";
        Assert.True(box.TitleTextBackground.SceneObject.ActiveSelf);
        Assert.Equal("Shop", box.TitleText.Text);
    }

    [Fact]
    public void TheBackgroundDarkensAsTheBoxFadesInAndClearsAsItLeavesAlsoWhilePaused()
    {
        BootWithBox();
        // With the time scale at zero only unscaled time moves on, so a fade driven by scaled time
        // would never change the alpha or let the box go.
        Time.TimeScale = 0f;
        var box = Show("Paused", MessageBoxOptions.Ok)!;
        var background = box.BackgroundFadeImage!;

        var coming = new List<float>();
        // The fade in takes 15 frames and a finishing one, so 20 frames end on the settled alpha.
        for (var i = 0; i < 20; i++)
        {
            Host.StepFrame();
            coming.Add(background.Color.A);
        }

        box.Close();
        var going = new List<float>();
        // The limit of 40 ends the loop if the box never goes, leaving the last assertion to fail
        // instead of the test hanging. The final sample is taken after the step in which the box
        // is destroyed.
        while (box.IsAlive() && going.Count < 40)
        {
            Host.StepFrame();
            going.Add(background.Color.A);
        }

        Assert.Equal(coming.Order(), coming);
        // At least one value strictly between the ends shows a gradual fade; a jump from 0 to 0.25
        // would pass the order check alone.
        Assert.Contains(coming, a => a > 0.01f && a < 0.24f);
        Assert.Equal((0f, 0f, 0f), (background.Color.R, background.Color.G, background.Color.B));
        Assert.True(Math.Abs(coming[^1] - 0.25f) < 0.001f, $"alpha {coming[^1]}");
        Assert.Equal(going.OrderDescending(), going);
        Assert.True(going[^1] < 0.001f, $"alpha {going[^1]} when the box went");
        Assert.False(box.IsAlive());
    }

    [Fact]
    public void TheSizesComeFromTheBoxsRectanglesAndItsContentsLayoutElement()
    {
        BootWithBox();
        var box = Show()!;

        Assert.Equal(new Vector2(1000f, 600f), box.Size);
        Assert.Equal(new Vector2(600f, 200f), box.MinSize);
        Assert.Equal(new Vector2(1600f, 900f), box.MaxSize);

        // The size is a value, so a changed copy has to be assigned back: only Y changes, from 900
        // to 800. The setters write through to the maximum rectangle and to the content root's
        // layout element.
        box.MaxSize = box.MaxSize with { Y = 800f };
        box.MinSize = new Vector2(700f, 250f);

        Assert.Equal(new Vector2(1600f, 800f), box.MaxSizeRectangle!.SizeDelta);
        var element = box.ContentRoot!.SceneObject.GetComponent<LayoutElement>()!;
        Assert.Equal((700f, 250f), (element.MinWidth, element.MinHeight));
    }

    [Fact]
    public void AContentRootWithoutALayoutElementGetsOne()
    {
        var document = File.ReadAllText(Path.Combine(Platform.Content.ContentLoader.DefaultRoot, BoxPath + ".json"));
        var changed = document.Replace("""{ "type": "Platform.UI.LayoutElement", "MinWidth": 600, "MinHeight": 200 }""", """{ "type": "Platform.UI.CanvasGroup" }""", StringComparison.Ordinal);
        // The replacement matches the template's text exactly. If that text were laid out
        // differently nothing would be replaced, and without this check the test would run on a
        // box that still has its layout element.
        Assert.NotEqual(document, changed);
        // Must come before the boot, which loads the template.
        WriteContent(BoxPath + ".json", changed);
        BootWithBox();

        var box = Show()!;
        box.MinSize = new Vector2(300f, 100f);

        var element = Assert.Single(box.ContentRoot!.SceneObject.GetComponents<LayoutElement>());
        Assert.Equal((300f, 100f), (element.MinWidth, element.MinHeight));
        Assert.Empty(Problems());
    }
}
