using System.Globalization;
using Platform.Preferences;
using Quarvel.GameServices;
using UlvaneEngine.Core;
using UlvaneEngine.Gameplay.GameMode;
using UlvaneEngine.Gameplay.Mission;
using EngineLog = Platform.Hosting.Log;
using Quarvel.GameModes;

namespace Quarvel.Missions;

/// <summary>
/// The game's mission: a derby of <see cref="Opponents"/> bots over <see cref="Laps"/> laps (0 for a
/// destruction derby), its rewards by finishing position, the entry fee charged at its start, and the best
/// finishing position the player reached, kept under "MISSION_RANKING_HIGHESTPLACE_" + <see cref="Mission.ID"/>
/// (1 is first place; a lower number is better). The root component of a mission template listed in the
/// game's mission database. Main thread only.
/// </summary>
public partial class DerbyMission : Mission
{
    /// <summary>Key segment of the stored best position.</summary>
    public const string ppKeySegHighestPlace = "RANKING_HIGHESTPLACE";

    /// <summary>The mission's number on the career map.</summary>
    public int Number;

    /// <summary>Laps of a race; 0 for a mode without laps (the details show "-").</summary>
    public int Laps;

    /// <summary>How many computer-driven cars the match spawns.</summary>
    public int Opponents;

    /// <summary>Dollars paid by finishing position, first place first; a position beyond the table pays nothing.</summary>
    public int[] RewardMoneyPerRank = [800, 500, 300];

    /// <summary>Experience paid by finishing position, first place first.</summary>
    public int[] XPRewardPerRank = [500, 300, 150];

    /// <summary>Day or night.</summary>
    public DayTime Conditions;

    /// <summary>Dollars charged when the mission starts (not on a restart from the pause menu).</summary>
    public int EntryFee;

    /// <summary>The bots' normalised difficulty, 0 the weakest.</summary>
    public float AIDifficulty;

    /// <summary>The leaderboard the mission's score goes to (the endless mission's), or none.</summary>
    public Leaderboard? Leaderboard;

    /// <summary>Set once <see cref="DeveloperRemoveEntryFee"/> has folded the fee into the rewards.</summary>
    public bool EntryFeeRemoved;

    /// <summary>
    /// Counts one more completion, then stores the player's finishing position of the match just ended
    /// when it beats the best one stored (see <see cref="SaveBestPosition"/>). Run by the mission manager
    /// at the match's finish; nothing is flushed here.
    /// </summary>
    public override void Save()
    {
        base.Save();
        var gameModes = Manager<GameModeManager>.Instance;
        if (gameModes is null)
        {
            EngineLog.Warning("Unable to save mission rankings: GameModeManager could not be found.", this);
            return;
        }

        SaveBestPosition(FindPlayerPosition(gameModes));
    }

    /// <summary>
    /// Stores <paramref name="position"/> (1-based) as the best position when none is stored or it is
    /// lower than the stored one, and logs it. An unranked finish (any position below 1) stores nothing and
    /// is logged as a warning. A stored value that is no finishing position (text, or below 1: the store was
    /// damaged) is reported and replaced, so the mission can be ranked again. Not flushed.
    /// </summary>
    public void SaveBestPosition(int position)
    {
        if (position < 1)
        {
            EngineLog.Warning("Can't save player ranking because player position is " + Text(position) + ".", this);
            return;
        }

        var key = GetBestPositionPPKey();
        if (Prefs.HasKey(key) && !TryGetStoredPosition(out _))
        {
            EngineLog.Warning("The best position stored under \"" + key + "\" is not a finishing position; it is replaced.", this);
            Prefs.DeleteKey(key);
        }

        if (TryGetStoredPosition(out var stored))
        {
            if (position < stored)
            {
                Prefs.SetInt(key, position);
                EngineLog.Info("Saved new best position in rankings. Previous best: " + Text(stored) + ", current: " + Text(position) + ".", this);
            }

            return;
        }

        Prefs.SetInt(key, position);
        EngineLog.Info("Saved new best position in rankings (position: " + Text(position) + ")", this);
    }

    /// <summary>"MISSION_RANKING_HIGHESTPLACE_" + <see cref="Mission.ID"/>.</summary>
    public string GetBestPositionPPKey() => GetPreferencesKey(ppKeySegHighestPlace + "_" + ID);

    /// <summary>The stored best position (1 is first place); -1 when none is stored or the stored value is no position.</summary>
    public int GetHighestPositionInRankings() => TryGetStoredPosition(out var position) ? position : -1;

    /// <summary>Whether a best position is stored.</summary>
    public bool HasFinishedInRankings() => TryGetStoredPosition(out _);

    /// <summary>
    /// Developer shortcut: once only, lowers every dollar reward by the entry fee (not below 0) and sets the
    /// fee to 0, so a test round neither costs nor earns the fee twice.
    /// </summary>
    public void DeveloperRemoveEntryFee()
    {
        if (EntryFeeRemoved)
        {
            return;
        }

        var rewards = RewardMoneyPerRank ?? [];
        for (var i = 0; i < rewards.Length; i++)
        {
            rewards[i] = (int)Math.Max(0L, (long)rewards[i] - EntryFee);
        }

        EntryFee = 0;
        EntryFeeRemoved = true;
    }

    // The running derby mode's rank of the player's car; -1 when no derby mode runs or the car is unranked.
    private static int FindPlayerPosition(GameModeManager gameModes)
        => gameModes.GameMode is DerbyGameMode derby ? derby.FindPositionInRankings(derby.PlayerCar) : -1;

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    // A stored position is a whole number of at least 1. Text reads as whichever default is asked for,
    // while a stored number reads the same under both.
    private bool TryGetStoredPosition(out int position)
    {
        var key = GetBestPositionPPKey();
        position = Prefs.GetInt(key, 0);
        return Prefs.HasKey(key) && position == Prefs.GetInt(key, 1) && position >= 1;
    }
}
