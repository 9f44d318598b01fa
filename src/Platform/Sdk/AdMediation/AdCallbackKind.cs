namespace Platform.Sdk.AdMediation;

/// <summary>A callback of a full-screen format, as a step of a scripted show (<see cref="AdCallbackStep"/>).</summary>
public enum AdCallbackKind
{
    /// <summary><see cref="IFullscreenAdFormat.AdDisplayed"/>.</summary>
    Displayed = 0,

    /// <summary><see cref="IFullscreenAdFormat.AdHidden"/>.</summary>
    Hidden = 1,

    /// <summary><see cref="IFullscreenAdFormat.AdDisplayFailed"/>, with <see cref="AdErrorCode.AdDisplayFailed"/>.</summary>
    DisplayFailed = 2,

    /// <summary><see cref="IFullscreenAdFormat.AdClicked"/>.</summary>
    Clicked = 3,

    /// <summary><see cref="IFullscreenAdFormat.AdRevenuePaid"/>, with the unit script's revenue.</summary>
    RevenuePaid = 4,

    /// <summary><see cref="IRewardedAdFormat.AdReceivedReward"/> with the unit script's reward; only the rewarded format raises it.</summary>
    ReceivedReward = 5,
}
