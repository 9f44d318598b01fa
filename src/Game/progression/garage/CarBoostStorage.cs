using System.Globalization;
using Platform.Preferences;
using Platform.Scenes;
using Quarvel.Boosts;
using UlvaneEngine;
using UlvaneEngine.Core;

namespace Quarvel.Garage;

/// <summary>
/// The boosts bought for the next match: a row of <see cref="MaxSlots"/> slots, each empty or holding one
/// boost. Kept in the preference store under its prefix: the prefix itself holds 1 once the storage has been
/// saved, and prefix + "_BOOST_" + slot index the product ID of each occupied slot (an empty slot has no
/// entry). Writes are not flushed: the next flush of the store (the profile's save) makes them durable.
/// Main thread only.
/// </summary>
public class CarBoostStorage
{
    /// <summary>The slot count when no garage is there to say it.</summary>
    public const int DefaultMaxSlots = 3;

    private const string ppKeySegBoost = "BOOST_";

    private readonly GarageManager? garage;
    private CarBoost?[] boosts;

    /// <summary>An empty storage under <paramref name="preferencesKey"/> that follows the running garage.</summary>
    public CarBoostStorage(string preferencesKey)
        : this(preferencesKey, null)
    {
    }

    /// <summary>An empty storage under <paramref name="preferencesKey"/> sized and served by <paramref name="garage"/> (the running garage when null).</summary>
    public CarBoostStorage(string preferencesKey, GarageManager? garage)
    {
        ArgumentNullException.ThrowIfNull(preferencesKey);
        PreferencesKey = preferencesKey;
        this.garage = garage;
        boosts = new CarBoost?[MaxSlots];
    }

    /// <summary>Raised with the storage after its slots changed (and by <see cref="FireChangedEvent"/>).</summary>
    public event Action<CarBoostStorage>? OnCollectionChanged;

    /// <summary>The key prefix and marker key.</summary>
    public string PreferencesKey { get; }

    /// <summary>The slots in order; an empty slot holds null.</summary>
    public IReadOnlyList<CarBoost?> Boosts => boosts;

    /// <summary>How many slots hold a boost.</summary>
    public int BoostCount { get; private set; }

    /// <summary>The garage's boost slot count, read at each use (never below 0).</summary>
    public int MaxSlots => Math.Max(0, Garage?.MaxBoostSlots ?? DefaultMaxSlots);

    /// <summary>True when every slot holds a boost.</summary>
    public bool IsFull => BoostCount >= MaxSlots;

    private GarageManager? Garage => garage.IsAlive() ? garage : Manager<GarageManager>.Instance;

    /// <summary>Puts the boost into the first empty slot and raises the event; nothing (no event) when the storage is full. Adding a stored boost again is allowed.</summary>
    public void AddBoost(CarBoost boost)
    {
        ArgumentNullException.ThrowIfNull(boost);
        var slots = EnsureSlots();
        if (BoostCount >= slots)
        {
            return;
        }

        for (var i = 0; i < slots; i++)
        {
            if (boosts[i] is null)
            {
                boosts[i] = boost;
                BoostCount++;
                FireChangedEvent();
                return;
            }
        }
    }

    /// <summary><see cref="AddBoost"/> unless the boost is already stored.</summary>
    public void EnsureHasBoost(CarBoost boost)
    {
        if (!ContainsBoost(boost))
        {
            AddBoost(boost);
        }
    }

    /// <summary>Whether a slot holds that very boost.</summary>
    public bool ContainsBoost(CarBoost? boost) => boost is not null && IndexOf(boost) >= 0;

    /// <summary>Empties the first slot holding the boost and raises the event: true; false, without an event, when no slot holds it.</summary>
    public bool DeleteBoost(CarBoost? boost)
    {
        var index = boost is null ? -1 : IndexOf(boost);
        if (index < 0)
        {
            return false;
        }

        DeleteBoost(index);
        return true;
    }

