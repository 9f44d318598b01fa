using Platform.Content;

namespace Quarvel.AI.Agents.Derby.Racing;

/// <summary>The race driver's tuning at the two ends of the difficulty range (data asset).</summary>
public class RaceCarAISettingsDatabase : DataAsset
{
    /// <summary>The tuning at difficulty 0.</summary>
    public RaceCarAISettings MinimumSettings = new();

    /// <summary>The tuning at difficulty 1.</summary>
    public RaceCarAISettings MaximumSettings = new();
}
