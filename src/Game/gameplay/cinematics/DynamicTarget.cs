using System.Runtime.CompilerServices;
using Platform.Scenes;

namespace Quarvel.Cinematics;

/// <summary>
/// The scene object a cutscene action works on: either the object set in the scene, or, when that object
/// carries an <see cref="ObjectFinder"/>, the object the finder finds when the cutscene plays, so that a
/// cutscene authored in advance can act on objects spawned at run time. Two targets compare equal (<c>==</c>)
/// when they resolve to the same object; a target that resolves to nothing equals none. Main thread only.
/// </summary>
public sealed class DynamicTarget
{
    /// <summary>The object set in the scene: the target itself or a placeholder with a finder (none allowed).</summary>
    public SceneObject? Target;

    private bool hasSearchedFinder;
    private ObjectFinder? finder;

    /// <summary>The resolved object, or null; the same as <see cref="GetSceneObject"/>.</summary>
    public SceneObject? SceneObject => GetSceneObject();

    /// <summary>The resolved object's transform, or null.</summary>
    public Transform? Transform => GetSceneObject()?.Transform;

    /// <summary>
    /// The resolved object: null without a live target object; the finder's answer when the target object
    /// carries an <see cref="ObjectFinder"/> (looked for once); otherwise the target object itself.
    /// </summary>
    public SceneObject? GetSceneObject()
    {
        if (!Target.IsAlive())
        {
            return null;
        }

        if (!hasSearchedFinder)
        {
            finder = Target.GetComponent<ObjectFinder>();
            hasSearchedFinder = true;
        }

        // A finder destroyed since leaves the placeholder standing for itself.
        return finder.IsAlive() ? finder.FindTarget() : Target;
    }

    /// <summary>The component <typeparamref name="T"/> of the resolved object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
        => GetSceneObject()?.GetComponent<T>();

    /// <summary>True when both resolve to the same object, or both to nothing (a null target resolves to nothing).</summary>
    public static bool operator ==(DynamicTarget? left, DynamicTarget? right)
        => ReferenceEquals(left?.GetSceneObject(), right?.GetSceneObject());

    /// <summary>The negation of <c>==</c>.</summary>
    public static bool operator !=(DynamicTarget? left, DynamicTarget? right) => !(left == right);

    /// <summary>Identity: the operators compare what the targets resolve to, <see cref="Equals"/> the targets themselves.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <inheritdoc/>
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
