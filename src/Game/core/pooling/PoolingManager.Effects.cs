using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace UlvaneEngine.Core.Pooling;

public partial class PoolingManager
{
    // A car or a prop used without the game's core (a test's, a tool's) plays plain copies and starts no core.
    private static PoolingManager? RunningPooler => UlvaneCore.IsRunning ? Instance : null;

    // Effects handed out and not yet back: each goes back once it has played out, or is forgotten once destroyed with its parent.
    private readonly List<PlayingEffect> playingEffects = new(32);

    /// <summary>
    /// Makes sure <paramref name="template"/> has a pool, of <paramref name="instanceCount"/> effects that grows when
    /// empty, so that effects made in play take no time to make. Nothing without a template or a pooling manager.
    /// </summary>
    public static void PrepareEffect(ParticleSystem? template, uint instanceCount)
    {
        var pooler = RunningPooler;
        if (template.OrNull() is not { } effect || !pooler.IsAlive() || pooler.ContainsTemplate(effect.SceneObject))
        {
            return;
        }

        pooler.RegisterTemplate(effect.SceneObject, instanceCount, true);
    }

    /// <summary>
    /// Plays a copy of the effect <paramref name="template"/> at a world position and rotation under
    /// <paramref name="parent"/> (kept where it is placed): taken from the template's pool, it goes back there by
    /// itself once it has played out, instead of removing itself. Without a pooling manager it is a plain copy
    /// that does what its template says when it ends. Null without a template.
    /// </summary>
    public static ParticleSystem? PlayEffect(ParticleSystem? template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (template.OrNull() is not { } effect)
        {
            return null;
        }

        var pooler = RunningPooler;
        if (!pooler.IsAlive())
        {
            return EngineObject.Instantiate(effect, position, rotation, parent);
        }

        return pooler.GetEffect(effect, position, rotation, parent);
    }

    /// <summary>
    /// Ends an effect of <see cref="PlayEffect"/> at once: a pooled one goes back to its pool, a plain copy is
    /// destroyed. Nothing for none or one already gone.
    /// </summary>
    public static void StopEffect(ParticleSystem? effect)
    {
        if (effect.OrNull() is not { } system)
        {
            return;
        }

        var pooler = RunningPooler;
        if (pooler.IsAlive() && pooler.ContainsInstance(system.SceneObject))
        {
            pooler.ReturnEffect(system.SceneObject);
            return;
        }

        EngineObject.Destroy(system.SceneObject);
    }

    private ParticleSystem? GetEffect(ParticleSystem template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        // Made ready at its user's set-up, unless that came before the core (a car made before the game started).
        if (!ContainsTemplate(template.SceneObject))
        {
            RegisterTemplate(template.SceneObject);
        }

        var instance = GetInstance(template.SceneObject, position, rotation);
        var system = instance?.GetComponent<ParticleSystem>();
        if (instance is null || system is null)
        {
            return null;
        }

        // The pool takes it back when it ends: destroying itself, as a one-shot template says, would lose it.
        KeepWhenStopped(instance.Transform);
        if (parent is not null)
        {
            instance.Transform.SetParent(parent, worldPositionStays: true);
        }

        system.Play(withChildren: true);
        playingEffects.Add(new PlayingEffect(instance, system));
        return system;
    }

    /// <summary>Takes an effect back into its pool at once and puts it under the pool's root, away from whatever it was parented to.</summary>
    private void ReturnEffect(SceneObject instance)
    {
        for (var i = 0; i < playingEffects.Count; i++)
        {
            if (ReferenceEquals(playingEffects[i].Instance, instance))
            {
                RemovePlayingEffect(i);
                break;
            }
        }

        if (poolsByInstance.TryGetValue(instance, out var pool) && pool.IsOccupied(instance))
        {
            Dispose(instance);
            instance.Transform.SetParent(pool.Root.Transform, worldPositionStays: false);
        }
    }

    /// <summary>Each frame: effects that have played out go back; those destroyed with their parent (a car destroyed in play) leave their pool.</summary>
    private void UpdatePlayingEffects()
    {
        for (var i = playingEffects.Count - 1; i >= 0; i--)
        {
            var (instance, system) = playingEffects[i];
            if (!instance.IsAlive() || instance.IsPendingDestroy)
            {
                RemovePlayingEffect(i);
                if (poolsByInstance.TryGetValue(instance, out var pool))
                {
                    pool.Forget(instance);
                }

                continue;
            }

            // Given back by other means (a plain Dispose, or taken back for someone else): no longer this list's.
            if (!instance.ActiveSelf)
            {
                RemovePlayingEffect(i);
                continue;
            }

            if (!system.IsAlive(withChildren: true))
            {
                ReturnEffect(instance);
            }
        }
    }

    /// <summary>Before a scene's objects are torn down, the effects playing under them go back to their pools instead of going with them.</summary>
    private void TakeBackEffects(Scene scene)
    {
        for (var i = playingEffects.Count - 1; i >= 0; i--)
        {
            if (i < playingEffects.Count && playingEffects[i].Instance is { } instance && instance.IsAlive() && !instance.IsPendingDestroy && instance.Scene == scene)
            {
                ReturnEffect(instance);
            }
        }
    }

    private void RemovePlayingEffect(int index)
    {
        var last = playingEffects.Count - 1;
        playingEffects[index] = playingEffects[last];
        playingEffects.RemoveAt(last);
    }

    private static void KeepWhenStopped(Transform transform)
    {
        if (transform.SceneObject.GetComponent<ParticleSystem>() is { } system)
        {
            system.StopAction = ParticleSystemStopAction.None;
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            KeepWhenStopped(transform.GetChild(i));
        }
    }

    private readonly record struct PlayingEffect(SceneObject Instance, ParticleSystem System);
}
