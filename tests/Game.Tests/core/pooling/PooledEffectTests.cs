/*
 * Plays particle effects through the pooling manager and checks where each copy ends up. A test
 * makes a template, prepares a pool of copies and plays one under a parent; the copy then returns
 * by finishing, by StopEffect or by its scene unloading. A copy destroyed with its parent leaves
 * the pool instead. The constructor boots the core first, as the manager must exist before a test
 * prepares anything, and the pool's counts and root tell whether a copy is back.
 */
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Core.Pooling;

namespace Game.Tests.Core.Pooling;

/// <summary>Particle effects played from the pooling manager's pools, as the cars' sparks and smoke and the props' break effect are.</summary>
public sealed class PooledEffectTests : CoreManagersTestBase
{
    public PooledEffectTests() => Boot();

    private static PoolingManager Pooler => Get<PoolingManager>();

    [Fact]
    public void AOneShotPlaysUnderItsParentThenGoesBackToItsPoolAndTheNextOneIsTheSameCopy()
    {
        var sparks = Effect("Sparks", looping: false);
        PoolingManager.PrepareEffect(sparks, 2);
        var car = new SceneObject("Car") { Transform = { Position = new Vector3(5f, 0f, 5f) } };

        var first = PoolingManager.PlayEffect(sparks, new Vector3(6f, 1f, 5f), Quaternion.Identity, car.Transform)!;
        Host.StepFrames(2);

        Assert.Same(car.Transform, first.Transform.Parent);
        // PlayEffect takes a world position, so under a car at (5, 0, 5) the point (6, 1, 5)
        // becomes (1, 1, 0).
        Assert.Equal(new Vector3(1f, 1f, 0f), first.Transform.LocalPosition);
        Assert.True(first.IsPlaying);
        Assert.Equal(12, first.ParticleCount);

        // Its template destroys itself when it ends; a pooled copy goes back instead, away from the car.
        Host.StepSeconds(0.5);
        var pool = Pooler.GetPool(sparks.SceneObject)!;
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(pool.Root.Transform, first.Transform.Parent);
        Assert.Equal((2u, 2, 0), (pool.CreatedCount, pool.AvailableCount, pool.OccupiedCount));

        var second = PoolingManager.PlayEffect(sparks, Vector3.Zero, Quaternion.Identity, car.Transform)!;
        // Two copies are free, yet the one just returned is handed out.
        Assert.Same(first, second);
        Assert.True(second.IsPlaying);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void ALoopingEffectPlaysUntilItIsStoppedThenGoesBack()
    {
        var smoke = Effect("Smoke", looping: true);
        PoolingManager.PrepareEffect(smoke, 1);
        var car = new SceneObject("Car");
        var playing = PoolingManager.PlayEffect(smoke, Vector3.Zero, Quaternion.Identity, car.Transform)!;

        // Far longer than the 0.1 second duration, so only looping can keep it playing.
        Host.StepSeconds(5);
        Assert.True(playing.SceneObject.ActiveSelf);
        Assert.Same(car.Transform, playing.Transform.Parent);

        PoolingManager.StopEffect(playing);
        var pool = Pooler.GetPool(smoke.SceneObject)!;
        // No frame is stepped after StopEffect, so the return happens within the call.
        Assert.False(playing.SceneObject.ActiveSelf);
        Assert.Same(pool.Root.Transform, playing.Transform.Parent);
        Assert.Equal((1, 0), (pool.AvailableCount, pool.OccupiedCount));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void AnEffectDestroyedWithItsParentLeavesItsPoolQuietlyAndThePoolMakesAnotherWhenAsked()
    {
        var smoke = Effect("Smoke", looping: true);
        PoolingManager.PrepareEffect(smoke, 1);
        var car = new SceneObject("Car");
        var lost = PoolingManager.PlayEffect(smoke, Vector3.Zero, Quaternion.Identity, car.Transform)!;

        EngineObject.Destroy(car);
        Host.StepFrames(2);

        var pool = Pooler.GetPool(smoke.SceneObject)!;
        // The C# reference survives destruction; OrNull turns a destroyed object into null, which
        // a plain reference check would miss.
        Assert.Null(lost.OrNull());
        // The pool drops the lost copy from both counts rather than keeping it as occupied.
        Assert.Equal((0, 0), (pool.AvailableCount, pool.OccupiedCount));
        Assert.False(Pooler.ContainsInstance(lost.SceneObject));
        Assert.Empty(Warnings());

        // No free copy is left, so the pool has to make one to satisfy this call.
        var next = PoolingManager.PlayEffect(smoke, Vector3.Zero, Quaternion.Identity, null)!;
        Assert.NotSame(lost, next);
        Assert.True(next.IsPlaying);
        Assert.Equal(1, pool.OccupiedCount);
    }

    [Fact]
    public void EffectsPlayingInASceneThatUnloadsGoBackToTheirPoolAndTheNextSceneFindsThemThere()
    {
        var smoke = Effect("Smoke", looping: true);
        PoolingManager.PrepareEffect(smoke, 2);
        var car = new SceneObject("Car");
        var first = PoolingManager.PlayEffect(smoke, Vector3.Zero, Quaternion.Identity, car.Transform)!;
        var second = PoolingManager.PlayEffect(smoke, Vector3.One, Quaternion.Identity, car.Transform)!;

        Load(Other);

        var pool = Pooler.GetPool(smoke.SceneObject)!;
        Assert.Null(car.OrNull());
        // The car dies with its scene, yet its former children live on, so they must have left it
        // before it was destroyed.
        Assert.All([first, second], e => Assert.True(e.OrNull() is not null && !e.SceneObject.ActiveSelf && e.Transform.Parent == pool.Root.Transform));
        Assert.Equal((2u, 2, 0), (pool.CreatedCount, pool.AvailableCount, pool.OccupiedCount));
        var again = PoolingManager.PlayEffect(smoke, Vector3.Zero, Quaternion.Identity, new SceneObject("NextCar").Transform);
        // Either copy will do, as the order in which the unload returns them is not part of what
        // is checked.
        Assert.True(again == first || again == second);
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// A one-shot emits a single burst of 12 and no steady stream; its 0.1 second duration plus 0.2
    /// second lifetime end well inside the half second the first test waits.
    /// </summary>
    private static ParticleSystem Effect(string name, bool looping)
    {
        var effect = SceneObject.CreateTemplate(name).AddComponent<ParticleSystem>();
        effect.Looping = looping;
        effect.Duration = 0.1f;
        effect.StartLifetime = 0.2f;
        effect.EmissionRateOverTime = looping ? 10f : 0f;
        effect.Bursts = [new ParticleBurst { Count = 12 }];
        effect.StopAction = looping ? ParticleSystemStopAction.None : ParticleSystemStopAction.Destroy;
        return effect;
    }
}
