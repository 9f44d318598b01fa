namespace Platform.Sdk.Browser;

/// <summary>The platform's web browser.</summary>
public interface IBrowser
{
    /// <summary>Opens <paramref name="url"/> in the browser, leaving the game in the background.</summary>
    void OpenUrl(string url);
}
