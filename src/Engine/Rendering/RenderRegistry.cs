using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Rendering;

/// <summary>
/// Everything that draws, kept as components enable and disable, so a renderer never walks the scene
/// tree to find it: mesh renderers, particle effects, world texts and lines. Lists hold the enabled
/// components of every live scene; a drawer picks its scene's ones (see <see cref="IsIn"/>). The
/// order is not kept (removal swaps the last entry in); <see cref="MeshRenderer.EnabledOrder"/> tells
/// which of two renderers was enabled first, for drawers that must keep the scene's order among equals.
/// </summary>
public static class RenderRegistry
{
    static readonly Set<MeshRenderer> _meshes = new();
    static readonly Set<ParticleBurst> _particles = new();
    static readonly Set<WorldText> _texts = new();
    static readonly Set<LineRenderer> _lines = new();

    static RenderRegistry() { EngineRuntime.Resetting += Clear; }

    public static IReadOnlyList<MeshRenderer> MeshRenderers => _meshes.Items;
    public static IReadOnlyList<ParticleBurst> Particles => _particles.Items;
    public static IReadOnlyList<WorldText> Texts => _texts.Items;
    public static IReadOnlyList<LineRenderer> Lines => _lines.Items;

    /// <summary>Bumped whenever a list changed; a drawer that caches per renderer can tell it must look again.</summary>
    public static int Version { get; private set; }

    public static bool IsIn(Component c, Scene scene) => c.SceneObject != null && c.SceneObject.Scene == scene;

    static long _enabledCount;

    internal static void Add(MeshRenderer r)
    {
        if (!_meshes.Add(r)) return;
        Version++;
        r.EnabledOrder = ++_enabledCount;
    }
    internal static void Remove(MeshRenderer r) { if (_meshes.Remove(r)) Version++; }
    internal static void Add(ParticleBurst p) { if (_particles.Add(p)) Version++; }
    internal static void Remove(ParticleBurst p) { if (_particles.Remove(p)) Version++; }
    internal static void Add(WorldText t) { if (_texts.Add(t)) Version++; }
    internal static void Remove(WorldText t) { if (_texts.Remove(t)) Version++; }
    internal static void Add(LineRenderer l) { if (_lines.Add(l)) Version++; }
    internal static void Remove(LineRenderer l) { if (_lines.Remove(l)) Version++; }

    static void Clear()
    {
        _meshes.Clear(); _particles.Clear(); _texts.Clear(); _lines.Clear();
        Version++;
    }

    sealed class Set<T> where T : class
    {
        public readonly List<T> Items = new();
        readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

        public bool Add(T item)
        {
            if (_index.ContainsKey(item)) return false;
            _index[item] = Items.Count;
            Items.Add(item);
            return true;
        }

        public bool Remove(T item)
        {
            if (!_index.Remove(item, out int i)) return false;
            int last = Items.Count - 1;
            if (i != last)
            {
                var moved = Items[last];
                Items[i] = moved;
                _index[moved] = i;
            }
            Items.RemoveAt(last);
            return true;
        }

        public void Clear() { Items.Clear(); _index.Clear(); }
    }
}
