namespace Quarvel.Cinematics.Actions;

/// <summary>The argument a <see cref="FunctionAction"/> sends with its message.</summary>
public enum FunctionParameterType
{
    None = 0,
    Boolean = 1,
    Float = 2,
    Integer = 3,
    SceneObject = 4,
}
