namespace UlvaneEngine.Gameplay.Mission;

/// <summary>The difficulty of a mission.</summary>
public enum Difficulty
{
    Low = 0,
    Medium = 1,
    High = 2,
}
