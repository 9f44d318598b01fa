using Platform.Preferences;
using Platform.Scenes;
using Quarvel.Input;
using Quarvel.Input.Touch;
using Quarvel.Shop;
using UlvaneEngine;
using UlvaneEngine.Core;
using UlvaneEngine.Input;

namespace Quarvel.Profile;

/// <summary>
/// The player's progression: experience and the level that follows from it, dollars, diamonds, the
/// touch control scheme and the steer sensitivity. One per run, made and loaded by the
/// <see cref="PlayerProfileManager"/>. Stored under "PROFILE_XP", "PROFILE_DOLLARS",
/// "PROFILE_TOUCHINPUTMODE" and "tk.vc.amount"; only <see cref="Save()"/> flushes the store. Main thread only.
/// </summary>
public class PlayerProfile
{
    private const string ppKeyPrefix = "PROFILE";
    private const string ppKeySegXp = "XP";
    private const string ppKeySegDollars = "DOLLARS";
    private const string ppKeySegTouchInputMode = "TOUCHINPUTMODE";

    // The diamonds live in the store alone, under a key outside the profile's prefix.
    private const string ppKeyVcAmount = "tk.vc.amount";

    private readonly PlayerProfileManager manager;
    private int level = -1;
    private int xp = -1;
    private int dollars;
    private TouchInputMode touchInputMode = TouchInputMode.ArrowPedals;
    private float steerSensitivity = 10f;

    /// <summary>A profile before loading: level and experience -1, no dollars, the arrow-pedal scheme, steer sensitivity 10.</summary>
    /// <param name="manager">The manager that owns the profile: its experience configuration and starting balances.</param>
    public PlayerProfile(PlayerProfileManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        this.manager = manager;
    }

    /// <summary>Handler of a currency change, with the new amount.</summary>
    public delegate void CurrencyChangeHandler(int amount);

    /// <summary>Raised after the experience changed, with the new experience.</summary>
    public event Action<int>? OnXpChanged;

    /// <summary>Raised once per experience change that raised the level (old level, new level); <see cref="XP"/> still gives the old experience then.</summary>
    public event Action<int, int>? OnLeveledUp;

    /// <summary>Raised after the diamond amount was written, with the amount read back from the store.</summary>
    public event CurrencyChangeHandler? OnVCChanged;

    /// <summary>Raised after the dollars were set, with the new amount.</summary>
    public event CurrencyChangeHandler? OnDollarsChanged;

    /// <summary>Raised whenever the scheme is set or loaded, also when it did not change.</summary>
    public event Action<TouchInputMode>? OnTouchInputModeChanged;

    /// <summary>Raised whenever the steer sensitivity is set, also when it did not change.</summary>
    public event Action<float>? OnSteerSensitivityChanged;

    /// <summary>The profile of the running game; null when there is no profile manager.</summary>
    public static PlayerProfile? Instance => Manager<PlayerProfileManager>.Instance?.PlayerProfile;

    /// <summary>The profile manager's experience configuration.</summary>
    public XPConfiguration XPConfiguration => manager.XPConfiguration;

    /// <summary>The current level; setting it raises the experience to that level's (never lowers it).</summary>
    public int Level
    {
        get => level;
        set => SetLevel(value);
    }

    /// <summary>The experience points; setting them never lowers them.</summary>
    public int XP
    {
        get => xp;
        set => SetXp(value);
    }

    /// <summary>The dollars held; never below 0.</summary>
    public int Dollars
    {
        get => dollars;
        set => SetDollars(value);
    }

    /// <summary>The diamonds, read from and written to the store at every access; may be negative.</summary>
    public int VCAmount
    {
        get => GetVCAmount();
        set => SetVCAmount(value);
    }

    /// <summary>The touch control scheme; setting it raises <see cref="OnTouchInputModeChanged"/>. Stored by <see cref="Save()"/> only.</summary>
    public TouchInputMode TouchInputMode
    {
        get => touchInputMode;
        set => SetInputTouchMode(value);
    }

    /// <summary>The steer sensitivity (never stored); setting it raises <see cref="OnSteerSensitivityChanged"/>.</summary>
    public float SteerSensitivity
    {
        get => steerSensitivity;
        set => SetSteerSensitivity(value);
    }

    /// <summary>Stores the scheme in memory, then raises <see cref="OnTouchInputModeChanged"/>, also when it is unchanged.</summary>
    public void SetInputTouchMode(TouchInputMode touchInputMode)
    {
        this.touchInputMode = touchInputMode;
        OnTouchInputModeChanged.SafeInvoke(touchInputMode);
    }

