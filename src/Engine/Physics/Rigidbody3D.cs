using Pebblix.Engine.Content;
using System.Numerics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Physics;

/// <summary>
/// A falling, spinning body for debris: gravity, drag, forces and impulses, no collisions. Integrated in
/// the fixed step straight on the transform (moving the transform by code moves the body).
/// <see cref="AngularVelocity"/> is in radians per second about the world axes (uncapped unless
/// <see cref="MaxAngularVelocity"/> is set). The inertia is taken as the mass about every axis.
/// </summary>
public sealed class Rigidbody3D : Component
{
    internal int registryIndex = -1;
    Vector3 _force, _torque;

    [Serialized] public float Mass { get; set; } = 1f;
    [Serialized] public float Drag { get; set; }
    [Serialized] public float AngularDrag { get; set; } = 0.05f;
    [Serialized] public bool UseGravity { get; set; } = true;
    [Serialized] public bool IsKinematic { get; set; }
    /// <summary>Cap on the spin in radians per second; infinite by default.</summary>
    [Serialized] public float MaxAngularVelocity { get; set; } = float.PositiveInfinity;
    public Vector3 Velocity { get; set; }
    Vector3 _angular;

    /// <summary>Radians per second about the world x, y and z axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _angular;
        set => _angular = Clamp(value);
    }

    float SafeMass => Mass > 1e-6f ? Mass : 1e-6f;

    Vector3 Clamp(Vector3 w)
    {
        float max = MaxAngularVelocity;
        float l2 = w.LengthSquared();
        return max > 0f && !float.IsPositiveInfinity(max) && l2 > max * max ? w * (max / MathF.Sqrt(l2)) : w;
    }

    protected internal override void OnEnable() => PhysicsSystem.Instance.Register(this);
    protected internal override void OnDisable() => PhysicsSystem.Instance.Unregister(this);
    protected internal override void OnDestroy() => PhysicsSystem.Instance.Unregister(this);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * SafeMass; break;
            case ForceMode.Impulse: Velocity += force / SafeMass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _torque += torque * SafeMass; break;
            case ForceMode.Impulse: AngularVelocity = _angular + torque / SafeMass; break;
            case ForceMode.VelocityChange: AngularVelocity = _angular + torque; break;
        }
    }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    internal void Integrate(float dt)
    {
        if (IsKinematic || dt <= 0f) { _force = _torque = Vector3.Zero; return; }
        var v = Velocity + _force / SafeMass * dt;
        if (UseGravity) v += Physics3D.Gravity * dt;
        v *= Math.Clamp(1f - Drag * dt, 0f, 1f);
        Velocity = v;
        var w = _angular + _torque / SafeMass * dt;
        w *= Math.Clamp(1f - AngularDrag * dt, 0f, 1f);
        _angular = Clamp(w);
        _force = _torque = Vector3.Zero;

        var t = Transform;
        if (v != Vector3.Zero) t.Position += v * dt;
        float speed = _angular.Length();
        if (speed > 1e-8f)
        {
            var turn = Quaternion.CreateFromAxisAngle(_angular / speed, speed * dt);
            t.Rotation = Quaternion.Normalize(turn * t.Rotation);
        }
    }
}
