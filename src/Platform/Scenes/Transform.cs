using Platform.Hosting;
using Platform.Mathematics;

namespace Platform.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the parent and the ordered
/// children. World values are cached and recomputed lazily after a change anywhere above.
/// </summary>
public class Transform : Component
{
    private static ulong poseEpoch;

    private readonly List<Transform> children = new(0);
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool isWorldDirty = true;
    private bool isMatrixDirty = true;
    private bool isInverseDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool isWorldEulerDirty = true;
    private Vector3 worldEuler;

    // Whether a child may have been made clean since this transform was last marked dirty.
    private bool mayHaveCleanChild;

    // When this transform's own local pose or parent last changed (an epoch).
    private ulong ownChangeEpoch;

    /// <summary>Incremented on every re-parenting, activation change, and component add or remove anywhere.</summary>
    internal static uint HierarchyVersion;

    /// <summary>
    /// Incremented on every re-parenting that can change what the physics sees: all but those of a leaf
    /// without <see cref="HoldsPhysics"/> (a pooled effect, a new object not yet given components).
    /// </summary>
    internal static uint ParentVersion;

    /// <summary>Set by the physics on the transform of every object that has had a body or collider in a world.</summary>
    internal bool HoldsPhysics;

    /// <summary>Incremented whenever this transform's own local pose or its parent changes.</summary>
    internal uint LocalVersion;

    /// <summary>Moves on whenever the world pose of this transform may have changed (its own change or an ancestor's).</summary>
    internal uint WorldChangeStamp
    {
        get
        {
            // The latest own change along the chain: a move above is not written into every transform below.
            var latest = ownChangeEpoch;
            for (var t = parent; t is not null; t = t.parent)
            {
                if (t.ownChangeEpoch > latest)
                {
                    latest = t.ownChangeEpoch;
                }
            }

            return (uint)latest;
        }
    }

    /// <summary>Set by the physics on the transforms its colliders' poses hang on; a local change of one counts in <see cref="WatchedPoseVersion"/>.</summary>
    internal bool IsPoseWatched;

    /// <summary>Incremented whenever the local pose or parent of a transform with <see cref="IsPoseWatched"/> changes.</summary>
    internal static uint WatchedPoseVersion;

