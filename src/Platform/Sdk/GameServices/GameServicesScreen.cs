namespace Platform.Sdk.GameServices;

/// <summary>The service's own screens.</summary>
public enum GameServicesScreen
{
    /// <summary>The leaderboards.</summary>
    Leaderboards = 0,

    /// <summary>The achievements.</summary>
    Achievements = 1,
}
