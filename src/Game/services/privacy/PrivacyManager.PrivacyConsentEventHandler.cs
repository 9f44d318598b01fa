namespace UlvaneEngine.Privacy;

public partial class PrivacyManager
{
    /// <summary>A privacy option's announced consent changed.</summary>
    /// <param name="option">The option.</param>
    /// <param name="hasGivenConsent">Whether it now has consent.</param>
    public delegate void PrivacyConsentEventHandler(PrivacyOption option, bool hasGivenConsent);
}
