namespace Platform.Sdk.GameServices;

/// <summary>
/// What the game-services stand-in does. By default sign-in succeeds 3 frames after it is asked and
/// score reports are accepted 2 frames after they are made. Change it on the main thread between frames.
/// </summary>
public sealed class GameServicesScript
{
    /// <summary>The thread of every answer. Default: the main thread.</summary>
    public SdkCallbackThread CallbackThread { get; set; } = SdkCallbackThread.Main;

    /// <summary>How a sign-in ends when <see cref="NextSignIns"/> is empty. Default: it succeeds.</summary>
    public SignInOutcome SignIn { get; set; } = SignInOutcome.Succeeds;

    /// <summary>How the next sign-ins end, one taken per sign-in, before <see cref="SignIn"/> applies.</summary>
    public Queue<SignInOutcome> NextSignIns { get; } = new();

    /// <summary>From a sign-in to its answer. Default: 3 frames.</summary>
    public SdkLatency SignInLatency { get; set; } = SdkLatency.Frames(3);

    /// <summary>Whether the service accepts score reports of a signed-in player. Default: yes.</summary>
    public bool AcceptsScores { get; set; } = true;

    /// <summary>From a score report to its answer. Default: 2 frames.</summary>
    public SdkLatency ScoreLatency { get; set; } = SdkLatency.Frames(2);

    /// <summary>The signed-in player's id. Default: "g00000000001".</summary>
    public string PlayerId { get; set; } = "g00000000001";

    /// <summary>The signed-in player's name. Default: "Player".</summary>
    public string PlayerName { get; set; } = "Player";
}
