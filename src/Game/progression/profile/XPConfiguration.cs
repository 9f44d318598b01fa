using Platform.Rendering;
using UlvaneEngine;

namespace Quarvel.Profile;

/// <summary>
/// The experience each level needs: an authored curve evaluated at the level number (time = level,
/// value = experience), times <see cref="XPScale"/>. Its end keys give the first and the last level;
/// outside them the curve holds its end values. Authored with the profile manager's template.
/// </summary>
public class XPConfiguration
{
    /// <summary>Experience needed for each level (time = level, value = experience points).</summary>
    public AnimationCurve XPCurve = new();

    /// <summary>The factor applied to the curve's value.</summary>
    public float XPScale = 1f;

    /// <summary>The level of the curve's first key; set by <see cref="Initialize"/>.</summary>
    public int MinLevel { get; private set; }

    /// <summary>The level of the curve's last key; set by <see cref="Initialize"/>.</summary>
    public int MaxLevel { get; private set; }

    /// <summary>The experience of <see cref="MaxLevel"/>; set by <see cref="Initialize"/>.</summary>
    public int MaxLevelXP { get; private set; }

    /// <summary>The experience of <see cref="MinLevel"/>; set by <see cref="Initialize"/>.</summary>
    public int MinLevelXP { get; private set; }

    /// <summary>
    /// Takes the first and the last level from the curve's end keys (rounded, an exact half to even) and
    /// their experience. A curve without keys makes a single level 1 that needs no experience.
    /// </summary>
    public void Initialize()
    {
        var keys = XPCurve?.Keys;
        if (keys is null || keys.Length == 0)
        {
            UeDebug.LogWarning("The experience curve has no keys: the player stays at level 1.");
            MinLevel = 1;
            MaxLevel = 1;
            MinLevelXP = 0;
            MaxLevelXP = 0;
            return;
        }

        // The ends by time, not by position: keys out of order are only sorted at the next evaluation.
        var first = keys[0].Time;
        var last = keys[0].Time;
        foreach (var key in keys)
        {
            first = Math.Min(first, key.Time);
            last = Math.Max(last, key.Time);
        }

        MinLevel = RoundToInt(first);
        MaxLevel = RoundToInt(last);
        if (MinLevel != 1)
        {
            UeDebug.LogWarning("Minimum player level is not 1 (not recommended).");
        }

        MinLevelXP = GetXP(MinLevel);
        MaxLevelXP = GetXP(MaxLevel);
    }

    /// <summary>The experience of <paramref name="level"/>: the curve's value there times <see cref="XPScale"/>, rounded (an exact half to even).</summary>
    public int GetXP(int level) => XPCurve is null ? 0 : RoundToInt(XPCurve.Evaluate(level) * XPScale);

    // Math.Round rounds an exact half to the even neighbour; the cast saturates out-of-range values.
    private static int RoundToInt(float value) => float.IsNaN(value) ? 0 : (int)Math.Round((double)value);
}
