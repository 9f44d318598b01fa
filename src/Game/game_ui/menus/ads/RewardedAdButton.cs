using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.Ads;
using Quarvel.Tutorials;
using UlvaneEngine.Ads;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Gui.Components;
using UlvaneEngine.Tools;

namespace Quarvel.Gui.Components;

/// <summary>
/// A world-space button that offers a rewarded ad of its placement and raises <see cref="OnRewarded"/> when
/// the ad grants its reward. It shows (and pulses) only while a show request for the placement would be
/// accepted and no tutorial runs; it hides while any ad is open and checks again
/// <see cref="InvalidationDelay"/> seconds of unscaled time after an ad closed, and each time it is
/// activated. Main thread only.
/// </summary>
public class RewardedAdButton : Button
{
    /// <summary>Seconds of unscaled time between an ad closing and the next check.</summary>
    public const float InvalidationDelay = 3f;

    /// <summary>The transform that pulses; the button's own when none is set.</summary>
    public Transform? PulsateTransform;

    /// <summary>The visible part, shown and hidden.</summary>
    public Transform? Root;

    /// <summary>Authored; no step reads it: the button pulses whenever it is shown.</summary>
    public bool Pulsate;

    /// <summary>The smallest scale of the pulse; replaced by the local scale at the first frame.</summary>
    public Vector3 MinPulsateScale = Vector3.One;

    /// <summary>The largest scale of the pulse.</summary>
    public Vector3 MaxPulsateScale = new(1.2f, 1.2f, 1.2f);

    /// <summary>The rewarded placement shown.</summary>
    public InterstitialAdPlacement? AdPlacement;

    private bool hasInitialized;
    private float invalidationTime = -1f;
    private Action<AdShowParameters?>? adOpened;
    private Action<AdShowParameters?>? adClosed;
    private Action<AdRewardDescriptor>? adRewarded;

    /// <summary>Raised when the ad grants its reward.</summary>
    public event Action? OnRewarded;

    /// <summary>Whether a check is pending after an ad closed; setting it true stores the unscaled time now, false clears it.</summary>
    [NotAuthored]
    public bool IsInvalidated
    {
        get => invalidationTime > 0f;
        set => invalidationTime = value ? Time.UnscaledTime : -1f;
    }

    /// <summary>Whether the visible part is shown.</summary>
    public bool IsShown => Root.IsAlive() ? Root.SceneObject.ActiveSelf : SceneObject.ActiveSelf;

    /// <summary>The check: nothing before the first frame; shown exactly when the placement's show command is valid and no tutorial runs.</summary>
    public void UpdateUi()
    {
        if (!hasInitialized)
        {
            return;
        }

        var placement = AdPlacement.OrNull();
        if (placement is null)
        {
            SetActive(false);
            return;
        }

        SetActive(CanShow(new AdShowParameters(placement, AdRestrictionMask.None)) && !TutorialManager.IsTutorialInProgress);
    }

    /// <summary>The visible part and the collider follow <paramref name="isActive"/>; shown, the button pulses endlessly, one second a wave.</summary>
    public void SetActive(bool isActive)
    {
        Root.SetShown(isActive);

        var collider = GetComponent<Collider>();
        if (collider is not null)
        {
            collider.Enabled = isActive;
        }

        var target = PulsateTransform.OrNull() ?? Transform;
        if (!isActive)
        {
            GuiManager.StopUiRoutines(target.SceneObject);
            return;
        }

        var min = MinPulsateScale;
        var max = MaxPulsateScale;
        GuiManager.StartUiRoutine(MotionTools.Pulsate(1f, float.PositiveInfinity, value => target.LocalScale = Vector3.Lerp(min, max, value)), target.SceneObject);
    }

    /// <summary>Marks the button invalidated now: it checks again <see cref="InvalidationDelay"/> seconds later.</summary>
    public void InvalidateUi() => IsInvalidated = true;

    /// <summary>Asks for the placement's ad with no restrictions and "placement_value" = "get_free_boost"; nothing without a placement.</summary>
    public void ShowAd()
    {
        var placement = AdPlacement.OrNull();
        var ads = Manager<AdManager>.Instance;
        if (placement is null || ads?.AdShowModule is null)
        {
            return;
        }

        var parameters = new AdShowParameters(placement, AdRestrictionMask.None);
        parameters.OnRewarded += adRewarded ??= OnAdRewardedInternal;
        parameters.SetParameter(QvAdManager.PlacementValueKey, QvAdManager.FreeBoostPlacementValue);
        ads.ShowAd(parameters);
    }

    /// <summary>Any ad opened: the button hides.</summary>
    public void OnAdOpened(AdShowParameters? adShowParameters) => SetActive(false);

    /// <summary>Any ad closed: a check is due <see cref="InvalidationDelay"/> seconds from now.</summary>
    public void OnAdClosed(AdShowParameters? adShowParameters) => InvalidateUi();

    /// <summary>The ad granted its reward.</summary>
    public void OnAdRewardedInternal(AdRewardDescriptor rewardDescriptor) => OnRewarded?.Invoke();

    // A show request would be accepted now: the ad framework's command for it is valid.
    internal static bool CanShow(AdShowParameters parameters)
    {
        var ads = Manager<AdManager>.Instance;
        return ads?.AdShowModule is not null && ads.BuildShowCommand(parameters).IsValid;
    }

    /// <summary>The base step; a click asks for the ad.</summary>
    protected override void AwakeComponent()
    {
        base.AwakeComponent();
        OnClicked += _ => ShowAd();
    }

    /// <summary>The base step; the pulse starts from the scale now; the first check.</summary>
    protected override void StartComponent()
    {
        base.StartComponent();
        hasInitialized = true;
        MinPulsateScale = (PulsateTransform.OrNull() ?? Transform).LocalScale;
        UpdateUi();
    }

    /// <summary>Follows the ads' opening and closing; checks.</summary>
    protected override void OnActivated()
    {
        base.OnActivated();
        AdManager.OnAdOpened += adOpened ??= OnAdOpened;
        AdManager.OnAdClosed += adClosed ??= OnAdClosed;
        UpdateUi();
    }

    /// <summary>Stops following the ads.</summary>
    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        AdManager.OnAdOpened -= adOpened;
        AdManager.OnAdClosed -= adClosed;
    }

    /// <summary>The base step; the check that is due after an ad closed.</summary>
    protected override void UpdateComponent()
    {
        base.UpdateComponent();
        if (invalidationTime > 0f && Time.UnscaledTime > invalidationTime + InvalidationDelay)
        {
            invalidationTime = -1f;
            UpdateUi();
        }
    }
}
