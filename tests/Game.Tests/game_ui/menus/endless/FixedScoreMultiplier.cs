using Quarvel.GameModes;

namespace Game.Tests.GameUi.Menus.Endless;

/// <summary>A score multiplier with a set verdict and bonus.</summary>
public sealed class FixedScoreMultiplier(string name, bool passed, float bonus) : ScoreMultiplier
{
    public override bool GetPassed() => passed;

    public override float GetMultiplier() => bonus;

    public override string ToString() => name;
}
