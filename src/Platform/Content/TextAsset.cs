using System.Text;
using Platform.Scenes;

namespace Platform.Content;

/// <summary>
/// A text file of the content (.txt, .xml, or no extension): its bytes and its text decoded as UTF-8
/// (a byte-order mark dropped). Its name is the file's stem. Immutable; any phase, any thread.
/// </summary>
public sealed class TextAsset : EngineObject
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    [Authored]
    private readonly byte[] bytes;

    [Authored]
    private readonly string text;

    [Authored]
    private readonly string file;

    /// <summary>A text made by code (tests, generated texts); its bytes are the text in UTF-8.</summary>
    public TextAsset(string name, string text)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(text);
        this.text = text;
        bytes = Utf8.GetBytes(text);
        file = name;
    }

    // Copies made by instantiation fill the fields themselves.
    private TextAsset()
        : base(string.Empty)
    {
        bytes = [];
        text = string.Empty;
        file = string.Empty;
    }

    private TextAsset(string name, string file, byte[] bytes, string text)
        : base(name)
    {
        this.file = file;
        this.bytes = bytes;
        this.text = text;
    }

    /// <summary>The whole text.</summary>
    public string Text => text;

    /// <summary>
    /// The content file the text was read from, relative to the content folder and with its extension
    /// ("Assets/Tutorials/MainMessages.xml"), for messages about it; a text made by code gives its name.
    /// </summary>
    public string File => file;

    /// <summary>A copy of the file's bytes.</summary>
    public byte[] Bytes => (byte[])bytes.Clone();

    /// <summary>The file's bytes without copying them.</summary>
    public ReadOnlySpan<byte> ByteSpan => bytes;

    public override string ToString() => text;

    /// <summary>Decodes a file's bytes; invalid sequences become U+FFFD (the content check reports them).</summary>
    internal static TextAsset FromFile(string name, string file, byte[] fileBytes)
    {
        var span = fileBytes.AsSpan();
        ReadOnlySpan<byte> byteOrderMark = [0xEF, 0xBB, 0xBF];
        if (span.StartsWith(byteOrderMark))
        {
            span = span[byteOrderMark.Length..];
        }

        return new TextAsset(name, file, fileBytes, Utf8.GetString(span));
    }
}
