/*
 * Boots a shop from three plate templates and checks which plate it hands out for a currency. The
 * templates and the shop manager that lists them are written before Boot, because the plates are
 * registered while the game starts.
 */
using Quarvel.Shop;

namespace Game.Tests.Progression;

public sealed class CurrencyPlateTests : ProgressionTestBase
{
    [Fact]
    public void PlatesAreRegisteredByCurrencyAndALaterPlateOfTheSameCurrencyWinsWithAWarning()
    {
        foreach (var (name, currency) in new[] { ("CashPlate", "Dollars"), ("GemPlate", "VC"), ("GemPlateNew", "VC") })
        {
            WriteContent(
                $"Assets/Shop/Plates/{name}.json",
                $$"""{ "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.Shop.Gui.CurrencyPlate", "CurrencyType": "{{currency}}" }] }] }""");
        }

        // GemPlate and GemPlateNew are both VC, so their order in CurrencyPlates decides: the
        // later GemPlateNew replaces GemPlate.
        WriteContent(
            "Assets/Managers/ShopManager.json",
            """
            { "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.Shop.ShopManager",
              "ProductDatabase": { "$asset": "Assets/Shop/ShopProductDatabase" },
              "CurrencyPlates": [{ "$asset": "Assets/Shop/Plates/CashPlate" }, { "$asset": "Assets/Shop/Plates/GemPlate" }, { "$asset": "Assets/Shop/Plates/GemPlateNew" }] }] }] }
            """);
        Boot();

        Assert.Equal("CashPlate", Shop.GetCurrencyPlate(CurrencyType.Dollars)!.Name);
        Assert.Equal("GemPlateNew", Shop.GetCurrencyPlate(CurrencyType.VC)!.Name);
        // A currency without a plate gives null, and the lookup adds no warning to the one checked
        // below.
        Assert.Null(Shop.GetCurrencyPlate((CurrencyType)3));
        Assert.Equal(["[ShopManager] CurrencyPlate \"GemPlateNew\" has the same CurrencyType (\"VC\") as a previously registered CurrencyPlate."], Warnings());
    }
}
