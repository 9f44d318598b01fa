using System.Globalization;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Core;

namespace Quarvel.Shop.Gui;

/// <summary>
/// A world-space plate with a currency amount. A plate placed inside a menu (a placeholder: it has a parent)
/// takes the look of the plate the shop registered for its currency at creation; a registered plate itself
/// is a root template. An amount set before creation survives it. Main thread only.
/// </summary>
public class CurrencyPlate : Behaviour
{
    /// <summary>The currency of the amount.</summary>
    public CurrencyType CurrencyType;

    /// <summary>The plate's visuals.</summary>
    public Transform? Content;

    /// <summary>The amount's text.</summary>
    public TextMesh? TextAmount;

    [Authored]
    private bool overrideInitialAmount;

    /// <summary>The amount shown until one is set.</summary>
    public int InitialAmount;

    private int amount;

    /// <summary>The amount shown; setting it runs <see cref="SetAmount"/>.</summary>
    [NotAuthored]
    public int Amount
    {
        get => amount;
        set => SetAmount(value);
    }

    /// <summary>Whether the plate lies inside something (a menu): then it takes the shop's look of its currency.</summary>
    public bool IsPlaceholder => Transform.Parent is not null;

    /// <summary>Stores the amount and writes it as a plain whole number (no separators).</summary>
    public void SetAmount(int newAmount)
    {
        amount = newAmount;
        overrideInitialAmount = true;
        if (TextAmount.IsAlive())
        {
            TextAmount.Text = newAmount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The amount set before, else <see cref="InitialAmount"/>, written again.</summary>
    public void ResetAmount() => SetAmount(overrideInitialAmount ? amount : InitialAmount);

    /// <summary>
    /// Takes the look of the shop's plate of <see cref="CurrencyType"/>: a copy of it at this plate's position and
    /// rotation gives up its content (placed under this plate with the template content's local position and
    /// scale) and its amount text; this plate's old content and the rest of the copy go. Without a registered
    /// plate, this one keeps its own content.
    /// </summary>
    public void LoadFromShop()
    {
        var template = Manager<ShopManager>.Instance?.GetCurrencyPlate(CurrencyType);
        if (template is null || ReferenceEquals(template, this))
        {
            return;
        }

        var templateContent = template.Content.OrNull();
        var copy = Instantiate(template, Transform.Position, Transform.Rotation);
        var newContent = copy.Content.OrNull();
        if (newContent is null)
        {
            Destroy(copy.SceneObject);
            return;
        }

        var oldContent = Content.OrNull();
        newContent.SetParent(Transform, worldPositionStays: false);
        if (templateContent is not null)
        {
            newContent.LocalPosition = templateContent.LocalPosition;
            newContent.LocalScale = templateContent.LocalScale;
        }

        Content = newContent;
        TextAmount = copy.TextAmount.OrNull();
        if (oldContent is not null && !ReferenceEquals(oldContent, newContent))
        {
            Destroy(oldContent.SceneObject);
        }

        Destroy(copy.SceneObject);
    }

    /// <summary>A placeholder takes the shop's look first; then the amount is written.</summary>
    protected override void OnCreated()
    {
        if (IsPlaceholder)
        {
            LoadFromShop();
        }

        ResetAmount();
    }
}
