using System.Globalization;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Components;

namespace Quarvel.Shop.Gui;

/// <summary>
/// An amount shown with the icon and plate picture of its currency, as the shop describes it; optionally
/// clickable. Message-box contents and price tags show prices and rewards with it. Main thread only.
/// </summary>
public class CurrencyBox : Behaviour
{
    /// <summary>The amount's text.</summary>
    public Label? CurrencyAmountText;

    /// <summary>Shows the currency's medium icon (optional).</summary>
    public Image? CurrencyIconImage;

    /// <summary>Shows the currency's plate sprite (optional).</summary>
    public Image? PlateImage;

    /// <summary>Makes the box clickable (optional).</summary>
    public BvButton? Button;

    /// <summary>The composite format of the amount (argument 0), invariant culture: "{0:N0}" groups thousands with ",".</summary>
    public string AmountFormat = "{0:N0}";

    /// <summary>The amount shown.</summary>
    public int CurrencyAmount;

    /// <summary>The priced item whose price is shown, if any.</summary>
    [NotAuthored]
    public IProduct? Product { get; set; }

    [Authored]
    private CurrencyType currencyType = CurrencyType.Dollars;

    private Action? buttonClicked;

    /// <summary>Raised with the box when its button is clicked.</summary>
    public event Action<CurrencyBox>? OnClicked;

    /// <summary>Raised with the box after every amount update.</summary>
    public event Action<CurrencyBox>? OnAmountChanged;

    /// <summary>The currency shown; setting it runs <see cref="SetCurrencyType"/>.</summary>
    [NotAuthored]
    public CurrencyType CurrencyType
    {
        get => currencyType;
        set => SetCurrencyType(value);
    }

    /// <summary>Shows <paramref name="amount"/> in <paramref name="targetCurrencyType"/> and raises <see cref="OnAmountChanged"/>.</summary>
    public void SetAmount(int amount, CurrencyType targetCurrencyType)
    {
        CurrencyAmount = amount;
        SetCurrencyType(targetCurrencyType);
        UpdateUi();
        OnAmountUpdatedInternal();
    }

    /// <summary>Shows the record's amount in its currency.</summary>
    public void SetAmount(CurrencyAmount currencyAmount) => SetAmount(currencyAmount.Amount, currencyAmount.CurrencyType);

    /// <summary>Shows <paramref name="amount"/> in the current currency.</summary>
    public void SetAmount(int amount) => SetAmount(amount, currencyType);

    /// <summary>Shows the product's price in the current currency.</summary>
    public void SetProduct(IProduct? product) => SetProduct(product, currencyType);

    /// <summary>Shows the product's price in <paramref name="targetCurrencyType"/> (0 without a product).</summary>
    public virtual void SetProduct(IProduct? product, CurrencyType targetCurrencyType)
    {
        Product = product;
        CurrencyAmount = product?.GetPrice(targetCurrencyType) ?? 0;
        SetCurrencyType(targetCurrencyType);
        UpdateUi();
        OnAmountUpdatedInternal();
    }

    /// <summary>Stores the currency; when the shop describes it, the icon and plate images show its medium icon and plate sprite.</summary>
    public virtual void SetCurrencyType(CurrencyType newCurrencyType)
    {
        currencyType = newCurrencyType;
        var info = Manager<ShopManager>.Instance?.GetCurrencyInfo(newCurrencyType);
        if (info is null)
        {
            return;
        }

        if (CurrencyIconImage.IsAlive())
        {
            CurrencyIconImage.Sprite = info.MediumIcon;
        }

        if (PlateImage.IsAlive())
        {
            PlateImage.Sprite = info.PlateSprite;
        }
    }

    /// <summary>Writes the amount with <see cref="AmountFormat"/>; a bad format is reported and the plain number shown.</summary>
    public virtual void UpdateUi()
    {
        var text = CurrencyAmountText.OrNull();
        if (text is null)
        {
            return;
        }

        try
        {
            text.Text = string.Format(CultureInfo.InvariantCulture, AmountFormat ?? "{0}", CurrencyAmount);
        }
        catch (FormatException)
        {
            Platform.Hosting.Log.Warning($"Currency box \"{Name}\" has an amount format \"{AmountFormat}\" that is no composite format; the plain amount is shown.", this);
            text.Text = CurrencyAmount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The button's click calls <see cref="OnClickedInternal"/>.</summary>
    protected override void OnCreated()
    {
        var button = Button.OrNull();
        if (button is not null)
        {
            button.OnClick.AddListener(buttonClicked ??= OnClickedInternal);
        }
    }

    /// <summary>Raises <see cref="OnClicked"/> with the box.</summary>
    protected virtual void OnClickedInternal() => OnClicked?.Invoke(this);

    /// <summary>Raises <see cref="OnAmountChanged"/> with the box.</summary>
    protected virtual void OnAmountUpdatedInternal() => OnAmountChanged?.Invoke(this);
}
