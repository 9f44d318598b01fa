using System.Globalization;
using Platform.Hosting;
using Quarvel.Profile;
using Quarvel.Shop;
using TestKit;
using UlvaneEngine.Core;

namespace Game.Tests.Progression;

/// <summary>
/// A host over a small content folder written by the test: a quiet core, the profile manager and the
/// shop manager from templates (the profile's curve: levels 1 to 10, 100 × (L − 1) × L / 2 experience),
/// the two currencies, and whatever products the test adds before <see cref="Boot"/>. The device's local
/// clock is <see cref="Now"/>, 12:00 on 1 June 2026 until a test moves it. <see cref="Restart"/> starts a
/// fresh host on the same preference file, as the next run of the program would.
/// </summary>
public abstract class ProgressionTestBase : HostTestBase
{
    /// <summary>Experience of levels 1 to 10 in the default curve.</summary>
    protected static readonly int[] LevelXp = [0, 100, 300, 600, 1000, 1500, 2100, 2800, 3600, 4500];

    // Set before the base constructor asks for the options: field initialisers run first.
    private readonly string contentRoot = MiniCoreContent.CreateFolder();
    private readonly string preferencesPath = TempFiles.NewPath("prefs.json");
    private readonly List<string> productIds = [];
    private Host? restarted;

    protected ProgressionTestBase()
    {
        WriteProfileManager();
        WriteContent("Assets/Shop/Currencies/Dollars.json", """{ "kind": "asset", "type": "Quarvel.Shop.Currency", "CurrencyType": "Dollars", "Name": "dollar", "NamePlural": "dollars", "TextColor": "#7CD33C" }""");
        WriteContent("Assets/Shop/Currencies/Diamonds.json", """{ "kind": "asset", "type": "Quarvel.Shop.Currency", "CurrencyType": "VC", "Name": "diamond", "NamePlural": "diamonds", "TextColor": "#3CC8F0" }""");
        WriteShopManager();
    }

    /// <summary>The device's local date and time.</summary>
    protected DateTime Now { get; set; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>The running host: the test's own until <see cref="Restart"/> makes another.</summary>
    protected Host Current => restarted ?? Host;

    protected static PlayerProfile Profile => PlayerProfile.Instance ?? throw new InvalidOperationException("No player profile.");

    protected static PlayerProfileManager ProfileManager => Manager<PlayerProfileManager>.Instance ?? throw new InvalidOperationException("No profile manager.");

    protected static ShopManager Shop => Manager<ShopManager>.Instance ?? throw new InvalidOperationException("No shop manager.");

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = preferencesPath,
        ContentRoot = contentRoot,
        LocalClock = () => Now,
        Scenes = [new Platform.Scenes.CodeSceneSource("Menu", _ => { })],
    };

    /// <summary>The product with that ID; fails when the shop has none.</summary>
    protected static ShopProduct Product(string id) => Shop.GetProductByID(id) ?? throw new InvalidOperationException($"No product \"{id}\".");

    /// <summary>Writes <paramref name="text"/> at <paramref name="relativePath"/> (with its extension) in the content folder.</summary>
    protected void WriteContent(string relativePath, string text) => MiniCoreContent.Write(contentRoot, relativePath, text);

    /// <summary>Replaces the profile manager's template; <paramref name="curve"/> is the content form of the experience curve.</summary>
    protected void WriteProfileManager(
        string curve = "[[1, 0], [2, 100], [3, 300], [4, 600], [5, 1000], [6, 1500], [7, 2100], [8, 2800], [9, 3600], [10, 4500]]",
        string extraFields = "")
        => WriteContent(
            "Assets/Managers/PlayerProfileManager.json",
            $$"""
            { "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.Profile.PlayerProfileManager",
              "StartingDollars": 1000, "StartingVc": 200, "XPConfiguration": { "XPCurve": {{curve}}, "XPScale": 1 } {{extraFields}} }] }] }
            """);

    /// <summary>Adds a product template to the shop's database.</summary>
    protected void AddProduct(string id, int priceDollars = 100, int priceVc = 10, int paywallSeconds = 0, int skipPriceVc = 3)
    {
        var hours = paywallSeconds / 3600;
        var minutes = paywallSeconds % 3600 / 60;
        var seconds = paywallSeconds % 60;
        WriteContent(
            $"Assets/Shop/Products/{id}.json",
            string.Create(CultureInfo.InvariantCulture, $$"""
            { "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.Shop.ShopProduct",
              "ID": "{{id}}", "Name": "Product {{id}}", "PriceDollars": {{priceDollars}}, "PriceVC": {{priceVc}},
              "HasPaywall": {{(paywallSeconds > 0 ? "true" : "false")}},
              "PaywallSettings": { "InstallationDuration": { "Hours": {{hours}}, "Minutes": {{minutes}}, "Seconds": {{seconds}} }, "SkipPriceVC": {{skipPriceVc}} } }] }] }
            """));
        productIds.Add(id);
        WriteShopManager();
    }

    /// <summary>Loads the first scene and starts the core, which makes and initialises the managers.</summary>
    protected void Boot()
    {
        Current.LoadFirstScene();
        UlvaneCore.Kickstart();
    }

    /// <summary>A new run: a fresh host on the same preference file and content, booted. Unflushed writes are gone.</summary>
    protected void Restart()
    {
        restarted = new Host(CreateOptions());
        Boot();
    }

    /// <summary>The log's messages at warning level or above.</summary>
    protected string[] Warnings() => Array.ConvertAll(Current.Log.AtLeast(LogLevel.Warning), e => e.Message);

    /// <summary>Steps frames for <paramref name="seconds"/> of frame time: at least one timer check of the shop.</summary>
    protected void StepSeconds(double seconds) => Current.StepSeconds(seconds);

    public override void Dispose()
    {
        restarted?.Dispose();
        base.Dispose();
    }

    private void WriteShopManager()
    {
        var products = string.Join(", ", productIds.Select(id => $$"""{ "$asset": "Assets/Shop/Products/{{id}}" }"""));
        WriteContent("Assets/Shop/ShopProductDatabase.json", $$"""{ "kind": "asset", "type": "Quarvel.Shop.ShopProductDatabase", "Products": [{{products}}] }""");
        WriteContent(
            "Assets/Managers/ShopManager.json",
            """
            { "kind": "template", "objects": [{ "components": [{ "type": "Quarvel.Shop.ShopManager",
              "ProductDatabase": { "$asset": "Assets/Shop/ShopProductDatabase" },
              "Currencies": [{ "$asset": "Assets/Shop/Currencies/Dollars" }, { "$asset": "Assets/Shop/Currencies/Diamonds" }] }] }] }
            """);
    }
}
