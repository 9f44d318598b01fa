/*
 * Drives the Checkbox widget through its authored state, taps, setters and events. AddAgreeBox
 * writes two sprites and a template, boots the host, instantiates the box and subscribes the
 * changes list; a test then compares IsChecked, the sprite on show and the reports in that list.
 * Because the helper boots after writing its content, the tests that use it must not boot first.
 * The last test builds a box without a button by hand and boots for itself.
 */
using Brevane.UI.Components;
using Platform.Scenes;
using Platform.UI;

namespace Game.Tests.Gui.Widgets;

public sealed class CheckboxTests : WidgetsTestBase
{
    // The privacy menu's kind of agree box: the button's own image shows the state.
    private const string AgreeBoxDocument = """
        {
          "kind": "template",
          "objects": [{
            "$id": "box", "layer": "UI",
            "components": [
              { "type": "Platform.UI.RectTransform", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "SizeDelta": [80, 80], "AnchoredPosition": [300, 300] },
              { "type": "Platform.UI.Image" },
              { "type": "Platform.UI.Button" },
              {
                "type": "Brevane.UI.Components.Checkbox",
                "CheckImage": { "$ref": "box" },
                "CheckedSprite": { "$asset": "Assets/Widgets/Ticked" },
                "UncheckedSprite": { "$asset": "Assets/Widgets/Empty" }
                CHECKED
              }
            ]
          }]
        }
        """;

    private const string SpriteDocument = """{ "kind": "asset", "type": "Platform.Rendering.Sprite", "rect": [0, 0, 64, 64] }""";

    /// <summary>
    /// xUnit creates a new instance of the class for each test and each data row, so the list
    /// starts empty.
    /// </summary>
    private readonly List<bool> changes = [];

    private Checkbox AddAgreeBox(bool? authoredChecked = null)
    {
        WriteContent("Assets/Widgets/Ticked.json", SpriteDocument);
        WriteContent("Assets/Widgets/Empty.json", SpriteDocument);
        // The comma is part of the inserted text, so the JSON stays valid with the property and
        // also when null leaves nothing in its place. The ordinal replace below is case-sensitive
        // and does not touch "CheckedSprite".
        var state = authoredChecked is { } value ? $""", "isChecked": {(value ? "true" : "false")}""" : string.Empty;
        WriteContent("Assets/Widgets/AgreeBox.json", AgreeBoxDocument.Replace("CHECKED", state, StringComparison.Ordinal));
        Boot();
        var box = InstantiateUi("Assets/Widgets/AgreeBox").GetComponent<Checkbox>()!;
        // Subscribed after instantiation, so the list holds only what is raised from here on.
        box.OnValueChanged += changes.Add;
        return box;
    }

    private static string Shown(Checkbox box) => box.CheckImage!.Sprite!.Name;

    [Theory]
    [InlineData(null, false, "Empty")]
    [InlineData(false, false, "Empty")]
    [InlineData(true, true, "Ticked")]
    public void ABoxShowsItsAuthoredStateFromCreation(bool? authored, bool expected, string sprite)
    {
        var box = AddAgreeBox(authored);

        Assert.Equal(expected, box.IsChecked);
        Assert.Equal(sprite, Shown(box));
        Assert.Same(box.GetComponent<Button>(), box.Button);
        Assert.Empty(changes);
    }

    [Fact]
    public void TapsToggleTheBoxAndReportEachNewState()
    {
        var box = AddAgreeBox();

        Driver.Tap(box);
        Assert.Equal((true, "Ticked"), (box.IsChecked, Shown(box)));
        Driver.Tap(box);

        Assert.Equal((false, "Empty"), (box.IsChecked, Shown(box)));
        Assert.Equal([true, false], changes);
        Assert.Empty(Problems());
    }

    /// <summary>
    /// The box starts unchecked, so the first two calls and the last one change nothing, yet four
    /// reports are expected: the setters do not filter out equal values.
    /// </summary>
    [Fact]
    public void SettingTheStateItAlreadyHasReportsItAgain()
    {
        var box = AddAgreeBox();

        box.IsChecked = false;
        box.SetIsChecked(false);
        box.IsChecked = true;
        box.IsChecked = true;

        Assert.Equal([false, false, true, true], changes);
        Assert.Equal("Ticked", Shown(box));
    }

    [Fact]
    public void ATapOnANonInteractableBoxChangesNothingButCodeStillSetsIt()
    {
        var box = AddAgreeBox();
        box.IsInteractable = false;

        Driver.Tap(box);
        Assert.Equal((false, "Empty"), (box.IsChecked, Shown(box)));
        Assert.Empty(changes);

        box.IsChecked = true;
        Assert.Equal([true], changes);
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheOthersStillHearTheChange()
    {
        var box = AddAgreeBox();
        // Delegates to the same method and target are equal, so this removes the helper's
        // subscription. Adding it again behind the throwing handler matters: an ordinary multicast
        // call would stop at the exception and never reach it.
        box.OnValueChanged -= changes.Add;
        box.OnValueChanged += _ => throw new InvalidOperationException("listener fault");
        box.OnValueChanged += changes.Add;

        Driver.Tap(box);

        Assert.Equal([true], changes);
        Assert.Contains(Problems(), p => p.Contains("listener fault", StringComparison.Ordinal));
    }

    [Fact]
    public void ABoxWithoutAButtonSaysSoAndStillShowsItsState()
    {
        Boot();
        var obj = new SceneObject("Box", Gui.UiRoot!.MenuRoot!);
        // Inactive while it is put together, so the image and sprite are set before activation
        // makes the box show its state.
        obj.SetActive(false);
        var image = obj.AddComponent<Image>();
        var box = obj.AddComponent<Checkbox>();
        box.CheckImage = image;
        box.UncheckedSprite = Platform.Rendering.Sprite.Create(null, name: "Empty");

        obj.SetActive(true);

        Assert.Null(box.Button);
        Assert.Equal("Empty", Shown(box));
        Assert.Equal(["Checkbox \"Box\" has no button on its object, so it cannot be clicked."], Host.Log.AtLeast(Platform.Hosting.LogLevel.Warning).Select(e => e.Message));
    }
}
