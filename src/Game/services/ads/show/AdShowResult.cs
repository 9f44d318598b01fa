using System.Text;

namespace UlvaneEngine.Ads;

/// <summary>The outcome of showing a command: whether the ad was handed to a provider, and why not. Main thread only.</summary>
public class AdShowResult
{
    // One builder for every report; cleared before and after each use so no report keeps it large.
    private static readonly StringBuilder Builder = new();

    /// <summary>The command shown.</summary>
    public AdShowCommand? AdShowCommand { get; set; }

    /// <summary>True when the ad was handed to a provider (which may still end the show at once).</summary>
    public bool WasSuccessful { get; set; }

    /// <summary>Why not.</summary>
    public AdError Error { get; set; } = AdError.Empty;

    /// <summary>Not successful, no error, no command.</summary>
    public void Clear()
    {
        AdShowCommand = null;
        WasSuccessful = false;
        Error = AdError.Empty;
    }

    /// <summary>The show report: the result's flag and error, then the command's report (or "&lt;n/a&gt;").</summary>
    public override string ToString()
    {
        var sb = Builder.Clear();
        try
        {
            sb.Append("[Ad show result]").Append('\n');
            sb.Append("\tWas successful: ").Append(WasSuccessful ? "True" : "False").Append('\n');
            sb.Append("\tError: ").Append(Error.ToString()).Append('\n');
            sb.Append('\n');
            sb.Append("[Ad show command]").Append('\n');
            if (AdShowCommand is null)
            {
                sb.Append("<n/a>").Append('\n');
            }
            else
            {
                AdShowCommand.AppendLog(sb, "\t");
            }

            return sb.ToString();
        }
        finally
        {
            sb.Clear();
        }
    }
}
