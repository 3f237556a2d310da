namespace Pebblix.Engine.UI;

public enum UIDrawKind
{
    /// <summary>A rect or sprite quad.</summary>
    Quad,
    /// <summary>A run of glyph quads in <see cref="UIDrawList.Glyphs"/>.</summary>
    Text,
    /// <summary>Start clipping to <see cref="UIDrawCommand.ClipRect"/>.</summary>
    PushClip,
    /// <summary>Clipping returns to <see cref="UIDrawCommand.ClipRect"/> (or none when <see cref="UIDrawCommand.HasClip"/> is false).</summary>
    PopClip,
}
