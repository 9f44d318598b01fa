using System.Text;
using Platform.Scenes;

namespace UlvaneEngine.Ads;

/// <summary>
/// The outcome of building a show request: valid with the provider chosen, or not valid with the reason,
/// and the readiness of every provider entry of the placement. A caller that checks availability often
/// keeps one command and has it refilled. Main thread only.
/// </summary>
public class AdShowCommand
{
    private const string NotAvailable = "<n/a>";

    /// <summary>An empty command.</summary>
    public AdShowCommand()
    {
    }

    /// <summary>An empty command for <paramref name="adShowParameters"/>.</summary>
    public AdShowCommand(AdShowParameters? adShowParameters) => AdShowParameters = adShowParameters;

    /// <summary>The request.</summary>
    public AdShowParameters? AdShowParameters { get; set; }

    /// <summary>True when a provider was chosen.</summary>
    public bool IsValid { get; set; }

    /// <summary>Why not, when not valid.</summary>
    public AdError Error { get; set; } = AdError.Empty;

    /// <summary>The chosen provider.</summary>
    public AdProvider? AdProvider { get; set; }

    /// <summary>The providers that passed filtering, in entry order.</summary>
    public List<AdProvider> ReadyAdProviders { get; } = new();

    /// <summary>One filter result per provider entry, in entry order.</summary>
    public List<AdProviderFilterResult> AdProviderPreparationResults { get; } = new();

    /// <summary>The request's placement.</summary>
    public AdPlacement? AdPlacement => AdShowParameters?.AdPlacement;

    /// <summary>Forgets the request, the choice, the error and both lists.</summary>
    public void Clear()
    {
        AdShowParameters = null;
        IsValid = false;
        Error = AdError.Empty;
        AdProvider = null;
        ReadyAdProviders.Clear();
        AdProviderPreparationResults.Clear();
    }

    /// <summary>Appends the command's report, every line started by <paramref name="prefix"/> and ended by a line break.</summary>
    public void AppendLog(StringBuilder sb, string prefix)
    {
        ArgumentNullException.ThrowIfNull(sb);
        prefix ??= string.Empty;
        sb.Append(prefix).Append("Is valid: ").Append(IsValid ? "True" : "False").Append('\n');
        sb.Append(prefix).Append("Ad provider: ").Append(NameOf(AdProvider)).Append('\n');
        sb.Append(prefix).Append("Error: ").Append(Error.ToString()).Append('\n');
        sb.Append(prefix).Append("Ad provider filter results:").Append('\n');
        foreach (var result in AdProviderPreparationResults)
        {
            sb.Append(prefix).Append("\t* ").Append(NameOf(result.AdProvider)).Append('\n');
            sb.Append(prefix).Append("\t\t").Append("Is ready: ").Append(result.WasSuccessful ? "True" : "False").Append('\n');
            sb.Append(prefix).Append("\t\t").Append("Error: ").Append(result.Error.ToString()).Append('\n');
        }
    }

    private static string NameOf(AdProvider? provider) => provider.IsAlive() ? provider.Name : NotAvailable;
}
