using System.Numerics;

namespace Pebblix.Engine.Rendering;

/// <summary>The points p with Normal·p + Distance = 0.</summary>
public readonly struct Plane
{
    public Vector3 Normal { get; }
    public float Distance { get; }

    public Plane(Vector3 normal, float distance)
    {
        var len = normal.Length();
        Normal = len > 0f ? normal / len : Vector3.UnitZ;
        Distance = len > 0f ? distance / len : distance;
    }

    /// <summary>The plane through <paramref name="point"/> with the given normal.</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        var len = normal.Length();
        Normal = len > 0f ? normal / len : Vector3.UnitZ;
        Distance = -Vector3.Dot(Normal, point);
    }

    /// <summary>The plane z = <paramref name="z"/>, facing the camera.</summary>
    public static Plane AtZ(float z) => new(-Vector3.UnitZ, z);

    public float GetDistanceToPoint(Vector3 p) => Vector3.Dot(Normal, p) + Distance;

    /// <summary>
    /// Distance along the ray to the plane. False when the ray runs parallel to the plane or the plane
    /// lies behind the origin (then <paramref name="enter"/> is 0 or the negative distance).
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        float denom = Vector3.Dot(ray.Direction, Normal);
        float num = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(denom) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        enter = num / denom;
        return enter > 0f;
    }
}
