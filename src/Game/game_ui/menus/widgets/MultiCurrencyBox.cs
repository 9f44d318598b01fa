using Platform.Scenes;
using UlvaneEngine;

namespace Quarvel.Shop.Gui;

/// <summary>One <see cref="CurrencyBox"/> per currency for a priced item, re-raising their clicks and amount changes. Main thread only.</summary>
public class MultiCurrencyBox : Behaviour
{
    [Authored]
    private CurrencyBox?[] currencyBoxes = [];

    private readonly Dictionary<CurrencyType, CurrencyBox> currencyBoxesByType = new();
    private IProduct? product;

    /// <summary>Raised with a box of the group when it is clicked.</summary>
    public event Action<CurrencyBox>? OnCurrencyBoxClicked;

    /// <summary>Raised with a box of the group after its amount changed.</summary>
    public event Action<CurrencyBox>? OnCurrencyBoxAmountChanged;

    /// <summary>The authored boxes, in order.</summary>
    [NotAuthored]
    public CurrencyBox?[] CurrencyBoxes
    {
        get => currencyBoxes;
        set => currencyBoxes = value ?? [];
    }

    /// <summary>The product last set.</summary>
    public IProduct? Product => product;

    /// <summary>The box of that currency, or null.</summary>
    public CurrencyBox? GetCurrencyBox(CurrencyType currencyType)
        => currencyBoxesByType.TryGetValue(currencyType, out var box) && box.IsAlive() ? box : null;

    /// <summary>Stores the product; every box shows its price in the box's own currency, currencies in order.</summary>
    public virtual void SetProduct(IProduct? newProduct)
    {
        product = newProduct;
        foreach (var type in Enum.GetValues<CurrencyType>())
        {
            var box = GetCurrencyBox(type);
            if (box is not null)
            {
                SetProduct(newProduct, box);
            }
        }
    }

    /// <summary>The box shows the product's price in its own currency.</summary>
    public virtual void SetProduct(IProduct? newProduct, CurrencyBox currencyBox)
    {
        ArgumentNullException.ThrowIfNull(currencyBox);
        currencyBox.SetProduct(newProduct, currencyBox.CurrencyType);
    }

    /// <summary>The record's amount in the box of its currency; nothing without one.</summary>
    public void SetAmount(CurrencyAmount currencyAmount) => SetAmount(currencyAmount.Amount, currencyAmount.CurrencyType);

    /// <summary>The amount in the box of that currency; nothing without one.</summary>
    public void SetAmount(int amount, CurrencyType currencyType) => GetCurrencyBox(currencyType)?.SetAmount(amount, currencyType);

    /// <summary><see cref="SetAmount(CurrencyAmount)"/> for each record, in order.</summary>
    public void SetAmounts(IEnumerable<CurrencyAmount>? currencyAmounts)
    {
        foreach (var amount in currencyAmounts ?? [])
        {
            SetAmount(amount);
        }
    }

    /// <summary>The boxes by their currency, in array order; a second box of a currency is skipped with a warning.</summary>
    protected override void OnCreated()
    {
        currencyBoxesByType.Clear();
        foreach (var box in currencyBoxes)
        {
            if (!box.IsAlive())
            {
                continue;
            }

            if (currencyBoxesByType.ContainsKey(box.CurrencyType))
            {
                UeDebug.LogWarningFormat("MultiCurrencyBox \"{0}\" contains several currency boxes for currency type \"{1}\"!", Name, box.CurrencyType);
                continue;
            }

            currencyBoxesByType[box.CurrencyType] = box;
            box.OnClicked += OnCurrencyBoxClickedInternal;
            box.OnAmountChanged += OnCurrencyBoxAmountChangedInternal;
        }
    }

    /// <summary>Re-raises a box's amount change.</summary>
    protected virtual void OnCurrencyBoxAmountChangedInternal(CurrencyBox currencyBox) => OnCurrencyBoxAmountChanged?.Invoke(currencyBox);

    /// <summary>Re-raises a box's click.</summary>
    protected virtual void OnCurrencyBoxClickedInternal(CurrencyBox currencyBox) => OnCurrencyBoxClicked?.Invoke(currencyBox);
}
