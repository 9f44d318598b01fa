using Platform.Scenes;
using Quarvel.AI.Agents.Base;
using UlvaneEngine.Core.Managers;

namespace Quarvel.AI.Agents.City;

/// <summary>
/// The police driver: chases the main player's car with the shared steering rule. Its target is taken
/// once, at its first frame, unless one was set before; it never picks another later.
/// </summary>
public class CopCarAI : CarAI
{
    /// <summary>The engine's first-frame step: with no target yet, the main player's car becomes it, when there is a main player driving one.</summary>
    protected override void OnFirstFrame()
    {
        if (Target.IsAlive())
        {
            return;
        }

        var world = WorldManager.Instance;
        var player = world.IsAlive() ? world!.MainPlayer : null;
        var controllable = player.IsAlive() ? player!.Controllable : null;
        if (controllable.IsAlive())
        {
            Target = controllable!.Transform;
        }
    }

    /// <summary>The shared steering rule, every step.</summary>
    protected override void UpdateAI() => DriveToTarget();
}
