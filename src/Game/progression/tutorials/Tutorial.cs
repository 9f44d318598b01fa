using System.Globalization;
using Platform.Content;
using Platform.Scenes;
using UlvaneEngine;
using UlvaneEngine.Tools;

namespace Quarvel.Tutorials;

/// <summary>
/// A scripted guide through the menus: an ordered list of <see cref="TutorialStep"/>s and the
/// <see cref="TutorialMessage"/>s of its message file in the resource folder <see cref="MessagesRootFolder"/>.
/// The <see cref="TutorialManager"/> registers it under its <see cref="Id"/> and runs it; a derived tutorial says
/// where its completion is stored. Main thread only.
/// </summary>
public abstract class Tutorial
{
    /// <summary>The resource folder of the message files.</summary>
    public const string MessagesRootFolder = "Tutorials";

    private readonly Dictionary<string, TutorialStep> stepsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TutorialMessage> messagesById = new(StringComparer.Ordinal);
    private TutorialStep[] steps = [];

    /// <summary>Stores the id and the steps, then loads the message file <paramref name="tutorialMessagesFileName"/> at once.</summary>
    /// <exception cref="ArgumentException">No steps, or a step that is null.</exception>
    protected Tutorial(string id, string tutorialMessagesFileName, IReadOnlyList<TutorialStep> newSteps)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(tutorialMessagesFileName);
        Id = id;
        SetSteps(newSteps);
        LoadMessages(tutorialMessagesFileName);
    }

    /// <summary>The key under which the manager registers the tutorial.</summary>
    public string Id { get; }

    /// <summary>The steps in running order; at least one.</summary>
    public IReadOnlyList<TutorialStep> Steps => steps;

    /// <summary>The message file last loaded, or null.</summary>
    public TextAsset? TutorialMessages { get; private set; }

    /// <summary>Whether the tutorial has been recorded as completed, so that a start that honours completion refuses it.</summary>
    public abstract bool HasBeenCompleted();

    /// <summary>Records the tutorial as completed or not; makes the record durable when <paramref name="saveProfile"/> is true.</summary>
    public abstract void SetCompleted(bool hasBeenCompleted, bool saveProfile);

    /// <summary>Runs when the tutorial starts, before its first step is activated. Empty in the base.</summary>
    public virtual void OnStarted()
    {
    }

    /// <summary>
    /// Runs when the tutorial is stopped; <paramref name="isCompleted"/> tells whether its last step was current.
    /// The base records completion either way: a tutorial that was started and then stopped is not offered again.
    /// </summary>
    public virtual void OnEnded(bool isCompleted) => SetCompleted(true, true);

    /// <summary>Replaces the steps; of several steps with one id, the later one is the one found by id.</summary>
    /// <exception cref="ArgumentException">No steps, or a step that is null.</exception>
    public void SetSteps(IReadOnlyList<TutorialStep> newSteps)
    {
        ArgumentNullException.ThrowIfNull(newSteps);
        if (newSteps.Count == 0)
        {
            throw new ArgumentException($"Tutorial \"{Id}\" needs at least one step.", nameof(newSteps));
        }

        var copy = new TutorialStep[newSteps.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = newSteps[i] ?? throw new ArgumentException($"Step {i} of tutorial \"{Id}\" is null.", nameof(newSteps));
        }

        steps = copy;
        stepsById.Clear();
        foreach (var step in copy)
        {
            stepsById[step.Id] = step;
        }
    }

    /// <summary>The step with that id, or null.</summary>
    public TutorialStep? GetStep(string? stepId) => stepId is not null && stepsById.TryGetValue(stepId, out var step) ? step : null;

    /// <summary>The message with that id, or null.</summary>
    public TutorialMessage? GetMessage(string? id) => id is not null && messagesById.TryGetValue(id, out var message) ? message : null;

    /// <summary>
    /// Loads and reads "Tutorials/<paramref name="fileName"/>" (the game folder first, then the framework folder).
    /// When there is no such text, a warning, and the messages already read stay.
    /// </summary>
    public void LoadMessages(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var path = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", MessagesRootFolder, fileName);
        var file = ResourcesManager.Load<TextAsset>(path, ResourcesManager.LoadMode.PreferGameAssets);
        if (!file.IsAlive())
        {
            UeDebug.LogWarningFormat("Could not find tutorial messages at path \"{0}\" for tutorial \"{1}\".", path, Id);
            return;
        }

        LoadMessages(file);
    }

    /// <summary>Remembers <paramref name="textAsset"/> as <see cref="TutorialMessages"/> and reads it in place of the messages held (none for null).</summary>
    public void LoadMessages(TextAsset? textAsset)
    {
        TutorialMessages = textAsset;
        messagesById.Clear();
        if (textAsset.IsAlive())
        {
            TutorialMessagesFile.Read(textAsset, Id, messagesById);
        }
    }

    /// <summary>Reads the remembered message file again.</summary>
    public void ReloadMessages() => LoadMessages(TutorialMessages);

    /// <summary>"COMPLETED_TUTORIAL_" and the id: a preference key a tutorial may keep its completion under.</summary>
    public string GetPropertiesKey() => "COMPLETED_TUTORIAL_" + Id;
}
