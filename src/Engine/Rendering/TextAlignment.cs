namespace Pebblix.Engine.Rendering;

/// <summary>Which side of the text sits at the object's position.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
