using System.Numerics;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;

namespace Pebblix.Bench;

/// <summary>Moves its transform every frame, as most game components do.</summary>
public sealed class BenchMover : Component
{
    public Vector3 velocity = new(0.1f, -0.2f, 0f);

    protected internal override void Update() => Transform.LocalPosition += velocity * Time.DeltaTime;
}
