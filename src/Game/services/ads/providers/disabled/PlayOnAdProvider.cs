namespace UlvaneEngine.Ads;

/// <summary>
/// Keeps the place of PlayOn (audio ads), which the game does not use (see <see cref="SwitchedOffAdProvider"/>),
/// except that it never answers its start.
/// </summary>
public class PlayOnAdProvider : SwitchedOffAdProvider
{
    /// <summary>Never answers; being unavailable, the provider is not waited for.</summary>
    protected override void InitializeSdkInternal(Action<InitializationResult> callback)
    {
    }
}
