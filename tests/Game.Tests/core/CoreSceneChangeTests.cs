using System.Runtime.CompilerServices;
using Game.Tests.Core.Fixtures;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Game.Tests.Core;

public sealed class CoreSceneChangeTests : CoreTestBase
{
    [Fact]
    public void ALookUpOfTheLastScenesManagerKeepsNothingOfThatSceneAlive()
    {
        Boot();
        var last = LookUpMenu();

        Load(Loading);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(last.TryGetTarget(out _), "the lookup cache still holds the last scene's manager");
        Assert.Equal(Loading, Manager<FrameworkMenu>.Instance!.SceneObject.Scene!.Name);
    }

    // Out of line, so no local of the test holds the manager.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject> LookUpMenu() => new(Manager<FrameworkMenu>.Instance!.SceneObject);

    [Fact]
    public void ASceneChangeRebuildsTheTransientSideAndRerunsThePersistentSceneSteps()
    {
        Boot();
        var core = Core;
        var oldMenu = Manager<FrameworkMenu>.Instance!;
        var oldGui = UlvaneCore.GetTransform(CoreTransforms.UI)!;
        var persistentRoot = UlvaneCore.GetTransform(CoreTransforms.PersistentManagers)!;
        var a = Manager<PersistentA>.Instance!;
        FixtureCalls.Log.Clear();

        Load(Loading);

        Assert.Same(core, UlvaneCore.Instance);
        Assert.Equal(
            [
                "--- Scene changed to \"Loading\" ---",
                "Unloaded transient manager of type \"PlacedManager\".",
                "Unloaded transient manager of type \"GameMenu\".",
                "Loading transient managers...",
                "Loaded transient manager \"PlacedManager\".",
                "Loaded transient manager \"GameMenu\".",
                "Initializing transient managers...",
                "Initializing transient manager \"PlacedManager\"...",
                "Initializing transient manager \"GameMenu\"...",
                "--- Scene change processed ---",
            ],
            CoreLinesFrom("--- Scene changed to \"Loading\" ---"));

        // Persistent managers ran their scene step again (the held-back one did not), then the new transient ones woke.
        Assert.Equal(
            ["PersistentA.SceneChanged@Loading", "PersistentB.SceneChanged@Loading",
             "PlacedManager.Awake@Loading", "PlacedManager.SceneChanged@Loading", "GameMenu.Awake@Loading", "GameMenu.SceneChanged@Loading"],
            FixtureCalls.Log.Calls.Where(c => !c.Contains(".Start@", StringComparison.Ordinal)));
        Assert.True(a.HasInitialized);
        Assert.Same(a, Manager<PersistentA>.Instance);

        var newMenu = Manager<FrameworkMenu>.Instance!;
        Assert.NotSame(oldMenu, newMenu);
        Assert.False(oldMenu.IsAlive());
        Assert.Equal(Loading, newMenu.SceneObject.Scene!.Name);
        Assert.Equal(["PlacedManager", "GameMenu"], Core.TransientManagers.Select(m => m.Name));

        // The kept root is found again; the scene's roots are made anew.
        Assert.Same(persistentRoot, UlvaneCore.GetTransform(CoreTransforms.PersistentManagers));
        Assert.NotSame(oldGui, UlvaneCore.GetTransform(CoreTransforms.UI));
        Assert.Equal(Loading, UlvaneCore.GetTransform(CoreTransforms.Players)!.SceneObject.Scene!.Name);
    }

    [Fact]
    public void APostConsentManagerTakesPartInSceneChangesOnceConsentIsGiven()
    {
        Boot();
        Load(Other);
        Assert.DoesNotContain(FixtureCalls.Of("Awake"), c => c.StartsWith("PostConsentManager.", StringComparison.Ordinal));

        PrivacyOptions.Personalization.SetConsent(true);
        Load(Loading);

        Assert.Equal(
            ["PostConsentManager.Awake@Other", "PostConsentManager.SceneChanged@Other", "PostConsentManager.SceneChanged@Loading"],
            FixtureCalls.Log.Where("PostConsentManager.").Where(c => !c.Contains(".Start@", StringComparison.Ordinal)));
    }

