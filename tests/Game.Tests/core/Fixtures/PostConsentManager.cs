using Platform.Scenes;

namespace Game.Tests.Core.Fixtures;

/// <summary>A persistent manager with a post-consent template setting of its own.</summary>
public sealed class PostConsentManager : RecordingManager<PostConsentManager>
{
    [Authored]
    private bool isPostConsent;

    public override bool IsPostConsent
    {
        get => isPostConsent;
        set => isPostConsent = value;
    }

    public override bool IsPersistentManager => true;
}
