using Pebblix.Engine.Physics;

namespace Pebblix.Bench;

/// <summary>
/// A hash of every body's place and speed, bit for bit: two builds that print the same hash after the
/// same frames simulated the same world. For checking that a faster physics path changed nothing.
/// </summary>
static class WorldHash
{
    public static ulong Of()
    {
        ulong h = 14695981039346656037UL;
        void Mix(float f) { h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL; }
        foreach (var b in PhysicsSystem.Instance.World.BodyList)
        {
            var p = b.Position; var v = b.LinearVelocity;
            Mix(p.X); Mix(p.Y); Mix(b.Rotation); Mix(v.X); Mix(v.Y); Mix(b.AngularVelocity);
            Mix(b.Awake ? 1f : 0f);
        }
        return h;
    }
}
