using System.Globalization;
using System.Text;

namespace Platform.Sdk;

/// <summary>One entry of the <see cref="SdkCallRecord"/>.</summary>
/// <param name="Sequence">Position in the record, from 0, in the order the entries were made.</param>
/// <param name="Kind">A call into the SDK, or a callback out of it.</param>
/// <param name="Sdk">Short name of the SDK ("ads", "ads3d", "remoteconfig", ...).</param>
/// <param name="Name">The call's or callback's name in the SDK's terms.</param>
/// <param name="Arguments">The arguments, printable and with secrets masked.</param>
/// <param name="RealTime">Real time since start-up, in seconds, of the latest pumped frame.</param>
/// <param name="Frame">The latest pumped frame.</param>
/// <param name="Thread">The thread the call or callback ran on.</param>
public sealed record SdkCallEntry(
    long Sequence,
    SdkEntryKind Kind,
    string Sdk,
    string Name,
    IReadOnlyList<SdkArgument> Arguments,
    double RealTime,
    long Frame,
    SdkThreadKind Thread)
{
    /// <summary>The value of the named argument, or null when the entry has none of that name.</summary>
    public string? Argument(string name)
    {
        foreach (var argument in Arguments)
        {
            if (argument.Name == name)
            {
                return argument.Value;
            }
        }

        return null;
    }

    /// <summary>
    /// One readable line: frame, time, thread, direction, then the call, for example
    /// <c>f 12  t 0.200  main  -> ads.Interstitial.Load(adUnitId="i-1")</c>.
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder(64);
        text.Append("f ").Append(Frame.ToString(CultureInfo.InvariantCulture))
            .Append("  t ").Append(RealTime.ToString("0.000", CultureInfo.InvariantCulture))
            .Append("  ").Append(Thread switch { SdkThreadKind.Main => "main", SdkThreadKind.Sdk => "sdk ", _ => "othr" })
            .Append(Kind == SdkEntryKind.Call ? "  -> " : "  <- ")
            .Append(Sdk).Append('.').Append(Name).Append('(');
        for (var i = 0; i < Arguments.Count; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }

            text.Append(Arguments[i].ToString());
        }

        return text.Append(')').ToString();
    }
}
