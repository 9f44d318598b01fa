using Platform.Audio;
using Platform.Rendering;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Pooling;

namespace Quarvel.GameModes;

/// <summary>
/// The level's prop-breaking effects and sounds, which the game mode plays when the player's car smashes a
/// prop. A transient manager, made from its template in every scene. Main thread only.
/// </summary>
public class EffectManager : Manager<EffectManager>
{
    // Break effects made ready before play: the player's car rarely breaks more than a few props at once.
    private const uint WoodBreakEffectPoolSize = 4;

    /// <summary>Sounds of a breaking prop; one is picked at random for each break.</summary>
    public List<AudioClip> WoodBreakingSounds = [];

    /// <summary>Particle effect spawned where a prop breaks.</summary>
    public ParticleSystem? WoodBreakEffect;

    /// <summary>Sound of the player's car first hitting a prop.</summary>
    public AudioClip? PropHitSound;

    /// <summary>An explosion effect the template carries; nothing plays it.</summary>
    public ParticleSystem? ExplosionEffect;

    public override bool IsPersistentManager => false;

    /// <summary>The break effect gets its pool before play, so breaking a prop makes nothing.</summary>
    protected override void OnSceneChanged()
    {
        base.OnSceneChanged();
        PoolingManager.PrepareEffect(WoodBreakEffect, WoodBreakEffectPoolSize);
    }
}
