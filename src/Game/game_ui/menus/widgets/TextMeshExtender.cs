using System.Text;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace Quarvel.Gui;

/// <summary>
/// Word-wraps the world-space text mesh of its object to <see cref="MaxWidth"/> world units, measuring the
/// rendered width of the mesh word by word. Text set through <see cref="Text"/> is wrapped when
/// <see cref="WrapLines"/> is on. Main thread only.
/// </summary>
public class TextMeshExtender : Behaviour
{
    /// <summary>Whether text set through <see cref="Text"/> is wrapped.</summary>
    public bool WrapLines;

    /// <summary>The widest a line may render, in world units.</summary>
    public float MaxWidth = 2f;

    private TextMesh? textMesh;

    /// <summary>The mesh's text; setting it stores the text in the mesh, then runs <see cref="OnTextChanged"/>.</summary>
    [NotAuthored]
    public string Text
    {
        get => TextMesh?.Text ?? string.Empty;
        set
        {
            var mesh = TextMesh;
            if (mesh is null)
            {
                return;
            }

            mesh.Text = value ?? string.Empty;
            OnTextChanged();
        }
    }

    /// <summary>The text mesh of the same object, found on first use; null when there is none.</summary>
    public TextMesh? TextMesh => textMesh.IsAlive() ? textMesh : textMesh = GetComponent<TextMesh>();

    /// <summary>The lines of <paramref name="text"/>, split at line breaks ("\r\n", "\n" or "\r").</summary>
    public static string[] GetLines(string text) => (text ?? string.Empty).Split(["\r\n", "\n", "\r"], StringSplitOptions.None);

    /// <summary>
    /// Wraps the mesh's text: an empty text, or one that renders narrower than <see cref="MaxWidth"/>, stays;
    /// otherwise each of its lines is wrapped and the lines are joined again with line breaks.
    /// </summary>
    public void WrapText()
    {
        var mesh = TextMesh;
        if (mesh is null || mesh.Text.Length == 0 || RenderedWidth(mesh) < MaxWidth)
        {
            return;
        }

        var lines = GetLines(mesh.Text);
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = WrapLine(lines[i]);
        }

        mesh.Text = string.Join("\n", lines);
    }

    /// <summary>
    /// Wraps one line: words (split at blanks) are added one by one, each followed by a blank but the last;
    /// when the mesh renders wider than <see cref="MaxWidth"/> after a word, the text before that word is a
    /// finished line (when it holds a word) and the word starts the next. A word wider than the limit stays
    /// whole on its own line. Leaves the mesh showing the last line tried; <see cref="WrapText"/> writes the result.
    /// </summary>
    public string WrapLine(string text)
    {
        var mesh = TextMesh;
        if (mesh is null)
        {
            return text ?? string.Empty;
        }

        var words = (text ?? string.Empty).Split(' ');
        var finished = new List<string>();
        var current = new StringBuilder();
        var wordsInCurrent = 0;
        for (var i = 0; i < words.Length; i++)
        {
            var before = current.ToString();
            current.Append(words[i]);
            if (i < words.Length - 1)
            {
                current.Append(' ');
            }

            mesh.Text = current.ToString();
            if (RenderedWidth(mesh) > MaxWidth && wordsInCurrent > 0)
            {
                finished.Add(before);
                current.Clear();
                current.Append(words[i]);
                if (i < words.Length - 1)
                {
                    current.Append(' ');
                }

                wordsInCurrent = 0;
            }

            wordsInCurrent++;
        }

        finished.Add(current.ToString());
        return string.Join("\n", finished);
    }

    /// <summary>Wraps the text when <see cref="WrapLines"/> is on.</summary>
    protected virtual void OnTextChanged()
    {
        if (WrapLines)
        {
            WrapText();
        }
    }

    /// <summary>Editor drawing: a wire box <see cref="MaxWidth"/> wide around the text.</summary>
    protected override void OnDrawDebugShapes()
    {
        var mesh = TextMesh;
        if (mesh is null)
        {
            return;
        }

        var bounds = mesh.Bounds;
        DebugShapes.DrawWireCube(bounds.Center, new Vector3(MaxWidth, bounds.Size.Y, bounds.Size.Z));
    }

    private static float RenderedWidth(TextMesh mesh) => mesh.Bounds.Size.X;
}
