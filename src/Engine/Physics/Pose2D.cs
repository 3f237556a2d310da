using System.Numerics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Physics;

/// <summary>A 2D rigid placement (translation and rotation) kept as cosine and sine.</summary>
internal readonly struct Pose2D
{
    public readonly Vector2 P;
    public readonly float C, S;

    public static readonly Pose2D Identity = new(Vector2.Zero, 1f, 0f);

    public Pose2D(Vector2 p, float c, float s) { P = p; C = c; S = s; }
    public Pose2D(Vector2 p, float radians) { P = p; C = MathF.Cos(radians); S = MathF.Sin(radians); }

    public float Angle => MathF.Atan2(S, C);

    public Vector2 Apply(Vector2 v) => new(P.X + C * v.X - S * v.Y, P.Y + S * v.X + C * v.Y);
    public Vector2 Rotate(Vector2 v) => new(C * v.X - S * v.Y, S * v.X + C * v.Y);
    public Vector2 InverseApply(Vector2 w)
    {
        var d = w - P;
        return new(C * d.X + S * d.Y, -S * d.X + C * d.Y);
    }

    /// <summary>This placement after <paramref name="inner"/>: first inner, then this.</summary>
    public Pose2D Then(in Pose2D inner) => new(Apply(inner.P), C * inner.C - S * inner.S, S * inner.C + C * inner.S);

    /// <summary>The placement of <paramref name="other"/> seen from this one.</summary>
    public Pose2D Relative(in Pose2D other) => new(InverseApply(other.P), C * other.C + S * other.S, C * other.S - S * other.C);

    public bool NearlyEquals(in Pose2D o) =>
        Vector2.DistanceSquared(P, o.P) < 1e-10f && MathF.Abs(C - o.C) < 1e-6f && MathF.Abs(S - o.S) < 1e-6f;

    /// <summary>An angle brought into -pi .. pi.</summary>
    public static float WrapAngle(float a) => MathF.IEEERemainder(a, 2f * MathF.PI);

    /// <summary>Rotation about z of a world rotation (the part the 2D world sees).</summary>
    public static float ZAngle(Quaternion q) => MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));

    public static Pose2D Of(Transform t)
    {
        var p = t.Position;
        return new Pose2D(new Vector2(p.X, p.Y), ZAngle(t.Rotation));
    }
}