    [Fact]
    public void LoadLevelGoesThroughTheLoadingSceneWithTheTimeScaleReset()
    {
        Boot();
        UlvaneCore.IsPaused = true;

        Core.LoadLevel(Other);

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Other, UlvaneCore.PendingScene);
        Assert.False(Core.IsExiting);
        Assert.Equal(Level, SceneManager.ActiveScene.Name);
        Host.StepFrame();
        Assert.Equal(Loading, SceneManager.ActiveScene.Name);
        Assert.Contains("--- Scene changed to \"Loading\" ---", CoreLines());
        Assert.Equal(Other, UlvaneCore.PendingScene);

        Core.LoadMainMenu();
        Assert.Equal("MainMenu", UlvaneCore.PendingScene);
    }

    /// <summary>When, in a frame, the level that a level change leads to arrives.</summary>
    public enum Arrival
    {
        /// <summary>At the frame's end, after its ticks, as the loading scene's loader has it loaded.</summary>
        AtTheFrameEnd,

        /// <summary>Inside the frame, before its ticks (the level being the first scene of the build list).</summary>
        BeforeTheFrameTicks,
    }

    // The loading scene, the level and when it arrives; then, after each step, the active scene, "*" once its
    // own menu manager has started, and whether a level change is under way: under way until the level's
    // managers have run their first frame, and not a frame longer, however early in a frame the level came.
    [Theory]
    [InlineData(Loading, Other, Arrival.AtTheFrameEnd, "Level*+ Loading+ Other+ Other*-")]
    [InlineData("NoSuchScene", Other, Arrival.AtTheFrameEnd, "Level*- Level*- Other- Other*-")]
    [InlineData(Loading, Level, Arrival.BeforeTheFrameTicks, "Level*+ Loading+ Level+ Level*-")]
    public void ALevelChangeIsUnderWayFromTheCallUntilTheSceneItLeadsToHasRunAFrame(string loadingScene, string level, Arrival arrival, string expected)
    {
        Boot();
        Host.StepFrame();
        Core.LoadingScene = loadingScene;
        var seen = new List<string>();
        void Look()
        {
            var name = SceneManager.ActiveScene.Name;
            var started = FixtureCalls.Log.Calls.Contains("GameMenu.Start@" + name);
            seen.Add(name + (started ? "*" : "") + (UlvaneCore.IsChangingScene ? "+" : "-"));
        }

        Core.LoadLevel(level);
        Look();
        Host.StepFrame();
        Look();

        // The loading scene's own load is left out: the level arrives, then runs its first frame. A start
        // recorded from here on is the arriving level's own.
        FixtureCalls.Log.Clear();
        if (arrival == Arrival.AtTheFrameEnd)
        {
            Load(level);
        }
        else
        {
            new SceneObject("Loader").AddComponent<LoadsFirstSceneAtOnce>();
            Host.StepFrame();
        }

        Look();
        Host.StepFrame();
        Look();

        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void RestartingALevelIsTwoSceneChangesEvenThoughTheLevelKeepsItsName()
    {
        Boot();

        Core.RestartLevel();
        Host.StepFrame();
        Assert.Equal(Level, UlvaneCore.PendingScene);

        // What the loading scene's loader does with the pending level.
        Load(UlvaneCore.PendingScene);

        Assert.Equal(Level, SceneManager.ActiveScene.Name);
        Assert.Equal(
            ["--- Scene changed to \"Loading\" ---", "--- Scene changed to \"Level\" ---"],
            CoreLines().Where(l => l.StartsWith("--- Scene changed", StringComparison.Ordinal)));
        Assert.Equal(["PlacedManager.Awake@Level", "PlacedManager.Awake@Loading", "PlacedManager.Awake@Level"], FixtureCalls.Log.Where("PlacedManager.Awake"));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.0005f, true)]
    [InlineData(0.001f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1f, false)]
    public void TheGameCountsAsPausedBelowATimeScaleOfOneThousandth(float timeScale, bool paused)
    {
        Time.TimeScale = timeScale;

        Assert.Equal(paused, UlvaneCore.IsPaused);
    }

    [Fact]
    public void PausingSetsTheTimeScaleToZeroAndResumingToOne()
    {
        Time.TimeScale = 0.3f;
        UlvaneCore.IsPaused = true;
        Assert.Equal(0f, Time.TimeScale);
        UlvaneCore.IsPaused = false;
        Assert.Equal(1f, Time.TimeScale);
    }
}
