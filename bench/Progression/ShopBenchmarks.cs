using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Scenes;
using Quarvel.Shop;
using TestKit;
using UlvaneEngine.Core;

namespace Bench.Progression;

/// <summary>The shop's per-frame step with 20 installations running: an ordinary frame, and the once-a-second check of every timer.</summary>
[MemoryDiagnoser]
public class ShopBenchmarks
{
    private const int Installations = 20;

    private Host host = null!;
    private ShopManager shop = null!;

    [GlobalSetup]
    public void Setup()
    {
        var now = new DateTime(2026, 6, 1, 12, 0, 0);
        host = new Host(new HostOptions
        {
            PreferencesPath = TempFiles.NewPath("bench.json"),
            Scenes = ShippedScenes.BehindAnEmptyScene(),
            LocalClock = () => now,
        });
        host.LoadFirstScene();
        UlvaneCore.Kickstart();
        shop = Manager<ShopManager>.Instance!;
        for (var i = 0; i < Installations; i++)
        {
            var product = SceneObject.CreateTemplate("Upgrade" + i).AddComponent<ShopProduct>();
            product.ID = "UPGRADE_" + i;
            product.HasPaywall = true;
            product.PaywallSettings.InstallationDuration = new ShopProduct.PaywallTimeSpan(1000, 0, 0);
            shop.PurchaseNoCharge(product, "CARSLOT1");
        }

        host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void StepOneFrameWithRunningInstallations() => host.StepFrame();

    [Benchmark]
    public int CheckEveryRunningInstallation()
    {
        // An interval of 0 makes every call a full check; none of the timers ends, so the list stays as it is.
        shop.PaywallTrackingInterval = 0f;
        shop.UpdatePaywalls();
        return shop.TrackedPaywalls.Count;
    }
}
