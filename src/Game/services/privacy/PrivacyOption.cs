using System.Globalization;
using Platform.Preferences;
using Platform.Timing;
using UlvaneEngine.Debugging;

namespace UlvaneEngine.Privacy;

/// <summary>
/// One privacy option: whether the player has answered (the record, the presence of <see cref="Key"/> in
/// the preference store) and whether the answer was consent (its value above 0), with a notification
/// whenever the announced status changes. The store is written but not flushed here. Main thread only.
/// </summary>
public class PrivacyOption
{
    /// <summary>The privacy manager's category (<see cref="PrivacyManager.Lc"/>).</summary>
    public static readonly LogCategory Lc = PrivacyManager.Lc;

    private ConsentStatus consentStatus;
    private bool isConsentHeld;

    // Set when no answer is coming to end the hold this run (KeepConsentHeld).
    private bool isHoldKept;

    /// <param name="name">The display name, used in the log.</param>
    /// <param name="key">The preference-store key of the record.</param>
    public PrivacyOption(string name, string key)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(key);
        Name = name;
        Key = key;
    }

    /// <summary>
    /// Raised with the option and whether it has consent whenever the announced status changes: when consent
    /// is set to a new value, and when a re-check finds the stored status different from the announced one.
    /// Each handler is called on its own; one that throws is logged and the others still run.
    /// </summary>
    public event Action<PrivacyOption, bool>? OnConsentChanged;

    /// <summary>The display name.</summary>
    public string Name { get; }

    /// <summary>The preference-store key of the record (a whole number: 1 consent, 0 refusal).</summary>
    public string Key { get; }

    /// <summary>The key of the consent's local date and time: <see cref="Key"/> followed by "_TIME".</summary>
    public string TimeKey => Key + "_TIME";

    /// <summary>The status last announced; no record and no consent until the first announcement.</summary>
    public ConsentStatus CachedConsentStatus => consentStatus;

    /// <summary>
    /// Whether a recorded consent is held back (<see cref="HoldConsent"/>): while it is, the option reports no
    /// consent whatever its record says, and the record stays as stored.
    /// </summary>
    public bool IsConsentHeld => isConsentHeld;

    /// <summary>
    /// Whether what the option reports may still change when a hold ends: a consent is held back and the answer
    /// that ends the hold is still to come this run. Work that must hear the player's consent before it asks
    /// anything of an outside service (the mediation SDK's first loads) waits while this is true.
    /// </summary>
    public bool IsConsentPending => isConsentHeld && !isHoldKept;

    /// <summary>
    /// Holds back a recorded consent until <see cref="ReleaseConsent"/>: <see cref="HasConsent"/> answers false
    /// and the option announces so when it had announced consent (else the status is announced when it is
    /// next checked). Answers are still recorded as given.
    /// </summary>
    public void HoldConsent()
    {
        if (isConsentHeld)
        {
            return;
        }

        isConsentHeld = true;
        isHoldKept = false;
        if (consentStatus.HasConsent)
        {
            Invalidate();
        }
    }

    /// <summary>Ends <see cref="HoldConsent"/> and announces the recorded status when it differs from the announced one.</summary>
    public void ReleaseConsent()
    {
        if (!isConsentHeld)
        {
            return;
        }

        isConsentHeld = false;
        isHoldKept = false;
        Invalidate();
    }

    /// <summary>
    /// Keeps a hold for the rest of the run: no answer that would end it is expected, so the consent reported
    /// now (none) is the one to go on with and nobody waits any longer (<see cref="IsConsentPending"/>). An
    /// answer that comes after all still ends it through <see cref="ReleaseConsent"/>. Nothing without a hold.
    /// </summary>
    public void KeepConsentHeld() => isHoldKept = isConsentHeld;

    /// <summary>Readies the option (<see cref="InitializeInternal"/>), then announces its stored status when it differs from the announced one.</summary>
    public void Initialize()
    {
        InitializeInternal();
        Invalidate();
    }

    /// <summary>Option-specific set-up; empty in the base.</summary>
    public virtual void InitializeInternal()
    {
    }

    /// <summary>Reads the stored status and announces it when it differs from the announced one.</summary>
    public virtual void Invalidate()
    {
        var hasRecord = HasConsentRecord();
        var hasConsent = HasConsent();
        if (hasRecord != consentStatus.HasRecord || hasConsent != consentStatus.HasConsent)
        {
            OnConsentChangedInternal(hasRecord, hasConsent);
        }
    }

    /// <summary>True when the preference store holds the option's record.</summary>
    public virtual bool HasConsentRecord() => Prefs.HasKey(Key);

    /// <summary>True when a record exists, its value is above 0 and the consent is not held back (<see cref="HoldConsent"/>).</summary>
    public virtual bool HasConsent() => !isConsentHeld && HasRecordedConsent();

    /// <summary>True when a record exists and its value is above 0, held back or not.</summary>
    public bool HasRecordedConsent() => HasConsentRecord() && Prefs.GetInt(Key) > 0;

    /// <summary>
    /// Records the answer: 1 or 0 under <see cref="Key"/>, the local date and time under <see cref="TimeKey"/>
    /// on consent (deleted on refusal), then announces it (a consent held back as no consent). Nothing happens
    /// when a record already holds the same answer (no write, the time keeps its first value, no announcement).
    /// </summary>
    public virtual void SetConsent(bool newHasConsented)
    {
        if (HasConsentRecord() && HasRecordedConsent() == newHasConsented)
        {
            return;
        }

        Prefs.SetInt(Key, newHasConsented ? 1 : 0);
        if (newHasConsented)
        {
            // The invariant culture's general date and time: "06/01/2026 12:00:00".
            Prefs.SetString(TimeKey, Time.LocalNow.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture));
        }
        else
        {
            Prefs.DeleteKey(TimeKey);
        }

        OnConsentChangedInternal(true, newHasConsented && !isConsentHeld);
    }

    /// <summary>Stores the status as announced, logs it under the privacy category and raises <see cref="OnConsentChanged"/>.</summary>
    protected void OnConsentChangedInternal(bool hasConsentRecord, bool hasConsent)
    {
        consentStatus = new ConsentStatus(hasConsentRecord, hasConsent);
        BvDebug.Log(Lc, "Privacy option \"" + Name + "\" consent: " + (hasConsent ? "yes" : "no") + ".");
        OnConsentChanged.SafeInvoke(this, hasConsent);
    }

    /// <summary>Forgets the announced status and every handler: a new run starts with neither.</summary>
    internal virtual void ResetForNewRun()
    {
        consentStatus = default;
        isConsentHeld = false;
        isHoldKept = false;
        OnConsentChanged = null;
    }

    /// <summary>An announced consent status.</summary>
    /// <param name="HasRecord">Whether the player has answered.</param>
    /// <param name="HasConsent">Whether the answer was consent.</param>
    public readonly record struct ConsentStatus(bool HasRecord, bool HasConsent);
}