    /// <summary>Stores the sensitivity in memory, then raises <see cref="OnSteerSensitivityChanged"/>, also when it is unchanged.</summary>
    public void SetSteerSensitivity(float steerSensitivity)
    {
        this.steerSensitivity = steerSensitivity;
        OnSteerSensitivityChanged.SafeInvoke(steerSensitivity);
    }

    /// <summary>
    /// Raises the experience to <paramref name="xp"/> (cut to the top level's experience) and the level
    /// with it: nothing at the top level or when the experience would not grow. One
    /// <see cref="OnLeveledUp"/> however many levels were gained, then <see cref="OnXpChanged"/>.
    /// </summary>
    public void SetXp(int xp)
    {
        var config = XPConfiguration;
        if (level >= config.MaxLevel)
        {
            return;
        }

        var x = Math.Clamp(Math.Max(this.xp, xp), 0, Math.Max(0, config.MaxLevelXP));
        if (x == this.xp)
        {
            return;
        }

        if (x >= config.GetXP(level + 1))
        {
            var oldLevel = level;
            do
            {
                if (level >= config.MaxLevel)
                {
                    break;
                }

                level++;
            }
            while (config.GetXP(level + 1) <= x);

            OnLeveledUp.SafeInvoke(oldLevel, level);
        }

        this.xp = x;
        OnXpChanged.SafeInvoke(x);
    }

    /// <summary>Raises the experience to that of <paramref name="level"/> (at most the top level); a level at or below the current one changes nothing.</summary>
    public void SetLevel(int level)
    {
        if (level > this.level)
        {
            SetXp(XPConfiguration.GetXP(Math.Clamp(level, 0, XPConfiguration.MaxLevel)));
        }
    }

    /// <summary>
    /// How far the experience has come from this level's towards the next one's (not clamped). At the top
    /// level, where no next level needs more, the bar is full: 1.
    /// </summary>
    public float GetLevelProgress()
    {
        var config = XPConfiguration;
        var from = config.GetXP(level);
        var span = (float)config.GetXP(level + 1) - from;
        return span > 0f ? (xp - from) / span : 1f;
    }

    /// <summary>The diamonds under "tk.vc.amount"; 0 when absent.</summary>
    public int GetVCAmount() => Prefs.GetInt(ppKeyVcAmount, 0);

    /// <summary>Writes the diamonds under "tk.vc.amount" as they are (negative too), not flushed, then raises <see cref="OnVCChanged"/>.</summary>
    public void SetVCAmount(int gold)
    {
        Prefs.SetInt(ppKeyVcAmount, gold);
        Raise(OnVCChanged, GetVCAmount());
    }

    /// <summary>Sets the dollars, clamped to 0..2147483647, writes them under "PROFILE_DOLLARS" (not flushed), then raises <see cref="OnDollarsChanged"/>.</summary>
    public void SetDollars(int dollars)
    {
        this.dollars = Math.Max(0, dollars);
        Prefs.SetInt(GetPreferencesKey(ppKeySegDollars), this.dollars);
        Raise(OnDollarsChanged, this.dollars);
    }

    /// <summary>Whether the player holds at least <paramref name="price"/> of the currency; false for any other currency.</summary>
    public bool CanAfford(int price, CurrencyType currencyType) => currencyType switch
    {
        CurrencyType.VC => GetVCAmount() >= price,
        CurrencyType.Dollars => dollars >= price,
        _ => false,
    };

    /// <summary>Takes <paramref name="amount"/> of the currency without checking (dollars stop at 0, diamonds may go negative); nothing for any other currency.</summary>
    public void DeductCurrency(int amount, CurrencyType currencyType)
    {
        switch (currencyType)
        {
            case CurrencyType.VC:
                SetVCAmount(Saturate((long)GetVCAmount() - amount));
                break;
            case CurrencyType.Dollars:
                SetDollars(Saturate((long)dollars - amount));
                break;
        }
    }

    /// <summary>Adds the reward's amount to its currency; nothing for any other currency.</summary>
    public void AddCurrency(CurrencyAmount reward)
    {
        switch (reward.CurrencyType)
        {
            case CurrencyType.VC:
                SetVCAmount(Saturate((long)GetVCAmount() + reward.Amount));
                break;
            case CurrencyType.Dollars:
                SetDollars(Saturate((long)dollars + reward.Amount));
                break;
        }
    }

