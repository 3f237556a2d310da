using System.Runtime.InteropServices;

namespace Pebblix.Desktop.Rendering;

/// <summary>
/// Everything the still part of the world's picture depends on, written out value by value each frame
/// (camera, light, background, the bands in view with their bake versions and textures). When this
/// frame's values equal the last frame's, <see cref="Version"/> stays, so a picture drawn at that version
/// is still good.
/// </summary>
internal sealed class StaticLayerKey
{
    List<long> _current = new(), _last = new();

    /// <summary>Moves on whenever the values differ from the frame before.</summary>
    public int Version { get; private set; }

    public void Begin()
    {
        (_last, _current) = (_current, _last);
        _current.Clear();
    }

    public void Add(float value) => _current.Add(BitConverter.SingleToInt32Bits(value));

    public void Add(System.Numerics.Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    public void Add(long value) => _current.Add(value);

    public void End()
    {
        if (!CollectionsMarshal.AsSpan(_current).SequenceEqual(CollectionsMarshal.AsSpan(_last))) Version++;
    }
}
