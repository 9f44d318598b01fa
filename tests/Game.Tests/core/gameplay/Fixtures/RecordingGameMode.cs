using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;

namespace Game.Tests.Core.Gameplay.Fixtures;

/// <summary>
/// A mode that records its steps as "Label.Step" and, like the game's derby modes, ends its match by
/// saving the mission and then paying the rewards. It finishes by itself after <see cref="FinishAfterTicks"/> frames.
/// </summary>
public class RecordingGameMode : GameMode
{
    public string Label = "Mode";

    /// <summary>Frames after which the mode finishes; 0 for never.</summary>
    public int FinishAfterTicks;

    public int Ticks { get; private set; }

    public override void AwakeGameMode() => GameplayCalls.Log.Add(Label + ".Awake");

    public override void StartGameMode() => GameplayCalls.Log.Add(Label + ".Start");

    public override void UpdateGameMode()
    {
        Ticks++;
        if (!HasFinished && Ticks == FinishAfterTicks)
        {
            Finish();
        }
    }

    public override void Finish()
    {
        if (HasFinished)
        {
            return;
        }

        base.Finish();
        GameplayCalls.Log.Add(Label + ".Finish");
        Manager<MissionManager>.Instance?.SaveMission();
        GameplayCalls.RewardsPaid++;
    }
}
