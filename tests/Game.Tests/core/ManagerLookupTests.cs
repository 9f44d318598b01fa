/*
 * Checks how Manager<T>.Instance finds, caches and initialises managers, and how that mixes with
 * the core's own passes. A test boots the core through the base class, then looks managers up,
 * flushes or removes them. The fixture managers write each step to FixtureCalls, so the order of
 * its entries shows who initialised whom. An OnAwake action must be set before Boot, because the
 * creation steps run inside it.
 */
using Game.Tests.Core.Fixtures;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Privacy;

namespace Game.Tests.Core;

public sealed class ManagerLookupTests : CoreTestBase
{
    [Fact]
    public void ALookupTakesTheExactTypeFirstThenTheFirstManagerThatIsOne()
    {
        Boot();
        var game = Manager<GameMenu>.Instance!;

        // Only the game's manager is registered: it answers lookups of the framework type.
        Assert.Same(game, Manager<FrameworkMenu>.Instance);

        // A manager of the exact framework type, once registered, wins over the derived one.
        game.FlushInstance();
        // The flush above is needed: the earlier lookup left the game's manager cached for
        // FrameworkMenu, and with that answer kept the new component would not be found.
        var framework = new SceneObject("Framework").AddComponent<FrameworkMenu>();
        Core.AddManager(framework);
        Assert.Same(framework, Manager<FrameworkMenu>.Instance);
        Assert.Same(game, Manager<GameMenu>.Instance);

        // It was found before its turn in a pass, so the lookup initialised it.
        Assert.True(framework.HasInitialized);
        // The object was made without a parent, so finding it under "Managers" shows that it was
        // moved there since.
        Assert.Equal("Managers", framework.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void TheCacheAnswersUntilItIsEmptiedAndAnEmptyAnswerAsksAgain()
    {
        Boot();
        var b = Manager<PersistentB>.Instance!;
        Core.RemoveManager(b);

        // Removing a manager leaves the cached answer alone, so the lookup still gives b. Only
        // after the flush does it ask the core again and get null.
        Assert.Same(b, Manager<PersistentB>.Instance);
        b.FlushInstance();
        Assert.Null(Manager<PersistentB>.Instance);

        // Nothing is cached for a type nobody registered, so a later registration is found.
        Core.AddManager(b);
        Assert.Same(b, Manager<PersistentB>.Instance);
    }

    [Fact]
    public void ADestroyedManagerCountsAsAbsent()
    {
        Boot();
        var placed = Manager<PlacedManager>.Instance!;

        // Destroyed at once and with no flush: the lookup below still holds this manager in its
        // cache, so it has to notice that the object is gone.
        EngineObject.DestroyImmediate(placed.SceneObject);

        Assert.Null(Manager<PlacedManager>.Instance);
        Assert.Null(UlvaneCore.GetManager<PlacedManager>());
    }

    [Fact]
    public void ALookupBeforeTheEnginesNotificationProcessesTheSceneChangeFirst()
    {
        Boot();
        // Looked up now so that the cache holds the first scene's menu, the stale answer that the
        // probe must not get.
        var oldMenu = Manager<FrameworkMenu>.Instance;

        // The probe in "Other" looks the menu manager up from its creation call, before the active-scene notification.
        Load(Other);

        Assert.NotNull(LookupProbe.Found);
        Assert.NotSame(oldMenu, LookupProbe.Found);
        Assert.Equal(Other, LookupProbe.FoundInScene);
        Assert.True(LookupProbe.Found.HasInitialized);
        // One line only: the lookup handled the scene change, and the notification that came later
        // did not handle it again.
        Assert.Single(CoreLines(), l => l == "--- Scene changed to \"Other\" ---");
    }

    [Fact]
    public void APostConsentManagerLookedUpBeforeConsentIsInitialisedByTheLookup()
    {
        Boot();
        Assert.False(PrivacyOptions.Personalization.HasConsent());

        var heldBack = Manager<PostConsentManager>.Instance!;

        Assert.True(heldBack.HasInitialized);
        // One entry for each step shows that neither Boot nor the lookup repeated any of them.
        Assert.Equal(["PostConsentManager.Awake@Level", "PostConsentManager.SceneChanged@Level"], FixtureCalls.Log.Where("PostConsentManager."));
    }

    [Fact]
    public void AManagerLookedUpInAnotherManagersCreationStepIsInitialisedThenAndSkippedByThePass()
    {
        // HasInitialized must already be true here, while PersistentA is still inside its own
        // creation step: the nested lookup finishes the other manager before it returns.
        FixtureCalls.OnAwake[typeof(PersistentA)] = _ => Assert.True(Manager<PersistentB>.Instance!.HasInitialized);

        Boot();

        // RecordingManager records "Awake" before it runs the action, so PersistentA comes first.
        // The lookup then runs both of PersistentB's steps, and only after the action returns does
        // PersistentA reach its scene step.
        Assert.Equal(
            ["PersistentA.Awake@Level", "PersistentB.Awake@Level", "PersistentB.SceneChanged@Level", "PersistentA.SceneChanged@Level"],
            FixtureCalls.Log.Calls.Take(4));
        Assert.DoesNotContain("Initializing persistent manager \"PersistentB\"...", CoreLines());
    }

    [Fact]
    public void LookupsAndPassesStartedFromAManagersOwnCreationStepDoNotRunItAgain()
    {
        // Giving consent in a creation step runs the persistent pass again from inside that step.
        ManagerHandle? self = null;
        FixtureCalls.OnAwake[typeof(PersistentA)] = a =>
        {
            // The nested pass meets PersistentA with its creation step begun but not finished, and
            // has to pass over it.
            PrivacyOptions.Personalization.SetConsent(true);
            self = Manager<PersistentA>.Instance;
        };

        Boot();

        var a = Manager<PersistentA>.Instance!;
        Assert.Same(a, self);
        Assert.True(a.HasInitialized);
        // The boot pass, the nested pass and the lookup of itself each reach PersistentA, yet each
        // step is recorded once.
        Assert.Single(FixtureCalls.Log.Where("PersistentA.Awake"));
        Assert.Single(FixtureCalls.Log.Where("PersistentA.SceneChanged"));
        Assert.True(Manager<PostConsentManager>.Instance!.HasInitialized);
        Assert.Single(FixtureCalls.Log.Where("PostConsentManager.Awake"));
        Assert.Empty(Host.Log.AtLeast(LogLevel.Exception));
    }

    [Fact]
    public void InitialiseRunsOnlyTheStepsThatAreDue()
    {
        Boot();
        var a = Manager<PersistentA>.Instance!;

        // Boot has run both steps, so nothing is due and the log stays at two entries.
        a.Initialize();
        Assert.Equal(2, FixtureCalls.Log.Where("PersistentA.").Length);

        // Makes only the scene step due again. The creation step stays done, so the next
        // Initialize adds a third entry, "SceneChanged", and no second "Awake".
        a.PrepareForNewScene();
        Assert.False(a.HasInitialized);
        a.Initialize();
        Assert.Equal(["PersistentA.Awake@Level", "PersistentA.SceneChanged@Level", "PersistentA.SceneChanged@Level"], FixtureCalls.Log.Where("PersistentA."));
    }

    [Fact]
    public void RemovingAManagerTakesOutOnlyItsOwnEntry()
    {
        Boot();
        var placed = Manager<PlacedManager>.Instance!;

        // A second manager of the type, never registered...
        var twin = new SceneObject("Twin", UlvaneCore.GetTransform(CoreTransforms.TransientManagers)).AddComponent<PlacedManager>();
        // Removal goes by instance here: the registered manager has the same type but is another
        // object, so the call only warns.
        Core.RemoveManager(twin);
        Assert.Contains(Problems(), p => p == "warning: Tried to remove manager of type \"PlacedManager\" but it is not registered.");

        // ...and removing it leaves the registered one in place.
        placed.FlushInstance();
        // Without the flush before it, this would be answered from the cache and prove nothing
        // about the registration.
        Assert.Same(placed, Manager<PlacedManager>.Instance);

        Core.RemoveManager(typeof(PlacedManager));
        placed.FlushInstance();
        Assert.Null(Manager<PlacedManager>.Instance);
        Assert.DoesNotContain(placed, Core.TransientManagers);

        // Removal by type has nothing left to find, and warns in other words than removal of an
        // unregistered instance.
        UlvaneCore.RemoveManager<PlacedManager>();
        Assert.Contains(Problems(), p => p == "warning: Tried to remove manager of type \"PlacedManager\" but it could not be found.");
        // Removing a manager unregisters it but does not destroy it.
        Assert.True(placed.IsAlive());
    }

    /// <summary>
    /// Needs no Boot: the log methods are static, and the tag comes from the type argument of
    /// Manager&lt;T&gt;.
    /// </summary>
    [Fact]
    public void ManagersLogWithTheLookupTypesNameAsTheirTag()
    {
        // The game's manager logs through the framework type's base, so with its tag.
        GameMenu.LogWarning("menu x");
        PersistentA.LogFormat("{0} of {1:0.0}", "half", 0.5f);

        var lines = Host.Log.Messages();
        Assert.Contains("[FrameworkMenu] menu x", lines);
        Assert.Contains("[PersistentA] half of 0.5", lines);
        Assert.Equal("[PersistentA] m", Manager<PersistentA>.GetDebugString("m"));
    }

    [Fact]
    public void VerifyTransformChildFindsTheChildOrMakesItAtTheParentsPose()
    {
        Boot();
        var gui = UlvaneCore.GetTransform(CoreTransforms.UI)!;
        // A pose away from the origin, so that a child left at the world's origin would fail the
        // distance and angle checks.
        gui.Position = new Vector3(1000, 1000, 1000);
        gui.Rotation = Quaternion.Euler(0, 90, 0);

        var made = Manager<PersistentA>.VerifyTransformChild(CoreTransforms.UI, "Camera")!;
        Assert.Same(gui, made.Parent);
        Assert.True(Vector3.Distance(gui.Position, made.Position) < 1e-3f);
        Assert.True(Quaternion.Angle(gui.Rotation, made.Rotation) < 0.01f);

        // Moves the child off its parent's pose: the second call must return it as it stands, not
        // put it back.
        made.LocalPosition = new Vector3(0, 5, 0);
        Assert.Same(made, Manager<PersistentA>.VerifyTransformChild(gui, "Camera"));
        Assert.Equal(new Vector3(0, 5, 0), made.LocalPosition);

        var component = Manager<PersistentA>.VerifyTransformComponent<LookupProbe>(CoreTransforms.UI)!;
        Assert.Same(component, Manager<PersistentA>.VerifyTransformComponent<LookupProbe>(gui));
        // The answer can be null, as for this transform, so a caller has to allow for it.
        Assert.Null(Manager<PersistentA>.VerifyTransformChild(CoreTransforms.AI, "Camera"));
    }
}
