using Platform.Content;
using Platform.Mathematics;
using Platform.Rendering;

namespace Quarvel.Shop;

/// <summary>How a currency is shown: its names, the colour of its text and its pictures (data asset).</summary>
public class Currency : DataAsset
{
    /// <summary>The currency this describes.</summary>
    public CurrencyType CurrencyType;

    /// <summary>The singular name ("dollar"); the asset's own name is <see cref="Platform.Scenes.EngineObject.Name"/>.</summary>
    public new string Name = string.Empty;

    /// <summary>The plural name ("dollars"), as the insufficient-currency box shows it.</summary>
    public string NamePlural = string.Empty;

    /// <summary>The colour the currency's name is written in.</summary>
    public Color TextColor = Color.White;

    /// <summary>The plate behind an amount of this currency.</summary>
    public Sprite? PlateSprite;

    public Sprite? SmallIcon;

    public Sprite? MediumIcon;

    public Sprite? LargeIcon;
}
