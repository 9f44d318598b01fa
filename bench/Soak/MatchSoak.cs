using System.Diagnostics;
using System.Globalization;
using Platform.Content;
using Platform.Hosting;
using Platform.Physics;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using Quarvel.GameModes;
using Quarvel.Gui.Hud;
using Quarvel.Gui.Menus;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Hud;
using UlvaneEngine.Gui.Menus;

namespace Bench.Soak;

/// <summary>
/// One host playing the shipped derby match after match as a player does: each match is fought for a while
/// after GO, then restarted from the pause menu (the HUD's pause button, then restart, both tapped). Prints
/// the managed heap after a full collection and the working set at every report, so what one host keeps
/// from match to match shows as growth. Run: <c>dotnet run -c Release -- --match-soak [matches] [seconds] [seed]</c>
/// (200 matches of 20 s, seed 1).
/// </summary>
internal static class MatchSoak
{
    public const string Command = "--match-soak";

    private const int DefaultMatches = 200;
    private const double DefaultSecondsPerMatch = 20;
    private const int Opponents = 5;

    public static int Run(IReadOnlyList<string> args)
    {
        if (!BenchArguments.TryCount(args, 0, DefaultMatches, out var matches)
            || !BenchArguments.TrySeconds(args, 1, DefaultSecondsPerMatch, out var seconds)
            || !BenchArguments.TrySeed(args, 2, 1, out var seed))
        {
            return 2;
        }

        var scenes = ShippedScenes.BehindAnEmptyScene();
        using var host = new Host(BenchScene.Options(scenes, seed, collectOnSceneChange: true));
        host.LoadFirstScene();
        UlvaneCore.Kickstart();
        BenchScene.SelectDerby(Opponents);
        UlvaneCore.Instance!.LoadLevel("DerbyArena");
        var driver = new UiDriver(host);
        var clock = Stopwatch.StartNew();
        var first = (Heap: 0L, WorkingSet: 0L);
        Console.WriteLine($"{"match",5} {"heap MiB",9} {"working set MiB",16} {"frames",8} {"s",6} {"objects",8} {"kept",6} {"log",6} {"audio",6} {"committed",9} {"anon",6} {"file",6}");
        for (var match = 1; match <= matches; match++)
        {
            var mode = StartOfMatch(host);
            PlayFor(host, seconds, match);
            if (!mode.HasFinished)
            {
                OpenPauseMenu(host, driver);
            }
            else
            {
                Manager<MenuManager>.Instance!.ActivatePauseMenu();
            }

            var pause = (QvPauseMenu)Manager<MenuManager>.Instance!.ActiveMenu!;
            driver.StepUntilTappable(pause.RestartButton!);
            driver.Tap(pause.RestartButton!);
            host.StepUntil(() => SceneManager.ActiveScene.Name != "DerbyArena", 600, "the loading scene");

            if (match is 1 or 10 || match % 25 == 0 || match == matches)
            {
                var heap = HeapAfterFullCollection();
                var workingSet = WorkingSet();
                if (match == 10)
                {
                    first = (heap, workingSet);
                }

                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"{match,5} {heap / 1048576.0,9:0.00} {workingSet / 1048576.0,16:0.00} {host.FrameCount,8} {clock.Elapsed.TotalSeconds,6:0} {CountObjects(keptOnly: false),8} {CountObjects(keptOnly: true),6} {host.Log.Count,6} {host.Audio.Log.Count,6} {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0,9:0.0} {Status("RssAnon:"),6:0.0} {Status("RssFile:"),6:0.0}"));
            }
        }

        if (first.Heap > 0)
        {
            var last = (Heap: HeapAfterFullCollection(), WorkingSet: WorkingSet());
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"At match {matches} against match 10: heap {100.0 * (last.Heap - first.Heap) / first.Heap:+0.0;-0.0} %, working set {100.0 * (last.WorkingSet - first.WorkingSet) / first.WorkingSet:+0.0;-0.0} %."));
        }

        return 0;
    }

    /// <summary>
    /// Steps the match for <paramref name="seconds"/> of game time. A body whose state the physics makes
    /// non-finite stops every frame with an exception (a fault of the physics being mended elsewhere): such a
    /// body is taken out of the match, reported, and the run goes on, since it is the memory that is measured.
    /// </summary>
    private static void PlayFor(Host host, double seconds, int match)
    {
        var end = Time.UnscaledTime + seconds;
        var faults = 0;
        while (Time.UnscaledTime < end)
        {
            try
            {
                host.StepFrame();
            }
            catch (ArgumentException ex) when (faults < 10)
            {
                faults++;
                var removed = RemoveNonFiniteBodies();
                Console.WriteLine($"match {match}: the physics step failed ({ex.Message}); taken out: {(removed.Length == 0 ? "nothing" : string.Join(", ", removed))}.");
            }
        }
    }

    private static string[] RemoveNonFiniteBodies()
    {
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        var broken = roots.SelectMany(r => r.GetComponentsInChildren<Rigidbody>(includeInactive: true))
            .Where(b => !b.Position.IsFinite() || !b.Velocity.IsFinite() || !b.AngularVelocity.IsFinite())
            .Select(b => b.SceneObject)
            .ToArray();
        foreach (var obj in broken)
        {
            EngineObject.DestroyImmediate(obj);
        }

        return broken.Select(o => o.Name).ToArray();
    }

    /// <summary>Waits for the arena's match to get past GO and returns its mode.</summary>
    private static DestructionDerbyGameMode StartOfMatch(Host host)
    {
        host.StepUntil(() => SceneManager.ActiveScene.Name == "DerbyArena" && BenchScene.RunningDerby() is { IsCountdownFinished: true }, 1200, "GO");
        return BenchScene.RunningDerby()!;
    }

    /// <summary>Taps the derby HUD's pause button where the GUI camera shows it, and waits for the pause menu.</summary>
    private static void OpenPauseMenu(Host host, UiDriver driver)
    {
        var pause = Manager<HudManager>.Instance!.HudParts.OfType<DerbyHudPart>().Single().ButtonPause!;
        host.StepUntil(() => pause.SceneObject.ActiveInHierarchy, 300, "the pause button");
        driver.TapWorldPoint(Manager<GuiManager>.Instance!.GuiCamera!, pause.Transform.Position);
        host.StepUntil(() => Manager<MenuManager>.Instance?.ActiveMenu is QvPauseMenu, 120, "the pause menu");
    }

    /// <summary>The live objects of the active scene, or of the scene of objects kept across loads (the core's).</summary>
    private static int CountObjects(bool keptOnly)
    {
        var scene = keptOnly ? UlvaneCore.Instance!.SceneObject.Scene! : SceneManager.ActiveScene;
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        return roots.Sum(root => root.GetComponentsInChildren<Transform>(includeInactive: true).Length);
    }

    private static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    // A line of the process's status in MiB (Linux), 0 elsewhere.
    private static double Status(string key)
    {
        const string path = "/proc/self/status";
        if (!File.Exists(path))
        {
            return 0;
        }

        var line = File.ReadLines(path).FirstOrDefault(l => l.StartsWith(key, StringComparison.Ordinal));
        var kib = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
        return kib is null ? 0 : double.Parse(kib, CultureInfo.InvariantCulture) / 1024.0;
    }

    private static long WorkingSet()
    {
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64;
    }
}
