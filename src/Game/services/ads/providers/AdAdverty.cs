using Platform.Hosting;
using Platform.Scenes;
using Platform.Sdk.InGameAds;
using UlvaneEngine.Camera;
using UlvaneEngine.Core;
using UlvaneEngine.Debugging;
using UlvaneEngine.Privacy;

namespace UlvaneEngine.Ads;

// Inside UlvaneEngine the name Camera is the namespace UlvaneEngine.Camera; this is the engine's camera.
using Camera = Platform.Rendering.Camera;

/// <summary>
/// The in-game 3D ad provider's wrapper of one SDK session: it checks the API key, starts the session in the
/// sandbox mode the provider decided, with anonymous user data, the mobile platform mode and personal data
/// kept out of the requests unless the player consented to personalised ads, hands the
/// scene's camera to the SDK and raises its own events for the SDK's session and unit notifications. The
/// operations run on the main thread; the notifications come on the SDK's thread and are passed on there.
/// The API key is a secret: it goes to the SDK and nowhere else.
/// </summary>
public sealed class AdAdverty
{
    private readonly string apiKey;
    private readonly IInGameAdsSdk sdk;

    // Passed to the SDK at each start: true unless the player consented to personalised ads.
    private bool restrictPersonalData = true;

    // The SDK handlers are kept so that binding again replaces them instead of adding a second set.
    private readonly Action sdkSessionActivated;
    private readonly Action sdkSessionActivationFailed;
    private readonly Action sdkSessionTerminated;
    private readonly Action<InGameAdUnit> sdkAdDelivered;
    private readonly Action<InGameAdUnit> sdkUnitActivated;
    private readonly Action<InGameAdUnit> sdkUnitActivationFailed;
    private readonly Action<InGameAdUnit> sdkUnitDeactivated;
    private readonly Action<InGameAdUnit> sdkUnitViewed;
    private readonly Action<InitializationResult> onActivationResult;

    private Camera? activeMainCamera;
    private InGameAdsPlatform platform;
    private InGameAdsUserData userData = InGameAdsUserData.Anonymous;

    /// <summary>Stores the API key; the session starts with <see cref="Activate"/>. Main thread.</summary>
    public AdAdverty(string apiKey)
    {
        this.apiKey = apiKey ?? string.Empty;
        sdk = Host.Current.Sdk.InGameAds;
        sdkSessionActivated = SessionActivated;
        sdkSessionActivationFailed = SessionActivationFailed;
        sdkSessionTerminated = SessionTerminated;
        sdkAdDelivered = AdDelivered;
        sdkUnitActivated = UnitActivated;
        sdkUnitActivationFailed = UnitActivationFailed;
        sdkUnitDeactivated = UnitDeactivated;
        sdkUnitViewed = UnitViewed;
        onActivationResult = OnActivationResult;
    }

    /// <summary>The SDK reported its session started. SDK thread.</summary>
    public event Action<AdAdverty>? OnSessionActivated;

    /// <summary>The SDK reported that its session could not start. SDK thread.</summary>
    public event Action<AdAdverty>? OnSessionActivationFailed;

    /// <summary>The SDK reported its session ended. SDK thread.</summary>
    public event Action<AdAdverty>? OnSessionTerminated;

    /// <summary>The SDK delivered an ad to a unit. SDK thread.</summary>
    public event Action<AdAdverty, InGameAdUnit>? OnAdDelivered;

    /// <summary>A unit joined the session. SDK thread.</summary>
    public event Action<AdAdverty, InGameAdUnit>? OnUnitActivated;

    /// <summary>A unit could not join the session. SDK thread.</summary>
    public event Action<AdAdverty, InGameAdUnit>? OnUnitActivationFailed;

    /// <summary>A unit left the session. SDK thread.</summary>
    public event Action<AdAdverty, InGameAdUnit>? OnUnitDeactivated;

    /// <summary>The player viewed a unit's ad. SDK thread.</summary>
    public event Action<AdAdverty, InGameAdUnit>? OnUnitViewed;

    /// <summary>A camera was handed to the SDK: the camera's object name (empty without a camera) and the active scene's name. Main thread.</summary>
    public event Action<string, string>? OnCameraChanged;

    /// <summary>True once an activation passed the key check and handed the scene's camera over; cleared when the session is stopped.</summary>
    public bool AdvertyActivated { get; private set; }

    /// <summary>Whether the last activation passed the SDK's API-key check.</summary>
    public bool Initialized { get; private set; }

    /// <summary>The camera handed to the SDK last; null before an activation, after a stop, or in a scene without a main camera.</summary>
    public Camera? ActiveMainCamera => activeMainCamera.OrNull();

    /// <summary>Starts a session (<see cref="InitializeInternal"/>) and handles its result at once. Main thread.</summary>
    public void Activate() => InitializeInternal(onActivationResult);

    /// <summary>
    /// The start: when the SDK accepts the key, the sandbox mode, the user data, the SDK's start and the event
    /// binding, then <paramref name="callback"/> with <see cref="InitializationResult.Successful"/>; otherwise
    /// <see cref="InitializationResult.Failed"/>. The callback is called before this returns. Main thread.
    /// </summary>
    public void InitializeInternal(Action<InitializationResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!sdk.CheckApiKey(apiKey))
        {
            Initialized = false;
            callback(InitializationResult.Failed);
            return;
        }

