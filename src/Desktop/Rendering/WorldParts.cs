namespace Pebblix.Desktop.Rendering;

/// <summary>The pieces of the world pass, so the drawing benchmark can time them or leave them out.</summary>
[Flags]
internal enum WorldParts
{
    None = 0,
    Spheres = 1,
    Batches = 2,
    Lines = 4,
    Particles = 8,
    Blended = 16,
    Sprites = 32,
    Texts = 64,
    All = Spheres | Batches | Lines | Particles | Blended | Sprites | Texts,
}
