namespace UlvaneEngine.Ads;

public partial class AdManager
{
    /// <summary>The ad manager's privacy settings (authored with the manager).</summary>
    public record struct PrivacySettingsInternal()
    {
        /// <summary>The providers start only once the personalisation option has a consent record (a refusal counts).</summary>
        public bool RequirePersonalizationChoice { get; set; } = true;
    }
}
