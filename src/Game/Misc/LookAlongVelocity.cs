using System.Numerics;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Misc;

/// <summary>
/// Turns the object about the screen's axis so its up direction points along its source's velocity
/// (a 2D body, else a smoothed UI velocity, else how fast <see cref="follow"/> moves across the screen's
/// plane, for things flown along a path by code); still sources leave it as it is.
/// </summary>
public class LookAlongVelocity : Component
{
    public float minVelocity = 0.01f;
    public Rigidbody2D rigidbody;
    public SmoothVelocityCalc VelocityCalc;
    /// <summary>An object moved by code (a tween or a path): its motion in x and y is the velocity.</summary>
    public Transform follow;

    Vector3 _lastFollowed;
    bool _hasLast;

    protected override void Update()
    {
        Vector2 v;
        if (rigidbody.IsAlive()) v = rigidbody.Velocity;
        else if (VelocityCalc.IsAlive()) { var u = VelocityCalc.GetVelocity(); v = new Vector2(u.X, u.Y); }
        else if (follow.IsAlive())
        {
            var p = follow.Position;
            float dt = Engine.Frames.Time.DeltaTime;
            bool first = !_hasLast;
            var moved = p - _lastFollowed;
            _lastFollowed = p;
            _hasLast = true;
            if (first || dt <= 0f) return;
            v = new Vector2(moved.X, moved.Y) / dt;
        }
        else return;
        if (v.Length() < minVelocity) return;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y, SignedAngleFromUp(v));
    }

    /// <summary>Degrees from (0, 1) to <paramref name="v"/>, counter-clockwise positive.</summary>
    public static float SignedAngleFromUp(Vector2 v) => MathF.Atan2(-v.X, v.Y) * 180f / MathF.PI;
}
