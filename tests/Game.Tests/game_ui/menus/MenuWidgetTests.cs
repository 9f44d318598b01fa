/*
 * Checks three small widgets on objects built in code: word wrapping in TextMeshExtender,
 * MultiCurrencyBox's choice of box, and the starting amount of CurrencyPlate. Each test boots the
 * main menu scene first so that the game is running. Where start-up behaviour matters, the object
 * is kept inactive until its fields are set, because activating it creates the component.
 */
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Gui;
using Quarvel.Shop;
using Quarvel.Shop.Gui;

namespace Game.Tests.GameUi.Menus;

public sealed class MenuWidgetTests : ShippedMenusTestBase
{
    /// <summary>
    /// At half a unit per character a width of 4 holds 8 characters: "aaa bbb " fills it exactly,
    /// so "ccc" moves to the next line and the space stays before the break. Ten letters are 5
    /// units wide, more than the limit of 2, yet the word is not split.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 4f, "aaa bbb \nccc")]
    [InlineData("aaa bbb", 4f, "aaa bbb")]
    [InlineData("aaaaaaaaaa b", 2f, "aaaaaaaaaa \nb")]
    [InlineData("aaa bbb ccc\nddd", 4f, "aaa bbb \nccc\nddd")]
    [InlineData("", 4f, "")]
    public void TheExtenderWrapsWordsToTheWidthKeepingAWideWordWhole(string text, float maxWidth, string expected)
    {
        BootTo("MainMenu");

        // Font size 10 at character size 1: each character renders half a unit wide.
        var obj = new SceneObject("Text");
        obj.AddComponent<TextMesh>();
        var extender = obj.AddComponent<TextMeshExtender>();
        extender.WrapLines = true;
        extender.MaxWidth = maxWidth;

        extender.Text = text;

        Assert.Equal(expected, extender.Text);
    }

    [Fact]
    public void AMultiCurrencyBoxKeepsTheFirstBoxOfACurrencyAndIgnoresAmountsForAMissingOne()
    {
        BootTo("MainMenu");
        var obj = new SceneObject("Prices");
        obj.SetActive(false);
        var first = AddBox(obj, CurrencyType.Dollars);
        var second = AddBox(obj, CurrencyType.Dollars);
        var multi = obj.AddComponent<MultiCurrencyBox>();
        multi.CurrencyBoxes = [first, second];
        obj.SetActive(true);
        var changed = new List<CurrencyBox>();
        multi.OnCurrencyBoxAmountChanged += changed.Add;

        multi.SetAmount(1234567, CurrencyType.Dollars);
        // No box shows this currency, so the amount is dropped: no exception, no event, and the
        // list of changes holds only the first box.
        multi.SetAmount(99, CurrencyType.VC);

        Assert.Same(first, multi.GetCurrencyBox(CurrencyType.Dollars));
        Assert.Null(multi.GetCurrencyBox(CurrencyType.VC));
        Assert.Equal("1,234,567", first.CurrencyAmountText!.Text);
        Assert.Equal("0", second.CurrencyAmountText!.Text);
        Assert.Equal([first], changed);
        Assert.Contains("MultiCurrencyBox \"Prices\" contains several currency boxes for currency type \"Dollars\"!", Warnings());
    }

    [Fact]
    public void ACurrencyPlateAmountSetBeforeCreationSurvivesIt()
    {
        BootTo("MainMenu");
        var parent = new SceneObject("Menu");
        var obj = new SceneObject("Plate", parent.Transform);
        obj.SetActive(false);
        var plate = obj.AddComponent<CurrencyPlate>();
        plate.TextAmount = new SceneObject("Amount", obj.Transform).AddComponent<TextMesh>();
        // The two amounts differ so that the winner is visible: 12500, set before activation, must
        // not be overwritten by the initial 7, and ResetAmount returns to 12500 as well.
        plate.InitialAmount = 7;
        plate.Amount = 12500;

        obj.SetActive(true);

        Assert.Equal("12500", plate.TextAmount.Text);
        plate.ResetAmount();
        Assert.Equal(12500, plate.Amount);
    }

    private static CurrencyBox AddBox(SceneObject parent, CurrencyType currency)
    {
        var obj = new SceneObject("Box", parent.Transform);
        var box = obj.AddComponent<CurrencyBox>();
        box.CurrencyAmountText = new SceneObject("Amount", obj.Transform).AddComponent<Platform.UI.Label>();
        // A known starting text lets the test show that the duplicate box was left untouched.
        box.CurrencyAmountText.Text = "0";
        box.CurrencyType = currency;
        return box;
    }

}
