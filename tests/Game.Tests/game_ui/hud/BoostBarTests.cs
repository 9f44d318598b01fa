/*
 * Checks that two boost displays mirror the garage's boost storage slot by slot, including when
 * the storage changes while they are hidden. The constructor loads the arena, starts the core and
 * steps a frame before the garage manager is used. Tests then build a bar with AddBoostBar or
 * AddLegacyBar, change Storage, and compare the picture names that the Shown overloads read back.
 * Storage belongs to the garage manager, so bars built in the same test watch the same slots.
 */
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Quarvel.Boosts;
using Quarvel.Garage;
using Quarvel.Gui.Components;
using TestKit;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;

namespace Game.Tests.GameUi.Hud;

/// <summary>
/// Both boost bars over the shipped garage (three boost slots) in the arena with the core started: the
/// screen-space bar on the UI root's menu rectangle and the world-space bar under the "Gui" root. Each
/// shipped boost gets an icon named after its ID.
/// </summary>
public sealed class BoostBarTests : HostTestBase
{
    private static readonly string[] BoostIds = ["NITRO_001", "ARMOR_BOOST_001", "ATTACK_BOOST_001", "WHEELS_BOOST_001"];

    public BoostBarTests()
    {
        Host.LoadFirstScene();
        UlvaneCore.Kickstart();
        Host.StepFrame();
        foreach (var id in BoostIds)
        {
            // The sprite has no texture; only its name matters, because Shown turns a slot's
            // picture back into a boost ID through it.
            Boost(id).Icon = Sprite.Create(null, new Rect(0, 0, 64, 64), name: id);
        }
    }

