namespace Quarvel.AI.Profiles;

/// <summary>How readily a computer driver takes risks: when a destruction driver flees, and how late a race driver brakes.</summary>
public enum AggressivenessLevel
{
    Mild = 0,
    Normal = 1,
    Aggressive = 2,
}
