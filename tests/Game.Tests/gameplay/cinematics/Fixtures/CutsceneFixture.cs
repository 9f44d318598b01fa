using Platform.Scenes;
using Quarvel.Cinematics;
using TestKit;
using CutsceneAction = Quarvel.Cinematics.Actions.Action;

namespace Game.Tests.Gameplay.Cinematics.Fixtures;

/// <summary>
/// Builds a cutscene under an inactive root ("Steps" below it is the steps root), then creates it all at
/// once with <see cref="Create"/>, as a scene load would. Records "started" and "completed" in the call log.
/// </summary>
public sealed class CutsceneFixture
{
    private readonly CallLog calls;

    public CutsceneFixture(string name, CallLog calls)
    {
        this.calls = calls;
        Root = new SceneObject(name);
        Root.SetActive(false);
        Cutscene = Root.AddComponent<Cutscene>();
        StepsRoot = new SceneObject("Steps", Root.Transform).Transform;
        Cutscene.StepsRoot = StepsRoot;
        Cutscene.OnStarted += c => calls.Add("started " + c.Name);
        Cutscene.OnCompleted += c => calls.Add("completed " + c.Name);
    }

    public SceneObject Root { get; }

    public Cutscene Cutscene { get; }

    public Transform StepsRoot { get; }

    /// <summary>A step object (without a <see cref="Step"/>: the cutscene adds one).</summary>
    public SceneObject AddStep(string name) => new(name, StepsRoot);

    /// <summary>A step holding one recording action per label, each playing for its number of frames.</summary>
    public SceneObject AddRecordingStep(string name, params (string Label, int Frames)[] actions)
    {
        var step = AddStep(name);
        foreach (var (label, frames) in actions)
        {
            AddRecording(step, label, frames);
        }

        return step;
    }

    public RecordingAction AddRecording(SceneObject parent, string label, int frames = 0)
        => AddAction<RecordingAction>(parent, label, a =>
        {
            a.Calls = calls;
            a.Frames = frames;
        });

    public T AddAction<T>(SceneObject parent, string name, System.Action<T>? setup = null)
        where T : CutsceneAction, new()
    {
        var action = new SceneObject(name, parent.Transform).AddComponent<T>();
        setup?.Invoke(action);
        return action;
    }

    /// <summary>Activates the root: the cutscene, its steps and their actions are created, in that order.</summary>
    public Cutscene Create()
    {
        Root.SetActive(true);
        return Cutscene;
    }
}
