using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Gui;
using Quarvel.Shop;
using Quarvel.Shop.Gui;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using Slider = Quarvel.Gui.Components.Slider;

namespace Game.Tests.GameUi.Menus;

public sealed class MenuWidgetTests : ShippedMenusTestBase
{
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

    [Theory]
    [InlineData(0.52f, 6f, 5f / 9f, "6.00")]
    [InlineData(3.5f / 9f, 4f, 3f / 9f, "4.00")]
    [InlineData(4.5f / 9f, 6f, 5f / 9f, "6.00")]
    [InlineData(-1f, 1f, 0f, "1.00")]
    public void TheSliderSnapsToWholeValuesWithHalvesToTheEvenOne(float position, float value, float stored, string text)
    {
        BootTo("MainMenu");
        var slider = AddSlider();
        var heard = new List<float>();
        slider.OnValueChanged += heard.Add;

        slider.SetNormalizedValue(position);

        Assert.Equal(value, slider.Value, 4);
        Assert.Equal(stored, slider.NormalizedValue, 4);
        Assert.Equal(text, slider.ValueText!.Text);
        Assert.Equal([value], heard);
    }

    [Fact]
    public void TheSliderFollowsAPressAlongItsWidthAndClampsValuesBeyondItsEnds()
    {
        BootTo("MainMenu");
        var slider = AddSlider();
        var camera = Manager<GuiManager>.Instance!.GuiCamera!;
        var left = camera.WorldToScreenPoint(slider.GetBottomLeft());
        var right = camera.WorldToScreenPoint(slider.GetBottomRight());

        slider.UpdatePressedDown(new Vector3(left.X + (0.52f * (right.X - left.X)), left.Y, 0f));
        Assert.Equal(6f, slider.Value, 4);
        Assert.Equal(slider.Bounds.Min.X + (slider.Bounds.Size.X * 5f / 9f), slider.Pointer!.Transform.Position.X, 3);

        slider.SetValue(20f);
        Assert.Equal((10f, 1f), (slider.Value, slider.NormalizedValue));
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
        box.CurrencyAmountText.Text = "0";
        box.CurrencyType = currency;
        return box;
    }

    private static Slider AddSlider()
    {
        var obj = new SceneObject("Slider");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(1000f, 1000f, 1005f);
        var slider = obj.AddComponent<Slider>();
        slider.CustomSize = true;
        slider.Size = new Vector3(4f, 1f, 0f);
        slider.Pointer = new SceneObject("Knob", obj.Transform).AddComponent<SpriteRenderer>();
        slider.ValueText = new SceneObject("Value", obj.Transform).AddComponent<TextMesh>();
        obj.SetActive(true);
        return slider;
    }
}
