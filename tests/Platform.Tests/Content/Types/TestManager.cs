using Platform.Scenes;

namespace Platform.Tests.Content;

/// <summary>Stands for the framework's manager handles: load-all looks for templates with it on their root.</summary>
public class TestManager : Behaviour
{
    public bool IsPersistent;
}
