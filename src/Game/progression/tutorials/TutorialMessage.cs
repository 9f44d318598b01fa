using Platform.Mathematics;

namespace Quarvel.Tutorials;

/// <summary>
/// One text of a tutorial, read from its message file, with where the tutorial message box puts it: the box's
/// <see cref="Pivot"/> sits on the <see cref="Anchor"/> point of the screen, moved by <see cref="Position"/>.
/// A plain value holder; main thread only.
/// </summary>
public sealed class TutorialMessage
{
    /// <summary>Width the message file gives when it gives none: the box then uses its default width.</summary>
    public const float NoMaxWidth = -1f;

    public TutorialMessage(string id, string text)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(text);
        Id = id;
        Text = text;
    }

    /// <summary>The message's id: a step's own message carries the step's id.</summary>
    public string Id { get; set; }

    /// <summary>The text shown.</summary>
    public string Text { get; set; }

    /// <summary>The point of the screen the box is anchored to, 0..1 on each axis from the lower-left corner.</summary>
    public Vector2 Anchor { get; set; }

    /// <summary>The point of the box that sits on the anchor, 0..1 on each axis from the box's lower-left corner.</summary>
    public Vector2 Pivot { get; set; }

    /// <summary>Offset of the box from its anchor, in UI units.</summary>
    public Vector2 Position { get; set; }

    /// <summary>The widest the box may be, in UI units; negative (<see cref="NoMaxWidth"/>) when the file gives none.</summary>
    public float MaxWidth { get; set; } = NoMaxWidth;
}
