using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Rendering;

/// <summary>
/// Text placed in the world (the count of balls left above the start machine). It always faces the
/// camera and is drawn over the 3D scene, centred vertically on the object's position.
/// </summary>
public sealed class WorldText : Component
{
    [Serialized] public string Text { get; set; } = "";
    /// <summary>Height of a line in world units.</summary>
    [NonNegative] [Serialized] public float Size { get; set; } = 0.5f;
    [Serialized] public Color Color { get; set; } = Color.White;
    [Serialized] public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    /// <summary>Outline around the glyphs, as a share of <see cref="Size"/> (0 for none).</summary>
    [NonNegative] [Serialized] public float OutlineWidth { get; set; } = 0.06f;
    [Serialized] public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.6f);
    [Serialized] public bool Visible { get; set; } = true;

    public bool ShouldDraw => Visible && IsActiveAndEnabled && !string.IsNullOrEmpty(Text) && Size > 0f;

    protected internal override void OnEnable() => RenderRegistry.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}
