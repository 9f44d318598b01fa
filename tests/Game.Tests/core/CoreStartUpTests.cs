/*
 * Checks how the core starts, what it refuses to start, and how it shuts down. Most tests call
 * Boot, which loads "Level"; the manager placed there makes the core, which loads persistent
 * managers, then transient ones, and initialises them in that same order. Results are read from
 * the host's log, from the static FixtureCalls record that the base constructor resets, and from
 * the core's manager lists. Preferences, hooks and flags that should affect start-up are set
 * before the core is made.
 */
using Game.Tests.Core.Fixtures;
using Platform.Hosting;
using Platform.Preferences;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Game.Tests.Core;

public sealed class CoreStartUpTests : CoreTestBase
{
    [Fact]
    public void StartUpLoadsRegistersAndInitialisesInOrder()
    {
        Boot();

        // PostConsentManager is loaded first but has no "Initializing" line, because no consent
        // has been given in this run.
        Assert.Equal(
            [
                "--- Ulvane Engine initialization started ---",
                "Ulvane Engine 2.0-game.",
                "Loading core managers...",
                "Loaded persistent manager \"PostConsentManager\".",
                "Loaded persistent manager \"PersistentA\".",
                "Loaded persistent manager \"PersistentB\".",
                "Loading transient managers...",
                "Loaded transient manager \"PlacedManager\".",
                "Tried to load transient manager \"Placed\" but it already exists in the scene under the name \"PlacedManager\". Skipping.",
                "Loaded transient manager \"GameMenu\".",
                "Initializing persistent managers...",
                "Initializing persistent manager \"PersistentA\"...",
                "Initializing persistent manager \"PersistentB\"...",
                "Initializing transient managers...",
                "Initializing transient manager \"PlacedManager\"...",
                "Initializing transient manager \"GameMenu\"...",
                "--- Brevane initialization finished ---",
            ],
            CoreLines());
        // Each manager finishes both Awake and SceneChanged before the next one begins; no Start
        // is recorded yet, as no frame has run.
        Assert.Equal(
            ["PersistentA.Awake@Level", "PersistentA.SceneChanged@Level", "PersistentB.Awake@Level", "PersistentB.SceneChanged@Level",
             "PlacedManager.Awake@Level", "PlacedManager.SceneChanged@Level", "GameMenu.Awake@Level", "GameMenu.SceneChanged@Level"],
            FixtureCalls.Log.Calls);

        // The engine then runs each manager's first frame.
        Host.StepFrame();
        // Five includes PostConsentManager: the engine calls Start, so being held back by the core
        // does not prevent it.
        Assert.Equal(5, FixtureCalls.Of("Start").Length);
    }

    [Fact]
    public void GameTemplatesReplaceFrameworkTemplatesOfTheirOwnOrABaseType()
    {
        Boot();

        // Framework folder (ordinal): HeldBack, MenuManager, PersistentA, Placed; the game's PersistentA and
        // GameMenu take the places of the framework's PersistentA and MenuManager, and follow the rest.
        Assert.Equal(
            ["PostConsentManager/framework", "PersistentA/game", "PersistentB/game"],
            Core.PersistentManagerTemplates.Select(Describe));
        Assert.Equal(["PlacedManager/framework", "GameMenu/game"], Core.TransientManagerTemplates.Select(Describe));
        Assert.Equal("game", Manager<PersistentA>.Instance!.Source);
        // A lookup by the base type yields the derived game manager, so code that asks for
        // FrameworkMenu gets the replacement.
        Assert.IsType<GameMenu>(Manager<FrameworkMenu>.Instance);

        static string Describe(ManagerHandle template) => template.GetType().Name + "/" + ((IRecordingManager)template).Source;
    }

