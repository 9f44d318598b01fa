using Platform.Hosting;
using Platform.Scenes;
using Quarvel.GameServices;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;
using Quarvel.Gui.Menus;

namespace Quarvel.GameModes;

// The match's end: rewards by wave, the score sent to the leaderboard, and the game-over menu.
public partial class EndlessGameMode
{
    /// <summary>The last wave's result once more (its bonus committed), the score submitted to the mission's leaderboard when signed in, then the game-over menu.</summary>
    public override void OpenGameOverMenu()
    {
        ShowWaveResult();
        var leaderboard = Mission?.Leaderboard.OrNull();
        var service = Manager<GameServiceManager>.Instance?.GameService.OrNull();
        if (leaderboard is null || service is null || !service.IsSignedIn)
        {
            return;
        }

        var score = scoreTracker.Score;
        Log.Info("Submitting " + Text(score) + " score to leaderboard " + leaderboard, this);
        service.SubmitScore(score, leaderboard);
    }

    /// <summary>Nothing: the endless mode has no rankings.</summary>
    public override void UpdateRankings()
    {
    }

    /// <summary>200 dollars and 150 experience for every wave reached (the wave lost counts).</summary>
    public override void UpdatePlayerRewards()
    {
        Rewards.CompletionMoney = currentWave * RewardCoinsPerWave;
        Rewards.XpGained = currentWave * RewardXpPerWave;
    }

    private void OpenEndlessGameOverMenu()
    {
        if (isGameOverMenuOpened)
        {
            return;
        }

        isGameOverMenuOpened = true;
        Manager<MenuManager>.Instance?.ActivateMenu<EndlessGameOverMenu>()?.Fill(Rewards, currentWave, scoreTracker.Score);
    }
}
