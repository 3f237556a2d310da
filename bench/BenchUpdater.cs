using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;

namespace Pebblix.Bench;

/// <summary>The smallest component that does per-frame work.</summary>
public sealed class BenchUpdater : Component
{
    public float speed = 1f;
    public float angle;

    protected internal override void Update() => angle += speed * Time.DeltaTime;
}