    [Fact]
    public void ThePlacedManagerKeepsItsPlaceAndTheRootsAreFoundOrMade()
    {
        Boot();

        var placed = SceneObject.Find("Managers/PlacedManager")!.GetComponent<PlacedManager>();
        Assert.Same(placed, Manager<PlacedManager>.Instance);
        Assert.Equal(["PlacedManager", "GameMenu"], Core.TransientManagers.Select(m => m.Name));
        var managersRoot = UlvaneCore.GetTransform(CoreTransforms.TransientManagers)!;
        // The scene's own "Managers" object serves as the transient root, so GameMenu is added
        // behind the two children the scene made, and "Props" stays although it is no manager.
        Assert.Equal(["PlacedManager", "Props", "GameMenu"], Enumerable.Range(0, managersRoot.ChildCount).Select(i => managersRoot.GetChild(i).SceneObject.Name));

        // "Players" came with the scene, the other roots were made; only "PersistentManagers" is kept.
        Assert.Same(SceneObject.Find("/Players"), UlvaneCore.GetTransform(CoreTransforms.Players)!.SceneObject);
        foreach (var root in new[] { CoreTransforms.PersistentManagers, CoreTransforms.TransientManagers, CoreTransforms.UI, CoreTransforms.Players, CoreTransforms.Networking })
        {
            var transform = UlvaneCore.GetTransform(root)!;
            Assert.Equal(UlvaneCore.GetTransformName(root), transform.SceneObject.Name);
            Assert.Null(transform.Parent);
            Assert.Equal(root == CoreTransforms.PersistentManagers, transform.SceneObject.IsKeptAcrossSceneLoads);
        }

        // A kind without a root name has no transform either; both lookups return null instead of
        // throwing.
        Assert.Null(UlvaneCore.GetTransformName(CoreTransforms.AI));
        Assert.Null(UlvaneCore.GetTransform(CoreTransforms.AI));
        Assert.True(Core.SceneObject.IsKeptAcrossSceneLoads);
        Assert.Equal("UlvaneCore", Core.SceneObject.Name);
        // Persistent managers outlive scene changes because they hang under the one root that is
        // kept across loads.
        Assert.Equal("PersistentManagers", Manager<PersistentB>.Instance!.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void APostConsentManagerWaitsForConsentAndAWithdrawalChangesNothing()
    {
        Boot();
        var heldBack = Core.PersistentManagers.OfType<PostConsentManager>().Single();
        // Consent gates the initialisation, not the loading: the manager is already in the core's
        // list, but has not awoken.
        Assert.False(heldBack.HasAwoken);

        PrivacyOptions.Personalization.SetConsent(true);

        // No frame is stepped in between: giving consent initialises the waiting manager within
        // the SetConsent call.
        Assert.True(heldBack.HasInitialized);
        Assert.Equal(["PostConsentManager.Awake@Level", "PostConsentManager.SceneChanged@Level"], FixtureCalls.Log.Where("PostConsentManager."));
        Assert.Contains("Initializing persistent manager \"PostConsentManager\"...", CoreLines());

        PrivacyOptions.Personalization.SetConsent(false);
        Assert.True(heldBack.HasInitialized);
        Assert.Equal(2, FixtureCalls.Log.Where("PostConsentManager.").Length);
    }

    [Fact]
    public void ConsentGivenInAnEarlierRunLetsThePostConsentManagerStartWithTheOthers()
    {
        // Stored before the core exists, as an earlier run would have left it; the core must find
        // it during start-up.
        Prefs.SetInt(PrivacyOptions.Personalization.Key, 1);

        Boot();

        // With consent on record the manager takes its normal turn, which is ahead of PersistentA
        // because it was loaded first.
        Assert.Equal(
            ["PostConsentManager.Awake@Level", "PostConsentManager.SceneChanged@Level", "PersistentA.Awake@Level"],
            FixtureCalls.Log.Calls.Take(3));
    }

    [Fact]
    public void AnExceptionInOneInitialisationIsLoggedAndThePassGoesOn()
    {
        // The hook runs after the Awake call is recorded, so the failed attempt still counts in
        // the checks on recorded calls below.
        FixtureCalls.OnAwake[typeof(PersistentA)] = _ => throw new InvalidOperationException("A failed to wake");

        Boot();

        var failure = Assert.Single(Host.Log.AtLeast(LogLevel.Exception));
        Assert.Equal("A failed to wake", failure.Exception!.Message);
        var a = Core.PersistentManagers.OfType<PersistentA>().Single();
        // The exception leaves the manager half-way: marked as initialising, but not as awoken.
        Assert.True(a.IsInitializing);
        Assert.False(a.HasAwoken);
        Assert.True(Manager<PersistentB>.Instance!.HasInitialized);
        Assert.True(Manager<GameMenu>.Instance!.HasInitialized);

        // Lookups no longer initialise it; the next persistent pass (a scene change) tries it again.
        Assert.Same(a, Manager<PersistentA>.Instance);
        Assert.Single(FixtureCalls.Of("Awake"), c => c.StartsWith("PersistentA", StringComparison.Ordinal));
        // Removes the hook so that the retry can succeed; the call log is kept, and the last check
        // finds both attempts in it.
        FixtureCalls.OnAwake.Clear();
        Load(Other);
        Assert.True(a.HasInitialized);
        Assert.Equal(["PersistentA.Awake@Level", "PersistentA.Awake@Other"], FixtureCalls.Log.Where("PersistentA.Awake"));
    }

    [Fact]
    public void ASecondCoreRemovesItselfInsteadOfMakingASecondSetOfManagers()
    {
        Boot();
        var core = Core;
        var persistent = Core.PersistentManagers.ToArray();

        Load(Twin);
        // Load has already stepped one frame; two more let the second core's removal take effect
        // and would expose a late second start-up.
        Host.StepFrames(2);

        Assert.Same(core, UlvaneCore.Instance);
        // The scene object is still found; only the core component on it is gone.
        Assert.False(SceneObject.Find("PlacedCore")!.GetComponent<UlvaneCore>().IsAlive());
        Assert.Equal(persistent, Core.PersistentManagers);
        Assert.Single(CoreLines(), l => l == "--- Ulvane Engine initialization started ---");
        Assert.Contains(Problems(), p => p.Contains("A second core was created on \"PlacedCore\"", StringComparison.Ordinal));
    }

    [Fact]
    public void ACorePlacedInTheFirstSceneStartsItselfWithoutTheTemplate()
    {
        // Used in place of Boot, so no core exists yet and the placed one becomes the core instead
        // of removing itself.
        Load(Twin);

        Assert.Equal("PlacedCore", Core.SceneObject.Name);
        Assert.True(Core.SceneObject.IsKeptAcrossSceneLoads);
        Assert.Equal("2.0-game", Core.Version);
        // PostConsentManager, PersistentA and PersistentB: the same set that a core made from the
        // template loads.
        Assert.Equal(3, Core.PersistentManagers.Count);
        Assert.Empty(Problems());
    }

    [Theory]
    [InlineData(new[] { "-batchmode" }, true)]
    [InlineData(new[] { "-nographics", "-batchmode" }, true)]
    [InlineData(new[] { "-BatchMode" }, false)]
    [InlineData(new[] { "batchmode" }, false)]
    [InlineData(new string[0], false)]
    public void TheHeadlessFlagComesFromAnExactCommandLineArgument(string[] commandLine, bool headless)
    {
        // The command line is part of the host's options, so each case needs a host of its own;
        // the core reads it when it starts. The match is case-sensitive, needs the leading dash,
        // and works at any position.
        using var host = new Host(Options(commandLine));
        UlvaneCore.Kickstart();

        Assert.Equal(headless, UlvaneCore.IsHeadlessModeEnabled);
    }

    [Fact]
    public void TheCoreRemembersTheScreenSleepTimeOutAndReadsTheBuildDescription()
    {
        // Set before Kickstart, because the core keeps the value it finds when it starts.
        Screen.SleepTimeout = 45;
        UlvaneCore.Kickstart();

        Assert.Equal(45, Core.DefaultScreenSleepTimeout);
        Assert.Equal("7.1-fixture", UlvaneCore.BuildInfo!.Version);
        Assert.Equal(UlvaneEngine.Core.Building.BuildPlatform.Standalone, UlvaneCore.BuildInfo.Platform);
    }

    [Fact]
    public void WhileShuttingDownNoCoreIsMade()
    {
        UlvaneCore.IsShuttingDown = true;

        Assert.Null(UlvaneCore.Instance);
        UlvaneCore.Kickstart();
        Assert.Null(Manager<PersistentA>.Instance);
        Assert.Null(SceneObject.Find("UlvaneCore"));
        // Making a component normally involves the core, so this is one more path that must not
        // create one during shutdown.
        _ = new CoreComponent();
        Assert.Null(SceneObject.Find("UlvaneCore"));
    }

    [Fact]
    public void QuittingShutsTheCoreDownForGood()
    {
        Boot();
        var a = Manager<PersistentA>.Instance;
        Assert.NotNull(a);
        a.FlushInstance();

        Application.Quit();

        // The flag is up as soon as Quit returns, without a frame; from then on both kinds of
        // lookup give null, even for managers that existed before.
        Assert.True(UlvaneCore.IsShuttingDown);
        Assert.Null(Manager<PersistentA>.Instance);
        Assert.Null(UlvaneCore.GetManager<PersistentB>());
    }
}
