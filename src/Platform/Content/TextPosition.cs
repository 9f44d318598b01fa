using System.Buffers;
using System.Globalization;
using System.Text;

namespace Platform.Content;

/// <summary>Places in a content file as errors give them: "line 3, column 17", both counted from 1.</summary>
internal static class TextPosition
{
    /// <summary>The place at <paramref name="line"/> and <paramref name="column"/> (both from 1).</summary>
    public static string Format(long line, long column)
        => string.Create(CultureInfo.InvariantCulture, $"line {line}, column {column}");

    /// <summary>The place of the byte at <paramref name="offset"/> of <paramref name="bytes"/>; columns count bytes, as the JSON reader's do.</summary>
    public static string Describe(ReadOnlySpan<byte> bytes, int offset)
    {
        var before = bytes[..offset];
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        return Format(before.Count((byte)'\n') + 1, offset - lineStart + 1);
    }

    /// <summary>The place of the character at <paramref name="index"/> of <paramref name="text"/>.</summary>
    public static string Describe(string text, int index)
    {
        var before = text.AsSpan(0, index);
        var lineStart = before.LastIndexOf('\n') + 1;
        return Format(before.Count('\n') + 1, index - lineStart + 1);
    }

    /// <summary>The offset of the first byte of <paramref name="bytes"/> that is not part of a well-formed UTF-8 sequence; null when all are.</summary>
    public static int? FindInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return null;
        }

        var offset = 0;
        while (offset < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[offset..], out _, out var consumed) != OperationStatus.Done)
            {
                return offset;
            }

            offset += consumed;
        }

        return null;
    }
}
