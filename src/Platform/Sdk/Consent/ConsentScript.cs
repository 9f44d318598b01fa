namespace Platform.Sdk.Consent;

/// <summary>
/// What the consent stand-in does. By default it is ready after 0.5 s with consent still to collect
/// (unless the player answered in an earlier run whose answers the stand-in keeps in a file), and a
/// dialog is answered "accept all" (first layer) or closed (second layer) 1 s after it opens. With no
/// scripted answer a dialog waits for <see cref="StandInConsentPlatformSdk.AnswerPendingDialog"/>, for
/// ever if nobody answers. Change it on the main thread between frames.
/// </summary>
public sealed class ConsentScript
{
    /// <summary>The thread of every callback. Default: the main thread.</summary>
    public SdkCallbackThread CallbackThread { get; set; } = SdkCallbackThread.Main;

    /// <summary>How the start ends. Default: ready.</summary>
    public ConsentInitOutcome Initialization { get; set; } = ConsentInitOutcome.Ready;

    /// <summary>From <see cref="IConsentPlatformSdk.Initialize"/> to its callback. Default: 0.5 s.</summary>
    public SdkLatency InitializeLatency { get; set; } = SdkLatency.Seconds(0.5);

    /// <summary>Whether the ready status says consent must still be collected; never once the player has answered. Default: yes.</summary>
    public bool ShouldCollectConsent { get; set; } = true;

    /// <summary>The message of a scripted start error.</summary>
    public string ErrorMessage { get; set; } = "The consent settings could not be loaded.";

    /// <summary>The answer to a first-layer dialog, or null to wait for one from outside. Default: accept all.</summary>
    public ConsentUserInteraction? FirstLayerAnswer { get; set; } = ConsentUserInteraction.AcceptAll;

    /// <summary>The answer to the settings screen, or null to wait for one from outside. Default: closed without interaction.</summary>
    public ConsentUserInteraction? SecondLayerAnswer { get; set; } = ConsentUserInteraction.NoInteraction;

    /// <summary>From a dialog opening to its scripted answer. Default: 1 s.</summary>
    public SdkLatency AnswerLatency { get; set; } = SdkLatency.Seconds(1);

    /// <summary>Per service id, the choice a scripted "save choices" answer saves; services not listed keep their status.</summary>
    public Dictionary<string, bool> SavedChoices { get; } = new(StringComparer.Ordinal);

    /// <summary>Per purpose number, the choice a scripted "save choices" answer saves; purposes not listed keep their status.</summary>
    public Dictionary<int, bool> SavedPurposeChoices { get; } = [];

    /// <summary>The services of the platform settings, as (id, name), all without consent at start.</summary>
    public List<(string TemplateId, string Name)> Services { get; } =
    [
        ("svc-ads", "Ad mediation"),
        ("svc-ads3d", "In-game ads"),
        ("svc-analytics", "Analytics"),
        ("svc-attribution", "Attribution"),
    ];

    /// <summary>The purposes of the framework the settings ask about, as (number, name), all without consent at start.</summary>
    public List<(int Id, string Name)> Purposes { get; } =
    [
        (1, "Store and/or access information on a device"),
        (2, "Use limited data to select advertising"),
        (3, "Create profiles for personalised advertising"),
        (4, "Use profiles to select personalised advertising"),
        (5, "Create profiles to personalise content"),
        (6, "Use profiles to select personalised content"),
        (7, "Measure advertising performance"),
        (8, "Measure content performance"),
        (9, "Understand audiences through statistics or combinations of data from different sources"),
        (10, "Develop and improve services"),
        (11, "Use limited data to select content"),
    ];
}
