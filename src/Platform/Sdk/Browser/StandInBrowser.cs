namespace Platform.Sdk.Browser;

/// <summary>
/// The browser's stand-in: opens nothing, keeps every address it was given in <see cref="OpenedUrls"/>
/// and records the calls as SDK "browser". An empty or relative address is refused with a warning.
/// </summary>
public sealed class StandInBrowser : IBrowser
{
    /// <summary>The SDK's name in the call record and the log.</summary>
    public const string SdkName = "browser";

    private readonly SdkRuntime runtime;
    private readonly Lock gate = new();
    private readonly List<string> openedUrls = [];

    /// <summary>Makes the stand-in on <paramref name="runtime"/>.</summary>
    public StandInBrowser(SdkRuntime runtime)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
    }

    /// <summary>Raised with each address opened, on the calling thread.</summary>
    public event Action<string>? UrlOpened;

    /// <summary>The addresses opened so far, oldest first.</summary>
    public IReadOnlyList<string> OpenedUrls
    {
        get
        {
            lock (gate)
            {
                return [.. openedUrls];
            }
        }
    }

    /// <inheritdoc/>
    public void OpenUrl(string url)
    {
        runtime.RecordCall(SdkName, nameof(OpenUrl), SdkArgument.Text("url", url));
        // On Unix "/page" reads as an absolute file address; a browser address names its scheme.
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var address) || !url.StartsWith(address.Scheme + ":", StringComparison.OrdinalIgnoreCase))
        {
            runtime.Log(SdkLogLevel.Warning, SdkName, $"\"{url}\" is not an absolute address; nothing is opened.");
            return;
        }

        lock (gate)
        {
            openedUrls.Add(url);
        }

        UrlOpened?.Invoke(url);
    }
}
