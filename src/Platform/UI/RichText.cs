using System.Text;

namespace Platform.UI;

/// <summary>The rich-text tags a UI text understands: b, i, size=..., color=..., material=..., quad ....</summary>
internal static class RichText
{
    private static readonly string[] TagNames = ["b", "i", "size", "color", "material", "quad"];

    /// <summary>The text without its rich-text tags; anything that only looks like a tag is kept as written.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            return text;
        }

        var builder = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TagLength(text, i) is var length and > 0)
            {
                i += length;
                continue;
            }

            builder.Append(text[i]);
            i++;
        }

        return builder.ToString();
    }

    // The length of the tag starting at `start`, or 0 when there is none.
    private static int TagLength(string text, int start)
    {
        var end = text.IndexOf('>', start + 1);
        if (end < 0)
        {
            return 0;
        }

        var inner = text.AsSpan(start + 1, end - start - 1);
        if (inner.Length > 0 && inner[0] == '/')
        {
            inner = inner[1..];
        }

        var nameEnd = inner.IndexOfAny('=', ' ');
        var name = nameEnd < 0 ? inner : inner[..nameEnd];
        foreach (var tag in TagNames)
        {
            if (name.Equals(tag, StringComparison.OrdinalIgnoreCase))
            {
                return end - start + 1;
            }
        }

        return 0;
    }
}
