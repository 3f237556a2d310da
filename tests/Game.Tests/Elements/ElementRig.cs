using System.Numerics;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Elements;
using Pebblix.Game.Tests.Balls;

namespace Pebblix.Game.Tests.Elements;

/// <summary>Small builders for element tests: zones and parts built in code with real physics.</summary>
internal static class ElementRig
{
    /// <summary>An element <typeparamref name="T"/> on a round trigger zone, set up by <paramref name="setup"/> before it wakes.</summary>
    public static T OnZone<T>(string name, Vector2 at, float radius = 0.4f, Action<T> setup = null) where T : Component, new()
    {
        var obj = new SceneObject(name) { Layer = LayerMask.NameToLayer("Trigger") };
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(at, 0f);
        var zone = obj.AddComponent<CircleCollider2D>();
        zone.Radius = radius;
        zone.IsTrigger = true;
        var element = obj.AddComponent<T>();
        setup?.Invoke(element);
        obj.SetActive(true);
        return element;
    }

    public static Transform Point(string name, Vector2 at, float angle = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(at, 0f);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        return obj.Transform;
    }

    /// <summary>An active ball in play, moving at <paramref name="velocity"/> without gravity.</summary>
    public static Ball Flying(BallWorld w, string name, Vector2 at, Vector2 velocity, Ball.BallState state = Ball.BallState.Active)
    {
        var ball = w.MakeBall(name, at, state);
        ball.Body.BodyType = RigidbodyType2D.Dynamic;
        ball.Body.GravityScale = 0f;
        ball.Body.Velocity = velocity;
        if (state == Ball.BallState.Active) w.Manager.AddBall(ball);
        return ball;
    }
}