    /// <summary>Empties the slot at <paramref name="index"/> and raises the event; an empty slot or an index outside the slots changes nothing.</summary>
    public void DeleteBoost(int index)
    {
        // An empty slot would otherwise lower the count below the boosts actually held.
        if (GetBoost(index) is null)
        {
            return;
        }

        boosts[index] = null;
        BoostCount--;
        FireChangedEvent();
    }

    /// <summary>The boost in the slot; null for an empty slot or an index outside 0 .. <see cref="MaxSlots"/> − 1.</summary>
    public CarBoost? GetBoost(int index)
        => index >= 0 && index < MaxSlots && index < boosts.Length ? boosts[index] : null;

    /// <summary>Empties every slot (the row takes the current <see cref="MaxSlots"/>) and raises the event.</summary>
    public void Clear()
    {
        boosts = new CarBoost?[MaxSlots];
        BoostCount = 0;
        FireChangedEvent();
    }

    /// <summary>Raises <see cref="OnCollectionChanged"/>; a listener that throws is logged and the others still hear it.</summary>
    public void FireChangedEvent()
    {
        var handler = OnCollectionChanged;
        if (handler is null)
        {
            return;
        }

        foreach (var single in Delegate.EnumerateInvocationList(handler))
        {
            single.SafeInvoke(this);
        }
    }

    /// <summary>Writes 1 under the prefix, then <see cref="SaveBoosts"/>. Not flushed.</summary>
    public void SaveToPreferences()
    {
        Prefs.SetInt(PreferencesKey, 1);
        SaveBoosts();
    }

    /// <summary>For each slot: the boost's product ID under its entry key, or the entry deleted for an empty slot. Not flushed.</summary>
    public void SaveBoosts()
    {
        var slots = MaxSlots;
        for (var i = 0; i < slots; i++)
        {
            var key = GetEntryKey(i);
            if (GetBoost(i) is { } boost)
            {
                Prefs.SetString(key, boost.ID);
            }
            else
            {
                Prefs.DeleteKey(key);
            }
        }
    }

    /// <summary><see cref="LoadBoosts"/> when the storage has been saved before; otherwise nothing (no event).</summary>
    public void LoadFromPreferences()
    {
        if (Prefs.HasKey(PreferencesKey))
        {
            LoadBoosts();
        }
    }

    /// <summary>
    /// Empties the slots (one event), fills each slot whose entry names a boost of the garage, then raises
    /// the event again. An entry that names no known boost leaves its slot empty, with a warning.
    /// </summary>
    public void LoadBoosts()
    {
        Clear();
        var slots = boosts.Length;
        var currentGarage = Garage;
        for (var i = 0; i < slots; i++)
        {
            var key = GetEntryKey(i);
            if (!Prefs.HasKey(key))
            {
                continue;
            }

            var id = Prefs.GetString(key, string.Empty);
            var boost = currentGarage?.GetCarBoostByID(id);
            if (boost is null)
            {
                UeDebug.LogWarning("The boost stored under \"" + key + "\" (\"" + id + "\") is not a known boost; its slot stays empty.");
                continue;
            }

            boosts[i] = boost;
            BoostCount++;
        }

        FireChangedEvent();
    }

    /// <summary>The entry key of a slot: prefix + "_BOOST_" + index.</summary>
    public string GetEntryKey(int index) => PreferencesKey + "_" + ppKeySegBoost + index.ToString(CultureInfo.InvariantCulture);

    private int IndexOf(CarBoost boost)
    {
        var slots = Math.Min(MaxSlots, boosts.Length);
        for (var i = 0; i < slots; i++)
        {
            if (ReferenceEquals(boosts[i], boost))
            {
                return i;
            }
        }

        return -1;
    }

    // The garage's slot count may have grown since the row was made: grow the row, keeping its boosts.
    private int EnsureSlots()
    {
        var slots = MaxSlots;
        if (boosts.Length < slots)
        {
            Array.Resize(ref boosts, slots);
        }

        return slots;
    }
}
