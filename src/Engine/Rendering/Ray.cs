/*
 * Normalises the direction on construction, so the distance Plane.Raycast yields can go straight
 * into GetPoint.
 */
using System.Numerics;

namespace Pebblix.Engine.Rendering;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var len = direction.Length();
        // A zero vector would divide to NaN, so it becomes +Z; (0, 3, 4) has length 5 and gives
        // (0, 0.6, 0.8).
        Direction = len > 0f ? direction / len : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
