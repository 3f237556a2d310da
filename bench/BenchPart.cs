using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Scenes;

namespace Pebblix.Bench;

/// <summary>A typical template part: values, a list and references inside its tree.</summary>
public sealed class BenchPart : Component
{
    public int index;
    public float weight = 1f;
    public string label;
    public Vector3 offset;
    public Color tint = Color.White;
    public SceneObject group;
    public Transform anchor;
    public BenchPart previous;
    public List<int> tags = new();
}
