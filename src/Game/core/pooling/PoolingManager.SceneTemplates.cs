using Platform.Scenes;

namespace UlvaneEngine.Core.Pooling;

public partial class PoolingManager
{
    /// <summary>
    /// Makes sure <paramref name="template"/>, an object of a loaded scene (a part of a car), has a pool of
    /// <paramref name="instanceCount"/> instances that grows when empty, and gives the pool; null without a
    /// running pooling manager. Such a pool goes with the template's scene: when it unloads, the pool's
    /// instances, in use or not, are destroyed, since a pool whose template is gone can never be used again.
    /// </summary>
    internal static SceneObjectPool? PrepareSceneTemplate(SceneObject template, uint instanceCount)
    {
        ArgumentNullException.ThrowIfNull(template);
        var pooler = RunningPooler;
        if (!pooler.IsAlive() || !template.IsAlive())
        {
            return null;
        }

        if (!pooler.ContainsTemplate(template))
        {
            pooler.RegisterTemplate(template, instanceCount, true);
        }

        return pooler.GetPool(template);
    }

    /// <summary>The running pooling manager, or null (a car or prop used without the game's core).</summary>
    internal static PoolingManager? Running => RunningPooler;

    // Instances (and their pools' roots) let go of while in use, left to finish under the persistent "Pools".
    private readonly List<SceneObject> releasedInUse = [];

    private void OnSceneUnloading(Scene scene)
    {
        TakeBackEffects(scene);
        DropPoolsOfScene(scene);

        // They belonged to a scene's object, which does not reach into the next scene.
        foreach (var released in releasedInUse)
        {
            if (released.IsAlive())
            {
                EngineObject.Destroy(released);
            }
        }

        releasedInUse.Clear();
    }

    /// <summary>
    /// Lets go of the pool of <paramref name="template"/> (one of <see cref="PrepareSceneTemplate"/>) whose template
    /// is being destroyed: its free instances go at once; those in use leave the pool and are destroyed when their
    /// pending delayed return was due (at once without one). Nothing without such a pool.
    /// </summary>
    internal static void ReleaseSceneTemplate(SceneObject template)
    {
        if (RunningPooler is { } pooler && pooler.poolsByTemplate.ContainsKey(template))
        {
            pooler.DropPool(template, atOnce: false);
        }
    }

    // Pools whose template belongs to the unloading scene leave with it, instances and all.
    private void DropPoolsOfScene(Scene scene)
    {
        List<SceneObject>? dropped = null;
        foreach (var (template, _) in poolsByTemplate)
        {
            if (template.IsAlive() && template.Scene == scene)
            {
                (dropped ??= []).Add(template);
            }
        }

        foreach (var template in dropped ?? [])
        {
            DropPool(template, atOnce: true);
        }
    }

    private void DropPool(SceneObject template, bool atOnce)
    {
        poolsByTemplate.Remove(template, out var pool);
        var lastDue = 0f;
        foreach (var instance in pool!.Instances.ToArray())
        {
            var due = !atOnce && pool.IsOccupied(instance) && nodesByInstance.TryGetValue(instance, out var pending) ? pending.Value.Delay : 0f;
            UnregisterInstance(instance);
            for (var i = playingEffects.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(playingEffects[i].Instance, instance))
                {
                    RemovePlayingEffect(i);
                }
            }

            if (instance.IsAlive())
            {
                EngineObject.Destroy(instance, due);
                lastDue = Math.Max(lastDue, due);
                if (due > 0f)
                {
                    releasedInUse.Add(instance);
                }
            }
        }

        // The root, parent of the instances still in use, goes with the last of them.
        if (pool.Root.IsAlive())
        {
            EngineObject.Destroy(pool.Root, lastDue);
            if (lastDue > 0f)
            {
                releasedInUse.Add(pool.Root);
            }
        }
    }
}
