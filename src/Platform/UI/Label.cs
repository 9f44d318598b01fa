using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A UI text: a graphic that shows a string. Rich-text tags are stored as written (see <see cref="PlainText"/> for the
/// words alone). Nothing is rendered; the text's size for layout is estimated from its plain text: each
/// character is <see cref="CharacterAspect"/> of the font size wide and a line is the font size times the
/// line spacing high, lines wrapping at the rectangle's width. Main thread only, any phase.
/// </summary>
public class Label : Graphic, ILayoutElement
{
    /// <summary>A character's estimated advance as a share of the font size.</summary>
    public const float CharacterAspect = 0.5f;

    [Authored]
    private string text = string.Empty;

    [Authored]
    private int fontSize = 14;

    [Authored]
    private TextAnchor alignment = TextAnchor.UpperLeft;

    [Authored]
    private bool supportRichText = true;

    [Authored]
    private float lineSpacing = 1f;

    private string? plainText;

    /// <summary>The string shown, exactly as set, tags included (never null).</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                plainText = null;
                SetLayoutDirty();
            }
        }
    }

    /// <summary>The string as read on screen: without its rich-text tags when <see cref="SupportRichText"/> is on.</summary>
    public string PlainText => supportRichText ? plainText ??= RichText.Strip(text) : text;

    /// <summary>The font size in canvas units (at least 1).</summary>
    public int FontSize
    {
        get => Math.Max(1, fontSize);
        set
        {
            if (fontSize != value)
            {
                fontSize = value;
                SetLayoutDirty();
            }
        }
    }

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>Whether tags in the string are read as rich-text markup.</summary>
    public bool SupportRichText
    {
        get => supportRichText;
        set
        {
            supportRichText = value;
            SetLayoutDirty();
        }
    }

    /// <summary>The height of a line as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => float.IsFinite(lineSpacing) && lineSpacing > 0f ? lineSpacing : 1f;
        set
        {
            lineSpacing = value;
            SetLayoutDirty();
        }
    }

    public virtual float MinWidth => 0f;

    /// <summary>The estimated width of the longest line, unwrapped.</summary>
    public virtual float PreferredWidth
    {
        get
        {
            var longest = 0;
            foreach (var line in PlainText.AsSpan().EnumerateLines())
            {
                longest = Math.Max(longest, line.Length);
            }

            return longest * CharacterAspect * FontSize;
        }
    }

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    /// <summary>The estimated height of the text wrapped at the rectangle's width.</summary>
    public virtual float PreferredHeight
    {
        get
        {
            var content = PlainText;
            if (content.Length == 0)
            {
                return 0f;
            }

            var advance = CharacterAspect * FontSize;
            var width = RectTransform.Rect.Width;
            var perLine = width >= advance ? Math.Max(1, (int)(width / advance)) : int.MaxValue;
            var lines = 0;
            foreach (var line in content.AsSpan().EnumerateLines())
            {
                lines += perLine == int.MaxValue || line.Length == 0 ? 1 : (line.Length + perLine - 1) / perLine;
            }

            return lines * FontSize * LineSpacing;
        }
    }

    public virtual float FlexibleHeight => -1f;

    public virtual int LayoutPriority => 0;
}
