using UlvaneEngine.Core;

namespace UlvaneEngine.Ads;

/// <summary>
/// A full-screen placement and the base of the other kinds. Its availability check honours every
/// restriction and refills one quiet request and one command of its own, so polling it allocates nothing.
/// </summary>
public class InterstitialAdPlacement : AdPlacement
{
    private readonly AdShowCommand adShowCommand = new();
    private AdShowParameters? adShowParameters;

    /// <summary>Whether a show honouring every restriction would be handed to a provider now.</summary>
    public override bool CanShow() => CanShowInternal(false);

    /// <summary>
    /// False while a full-screen ad is on screen or without an ad manager; otherwise whether the placement's
    /// quiet request builds a valid command. With <paramref name="ignoreRestrictions"/> the request honours
    /// none (a kind always passes the same value).
    /// </summary>
    protected bool CanShowInternal(bool ignoreRestrictions)
    {
        var module = Manager<AdManager>.Instance?.AdShowModule;
        if (module is null || module.IsShowingFullScreenAd)
        {
            return false;
        }

        adShowParameters ??= new AdShowParameters(this, AdRestrictionMask.All) { SaveAsLastShown = true, SuppressLogging = true };
        if (ignoreRestrictions)
        {
            adShowParameters.AdRestrictionMask = AdRestrictionMask.None;
        }

        return module.BuildShowCommand(adShowParameters, adShowCommand).IsValid;
    }
}
