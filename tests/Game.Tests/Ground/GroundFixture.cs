/*
 * Builds the small scene that the ground tests run in, and offers helpers to read its live pieces,
 * their outlines and the expected strip height. The constructor sets up the host first, then the
 * camera and start point, and only then the controller, because InitGrounds places both of those.
 * Disposing the fixture disposes the host.
 */
using System.Numerics;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Finish;
using Pebblix.Game.Ground;
using GroundPiece = Pebblix.Game.Ground.Ground;

namespace Pebblix.Game.Tests.Ground;

/// <summary>A level-like set-up: a controller, a start point and a camera rig facing the ground.</summary>
sealed class GroundFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GroundController Controller;
    public readonly Camera Camera;
    public readonly CameraBallFollower Follower;

    /// <summary>
    /// With startY null no strips are built, so a test can spawn its own single piece.
    /// </summary>
    public GroundFixture(Vector3 controllerPosition = default, float? startY = 4f)
    {
        Host = new HeadlessHost();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 6f, -12f);
        Camera = cam.AddComponent<Camera>();
        // Scales the tangent of 17.5 degrees by 960/540: 0.3153 becomes 0.5605, which gives a
        // field of view of about 58.5 degrees.
        Camera.FieldOfView = 2f * MathF.Atan(MathF.Tan(17.5f * MathF.PI / 180f) * 960f / 540f) * 180f / MathF.PI;
        Follower = cam.AddComponent<CameraBallFollower>();
        // Only its start placement is under test; following would bring up the whole game manager.
        Follower.Enabled = false;
        new SceneObject("StartPoint");
        var level = new SceneObject("Level");
        level.Transform.Position = controllerPosition;
        Controller = level.AddComponent<GroundController>();
        if (startY.HasValue) Controller.InitGrounds(startY.Value);
    }

    /// <summary>
    /// Leaves out pieces already marked for destruction, which may still hang under the controller.
    /// </summary>
    public GroundPiece[] Pieces => Controller.GetComponentsInChildren<GroundPiece>().Where(g => !g.IsPendingDestroy && !g.SceneObject.IsPendingDestroy).ToArray();

    public static Vector2[] World(GroundPiece g) => Pebblix.Game.Utils.Convert.ToWorldPoints(g.path);

    /// <summary>
    /// Works out the strip height independently of the controller: for 4, 12.78 / 1.2 rounds up to
    /// 11, giving about 1.162.
    /// </summary>
    public static float StripHeight(float startY, float cutRadius = 0.6f)
    {
        float sizeY = startY + 8.78f;
        return sizeY / MathF.Ceiling(sizeY / (2f * cutRadius));
    }

    public void Dispose() => Host.Dispose();
}
