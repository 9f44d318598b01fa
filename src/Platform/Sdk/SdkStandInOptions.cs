using Platform.Sdk.AdMediation;
using Platform.Sdk.Consent;
using Platform.Sdk.CrossPromotion;
using Platform.Sdk.GameServices;
using Platform.Sdk.InGameAds;
using Platform.Sdk.RemoteConfig;

namespace Platform.Sdk;

/// <summary>
/// The scripts and files of one run's SDK stand-ins. Every script starts with defaults that let the
/// game run out of the box; the host or a test changes what it needs before making the stand-ins.
/// </summary>
public sealed class SdkStandInOptions
{
    /// <summary>The ad mediation SDK's script.</summary>
    public AdMediationScript AdMediation { get; init; } = new();

    /// <summary>The in-game 3D ads SDK's script.</summary>
    public InGameAdsScript InGameAds { get; init; } = new();

    /// <summary>The remote configuration's script; its <see cref="RemoteConfigScript.ValuesFilePath"/> names the values file.</summary>
    public RemoteConfigScript RemoteConfig { get; init; } = new();

    /// <summary>The consent platform's script.</summary>
    public ConsentScript Consent { get; init; } = new();

    /// <summary>The game services' script.</summary>
    public GameServicesScript GameServices { get; init; } = new();

    /// <summary>The cross-promotion service's script.</summary>
    public CrossPromotionScript CrossPromotion { get; init; } = new();

    /// <summary>The JSON file that keeps the game services' leaderboards across runs; null keeps them in memory.</summary>
    public string? LeaderboardFilePath { get; init; }

    /// <summary>The JSON file that keeps the consent platform's answers across runs; null keeps them in memory.</summary>
    public string? ConsentRecordFilePath { get; init; }
}
