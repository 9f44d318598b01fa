using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// A collision as one side receives it in its contact-begin callback. The record is pooled by the
/// physics world: it is valid during the callback (and until the next physics step's callbacks);
/// copy what you need to keep. Everything "other" is the far side; the contacts' normals point
/// towards the receiving side.
/// </summary>
public sealed class Collision
{
    private readonly ContactStore store;

    // Where this record's run of points starts in the store.
    private int start;

    // Two cars of ten boxes touch with a few manifolds of up to four points each.
    internal Collision()
        : this(new ContactStore(16))
    {
    }

    internal Collision(ContactStore store) => this.store = store;

    /// <summary>The other side's first collider.</summary>
    public Collider? Collider { get; internal set; }

    /// <summary>The other side's body, or null when it is a static collider.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The other side's object: its body's object, or the collider's own when static.</summary>
    public SceneObject? SceneObject => Rigidbody is { } body ? body.SceneObject : Collider?.SceneObject;

    /// <summary>The transform of <see cref="SceneObject"/>.</summary>
    public Transform? Transform => SceneObject?.Transform;

    /// <summary>
    /// Velocity of the other side minus this side's, m/s, before the contact's impulse (centres of mass).
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse the contacts applied to this side in the step, N s.</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>The number of contact points.</summary>
    public int ContactCount { get; private set; }

    /// <summary>The contact points, valid during the callback.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => store.Points.AsSpan(start, ContactCount);

    /// <summary>The contact point at an index below <see cref="ContactCount"/>.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contacts.");
        }

        return store.Points[start + index];
    }

    internal void Clear()
    {
        Array.Clear(store.Points, start, ContactCount);

        // The last run of the store gives its room back.
        if (start + ContactCount == store.Used)
        {
            store.Used = start;
        }

        ContactCount = 0;
        Collider = null;
        Rigidbody = null;
        RelativeVelocity = Vector3.Zero;
        Impulse = Vector3.Zero;
    }

    /// <summary>Adds a point; a record's points are added together, before the next record's.</summary>
    internal void AddContact(in ContactPoint point)
    {
        if (ContactCount == 0)
        {
            start = store.Used;
        }

        store.Add(point);
        ContactCount++;
    }
}
