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
    // Two cars of ten boxes touch with a few manifolds of up to four points each.
    private ContactPoint[] contacts = new ContactPoint[16];

    internal Collision()
    {
    }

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
    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, ContactCount);

    /// <summary>The contact point at an index below <see cref="ContactCount"/>.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contacts.");
        }

        return contacts[index];
    }

    internal void Clear()
    {
        Array.Clear(contacts, 0, ContactCount);
        ContactCount = 0;
        Collider = null;
        Rigidbody = null;
        RelativeVelocity = Vector3.Zero;
        Impulse = Vector3.Zero;
    }

    internal void AddContact(in ContactPoint point)
    {
        if (ContactCount == contacts.Length)
        {
            Array.Resize(ref contacts, contacts.Length * 2);
        }

        contacts[ContactCount++] = point;
    }
}
