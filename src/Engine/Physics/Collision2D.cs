using System.Numerics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Physics;

/// <summary>
/// What a collision callback receives: the other side and how hard they met. With
/// <see cref="Physics2D.ReuseCollisionCallbacks"/> (the default) one instance is refilled for every callback,
/// so read it inside the callback and do not keep it.
/// </summary>
public sealed class Collision2D
{
    ContactPoint2D _c0, _c1;

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; internal set; }
    /// <summary>The receiving component's own collider.</summary>
    public Collider2D OtherCollider { get; internal set; }
    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider?.SceneObject;
    public Transform Transform => Collider?.Transform;
    /// <summary>The other collider's body (null for static colliders).</summary>
    public Rigidbody2D Rigidbody { get; internal set; }
    /// <summary>The receiver's own body.</summary>
    public Rigidbody2D OtherRigidbody { get; internal set; }
    /// <summary>Velocity of the other body relative to this one: at the moment of contact for an enter, current for stay and exit.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>Contact points of this step (none for an exit).</summary>
    public int ContactCount { get; private set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return index == 0 ? _c0 : _c1;
    }

    /// <summary>Copies the contacts into <paramref name="buffer"/>; returns how many.</summary>
    public int GetContacts(ContactPoint2D[] buffer)
    {
        int n = Math.Min(ContactCount, buffer?.Length ?? 0);
        for (int i = 0; i < n; i++) buffer[i] = GetContact(i);
        return n;
    }

    /// <summary>A new array of the contacts (allocates; prefer <see cref="GetContact"/>).</summary>
    public ContactPoint2D[] Contacts
    {
        get { var a = new ContactPoint2D[ContactCount]; GetContacts(a); return a; }
    }

    internal void Set(Collider2D other, Collider2D own, Rigidbody2D otherBody, Rigidbody2D ownBody, Vector2 relativeVelocity,
                      int points, Vector2 p0, Vector2 p1, Vector2 normal)
    {
        Collider = other; OtherCollider = own; Rigidbody = otherBody; OtherRigidbody = ownBody;
        RelativeVelocity = relativeVelocity;
        ContactCount = points;
        _c0 = new ContactPoint2D(p0, normal);
        _c1 = new ContactPoint2D(p1, normal);
    }

    public override string ToString() => $"Collision2D({OtherCollider?.Name} with {Collider?.Name}, v={RelativeVelocity})";
}
