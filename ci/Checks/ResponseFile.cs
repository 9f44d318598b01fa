namespace Ci.Checks;

/// <summary>
/// The properties that a Directory.Build.rsp gives every MSBuild command run in its folder (<c>dotnet test</c> and
/// <c>dotnet build</c> at the root read it), so that the evaluation sees what their builds see.
/// </summary>
internal static class ResponseFile
{
    private static readonly string[] PropertySwitches = ["-p:", "/p:", "-property:", "/property:", "--property:"];

    public static Dictionary<string, string> Properties(string path)
    {
        var properties = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (!File.Exists(path))
        {
            return properties;
        }

        foreach (var argument in Arguments(File.ReadAllText(path)))
        {
            var prefix = PropertySwitches.FirstOrDefault(p => argument.StartsWith(p, StringComparison.OrdinalIgnoreCase));
            if (prefix is null)
            {
                continue;
            }

            // "-p:A=1;B=2": a value runs to the next ';' (MSBuild also takes ',' between properties).
            foreach (var pair in argument[prefix.Length..].Split([';', ','], StringSplitOptions.RemoveEmptyEntries))
            {
                var equals = pair.IndexOf('=', StringComparison.Ordinal);
                if (equals > 0)
                {
                    properties[pair[..equals].Trim()] = pair[(equals + 1)..].Trim();
                }
            }
        }

        return properties;
    }

    // Whitespace between arguments, double quotes around parts with spaces, '#' to the line's end a comment.
    private static IEnumerable<string> Arguments(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            var current = new System.Text.StringBuilder();
            var quoted = false;
            foreach (var c in line.TrimEnd('\r'))
            {
                if (c == '"')
                {
                    quoted = !quoted;
                }
                else if (c == '#' && !quoted && current.Length == 0)
                {
                    break;
                }
                else if (char.IsWhiteSpace(c) && !quoted)
                {
                    if (current.Length > 0)
                    {
                        yield return current.ToString();
                        current.Clear();
                    }
                }
                else
                {
                    current.Append(c);
                }
            }

            if (current.Length > 0)
            {
                yield return current.ToString();
            }
        }
    }
}
