using Platform.Preferences;
using UlvaneEngine.Core;
using UlvaneEngine.Debugging;

namespace UlvaneEngine.Privacy;

/// <summary>
/// The privacy manager (persistent): follows every privacy option, relays their consent changes through
/// <see cref="OnConsentChanged"/> and saves the preference store in the frame after a change, so all
/// changes of one frame reach the disk together. The game's manager derives from it and takes its place
/// in lookups. Main thread only.
/// </summary>
public partial class PrivacyManager : Manager<PrivacyManager>
{
    /// <summary>The privacy category: id "privacy", tag "Privacy", verbosity inherited; shared by the options.</summary>
    public static readonly LogCategory Lc = new("privacy", "Privacy", null);

    private readonly Action<PrivacyOption, bool> onOptionConsentChanged;
    private bool isSavePending;
    private bool isFollowingOptions;

    public PrivacyManager()
    {
        // Bound once: a virtual method, so a derived manager's override hears the options too.
        onOptionConsentChanged = OnConsentChangedInternal;
    }

    /// <summary>
    /// Raised on the main thread with the option and whether it has consent whenever an option's announced
    /// status changes (relayed from the option's own notification). Each handler is called on its own; one
    /// that throws is logged and the others still run.
    /// </summary>
    public event PrivacyConsentEventHandler? OnConsentChanged;

    public override bool IsPersistentManager => true;

    /// <summary>Whether the store holds a record for <paramref name="privacyOption"/> (a refusal is a record). Any phase, main thread.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="privacyOption"/> is null.</exception>
    public static bool HasConsentRecord(PrivacyOption privacyOption)
    {
        ArgumentNullException.ThrowIfNull(privacyOption);
        return privacyOption.HasConsentRecord();
    }

    /// <summary>Whether <paramref name="privacyOption"/> has a record with consent.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="privacyOption"/> is null.</exception>
    public bool HasConsentedTo(PrivacyOption privacyOption)
    {
        ArgumentNullException.ThrowIfNull(privacyOption);
        return privacyOption.HasConsent();
    }

    /// <summary>Records the answer for <paramref name="privacyOption"/> (<see cref="PrivacyOption.SetConsent"/>); saved in the next frame.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="privacyOption"/> is null.</exception>
    public void SetConsent(PrivacyOption privacyOption, bool newHasConsented)
    {
        ArgumentNullException.ThrowIfNull(privacyOption);
        privacyOption.SetConsent(newHasConsented);
    }

    /// <summary>Records the same answer for every option, in list order.</summary>
    public void SetConsentToAll(bool hasConsentedToAll)
    {
        foreach (var option in PrivacyOptions.Options)
        {
            SetConsent(option, hasConsentedToAll);
        }
    }

    /// <summary>Re-reads every option's stored status and announces those that differ from what was announced.</summary>
    public void InvalidateConsentStatus()
    {
        BvDebug.Log(Lc, "Invalidating privacy option consent status...");
        foreach (var option in PrivacyOptions.Options)
        {
            option.Invalidate();
        }
    }

    /// <summary>
    /// Creation step: follows every option and announces its stored status. The announced status starts
    /// at no record, so a stored record is announced here, with its consent; without one nothing is.
    /// </summary>
    protected override void AwakeManager()
    {
        base.AwakeManager();
        isFollowingOptions = true;
        foreach (var option in PrivacyOptions.Options)
        {
            option.OnConsentChanged += onOptionConsentChanged;
            option.InitializeInternal();
            option.Invalidate();
        }
    }

    /// <summary>
    /// An option's announced status changed: the store is saved next frame, then <see cref="OnConsentChanged"/>
    /// is raised. Derived managers call the base first.
    /// </summary>
    protected virtual void OnConsentChangedInternal(PrivacyOption option, bool hasConsented)
    {
        isSavePending = true;
        var handlers = OnConsentChanged;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(option, hasConsented);
            }
            catch (Exception ex)
            {
                BvDebug.LogException(ex, this);
            }
        }
    }

    /// <summary>Each frame: saves the store when a change is waiting. Allocates nothing otherwise.</summary>
    protected override void Tick()
    {
        if (!isSavePending)
        {
            return;
        }

        isSavePending = false;
        Prefs.Save();
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        if (!isFollowingOptions || UlvaneCore.IsShuttingDown)
        {
            return;
        }

        isFollowingOptions = false;
        foreach (var option in PrivacyOptions.Options)
        {
            option.OnConsentChanged -= onOptionConsentChanged;
        }
    }
}
