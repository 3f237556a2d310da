using System.Numerics;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Misc;

/// <summary>
/// Squash and stretch: the faster the source moves, the longer the object along <see cref="axis"/> and
/// the thinner across it (their product stays 1). The source is a 2D body, else a smoothed UI velocity.
/// </summary>
public class ScaleByVelocity : Component
{
    public float bias = 1f;
    public float strength = 0.2f;
    public Axis axis = Axis.Y;
    public Rigidbody2D rigidbody;
    public SmoothVelocityCalc VelocityCalc;

    protected override void Update()
    {
        float speed;
        if (rigidbody.IsAlive()) speed = rigidbody.Velocity.Length();
        else if (VelocityCalc.IsAlive()) speed = VelocityCalc.GetVelocity().Length();
        else return;
        if (speed < 1e-5f) return;
        Transform.LocalScale = ScaleFor(speed, bias, strength, axis);
    }

    public static Vector3 ScaleFor(float speed, float bias, float strength, Axis axis)
    {
        float a = bias + speed * strength;
        float b = 1f / a;
        return axis == Axis.Y ? new Vector3(b, a, 1f) : new Vector3(a, b, 1f);
    }
}
