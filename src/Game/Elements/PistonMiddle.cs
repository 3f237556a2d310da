using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Elements;

/// <summary>
/// The rod between a piston's two ends: every frame it sits half-way between them, is as long as they
/// are apart (its model is one unit along local y) and points from <see cref="obj1"/> to <see cref="obj2"/>.
/// </summary>
public class PistonMiddle : Component, IContentCheck
{
    public Transform obj1;
    public Transform obj2;

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (!obj1.IsAlive() || !obj2.IsAlive()) return;
        var a = obj1.Position;
        var b = obj2.Position;
        var d = b - a;
        float length = d.Length();
        Transform.Position = (a + b) * 0.5f;
        Transform.LocalScale = new Vector3(1f, length, 1f);
        if (length > 1e-6f) Transform.Rotation = FromTo(Vector3.UnitY, d / length);
    }

    /// <summary>The shortest rotation that turns <paramref name="from"/> onto <paramref name="to"/> (both unit).</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    public void CheckContent(ContentCheckReport report)
    {
        if (obj1 == null) report.Warn(nameof(obj1), "the rod has no first end; it stays where it is");
        if (obj2 == null) report.Warn(nameof(obj2), "the rod has no second end; it stays where it is");
    }
}
