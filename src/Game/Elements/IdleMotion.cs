using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Elements;

/// <summary>
/// The idle animation of an element's model: a steady spin about z and a breathing pulse of its
/// scale (x and y opposite when <see cref="squash"/>, like a soft creature). Visual only: nothing solid
/// may carry it, since it moves the transform.
/// </summary>
public class IdleMotion : Component
{
    /// <summary>Degrees per second about z, counter-clockwise.</summary>
    public float spin;
    /// <summary>Share of the scale the pulse adds and takes away.</summary>
    public float pulse;
    /// <summary>Seconds of one pulse.</summary>
    [Range(0, 600)] public float period = 1f;
    public bool squash;
    /// <summary>Where in its pulse it starts, 0..1, so neighbours do not breathe together.</summary>
    public float phase;

    Vector3 _scale;
    Quaternion _rotation;
    float _angle, _time;

    protected override void Awake()
    {
        _scale = Transform.LocalScale;
        _rotation = Transform.LocalRotation;
        _time = phase * period;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (spin != 0f)
        {
            _angle = (_angle + spin * dt) % 360f;
            Transform.LocalRotation = _rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * Mathf.Deg2Rad);
        }
        if (pulse != 0f && period > 0f)
        {
            _time = (_time + dt) % period;
            float k = pulse * MathF.Sin(_time / period * MathF.Tau);
            Transform.LocalScale = squash
                ? new Vector3(_scale.X * (1f + k), _scale.Y * (1f - k), _scale.Z)
                : _scale * (1f + k);
        }
    }
}
