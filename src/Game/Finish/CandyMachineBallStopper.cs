using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Finish;

/// <summary>The start machine's container zone: holds every body that arrives until the machine releases them.</summary>
public class CandyMachineBallStopper : Component
{
    public readonly HashSet<Rigidbody2D> _balls = new();
    public bool StopStopping;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (StopStopping) return;
        var body = other.AttachedRigidbody;
        if (body == null) return;
        _balls.Add(body);
        body.Simulated = false;
    }
}