    private static CarBoostStorage Storage => Manager<GarageManager>.Instance!.BoostStorage;

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        Scenes = [new DocumentSceneSource("Arena", "Scenes/Arena")],
    };

    [Fact]
    public void AnEmptyStorageShowsNoIconInEitherBar()
    {
        var (bar, template) = AddBoostBar();
        var legacy = AddLegacyBar(3);

        // AddBoostBar never switches the template off, so an inactive template here is the bar's
        // own doing.
        Assert.False(template.SceneObject.ActiveSelf);
        Assert.Equal(3, bar.Panels.Count);
        Assert.All(bar.Panels, p =>
        {
            Assert.Same(bar.SlotsRoot, p.Transform.Parent);
            Assert.True(p.SceneObject.ActiveSelf);
            // An empty slot keeps its panel object active and disables only the image, so the
            // panel count stays at three.
            Assert.False(p.Enabled);
            Assert.Equal((Vector3.Zero, Vector3.One), (p.Transform.LocalPosition, p.Transform.LocalScale));
        });
        Assert.All(legacy.Slots, s => Assert.Null(s.Sprite));
        Assert.Empty(Problems());
    }

    [Fact]
    public void BothBarsShowTheSlotsAndFollowARemovalFromTheFirstSlot()
    {
        var (bar, _) = AddBoostBar();
        var legacy = AddLegacyBar(3);

        Storage.AddBoost(Boost("NITRO_001"));
        Storage.AddBoost(Boost("ARMOR_BOOST_001"));
        Storage.AddBoost(Boost("ATTACK_BOOST_001"));
        Assert.Equal(["NITRO_001", "ARMOR_BOOST_001", "ATTACK_BOOST_001"], Shown(bar));
        Assert.Equal(["NITRO_001", "ARMOR_BOOST_001", "ATTACK_BOOST_001"], Shown(legacy));

        // Removing index 0 must blank that slot without shifting the others down, hence the
        // leading "-" in both expected lists.
        Storage.DeleteBoost(0);

        Assert.Equal(["-", "ARMOR_BOOST_001", "ATTACK_BOOST_001"], Shown(bar));
        Assert.Equal(["-", "ARMOR_BOOST_001", "ATTACK_BOOST_001"], Shown(legacy));

        // The hidden panel keeps its old picture.
        Assert.Equal("NITRO_001", bar.Panels[0].Sprite!.Name);
    }

    [Fact]
    public void ALegacyBarWithTooFewSlotRenderersShowsWhatItCanAndSaysSoOnce()
    {
        // Two renderers and an inactive third: only active descendants are slots.
        var legacy = AddLegacyBar(2, inactiveExtra: true);
        // Switching the bar off and on sends it through activation a second time, and three
        // additions follow, so a single warning at the end shows that none of these steps repeats
        // it.
        legacy.SceneObject.SetActive(false);
        legacy.SceneObject.SetActive(true);
        Storage.AddBoost(Boost("NITRO_001"));
        Storage.AddBoost(Boost("ARMOR_BOOST_001"));
        Storage.AddBoost(Boost("ATTACK_BOOST_001"));

        Assert.Equal(2, legacy.Slots.Count);
        Assert.Equal(["NITRO_001", "ARMOR_BOOST_001"], Shown(legacy));
        // Comparing the whole list of warnings and errors checks the text and the count together:
        // a second warning would fail it.
        Assert.Equal(["BoostBar does not have enough slots to support CarBoostStorage."], Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message));
    }

    [Fact]
    public void AChangeMadeWhileABarIsHiddenIsShownWhenItIsActivatedAgain()
    {
        var (bar, _) = AddBoostBar();
        var legacy = AddLegacyBar(3);
        Storage.AddBoost(Boost("NITRO_001"));
        Storage.AddBoost(Boost("WHEELS_BOOST_001"));
        bar.SceneObject.SetActive(false);
        legacy.SceneObject.SetActive(false);

        // The match's end empties the storage while the bars are off screen: they hear nothing.
        Storage.Clear();
        // With two boosts added the third slot is already "-", so only the first two names can
        // show that the hidden bar is stale.
        Assert.Equal(["NITRO_001", "WHEELS_BOOST_001"], Shown(legacy).Take(2));

        bar.SceneObject.SetActive(true);
        legacy.SceneObject.SetActive(true);

        Assert.Equal(["-", "-", "-"], Shown(bar));
        Assert.Equal(["-", "-", "-"], Shown(legacy));
    }

    [Fact]
    public void ClearEmptiesTheLegacySlotsAndABarWithoutATemplateSaysSo()
    {
        var legacy = AddLegacyBar(3);
        Storage.AddBoost(Boost("NITRO_001"));
        // This clears the bar and not the storage, so the slots go blank although no boost was
        // removed.
        legacy.Clear();
        Assert.Equal(["-", "-", "-"], Shown(legacy));

        var obj = new SceneObject("Bare");
        // The object is inactive while the component is added, so the bar first becomes active
        // with its template still unset, which is the case under test.
        obj.SetActive(false);
        var bar = obj.AddComponent<BoostBar>();
        obj.SetActive(true);

        Assert.Empty(bar.Panels);
        Assert.Equal(["Boost bar \"Bare\" shows no boosts: it has no boost panel template."], Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message));
    }

    /// <summary>
    /// Throws on an unknown ID, so a wrong name stops the test here and not in a later comparison.
    /// </summary>
    private static CarBoost Boost(string id) => Manager<GarageManager>.Instance!.GetCarBoostByID(id) ?? throw new InvalidOperationException("No boost " + id + ".");

    /// <summary>
    /// Enabled decides before the sprite does, because a disabled panel may still hold its last
    /// picture. An enabled panel without a sprite gives "?", which keeps that fault apart from an
    /// empty slot's "-".
    /// </summary>
    private static string[] Shown(BoostBar bar) => bar.Panels.Select(p => p.Enabled ? p.Sprite?.Name ?? "?" : "-").ToArray();

    /// <summary>
    /// Here an empty slot is one whose sprite is null, so no enabled check is needed.
    /// </summary>
    private static string[] Shown(LegacyBoostBar bar) => bar.Slots.Select(s => s.Sprite?.Name ?? "-").ToArray();

    /// <summary>
    /// Builds the bar under an inactive root and activates it only after SlotsRoot and
    /// BoostPanelTemplate are set, so the bar never becomes active half wired.
    /// </summary>
    private static (BoostBar Bar, Image Template) AddBoostBar()
    {
        var root = RectTransform.Create("ProfileBoosts", Manager<GuiManager>.Instance!.UiRoot!.MenuRoot!);
        root.SceneObject.SetActive(false);
        var slots = RectTransform.Create("Slots", root);
        var template = RectTransform.Create("Panel", root).SceneObject.AddComponent<Image>();
        var bar = root.SceneObject.AddComponent<BoostBar>();
        bar.SlotsRoot = slots;
        bar.BoostPanelTemplate = template;
        root.SceneObject.SetActive(true);
        return (bar, template);
    }

    /// <summary>
    /// Makes one active child renderer per requested slot, and optionally an inactive spare that
    /// must not count as a slot. As in AddBoostBar, activation comes last, once the slots exist and
    /// SlotsRoot points at them.
    /// </summary>
    private static LegacyBoostBar AddLegacyBar(int renderers, bool inactiveExtra = false)
    {
        var obj = new SceneObject("HudBoosts", UlvaneCore.GetTransform(CoreTransforms.UI));
        obj.SetActive(false);
        var slots = new SceneObject("Slots", obj.Transform);
        for (var i = 0; i < renderers; i++)
        {
            new SceneObject("Slot" + i, slots.Transform).AddComponent<SpriteRenderer>();
        }

        if (inactiveExtra)
        {
            var extra = new SceneObject("Spare", slots.Transform);
            extra.AddComponent<SpriteRenderer>();
            extra.SetActive(false);
        }

        var bar = obj.AddComponent<LegacyBoostBar>();
        bar.SlotsRoot = slots.Transform;
        obj.SetActive(true);
        return bar;
    }
}
