using Pebblix.Engine.Content;
using System.Numerics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Rendering;

/// <summary>A polyline of constant width through world points (or local ones, see <see cref="UseWorldSpace"/>).</summary>
public sealed class LineRenderer : Component
{
    [Serialized] public Vector3[] Positions { get; set; } = Array.Empty<Vector3>();
    [NonNegative] [Serialized] public float Width { get; set; } = 0.05f;
    [Serialized] public Color Color { get; set; } = Color.White;
    /// <summary>Joins the last point back to the first.</summary>
    [Serialized] public bool Loop { get; set; }
    [Serialized] public bool UseWorldSpace { get; set; } = true;
    [Serialized] public bool Visible { get; set; } = true;

    public bool ShouldDraw => Visible && IsActiveAndEnabled && Positions != null && Positions.Length >= 2 && Width > 0f;

    protected internal override void OnEnable() => RenderRegistry.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Remove(this);

    public Vector3 WorldPoint(int index) => UseWorldSpace ? Positions[index] : Transform.TransformPoint(Positions[index]);
}