    /// <summary>The parent, or null at the top level. Setting it keeps the world placement.</summary>
    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, worldPositionStays: true);
    }

    /// <summary>The top-most ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    /// <summary>The number of direct children.</summary>
    public int ChildCount => children.Count;

    internal List<Transform> Children => children;

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            EnsureFinite(value, nameof(LocalPosition));
            localPosition = value;
            OnLocalChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value.Normalized;
            OnLocalChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            EnsureFinite(value, nameof(LocalScale));
            localScale = value;
            OnLocalChanged();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return worldPosition;
        }

        set
        {
            EnsureFinite(value, nameof(Position));
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            OnLocalChanged();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }

        set
        {
            localRotation = (parent is null ? value : Quaternion.Inverse(parent.Rotation) * value).Normalized;
            OnLocalChanged();
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get
        {
            // A car's heading is read by its steering, the camera and the HUD between two moves: the
            // conversion's trigonometry is done once a pose.
            EnsureWorld();
            if (isWorldEulerDirty)
            {
                worldEuler = worldRotation.EulerAngles;
                isWorldEulerDirty = false;
            }

            return worldEuler;
        }

        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale, approximated component-wise (exact without rotated non-uniform scales).</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return lossyScale;
        }
    }

    /// <summary>The world +z axis. Setting it rotates the transform to look along the value.</summary>
    public Vector3 Forward
    {
        get => Rotation * Vector3.Forward;
        set => Rotation = Quaternion.LookRotation(value);
    }

    /// <summary>The world +x axis.</summary>
    public Vector3 Right
    {
        get => Rotation * Vector3.Right;
        set => Rotation = Quaternion.FromToRotation(Vector3.Right, value);
    }

    /// <summary>The world +y axis.</summary>
    public Vector3 Up
    {
        get => Rotation * Vector3.Up;
        set => Rotation = Quaternion.FromToRotation(Vector3.Up, value);
    }

    /// <summary>Local-to-world matrix (translation, rotation and scale of the whole chain).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureMatrix();
            return localToWorld;
        }
    }

    /// <summary>World-to-local matrix.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            EnsureMatrix();
            if (isInverseDirty)
            {
                worldToLocal = localToWorld.Inverse;
                isInverseDirty = false;
            }

            return worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        EnsureFinite(position, nameof(position));
        var q = QuaternionLanes.Load(rotation);
        if (parent is null)
        {
            localPosition = position;
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            q = QuaternionLanes.Multiply(QuaternionLanes.Inverse(QuaternionLanes.Load(parent.Rotation)), q);
        }

        // Each physics step sets every moving body's pose and every wheel's: the operators' bits, in lanes.
        localRotation = QuaternionLanes.Store(QuaternionLanes.Normalized(q));
        OnLocalChanged();
    }

    /// <summary>Sets the whole local pose at once (the cloner and loaders use it).</summary>
    internal void SetLocalPoseSilently(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        OnLocalChanged();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        EnsureFinite(position, nameof(position));
        localPosition = position;
        localRotation = rotation.Normalized;
        OnLocalChanged();
    }

    public Vector3 TransformPoint(Vector3 point)
    {
        // On the cached matrix itself: the property hands out a copy of all sixteen floats.
        EnsureMatrix();
        return localToWorld.MultiplyPoint3x4(point);
    }

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        // Every pose set below a moving parent comes through here.
        EnsureMatrix();
        if (isInverseDirty)
        {
            worldToLocal = localToWorld.Inverse;
            isInverseDirty = false;
        }

        return worldToLocal.MultiplyPoint3x4(point);
    }

    /// <summary>Rotates a direction from local to world space (scale is ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(Rotation) * direction;

    /// <summary>Transforms a vector from local to world space, scale included, translation excluded.</summary>
    public Vector3 TransformVector(Vector3 vector) => LocalToWorldMatrix.MultiplyVector(vector);

    public Vector3 InverseTransformVector(Vector3 vector) => WorldToLocalMatrix.MultiplyVector(vector);

    /// <summary>Moves by <paramref name="translation"/>, expressed in this transform's own axes or in world axes.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles in degrees, about this transform's own axes or the world axes.</summary>
    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        var delta = Quaternion.Euler(eulerAngles);
        if (relativeTo == Space.Self)
        {
            LocalRotation = localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    /// <summary>Rotates by <paramref name="angle"/> degrees about <paramref name="axis"/>.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var delta = Quaternion.AngleAxis(angle, axis);
        if (relativeTo == Space.Self)
        {
            LocalRotation = localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    /// <summary>Rotates about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var delta = Quaternion.AngleAxis(angle, axis);
        SetPositionAndRotation(point + (delta * (Position - point)), delta * Rotation);
    }

    /// <summary>Turns the +z axis towards a world point, +y as close to <paramref name="worldUp"/> as possible.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - Position;
        if (direction.SqrMagnitude > 1e-12f)
        {
            Rotation = Quaternion.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.Up);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.Up);

    /// <summary>True when this transform is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by a path of names relative to this transform ("Body/Door_L"), or null.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }

            var segment = path.AsSpan(start, end - start);
            if (segment.Length > 0)
            {
                Transform? next = null;
                foreach (var child in current.children)
                {
                    if (!child.IsDestroyed && segment.SequenceEqual(child.SceneObject.Name))
                    {
                        next = child;
                        break;
                    }
                }

                if (next is null)
                {
                    return null;
                }

                current = next;
            }

            start = end + 1;
        }

        return current;
    }

    /// <summary>The position among its siblings (or among the scene's top-level objects).</summary>
    public int GetSiblingIndex()
    {
        if (parent is not null)
        {
            return parent.children.IndexOf(this);
        }

        var scene = SceneObject.RootScene;
        return scene is null ? 0 : scene.Roots.IndexOf(SceneObject);
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped); sibling order is draw and hit order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is not null)
        {
            MoveWithin(parent.children, this, index);
        }
        else if (SceneObject.RootScene is { } scene)
        {
            MoveWithin(scene.Roots, SceneObject, index);
        }

        Transform.HierarchyVersion++;
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private static void MoveWithin<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>
    /// Re-parents this transform (null for the top level). With <paramref name="worldPositionStays"/> the world
    /// position, rotation and (as far as it can) scale are kept; otherwise the local values are. When it is
    /// not given, a plain transform keeps its world placement and a UI rectangle keeps its local layout.
    /// Objects whose active state in the hierarchy changes run their activation calls.
    /// </summary>
    public void SetParent(Transform? newParent, bool? worldPositionStays = null)
    {
        if (newParent == parent)
        {
            return;
        }

        if (newParent is not null)
        {
            if (newParent.IsChildOf(this))
            {
                throw new ArgumentException($"Cannot parent \"{Name}\" to \"{newParent.Name}\": it is one of its own descendants.", nameof(newParent));
            }

            if (newParent.SceneObject.IsTemplate != SceneObject.IsTemplate)
            {
                throw new ArgumentException($"Cannot parent \"{Name}\" to \"{newParent.Name}\": a template and a live object cannot share a hierarchy.", nameof(newParent));
            }

            if (newParent.IsDestroyed)
            {
                throw new ArgumentException($"Cannot parent \"{Name}\" to \"{newParent.Name}\": it has been destroyed.", nameof(newParent));
            }
        }

        SetParentInternal(newParent, worldPositionStays ?? KeepsWorldPlacementByDefault);
        if (SceneObject.IsLive)
        {
            Host.Current.Lifecycle.RefreshActivation(SceneObject);
        }
        else
        {
            SceneObject.RefreshActiveFlags();
        }
    }

    /// <summary>Whether re-parenting without saying so keeps the world placement (true) or the local values (false).</summary>
    protected internal virtual bool KeepsWorldPlacementByDefault => true;

    internal void SetParentInternal(Transform? newParent, bool worldPositionStays)
    {
        OnParentChanging();
        Vector3 keptPosition = default, keptScale = default;
        Quaternion keptRotation = default;
        if (worldPositionStays)
        {
            keptPosition = Position;
            keptRotation = Rotation;
            keptScale = LossyScale;
        }

        var oldScene = SceneObject.Scene;
        if (parent is not null)
        {
            parent.children.Remove(this);
        }
        else
        {
            SceneObject.RootScene?.Roots.Remove(SceneObject);
            SceneObject.RootScene = null;
        }

        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
        }
        else if (oldScene is not null)
        {
            SceneObject.RootScene = oldScene;
            oldScene.Roots.Add(SceneObject);
        }

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPosition = keptPosition;
                localRotation = keptRotation;
                localScale = keptScale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(keptPosition);
                localRotation = (Quaternion.Inverse(newParent.Rotation) * keptRotation).Normalized;
                var p = newParent.LossyScale;
                localScale = new Vector3(SafeDivide(keptScale.X, p.X), SafeDivide(keptScale.Y, p.Y), SafeDivide(keptScale.Z, p.Z));
            }
        }

        HierarchyVersion++;
        if (HoldsPhysics || children.Count > 0)
        {
            ParentVersion++;
        }

        OnLocalChanged();
        OnParentChanged(worldPositionStays);
    }

    /// <summary>Called before the parent changes, while the old parent is still set.</summary>
    internal virtual void OnParentChanging()
    {
    }

    /// <summary>
    /// Called after the parent changed (the local pose already follows <paramref name="worldPositionStays"/>);
    /// rect transforms lay themselves out again here.
    /// </summary>
    internal virtual void OnParentChanged(bool worldPositionStays)
    {
    }

    /// <summary>Called after this transform took over the pose, parent and children of the plain transform it replaced.</summary>
    internal virtual void OnTookOver()
    {
    }

    /// <summary>
    /// Called by the cloner (and the content loader) after the authored fields of this transform were
    /// written directly, top-down through a tree: derived state (a rect's layout) is rebuilt here, silently.
    /// </summary>
    internal virtual void OnAuthoredFieldsSet()
    {
    }

    /// <summary>Runs <see cref="OnAuthoredFieldsSet"/> on this transform and every one below it, parents first.</summary>
    internal void OnAuthoredFieldsSetInTree()
    {
        OnAuthoredFieldsSet();
        for (var i = 0; i < children.Count; i++)
        {
            children[i].OnAuthoredFieldsSetInTree();
        }
    }

    /// <summary>Called after the sibling order changed.</summary>
    internal virtual void OnSiblingOrderChanged()
    {
    }

    /// <summary>Called after the local pose changed (the world cache has been invalidated).</summary>
    internal virtual void OnLocalPoseChanged()
    {
    }

    /// <summary>Copies the local pose, parent and sibling place from another transform (used when an object's transform is replaced by a subtype).</summary>
    internal void TakeOver(Transform old)
    {
        localPosition = old.localPosition;
        localRotation = old.localRotation;
        localScale = old.localScale;
        HoldsPhysics = old.HoldsPhysics;
        parent = old.parent;
        children.AddRange(old.children);
        foreach (var child in children)
        {
            child.parent = this;
        }

        if (parent is not null)
        {
            var index = parent.children.IndexOf(old);
            parent.children[index] = this;
        }

        old.children.Clear();
        old.parent = null;
        HierarchyVersion++;
        ParentVersion++;
        OnLocalChanged();

        // This transform starts dirty, so its own change would stop short of the children worked out on the old one.
        foreach (var child in children)
        {
            child.MarkSubtreeDirty();
        }

        OnTookOver();
    }

    private static float SafeDivide(float value, float by) => Math.Abs(by) < 1e-12f ? value : value / by;

    // Every pose set checks its values: the test inlines there, the message is built out of line.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void EnsureFinite(Vector3 value, string what)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            ThrowNotFinite(value, what);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ThrowNotFinite(Vector3 value, string what) =>
        throw new ArgumentException($"{what} must be finite, got {value}.", what);

    private void OnLocalChanged()
    {
        LocalVersion++;
        if (IsPoseWatched)
        {
            WatchedPoseVersion++;
        }

        ownChangeEpoch = ++poseEpoch;
        MarkSubtreeDirty();
        OnLocalPoseChanged();
    }

    private void MarkSubtreeDirty()
    {
        if (isWorldDirty)
        {
            // Descendants of a dirty transform are dirty already: only a read makes one clean, and it cleans the parent first.
            return;
        }

        isWorldDirty = true;
        isInverseDirty = true;
        if (!mayHaveCleanChild)
        {
            // A car body moves each physics step while most of its tree is never read between two moves.
            return;
        }

        mayHaveCleanChild = false;
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(children))
        {
            // Most children of a moving car are dirty already: they are passed over without a call.
            if (!child.isWorldDirty)
            {
                child.MarkSubtreeDirty();
            }
        }
    }

    // Position, rotation and scale only: a wheel or a blob below a moving car is read for its pose and
    // never for its matrix, which waits for EnsureMatrix. The position is the matrix's translation column
    // worked out alone: the parent's rows times (local position, 1), the very sums of the full product.
    private void EnsureWorld()
    {
        if (!isWorldDirty)
        {
            return;
        }

        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            parent.EnsureMatrix();
            parent.mayHaveCleanChild = true;
            worldPosition = parent.localToWorld.MultiplyPoint3x4(localPosition);
            worldRotation = (parent.worldRotation * localRotation).Normalized;
            lossyScale = Vector3.Scale(parent.lossyScale, localScale);
        }

        isWorldDirty = false;
        isMatrixDirty = true;
        isInverseDirty = true;
        isWorldEulerDirty = true;
    }

    private void EnsureMatrix()
    {
        EnsureWorld();
        if (!isMatrixDirty)
        {
            return;
        }

        if (parent is null)
        {
            Matrix4x4.TRS(localPosition, localRotation, localScale, out localToWorld);
        }
        else
        {
            // Still the parent's matrix this pose was worked out on: a change above would have made it dirty.
            Matrix4x4.TRS(localPosition, localRotation, localScale, out var local);
            parent.EnsureMatrix();
            Matrix4x4.Multiply(parent.localToWorld, local, out localToWorld);
        }

        isMatrixDirty = false;
    }
}
