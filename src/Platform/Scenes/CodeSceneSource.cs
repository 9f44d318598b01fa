namespace Platform.Scenes;

/// <summary>A scene built by code: tests and the engine's own scenes use it.</summary>
public sealed class CodeSceneSource : SceneSource
{
    private readonly Action<Scene> build;

    public CodeSceneSource(string name, Action<Scene> build)
        : base(name)
    {
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public override void Populate(Scene scene) => build(scene);
}
