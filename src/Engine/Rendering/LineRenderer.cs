using System.Numerics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Rendering;

/// <summary>A polyline of constant width through world points (or local ones, see <see cref="UseWorldSpace"/>).</summary>
public sealed class LineRenderer : Component
{
    public Vector3[] Positions { get; set; } = Array.Empty<Vector3>();
    public float Width { get; set; } = 0.05f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }
    public bool UseWorldSpace { get; set; } = true;
    public bool Visible { get; set; } = true;

    public bool ShouldDraw => Visible && IsActiveAndEnabled && Positions != null && Positions.Length >= 2 && Width > 0f;

    public Vector3 WorldPoint(int index) => UseWorldSpace ? Positions[index] : Transform.TransformPoint(Positions[index]);
}
