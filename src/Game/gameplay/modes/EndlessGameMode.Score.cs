using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Menus;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using Quarvel.Gui.Menus;

namespace Quarvel.GameModes;

// The score: points for the player's hits and wrecks, and each wave's result with its bonuses and its menu.
public partial class EndlessGameMode
{
    /// <summary>The derby's crash money, then a hit by the player above 1 scores ten points per point of damage and may be the wave's best.</summary>
    public override void OnCarCollision(DamageInformation dmgInfo)
    {
        base.OnCarCollision(dmgInfo);
        var player = PlayerCar.OrNull();
        if (player is null || !ReferenceEquals(dmgInfo.Inflicter, player) || dmgInfo.Damage <= MinimumScoredDamage)
        {
            return;
        }

        AddScore(RoundHalfEven(dmgInfo.Damage * ScorePerDamage));
        WaveResult.HighestSmashDamage = Math.Max(WaveResult.HighestSmashDamage, dmgInfo.Damage);
    }

    /// <summary>The score tracker's <see cref="ScoreTracker.AddScore"/>, counted in the wave's score too.</summary>
    public void AddScore(int score)
    {
        scoreTracker.AddScore(score);
        WaveResult.Score += score;
    }

    /// <summary>
    /// Closes the wave's result, once per wave: the bonuses judge it, the wave's score times their sum
    /// (<see cref="ScoreMultiplier.GetBonusScore(IReadOnlyList{ScoreMultiplier}, int)"/>, rounded up once) is
    /// committed to the score, and the wave result menu shows it, counting up from the total before the bonus.
    /// A second call for the same wave pays nothing and opens nothing; after the finish it leads on to the
    /// game-over menu when the result is no longer showing.
    /// </summary>
    public void ShowWaveResult()
    {
        if (isWaveResultPaid)
        {
            if (HasFinished && waveResultMenu is null)
            {
                OpenEndlessGameOverMenu();
            }

            return;
        }

        isWaveResultPaid = true;
        WaveResult.WaveReached = currentWave;
        var damage = PlayerCar.OrNull() is { } player ? ((Vehicle)player).VehicleDamage.OrNull() : null;
        WaveResult.HealthLeftNormalized = damage is not null && damage.MaxHealth > 0f ? Mathf.Clamp01(damage.Health / damage.MaxHealth) : 0f;
        foreach (var multiplier in scoreMultipliers)
        {
            multiplier.Result = WaveResult;
        }

        var waveScore = WaveResult.Score;
        var bonus = ScoreMultiplier.GetBonusScore(scoreMultipliers, waveScore);
        var previousTotal = scoreTracker.Score;
        var newTotal = SaturatingAdd(previousTotal, bonus);
        scoreTracker.SetScore(newTotal, false);

        Log.Info("Wave score without multipliers: " + Text(waveScore), this);
        Log.Info("Wave score with multipliers: " + Text(waveScore + bonus), this);
        Log.Info("Difference (bonus score): " + Text(bonus), this);
        Log.Info("Highscore: " + Text(previousTotal) + " > " + Text(newTotal), this);

        if (!OpenWaveResultMenu(previousTotal))
        {
            // Without the menu nobody presses next: the match goes on as if it had closed.
            OnWaveResultMenuClosed();
        }
    }

    /// <summary>The wave result is done: the next wave's number and the wave-end cutscene; after the finish, the game-over menu.</summary>
    public void OnWaveResultMenuClosed()
    {
        if (HasFinished)
        {
            OpenEndlessGameOverMenu();
            return;
        }

        SetCurrentWave(currentWave + 1);
        if (opponentDestroyedCutscene.IsAlive())
        {
            PlayCutscene(opponentDestroyedCutscene);
        }
        else
        {
            // The creation step warned: without the cutscene the wrecks are cleared at once.
            ClearWaveAndSpawnNext();
        }
    }

    private static int RoundHalfEven(float value) => (int)Math.Clamp(Math.Round((double)value, MidpointRounding.ToEven), int.MinValue, int.MaxValue);

    private void OnWaveResultMenuClosedInternal()
    {
        if (waveResultMenu is not null)
        {
            waveResultMenu.OnClosed -= onWaveResultMenuClosed;
            waveResultMenu = null;
        }

        OnWaveResultMenuClosed();
    }

    private bool OpenWaveResultMenu(int previousTotal)
    {
        if (Manager<MenuManager>.Instance?.ActivateMenu<EndlessWaveResultMenu>() is { } menu)
        {
            waveResultMenu = menu;
            menu.OnClosed += onWaveResultMenuClosed;
            menu.Show(previousTotal, WaveResult, scoreMultipliers);
            return true;
        }

        return false;
    }
}
