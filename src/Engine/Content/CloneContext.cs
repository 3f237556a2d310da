using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Content;

/// <summary>State of one deep copy: which source object or component became which clone.</summary>
internal sealed class CloneContext
{
    public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
    public readonly List<(Component source, Component clone, SerializedType model)> Components = new();

    public void Clear()
    {
        Map.Clear();
        Components.Clear();
    }
}
