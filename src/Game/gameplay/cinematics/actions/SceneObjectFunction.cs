namespace Quarvel.Cinematics.Actions;

/// <summary>What a <see cref="SceneObjectAction"/> does to its target.</summary>
public enum SceneObjectFunction
{
    Destroy = 0,
    SetActive = 1,
    Parent = 2,
}
