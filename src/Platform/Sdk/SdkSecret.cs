namespace Platform.Sdk;

/// <summary>
/// The one place that turns an SDK key or token into the form that may appear in a log line or the call
/// record. Every stand-in masks through it; nothing else prints a secret.
/// </summary>
public static class SdkSecret
{
    /// <summary>Shown for a secret that was not given at all.</summary>
    public const string Missing = "(none)";

    /// <summary>Shown for an empty secret.</summary>
    public const string Empty = "(empty)";

    /// <summary>
    /// "****" followed by the last 4 characters, or only "****" when the secret is shorter than 9
    /// characters (then 4 characters would be half of it). Safe to call from any thread.
    /// </summary>
    public static string Mask(string? secret)
    {
        if (secret is null)
        {
            return Missing;
        }

        if (secret.Length == 0)
        {
            return Empty;
        }

        return secret.Length < 9 ? "****" : string.Concat("****", secret.AsSpan(secret.Length - 4));
    }
}
