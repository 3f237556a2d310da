using System.Numerics;

namespace Pebblix.Engine.Rendering;

/// <summary>
/// The six planes of a perspective camera's view, for culling what lies wholly outside it. Normals
/// point inward: a point is inside when it is on the positive side of every plane.
/// </summary>
public readonly struct Frustum
{
    readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = left; _right = right; _bottom = bottom; _top = top; _near = near; _far = far;
    }

    /// <summary>The view of <paramref name="camera"/> over an area <paramref name="aspect"/> wide per unit high.</summary>
    public static Frustum Of(Camera camera, float aspect)
    {
        var t = camera.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        float tanY = MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * 0.5f * MathF.PI / 180f);
        float tanX = tanY * aspect;
        // Each side plane holds the camera position and is tilted in by the half angle.
        static Vector4 Through(Vector3 point, Vector3 normal)
        {
            normal = Vector3.Normalize(normal);
            return new Vector4(normal, -Vector3.Dot(normal, point));
        }
        return new Frustum(
            Through(pos, right + forward * tanX),
            Through(pos, -right + forward * tanX),
            Through(pos, up + forward * tanY),
            Through(pos, -up + forward * tanY),
            Through(pos + forward * camera.NearClip, forward),
            Through(pos + forward * camera.FarClip, -forward));
    }

    /// <summary>False only when the box lies wholly outside one of the planes (a box near a corner may pass).</summary>
    public bool Intersects(Bounds box)
        => Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box) && Inside(_near, box) && Inside(_far, box);

    static bool Inside(Vector4 plane, Bounds box)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        var e = box.Extents;
        float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
        return Vector3.Dot(n, box.Center) + plane.W >= -reach;
    }
}
