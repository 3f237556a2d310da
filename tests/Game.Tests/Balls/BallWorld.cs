/*
 * Builds the scene that ball tests run in, along with the balls, walls, trigger zones and splash
 * templates placed in it. The constructor starts the host first, because the scene objects made
 * after it live in that host's scene. Tests then add objects, step Host, and read the results from
 * Manager, Level or CountObjects. Dispose shuts the host down, so a test holds its world in a
 * using declaration.
 */
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;

namespace Pebblix.Game.Tests.Balls;

/// <summary>
/// A headless world for ball tests: a game manager (kept switched off, so only its fields are used),
/// the balls registry, a level root and a known palette. Balls are built in code with real physics.
/// </summary>
internal sealed class BallWorld : IDisposable
{
    public static readonly Color Red = Color.FromHex("#FF3B5C"), RedSplash = Color.FromHex("#FF8FA3");
    public static readonly Color Blue = Color.FromHex("#3FA9F5"), BlueSplash = Color.FromHex("#9AD4FF");

    public HeadlessHost Host { get; }
    public GameManager Gm { get; }
    public BallsManager Manager { get; }
    public Level Level { get; }
    public BallsMaterialManager Materials { get; }

    public BallWorld()
    {
        Host = new HeadlessHost();
        var gmObj = new SceneObject("GameManager");
        gmObj.SetActive(false);
        Gm = gmObj.AddComponent<GameManager>();
        Manager = new SceneObject("BallsManager").AddComponent<BallsManager>();
        Gm.BallsManager = Manager;

        var levelObj = new SceneObject("Level");
        levelObj.SetActive(false);
        Level = levelObj.AddComponent<Level>();
        // Done while the object is still inactive, so the component is already disabled when the
        // object is switched on. The object itself must be on, since balls in play are parented to
        // it.
        Level.Enabled = false; // its own rules are not under test here
        levelObj.SetActive(true);
        Gm.CurrentLevel = Level;

        var matObj = new SceneObject("BallsMaterialManager");
        matObj.SetActive(false);
        Materials = matObj.AddComponent<BallsMaterialManager>();
        // The order matters: tests take index 1 of ballsMaterials to be the blue entry. The
        // palette is set before activation so the manager comes up with it.
        Materials.ballColors = new[]
        {
            new BallColor { name = "Red", color = Red, particleColor = RedSplash },
            new BallColor { name = "Blue", color = Blue, particleColor = BlueSplash },
        };
        matObj.SetActive(true);
    }

    /// <summary>A ball of the given radius; sleeping balls freeze on their first frame, others fall.</summary>
    public Ball MakeBall(string name, Vector2 at, Ball.BallState state = Ball.BallState.Inactive, float radius = 0.15f, Transform parent = null)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Layer = LayerMask.NameToLayer("Ball");
        obj.Transform.Position = new Vector3(at, 0f);
        // The collider's radius of 0.5 is scaled by the diameter: for 0.15 the scale is 0.3, and
        // 0.5 * 0.3 gives 0.15 again.
        obj.Transform.LocalScale = new Vector3(radius * 2f);
        obj.AddComponent<Rigidbody2D>();
        obj.AddComponent<CircleCollider2D>().Radius = 0.5f;
        obj.AddComponent<ShapeRenderer>().SharedMaterial = new Material(Color.White, "Sleeping");
        var ball = obj.AddComponent<Ball>();
        // Set before activation, so the ball's first frame already sees the state that decides
        // whether it freezes or falls.
        ball.State = state;
        // Splashes are off by default, so random effects do not appear in tests that are not about
        // them.
        ball.spawnEffectProbability = 0f;
        ball.spawnEffect2Probability = 0f;
        obj.SetActive(true);
        return ball;
    }

    /// <summary>A detached splash effect to use as a template.</summary>
    public static ParticleBurst SplashTemplate(string name, float duration = 0.2f, float lifetime = 0.5f)
    {
        // Created with a null parent scene slot, the template is not among the scene's root
        // objects; otherwise CountObjects would count it together with its clones of the same
        // name.
        var obj = new SceneObject(name, null);
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var p = obj.AddComponent<ParticleBurst>();
        p.Duration = duration;
        p.StartLifetime = lifetime;
        p.BurstCount = 8;
        return p;
    }

    public static BoxCollider2D Wall(string name, Vector2 center, Vector2 size, string layer = "Ground")
    {
        var obj = new SceneObject(name) { Layer = LayerMask.NameToLayer(layer) };
        obj.Transform.Position = new Vector3(center, 0f);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    public static BoxCollider2D Zone(string name, Vector2 center, Vector2 size)
    {
        // A wall whose collider is a trigger: bodies pass through it, and their entering and
        // leaving is still reported.
        var box = Wall(name, center, size, "Trigger");
        box.IsTrigger = true;
        return box;
    }

    /// <summary>
    /// Looks at root objects only, so a parented object is missed. Objects already marked for
    /// destruction are left out even if their frame has not ended.
    /// </summary>
    public int CountObjects(string name) => Host.Scene.RootObjects.Count(o => o.Name == name && !o.IsDestroyed && !o.IsPendingDestroy);

    public void Dispose() => Host.Dispose();
}
