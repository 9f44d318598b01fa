namespace Platform.Sdk.Consent;

/// <summary>The two screens of the consent platform.</summary>
public enum ConsentLayer
{
    /// <summary>The first-layer dialog: accept all, deny, or more options.</summary>
    FirstLayer = 0,

    /// <summary>The detailed settings screen, one switch per service.</summary>
    SecondLayer = 1,
}
