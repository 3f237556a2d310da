/*
 * Lets a test assert on contacts after stepping: add it to a ball, run the host, then read the
 * counters and lists, which grow for the component's whole life.
 */
using System.Numerics;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Physics;

/// <summary>Notes every physics callback its object receives.</summary>
internal sealed class PhysicsRecorder : Component
{
    /// <summary>
    /// Holds enters and exits of both kinds in arrival order, as "Enter:ground"; stays are only
    /// counted.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<Vector2> EnterVelocities = new();
    public readonly List<Vector2> EnterNormals = new();
    public int Enters, Stays, Exits, TriggerEnters, TriggerExits;

    protected internal override void OnTriggerEnter2D(Collider2D other) { TriggerEnters++; Events.Add("TriggerEnter:" + other.Name); }
    protected internal override void OnTriggerExit2D(Collider2D other) { TriggerExits++; Events.Add("TriggerExit:" + other.Name); }

    protected internal override void OnCollisionEnter2D(Collision2D c)
    {
        Enters++;
        Events.Add("Enter:" + c.Collider.Name);
        EnterVelocities.Add(c.RelativeVelocity);
        // A contactless enter stores a zero normal, so index i in both lists means the same
        // collision.
        EnterNormals.Add(c.ContactCount > 0 ? c.GetContact(0).Normal : Vector2.Zero);
    }

    protected internal override void OnCollisionStay2D(Collision2D c) => Stays++;
    protected internal override void OnCollisionExit2D(Collision2D c) { Exits++; Events.Add("Exit:" + c.Collider.Name); }
}