    /// <summary>
    /// Reads the profile from the store: the touch scheme (the input manager's default unless a readable
    /// one is stored), the experience (at least the first level's, which raises the level from -1 to the
    /// stored experience's, never below the curve's first level), the
    /// dollars (the starting dollars when none are stored) and, when none are stored, the starting
    /// diamonds. Values are written back without a flush. Run once, on a new profile, before anyone listens.
    /// </summary>
    public void Load()
    {
        LoadTouchInputMode();

        // Never below the first level: a curve whose first level needs experience starts a new player there.
        var config = XPConfiguration;
        var storedXp = HasStoredInt(GetPreferencesKey(ppKeySegXp), "0") ? Load(ppKeySegXp) : 0;
        var ceiling = Math.Max(0, config.MaxLevelXP);
        SetXp(Math.Clamp(storedXp, Math.Clamp(config.MinLevelXP, 0, ceiling), ceiling));
        if (level < config.MinLevel)
        {
            // A curve that falls after its first key: the first level all the same.
            level = config.MinLevel;
        }

        var dollarsKey = GetPreferencesKey(ppKeySegDollars);
        SetDollars(HasStoredInt(dollarsKey, "the starting dollars") ? Prefs.GetInt(dollarsKey, 0) : manager.StartingDollars);

        if (!HasStoredInt(ppKeyVcAmount, "the starting diamonds"))
        {
            SetVCAmount(manager.StartingVc);
        }
    }

    /// <summary>Writes the experience, the dollars and the scheme's name, flushes the store to disk and logs the save.</summary>
    public void Save()
    {
        Save(ppKeySegXp, xp);
        Save(ppKeySegDollars, dollars);
        Prefs.SetString(GetPreferencesKey(ppKeySegTouchInputMode), touchInputMode.ToString());
        if (Prefs.Save())
        {
            UeDebug.Log("Player profile saved.");
        }
        else
        {
            // The store has reported why; the values stay in memory and the next save tries again.
            UeDebug.LogWarning("Player profile could not be saved to disk; it is kept in memory until the next save.");
        }
    }

    /// <summary>Writes an integer under "PROFILE_" + <paramref name="keySuffix"/>, not flushed.</summary>
    public void Save(string keySuffix, int value) => Prefs.SetInt(GetPreferencesKey(keySuffix), value);

    /// <summary>The integer under "PROFILE_" + <paramref name="keySuffix"/>; 0 when absent.</summary>
    public int Load(string keySuffix) => Prefs.GetInt(GetPreferencesKey(keySuffix), 0);

    /// <summary>"PROFILE_" + <paramref name="keySuffix"/>.</summary>
    public string GetPreferencesKey(string keySuffix) => ppKeyPrefix + "_" + keySuffix;

    /// <summary>Drops every listener of the experience, level-up, diamond and dollar events; the scheme and sensitivity events keep theirs.</summary>
    public void ResetEvents()
    {
        OnXpChanged = null;
        OnLeveledUp = null;
        OnVCChanged = null;
        OnDollarsChanged = null;
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>
    /// True when <paramref name="key"/> holds a whole number. A key that holds text instead was damaged
    /// outside the game: it is reported, naming the value used in its place, and read as absent.
    /// </summary>
    private static bool HasStoredInt(string key, string usedInstead)
    {
        if (!Prefs.HasKey(key))
        {
            return false;
        }

        // Text reads as whichever default is asked for; a stored number reads the same under both.
        if (Prefs.GetInt(key, 0) != 0 || Prefs.GetInt(key, 1) != 1)
        {
            return true;
        }

        UeDebug.LogWarning("Unable to read \"" + key + "\": it holds text, not a whole number. Using " + usedInstead + " instead.");
        return false;
    }

    // Each listener on its own: one that throws must not keep the others from the new amount.
    private static void Raise(CurrencyChangeHandler? handler, int amount)
    {
        if (handler is null)
        {
            return;
        }

        foreach (var single in Delegate.EnumerateInvocationList(handler))
        {
            try
            {
                single(amount);
            }
            catch (Exception ex)
            {
                Platform.Hosting.Log.Exception(ex);
            }
        }
    }

    private void LoadTouchInputMode()
    {
        // Without the game's input manager the constructed scheme stays the default.
        var inputManager = Manager<InputManager>.Instance as QvInputManager;
        SetInputTouchMode(inputManager.IsAlive() ? inputManager.DefaultInputMode : touchInputMode);

        var key = GetPreferencesKey(ppKeySegTouchInputMode);
        if (!Prefs.HasKey(key))
        {
            return;
        }

        // Names only, exactly as Save writes them: a number or another spelling is not a scheme.
        var text = Prefs.GetString(key, string.Empty);
        foreach (var mode in Enum.GetValues<TouchInputMode>())
        {
            if (string.Equals(mode.ToString(), text, StringComparison.Ordinal))
            {
                SetInputTouchMode(mode);
                return;
            }
        }

        UeDebug.LogWarning("Unable to load touch input mode preferences. Using default touch input mode.");
    }
}
