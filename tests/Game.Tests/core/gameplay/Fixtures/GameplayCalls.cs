using TestKit;

namespace Game.Tests.Core.Gameplay.Fixtures;

/// <summary>The calls the gameplay fixtures received, shared by copies made through instantiation; emptied for each test.</summary>
public static class GameplayCalls
{
    public static CallLog Log { get; } = new();

    /// <summary>How often a mode's match-end rules paid the match's rewards (after the mission was saved).</summary>
    public static int RewardsPaid { get; set; }

    public static void Reset()
    {
        Log.Clear();
        RewardsPaid = 0;
    }
}
