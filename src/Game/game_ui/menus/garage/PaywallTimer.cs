using System.Globalization;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Garage;
using Quarvel.Shop;

namespace Quarvel.Gui.Garage;

/// <summary>
/// The countdown on an upgrade group while a bought upgrade is installed: the time left on the device's
/// local clock (so it keeps counting while the game is closed), the upgrade's icon and a skip button. It
/// reports once when the time is up (then switches itself off) and whenever the skip button is pressed; its
/// owner does the charging. Main thread only.
/// </summary>
public partial class PaywallTimer : Behaviour
{
    public TextMesh? TextTimeLeft;

    /// <summary>Skips the rest of the installation (the owner charges the diamonds).</summary>
    public UlvaneEngine.Gui.Components.Button? ButtonAvertPaywall;

    public SpriteRenderer? IconRenderer;

    private bool isSkipBound;

    /// <summary>Raised once when the time left reaches 0, when someone listens.</summary>
    public event TimerEventHandler? OnTimeReached;

    /// <summary>Raised by the skip button.</summary>
    public event TimerEventHandler? OnFastBuyClicked;

    /// <summary>The upgrade's own button in the upgrade panel.</summary>
    [NotAuthored]
    public UlvaneEngine.Gui.Components.Button? UpgradeButton { get; set; }

    /// <summary>The purchase record being installed.</summary>
    [NotAuthored]
    public PurchaseInformation? PurchaseInformation { get; set; }

    /// <summary>The group the timer stands on.</summary>
    [NotAuthored]
    public UpgradeGroup? UpgradeGroup { get; set; }

    /// <summary>The record's product when it is a car upgrade, else null.</summary>
    public CarUpgrade? Upgrade => PurchaseInformation?.Product as CarUpgrade;

    /// <summary>"{hours} hrs" from one hour on (whole hours, cut down), else "m:ss min"; a negative span shows "0:00 min".</summary>
    public static string GetTimeString(TimeSpan timeSpan)
    {
        // An end time already passed shows as no time left, not as a negative count.
        if (timeSpan < TimeSpan.Zero)
        {
            timeSpan = TimeSpan.Zero;
        }

        if (timeSpan.TotalHours >= 1d)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} hrs", (long)Math.Floor(timeSpan.TotalHours));
        }

        var minutes = timeSpan.Minutes;
        var seconds = timeSpan.Seconds;
        return string.Format(CultureInfo.InvariantCulture, seconds >= 10 ? "{0}:{1} min" : "{0}:0{1} min", minutes, seconds);
    }

    /// <summary>The text of the upgrade's installation duration.</summary>
    public static string GetTimeString(CarUpgrade carUpgrade)
    {
        ArgumentNullException.ThrowIfNull(carUpgrade);
        return GetTimeString(carUpgrade.PaywallSettings.InstallationDuration.ToTimeSpan());
    }

    /// <summary>Shows the installation of <paramref name="purchaseInfo"/> on <paramref name="group"/> for the upgrade's button.</summary>
    public void SetUpgrade(PurchaseInformation? purchaseInfo, UpgradeGroup? group, UlvaneEngine.Gui.Components.Button? upgradeButton)
    {
        UpgradeButton = upgradeButton;
        PurchaseInformation = purchaseInfo;
        var skip = ButtonAvertPaywall.OrNull();
        if (skip is not null && !isSkipBound)
        {
            skip.OnClicked += _ => OnFastBuyClicked?.Invoke(this);
            isSkipBound = true;
        }

        var icon = IconRenderer.OrNull();
        if (icon is not null)
        {
            icon.Sprite = Upgrade?.Icon;
        }

        UpgradeGroup = group;
        UpdateText();
    }

    /// <summary>The time left; at 0 or below, with a listener, <see cref="OnTimeReached"/> is raised and the timer switches itself off.</summary>
    public void UpdateText()
    {
        var record = PurchaseInformation;
        if (record is null)
        {
            return;
        }

        var left = record.GetTimeTillAvailable();
        var text = TextTimeLeft.OrNull();
        if (text is not null)
        {
            text.Text = GetTimeString(left);
        }

        if (left <= TimeSpan.Zero && OnTimeReached is { } handler)
        {
            Enabled = false;
            handler(this);
        }
    }

    /// <summary>Each frame the time left.</summary>
    protected override void Tick() => UpdateText();
}
