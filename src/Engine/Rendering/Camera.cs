using Pebblix.Engine.Content;
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Rendering;

/// <summary>
/// A perspective camera. It looks along its transform's forward (+z), with its transform's up as
/// screen up; world +x shows on the right of the screen. Screen points are pixels from the
/// bottom-left corner of the drawable area (<see cref="Screen"/>).
/// </summary>
public sealed class Camera : Component
{
    static readonly List<Camera> _cameras = new();

    static Camera() { EngineRuntime.Resetting += () => _cameras.Clear(); }

    /// <summary>Vertical field of view in degrees.</summary>
    [Range(1, 179)] [Serialized] public float FieldOfView { get; set; } = 60f;
    [NonNegative] [Serialized] public float NearClip { get; set; } = 0.3f;
    [NonNegative] [Serialized] public float FarClip { get; set; } = 1000f;
    [Serialized] public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Width over height of the drawable area.</summary>
    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>Every enabled camera in the active scene, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => _cameras;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera Main
    {
        get
        {
            Camera first = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    protected internal override void OnEnable() { if (!_cameras.Contains(this)) _cameras.Add(this); }
    protected internal override void OnDisable() => _cameras.Remove(this);
    protected internal override void OnDestroy() => _cameras.Remove(this);

    float TanHalfFov => MathF.Tan(Mathf.Clamp(FieldOfView, 0.01f, 179f) * 0.5f * Mathf.Deg2Rad);

    /// <summary>The ray from the near plane through the screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPx)
    {
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        return ViewportPointToRay(new Vector2(screenPx.X / w, screenPx.Y / h));
    }

    /// <summary>The ray through a viewport point (0..1 from the bottom left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float th = TanHalfFov;
        var local = new Vector3((viewport.X * 2f - 1f) * th * Aspect, (viewport.Y * 2f - 1f) * th, 1f);
        var rot = Transform.Rotation;
        var dir = Vector3.Transform(local, rot);
        return new Ray(Transform.Position + dir * NearClip, dir);
    }

    /// <summary>Screen pixels from the bottom left; z is the depth in front of the camera in world units.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    /// <summary>Viewport coordinates (0..1 from the bottom left); z is the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float th = TanHalfFov;
        float z = local.Z;
        // A point in the camera plane has no projection; keep it finite and far off screen.
        float dz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / (dz * th * Aspect);
        float ny = local.Y / (dz * th);
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, z);
    }

    /// <summary>Where the ray through a screen point meets the plane z = <paramref name="planeZ"/>.</summary>
    public bool TryScreenToWorldPointOnPlane(Vector2 screenPx, float planeZ, out Vector3 world)
    {
        var ray = ScreenPointToRay(screenPx);
        if (Plane.AtZ(planeZ).Raycast(ray, out float d))
        {
            world = ray.GetPoint(d);
            world.Z = planeZ;
            return true;
        }
        world = new Vector3(ray.Origin.X, ray.Origin.Y, planeZ);
        return false;
    }

    /// <summary>As <see cref="TryScreenToWorldPointOnPlane"/>; a ray that misses the plane gives the point under the ray's origin.</summary>
    public Vector3 ScreenToWorldPointOnPlane(Vector2 screenPx, float planeZ)
    {
        TryScreenToWorldPointOnPlane(screenPx, planeZ, out var p);
        return p;
    }

    /// <summary>Height in world units that the view spans at <paramref name="depth"/> in front of the camera.</summary>
    public float FrustumHeightAtDepth(float depth) => 2f * depth * TanHalfFov;

    /// <summary>Left-handed look-at view matrix (row vectors, as System.Numerics).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view;
        }
    }
}