        CheckForTestMode();
        GetAdvertyPersonalization();
        sdk.Init(apiKey, platform, restrictPersonalData, userData);
        BindAdvertyEvents();
        Initialized = true;
        callback(InitializationResult.Successful);
    }

    /// <summary>Stops the SDK's session, forgets the camera and clears <see cref="AdvertyActivated"/>. Main thread.</summary>
    public void Terminate()
    {
        sdk.Terminate();
        activeMainCamera = null;
        AdvertyActivated = false;
    }

    /// <summary>Sets the SDK's sandbox mode to the set-up provider's <see cref="AdvertyAdProvider.IsTestModeEnabled"/> (off without one).</summary>
    public void CheckForTestMode() => sdk.SetSandboxMode(AdvertyAdProvider.Instance?.IsTestModeEnabled ?? false);

    /// <summary>Whether the last start kept personal data out of the SDK's requests.</summary>
    public bool RestrictPersonalData => restrictPersonalData;

    /// <summary>
    /// The mobile platform mode, a new record of user data with age segment and gender unknown, and personal
    /// data restricted unless the personalisation option has consent. Main thread.
    /// </summary>
    public void GetAdvertyPersonalization()
    {
        platform = InGameAdsPlatform.Mobile;
        userData = new InGameAdsUserData(InGameAdsAgeSegment.Unknown, InGameAdsGender.Unknown);
        restrictPersonalData = !PrivacyOptions.Personalization.HasConsent();
    }

    /// <summary>
    /// Subscribes the wrapper's eight handlers to the SDK's notifications: session activated, session
    /// activation failed, session terminated, ad delivered, unit activated, unit activation failed, unit
    /// deactivated, unit viewed. Each activation binds again; a handler already bound is replaced, not
    /// doubled, so every notification (a view, above all) is passed on once.
    /// </summary>
    public void BindAdvertyEvents()
    {
        UnbindAdvertyEvents();
        sdk.SessionActivated += sdkSessionActivated;
        sdk.SessionActivationFailed += sdkSessionActivationFailed;
        sdk.SessionTerminated += sdkSessionTerminated;
        sdk.AdDelivered += sdkAdDelivered;
        sdk.UnitActivated += sdkUnitActivated;
        sdk.UnitActivationFailed += sdkUnitActivationFailed;
        sdk.UnitDeactivated += sdkUnitDeactivated;
        sdk.UnitViewed += sdkUnitViewed;
    }

    /// <summary>
    /// The camera of the camera manager's interface becomes <see cref="ActiveMainCamera"/> and the SDK's main
    /// camera, then <see cref="OnCameraChanged"/> with its object's name and the active scene's name. Without
    /// that camera (no camera manager, or a scene without a main camera) the SDK gets none (it views nothing in
    /// that scene) and a warning says so. Main thread.
    /// </summary>
    public void ChangeCameraByActiveScene()
    {
        var sceneName = SceneManager.ActiveScene.Name;

        // The lookup brings the camera manager of a scene that has just become active up to date first.
        var camera = Manager<CameraManager>.Instance?.CameraInterface?.Camera;
        if (!camera.IsAlive())
        {
            BvDebug.LogWarning(AdvertyAdProvider.Lc, "No main camera in the scene \"" + sceneName + "\": the in-game ads view nothing there.");
            camera = null;
        }

        activeMainCamera = camera;
        sdk.SetMainCamera(camera);
        OnCameraChanged?.Invoke(camera?.SceneObject.Name ?? string.Empty, sceneName);
    }

    /// <summary>Raises <see cref="OnSessionActivated"/>.</summary>
    public void SessionActivated() => OnSessionActivated?.Invoke(this);

    /// <summary>Raises <see cref="OnSessionActivationFailed"/>.</summary>
    public void SessionActivationFailed() => OnSessionActivationFailed?.Invoke(this);

    /// <summary>Raises <see cref="OnSessionTerminated"/>.</summary>
    public void SessionTerminated() => OnSessionTerminated?.Invoke(this);

    /// <summary>Raises <see cref="OnAdDelivered"/>.</summary>
    public void AdDelivered(InGameAdUnit unit) => OnAdDelivered?.Invoke(this, unit);

    /// <summary>Raises <see cref="OnUnitActivated"/>.</summary>
    public void UnitActivated(InGameAdUnit unit) => OnUnitActivated?.Invoke(this, unit);

    /// <summary>Raises <see cref="OnUnitActivationFailed"/>.</summary>
    public void UnitActivationFailed(InGameAdUnit unit) => OnUnitActivationFailed?.Invoke(this, unit);

    /// <summary>Raises <see cref="OnUnitDeactivated"/>.</summary>
    public void UnitDeactivated(InGameAdUnit unit) => OnUnitDeactivated?.Invoke(this, unit);

    /// <summary>Raises <see cref="OnUnitViewed"/>.</summary>
    public void UnitViewed(InGameAdUnit unit) => OnUnitViewed?.Invoke(this, unit);

    private void UnbindAdvertyEvents()
    {
        sdk.SessionActivated -= sdkSessionActivated;
        sdk.SessionActivationFailed -= sdkSessionActivationFailed;
        sdk.SessionTerminated -= sdkSessionTerminated;
        sdk.AdDelivered -= sdkAdDelivered;
        sdk.UnitActivated -= sdkUnitActivated;
        sdk.UnitActivationFailed -= sdkUnitActivationFailed;
        sdk.UnitDeactivated -= sdkUnitDeactivated;
        sdk.UnitViewed -= sdkUnitViewed;
    }

    private void OnActivationResult(InitializationResult result)
    {
        if (result == InitializationResult.Successful)
        {
            UeDebug.Log("Adverty is initialized successfully");
            ChangeCameraByActiveScene();
            AdvertyActivated = true;
            return;
        }

        UeDebug.LogError("Adverty ad initialization error");
    }
}
