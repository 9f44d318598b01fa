using System.Globalization;

namespace Quarvel.GameModes;

public abstract partial class DerbyGameMode
{
    /// <summary>What a derby match pays the player: gathered during the match and completed at its finish. Copied when passed.</summary>
    public struct PlayerRewards
    {
        /// <summary>Dollars for the finishing position (or the endless waves).</summary>
        public int CompletionMoney;

        /// <summary>Dollars earned by hits and wrecks during the match.</summary>
        public int CrashMoney;

        /// <summary>Experience for the finishing position (or the waves).</summary>
        public int XpGained;

        /// <summary>Whether a level-up reward was paid during the match.</summary>
        public bool ReceivedLevelUpReward;

        /// <summary>The level reached by that level-up.</summary>
        public int RewardLevel;

        /// <summary>Not filled by the modes; the after-match menu asks the profile manager instead.</summary>
        public int NextRewardLevel;

        /// <summary>Diamonds paid by level-up rewards during the match.</summary>
        public int VcGained;

        /// <summary>The dollars the finish pays the profile: completion and crash money together (held at the bounds of an int).</summary>
        public readonly int MoneyPaid => SaturatingAdd(CompletionMoney, CrashMoney);

        /// <summary>"[PlayerRewards] Rank money: 500, crash money: 250, XP: 300, VC: 5."</summary>
        public override readonly string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "[PlayerRewards] Rank money: {0}, crash money: {1}, XP: {2}, ", CompletionMoney, CrashMoney, XpGained)
            + string.Format(CultureInfo.InvariantCulture, "VC: {0}.", VcGained);
    }
}
