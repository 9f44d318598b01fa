using System.Collections;
using Platform.Rendering;
using Platform.Scenes;

namespace Quarvel.Cinematics.Actions;

/// <summary>
/// Starts or stops the particle system of its target and those of the active objects below it, collected
/// anew at every play. Ends in the frame it starts.
/// </summary>
public sealed class ParticleSystemAction : Action
{
    /// <summary>The object whose particle systems to start or stop.</summary>
    public DynamicTarget Target = new();

    /// <summary>Start or stop.</summary>
    public ParticleSystemFunction Function = ParticleSystemFunction.Play;

    private readonly List<ParticleSystem> particleSystems = new();

    /// <inheritdoc/>
    public override IEnumerator Play()
    {
        CollectSystems();
        if (particleSystems.Count == 0)
        {
            PrintPlayProblem("No ParticleSystems found.");
            yield break;
        }

        // Each system is handled on its own: the children are in the list already.
        for (var i = 0; i < particleSystems.Count; i++)
        {
            var system = particleSystems[i];
            if (Function == ParticleSystemFunction.Play)
            {
                system.Play(withChildren: false);
            }
            else if (Function == ParticleSystemFunction.Stop)
            {
                system.Stop(withChildren: false);
            }
        }
    }

    private void CollectSystems()
    {
        particleSystems.Clear();
        var target = Target?.GetSceneObject();
        if (!target.IsAlive())
        {
            return;
        }

        // The target's own system counts even when the target is inactive; the search below skips inactive objects.
        target.GetComponentsInChildren(particleSystems);
        if (target.GetComponent<ParticleSystem>() is { } own && !particleSystems.Contains(own))
        {
            particleSystems.Insert(0, own);
        }
    }
}
