namespace UlvaneEngine.Debugging;

/// <summary>
/// A named log channel: its tag goes in square brackets before every line, and its verbosity (its own or
/// its parent's) decides which detailed messages are written. Registered by id with
/// <see cref="DebugManager"/> when constructed. Categories are made once per owning type and kept for
/// the process; a new host restores the verbosity each was made with. Main thread only.
/// </summary>
public sealed class LogCategory
{
    private const string TagSeparator = " / ";

    private readonly string id;
    private readonly string tag;
    private readonly LogCategory? parent;
    private bool useParentVerbosity;
    private Verbosity verbosity;

    // What a new host restores, so one run's verbosity changes do not leak into the next.
    private bool defaultUseParentVerbosity;
    private Verbosity defaultVerbosity;

    /// <summary>
    /// Makes a category that inherits its parent's verbosity. Without a parent the global category
    /// becomes the parent; a child's tag is prefixed with its parent's non-empty tag and " / ".
    /// </summary>
    public LogCategory(string newId, string newTag, LogCategory? newParent)
    {
        verbosity = Verbosity.Informational;
        id = newId ?? string.Empty;
        tag = newTag ?? string.Empty;
        parent = newParent;

        if (parent is null)
        {
            // While BvDebug's type initialiser makes the global category, this read sees null: that is
            // how the global category knows it is the one being made.
            var global = BvDebug.GlobalLogCategoryOrNull;
            if (global is null || ReferenceEquals(global, this))
            {
                RememberDefaults();
                DebugManager.AddLogCategory(this);
                return;
            }

            parent = global;
        }

        if (parent.tag.Length > 0)
        {
            tag = parent.tag + TagSeparator + tag;
        }

        useParentVerbosity = true;
        RememberDefaults();
        DebugManager.AddLogCategory(this);
    }

    /// <summary>Makes a category with its own verbosity <paramref name="newVerbosity"/> (no inheritance).</summary>
    public LogCategory(string newId, string newTag, LogCategory? newParent, Verbosity newVerbosity)
        : this(newId, newTag, newParent)
    {
        verbosity = newVerbosity;
        useParentVerbosity = false;
        RememberDefaults();
    }

    /// <summary>The unique key in <see cref="DebugManager"/>.</summary>
    public string Id => id;

    /// <summary>The whole tag written in square brackets, parents' tags included; empty for the global category.</summary>
    public string Tag => tag;

    /// <summary>The parent category; null only for the global category.</summary>
    public LogCategory? Parent => parent;

    /// <summary>
    /// Get: the effective verbosity (the nearest category up the parent chain that has its own). Set:
    /// this category's own verbosity, which ends inheritance.
    /// </summary>
    public Verbosity Verbosity
    {
        get
        {
            var category = this;
            while (category.useParentVerbosity && category.parent is not null)
            {
                category = category.parent;
            }

            return category.verbosity;
        }

        set
        {
            verbosity = value;
            useParentVerbosity = false;
        }
    }

    /// <summary>Same as setting <see cref="Verbosity"/>.</summary>
    public void SetVerbosity(Verbosity newVerbosity) => Verbosity = newVerbosity;

    /// <summary>"Tag: {tag}\tID: {id}\tVerbosity: {effective verbosity}", with "&lt;N/A&gt;" for an empty tag.</summary>
    public string ToDebugString()
        => "Tag: " + (tag.Length > 0 ? tag : "<N/A>") + "\tID: " + id + "\tVerbosity: " + Verbosity.ToString();

    /// <summary>"{id} (verbosity: {effective verbosity})".</summary>
    public override string ToString() => id + " (verbosity: " + Verbosity.ToString() + ")";

    /// <summary>Puts the verbosity and its inheritance back as the constructor left them.</summary>
    internal void RestoreDefaults()
    {
        verbosity = defaultVerbosity;
        useParentVerbosity = defaultUseParentVerbosity;
    }

    private void RememberDefaults()
    {
        defaultVerbosity = verbosity;
        defaultUseParentVerbosity = useParentVerbosity;
    }
}
