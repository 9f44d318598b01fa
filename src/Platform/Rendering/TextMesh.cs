using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A text shown in the world (drawn by the object's <see cref="MeshRenderer"/>, which is added at
/// creation when missing). Nothing is rendered; its box is estimated from the text: a line is
/// <see cref="LineHeight"/> high and every character (tabs count as <see cref="TabSize"/> spaces) is
/// half a line height wide, so code that fits texts to a width sees the text grow with its characters.
/// Main thread only.
/// </summary>
public sealed class TextMesh : Component
{
    /// <summary>The font size used when <see cref="FontSize"/> is 0 (the font's own size).</summary>
    public const int DefaultFontSize = 10;

    /// <summary>A character's estimated advance as a share of the line height.</summary>
    public const float CharacterAspect = 0.5f;

    [Authored]
    private string text = string.Empty;

    [Authored]
    private Color color = Color.White;

    [Authored]
    private int fontSize;

    [Authored]
    private float characterSize = 1f;

    [Authored]
    private float lineSpacing = 1f;

    [Authored]
    private TextAnchor anchor = TextAnchor.UpperLeft;

    [Authored]
    private TextAlignment alignment = TextAlignment.Left;

    [Authored]
    private int tabSize = 4;

    [Authored]
    private float offsetZ;

    [Authored]
    private bool richText = true;

    [Authored]
    private string fontName = string.Empty;

    /// <summary>The text shown (never null); line feeds break lines.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>The text's colour; its alpha is the opacity.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The font size in points; 0 uses the font's own size (<see cref="DefaultFontSize"/>).</summary>
    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(0, value);
    }

    /// <summary>The world size of one font point, in tenths of a unit.</summary>
    public float CharacterSize
    {
        get => characterSize;
        set => characterSize = value;
    }

    /// <summary>The distance between lines, as a multiple of the line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = value;
    }

    public TextAnchor Anchor
    {
        get => anchor;
        set => anchor = value;
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>The width of a tab, in spaces.</summary>
    public int TabSize
    {
        get => tabSize;
        set => tabSize = Math.Max(0, value);
    }

    /// <summary>How far along local z the text is pushed.</summary>
    public float OffsetZ
    {
        get => offsetZ;
        set => offsetZ = value;
    }

    public bool RichText
    {
        get => richText;
        set => richText = value;
    }

    /// <summary>The name of the font; no font is loaded.</summary>
    public string FontName
    {
        get => fontName;
        set => fontName = value ?? string.Empty;
    }

    /// <summary>The height of one line in local units: character size × font size / 10 × line spacing.</summary>
    public float LineHeight => MathF.Abs(characterSize * (fontSize > 0 ? fontSize : DefaultFontSize) * 0.1f * lineSpacing);

    /// <summary>The number of lines (0 for an empty text).</summary>
    public int LineCount
    {
        get
        {
            if (text.Length == 0)
            {
                return 0;
            }

            var lines = 1;
            foreach (var c in text)
            {
                if (c == '\n')
                {
                    lines++;
                }
            }

            return lines;
        }
    }

    /// <summary>The estimated box of the text in local space, placed by the anchor (no depth; zero for an empty text).</summary>
    public Bounds LocalBounds
    {
        get
        {
            var lines = LineCount;
            if (lines == 0)
            {
                return new Bounds(new Vector3(0f, 0f, offsetZ), Vector3.Zero);
            }

            var lineHeight = LineHeight;
            var width = LongestLine() * lineHeight * CharacterAspect;
            var height = lines * lineHeight;
            var column = (int)anchor % 3;
            var row = (int)anchor / 3;
            var left = column switch { 0 => 0f, 1 => -width * 0.5f, _ => -width };
            var top = row switch { 0 => 0f, 1 => height * 0.5f, _ => height };
            return new Bounds(new Vector3(left + (width * 0.5f), top - (height * 0.5f), offsetZ), new Vector3(width, height, 0f));
        }
    }

    /// <summary>The estimated box of the text in world space.</summary>
    public Bounds Bounds => Renderer.TransformBounds(Transform.LocalToWorldMatrix, LocalBounds);

    protected internal override void OnCreated()
    {
        if (SceneObject.GetComponent<MeshRenderer>() is null)
        {
            SceneObject.AddComponent<MeshRenderer>();
        }
    }

    private int LongestLine()
    {
        int longest = 0, current = 0;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                longest = Math.Max(longest, current);
                current = 0;
            }
            else if (c == '\t')
            {
                current += tabSize;
            }
            else if (c != '\r')
            {
                current++;
            }
        }

        return Math.Max(longest, current);
    }
}
