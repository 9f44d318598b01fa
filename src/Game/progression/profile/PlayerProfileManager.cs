using Platform.Scenes;
using Quarvel.Gui.Menus;
using UlvaneEngine;
using UlvaneEngine.Core;

namespace Quarvel.Profile;

/// <summary>
/// The persistent manager of the player's profile: owns the one <see cref="Profile.PlayerProfile"/> and its
/// <see cref="Profile.XPConfiguration"/>, gives a new player the starting balances, and pays
/// <see cref="RewardVC"/> diamonds for each multiple of <see cref="LevelRewardInterval"/> the level passes,
/// announcing each payment. Main thread only.
/// </summary>
public class PlayerProfileManager : Manager<PlayerProfileManager>
{
    // Levels from here on pay no further reward and have no next reward level.
    private const int LastRewardedLevel = 99;

    /// <summary>The profile bar that the bar's shared instance is made from (template setting).</summary>
    public PlayerProfileBar? PlayerProfileBarTemplate;

    /// <summary>The dollars of a player without stored dollars.</summary>
    public int StartingDollars = 1000;

    /// <summary>The diamonds of a player without a stored diamond amount.</summary>
    public int StartingVc = 200;

    /// <summary>The experience each level needs.</summary>
    public XPConfiguration XPConfiguration = new();

    /// <summary>A reward is due each time the level passes a multiple of this; the creation step sets it to 1.</summary>
    public int LevelRewardInterval = 5;

    /// <summary>Diamonds paid per multiple passed; the creation step sets it to 5.</summary>
    public int RewardVC = 20;

    [Authored]
    private bool isPostConsent;

    /// <summary>Raised after a level-up reward was added to the diamonds: (reward, new level).</summary>
    public event Action<int, int>? OnPlayerLevelingRewardReceived;

    /// <summary>The profile, made and loaded by the creation step; null before it.</summary>
    public PlayerProfile? PlayerProfile { get; private set; }

    public override bool IsPostConsent
    {
        get => isPostConsent;
        set => isPostConsent = value;
    }

    public override bool IsPersistentManager => true;

    /// <summary>
    /// The diamonds a rise from <paramref name="oldLevel"/> to <paramref name="newLevel"/> pays:
    /// (new ÷ interval − old ÷ interval) × reward, whole-number division; nothing with an interval of 0.
    /// </summary>
    public int GetPlayerLevelingReward(int oldLevel, int newLevel)
    {
        var interval = LevelRewardInterval;
        if (interval == 0)
        {
            return 0;
        }

        return ((newLevel / interval) - (oldLevel / interval)) * RewardVC;
    }

    /// <summary>The next level that pays a reward; 0 from level 100 on or without a profile.</summary>
    public int GetNextLevelForReward()
    {
        var profile = PlayerProfile;
        var interval = LevelRewardInterval;
        if (profile is null || profile.Level > LastRewardedLevel || interval == 0)
        {
            return 0;
        }

        return interval * ((profile.Level / interval) + 1);
    }

    /// <summary>Developer operation: 500 experience more.</summary>
    public void DeveloperGiveTestXp()
    {
        if (PlayerProfile is { } profile)
        {
            profile.SetXp(profile.XP + 500);
        }
    }

    /// <summary>Developer operation: raises the experience to that of <paramref name="level"/> when that is more.</summary>
    public void DeveloperBoostToLevel(int level)
    {
        if (PlayerProfile is not { } profile)
        {
            return;
        }

        var xp = XPConfiguration.GetXP(level);
        if (xp > profile.XP)
        {
            profile.SetXp(xp);
        }
    }

    public void DeveloperBoostToLevel5() => DeveloperBoostToLevel(5);

    public void DeveloperBoostToLevel15() => DeveloperBoostToLevel(15);

    public void DeveloperBoostToMaxLevel() => DeveloperBoostToLevel(XPConfiguration.MaxLevel);

    /// <summary>
    /// The creation step: the experience configuration, then the profile, loaded before the manager
    /// follows its level-ups (so loading pays nothing), then one reward of 5 diamonds per level.
    /// </summary>
    protected override void AwakeManager()
    {
        if (XPConfiguration is null)
        {
            LogWarning("No XPConfiguration is set; a configuration without levels is used.", this);
            XPConfiguration = new XPConfiguration();
        }

        XPConfiguration.Initialize();
        LoadPlayerProfile();
        PlayerProfile!.OnLeveledUp += OnPlayerLeveledUp;
        LevelRewardInterval = 1;
        RewardVC = 5;
    }

    private void LoadPlayerProfile()
    {
        PlayerProfile = new PlayerProfile(this);
        PlayerProfile.Load();
    }

    private void OnPlayerLeveledUp(int oldLevel, int newLevel)
    {
        var reward = GetPlayerLevelingReward(oldLevel, newLevel);
        if (reward < 1 || PlayerProfile is not { } profile)
        {
            return;
        }

        // Not flushed: whoever raised the experience saves the profile (the match's finish does).
        profile.SetVCAmount((int)Math.Min((long)profile.GetVCAmount() + reward, int.MaxValue));
        UeDebug.LogFormat("Leveling reward for level increase from {0} to {1}: {2} VC", oldLevel, newLevel, reward);
        OnPlayerLevelingRewardReceived.SafeInvoke(reward, newLevel);
    }
}
