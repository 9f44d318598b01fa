using System.Text;

namespace Game.Tests.Content;

/// <summary>
/// Makes damaged copies of a content file the way hands, tools and disks damage them: bytes changed, lost
/// or doubled, a file cut short, a token of the format dropped in where it does not belong, a value
/// swapped for one of another kind, a piece repeated until it nests or grows far. Deterministic for a
/// seed; each copy comes with a short account of what was done, for a failure's message.
/// </summary>
internal sealed class ContentMutator(int seed, bool isXml)
{
    // The most a repeated piece may add: far beyond any shipped file, small enough to stay quick.
    private const int MaxGrowth = 256 * 1024;

    private static readonly byte[][] JsonTokens = Tokens(
        "\"", "{", "}", "[", "]", ",", ":", "null", "true", "false", "0", "-0", "1e999", "-1e999", "2147483648", "-9223372036854775809",
        "1.5", "\"\\u0000\"", "\"\\ud800\"", "\"#GG\"", "{}", "[]", "[[[[", "{\"$ref\": \"x\"}", "{\"$asset\": \"Assets/Version\"}",
        "{\"$asset\": \"../Settings\"}", "{\"$asset\": \"Scenes/BuildList\"}", "\"kind\": \"scene\",", "// note\n", "/* note */", "\"Infinity\"", "\"$id\": \"a\",");

    private static readonly byte[][] XmlTokens = Tokens(
        "<", ">", "</", "/>", "&", "&amp;", "&#0;", "&#x110000;", "&undefined;", "<!DOCTYPE a [<!ENTITY e \"x\">]>", "<![CDATA[", "]]>",
        "<?pi x?>", "<!--", "-->", "=\"", "\"", "'", "<a>", "</a>", "<prop name=\"a\" value=\"b\" />", "xmlns:p=\"u\" ", "p:", "\u00e9", " x=\"1\" x=\"2\"");

    private static readonly byte[][] BadBytes = [[0xFF], [0xC3], [0x80], [0xED, 0xA0, 0x80], [0xEF, 0xBB, 0xBF], [0x00], [0xF4, 0x90, 0x80, 0x80], [0xC0, 0xAF]];

    private readonly Random random = new(seed);

    /// <summary>A damaged copy of <paramref name="original"/> (one to three changes) and what was done to it.</summary>
    public (byte[] Bytes, string Account) Mutate(byte[] original)
    {
        var bytes = new List<byte>(original);
        var account = new StringBuilder();
        var changes = 1 + random.Next(3);
        for (var i = 0; i < changes; i++)
        {
            account.Append(i == 0 ? string.Empty : "; ").Append(MutateOnce(bytes));
        }

        return (bytes.ToArray(), account.ToString());
    }

    private static byte[][] Tokens(params string[] texts) => Array.ConvertAll(texts, Encoding.UTF8.GetBytes);

    private string MutateOnce(List<byte> bytes)
    {
        if (bytes.Count == 0)
        {
            var token = Pick(isXml ? XmlTokens : JsonTokens);
            bytes.AddRange(token);
            return $"wrote \"{Show(token)}\"";
        }

        var at = random.Next(bytes.Count);
        switch (random.Next(9))
        {
            case 0:
                var bit = 1 << random.Next(8);
                bytes[at] ^= (byte)bit;
                return $"flipped bit {bit} of byte {at}";
            case 1:
                var bad = Pick(BadBytes);
                bytes.RemoveAt(at);
                bytes.InsertRange(at, bad);
                return $"put the bytes {Convert.ToHexString(bad)} at {at}";
            case 2:
                var token = Pick(isXml ? XmlTokens : JsonTokens);
                bytes.InsertRange(at, token);
                return $"inserted \"{Show(token)}\" at {at}";
            case 3:
                var count = Math.Min(1 + random.Next(16), bytes.Count - at);
                bytes.RemoveRange(at, count);
                return $"deleted {count} bytes at {at}";
            case 4:
                bytes.RemoveRange(at, bytes.Count - at);
                return $"cut the file at {at}";
            case 5:
                return Repeat(bytes, at);
            case 6:
                return ReplaceValue(bytes, at);
            case 7:
                var length = Math.Min(1 + random.Next(64), bytes.Count - at);
                var piece = bytes.GetRange(at, length);
                var to = random.Next(bytes.Count);
                bytes.InsertRange(to, piece);
                return $"copied {length} bytes from {at} to {to}";
            default:
                bytes[at] = (byte)random.Next(256);
                return $"set byte {at} to 0x{bytes[at]:X2}";
        }
    }

    // A piece repeated many times: deep nesting when it opens something, a large file when it does not.
    private string Repeat(List<byte> bytes, int at)
    {
        var length = Math.Min(1 + random.Next(24), bytes.Count - at);
        var piece = bytes.GetRange(at, length);
        var times = Math.Min(random.Next(2) == 0 ? 2 + random.Next(100) : 1000 + random.Next(20000), MaxGrowth / length);
        var repeated = new List<byte>(length * times);
        for (var i = 0; i < times; i++)
        {
            repeated.AddRange(piece);
        }

        bytes.InsertRange(at, repeated);
        return $"repeated {length} bytes at {at} {times} times";
    }

    // The run of a quoted text or a number around the position, swapped for a token of another kind.
    private string ReplaceValue(List<byte> bytes, int at)
    {
        var start = at;
        var end = at;
        if (bytes[at] is (byte)'"' or (byte)'\'' || IsNumberByte(bytes[at]))
        {
            var quote = bytes[at];
            var isNumber = IsNumberByte(quote);
            while (end + 1 < bytes.Count && (isNumber ? IsNumberByte(bytes[end + 1]) : bytes[end + 1] != quote))
            {
                end++;
            }

            end = isNumber ? end : Math.Min(end + 1, bytes.Count - 1);
        }

        var token = Pick(isXml ? XmlTokens : JsonTokens);
        bytes.RemoveRange(start, end - start + 1);
        bytes.InsertRange(start, token);
        return $"replaced {end - start + 1} bytes at {start} with \"{Show(token)}\"";
    }

    private static bool IsNumberByte(byte b) => b is (>= (byte)'0' and <= (byte)'9') or (byte)'-' or (byte)'.' or (byte)'e' or (byte)'E' or (byte)'+';

    private T Pick<T>(T[] items) => items[random.Next(items.Length)];

    private static string Show(byte[] token) => Encoding.UTF8.GetString(token).Replace("\n", "\\n", StringComparison.Ordinal);
}
