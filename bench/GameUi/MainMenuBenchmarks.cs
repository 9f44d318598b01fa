using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Preferences;
using Platform.Scenes;
using Quarvel.Ads;
using Quarvel.Gui.Components;
using Quarvel.Gui.Menus;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;

namespace Bench.GameUi;

/// <summary>
/// The shipped main-menu scene at rest: the main menu in front (its back-key and Escape checks), the hidden
/// profile bar, the scene's managers, and a rewarded-ad button shown and pulsing. A frame of it may not
/// allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class MainMenuBenchmarks
{
    private Host host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScene.OpenShipped(() => Prefs.SetInt("PRIVACY_CONSENT_PERSONALIZATION", 1));
        SceneManager.LoadScene("MainMenu");
        host.StepUntil(() => Manager<MenuManager>.Instance?.ActiveMenu is QvMainMenu, 30, "the main menu");

        var placement = QvAdManager.Instance!.QvAdPlacements.Rewarded!;
        host.StepUntil(() => Manager<AdManager>.Instance!.BuildShowCommand(new AdShowParameters(placement, AdRestrictionMask.None)).IsValid, 1200, "a rewarded ad");
        var obj = new SceneObject("RewardedAdButton");
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(1000f, 1002f, 1005f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 0.2f);
        var button = obj.AddComponent<RewardedAdButton>();
        button.Root = new SceneObject("Root", obj.Transform).Transform;
        button.AdPlacement = placement;
        obj.SetActive(true);
        host.StepFrames(2);
        if (!button.IsShown)
        {
            throw new InvalidOperationException("The rewarded-ad button is not shown.");
        }

        host.StepFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame of the main menu at rest with the pulsing button.</summary>
    [Benchmark]
    public void IdleFrame() => host.StepFrame();
}
