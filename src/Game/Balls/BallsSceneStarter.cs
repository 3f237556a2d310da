/*
 * Builds a small playable setup by hand when the component starts, then runs one of two routines
 * on it. Start makes the shared pieces in order (game manager, ball registry, camera rig, level,
 * finish bucket) and links them through fields of the game manager and the level. PlayLevel then
 * adds ground, tunnel and ball sources and starts the machine, while PourIntoBucket only feeds a
 * spawner above the bucket. Templates come through Spawn, whose null result on failure is carried
 * along, so a missing piece is mostly skipped.
 */
using System.Collections;
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Game.Core;
using Pebblix.Game.Finish;
using Pebblix.Game.Ground;

namespace Pebblix.Game.Balls;

/// <summary>Builds and plays the balls scenes: a stand-in game manager, a small level and the finish.</summary>
public sealed class BallsSceneStarter : Component
{
    /// <summary>
    /// Read once, in Start, to pick the routine; changing it later has no effect.
    /// </summary>
    public bool finishOnly;

    /// <summary>
    /// Height of the start point and, 0.2 higher, of the tunnel's mouth. The other cuts use fixed
    /// heights, so a new value only stretches or shortens the first slope.
    /// </summary>
    const float StartY = 3f;

    protected override void Start()
    {
        // A game manager kept switched off: only its fields are used here, its level flow is not.
        var gmObj = new SceneObject("GameManager");
        gmObj.SetActive(false);
        var gm = gmObj.AddComponent<GameManager>();
        gm.BallsManager = new SceneObject("BallsManager").AddComponent<BallsManager>();

        var rig = Spawn("finish/CameraRig");
        Spawn("balls/BallsMaterialManager");
        var sounds = Spawn("balls/BallSoundsManager");
        if (sounds != null && rig != null) sounds.GetComponent<BallSoundsManager>().cameraFollower = rig.Transform;

        var levelObj = new SceneObject("Level");
        // Switched off while Level is added, so the component is already disabled when the object
        // comes on.
        levelObj.SetActive(false);
        var level = levelObj.AddComponent<Level>();
        level.Enabled = false; // stars and the end of the level are not what this scene shows
        levelObj.SetActive(true);
        gm.CurrentLevel = level;

        var bucket = Spawn("finish/FinishBucket")?.GetComponent<BallsCounter>();
        level.FinishBucket = bucket;
        level.EndLevelMachine = bucket?.endLevelMachine;

        var follower = rig?.GetComponent<CameraBallFollower>();
        if (finishOnly) StartRoutine(PourIntoBucket(gm, level, follower));
        else StartRoutine(PlayLevel(gm, level, follower));
    }

    /// <summary>
    /// Logs a failed load and returns null, so callers must check the result before using it.
    /// </summary>
    static SceneObject Spawn(string path, Transform parent = null)
    {
        if (Templates.TryLoad(path, out var template, out var error)) return Templates.Instantiate(template, parent);
        Log.Error($"Balls scene: {error}");
        return null;
    }

    IEnumerator PlayLevel(GameManager gm, Level level, CameraBallFollower follower)
    {
        var ground = Spawn("levels/shell/Ground", level.Transform);
        Spawn("levels/shell/Walls", level.Transform);
        var start = new SceneObject("StartPoint");
        start.Transform.SetParent(level.Transform, false);
        start.Transform.Position = new Vector3(0f, StartY, 0f);
        var machine = Spawn("finish/StartMachine", start.Transform)?.GetComponent<CandyMachineController>();
        level.startPoint = start.Transform;
        level.StartMachine = machine;
        level.GroundController = ground?.GetComponent<GroundController>();
        // Comes after the start point, machine and ground are assigned, so the level has them when
        // it initializes.
        level.OnInitialized();
        follower?.MoveToStart(level.GroundController);

        var controller = level.GroundController;
        if (controller != null)
        {
            // A zigzag tunnel: a pocket of sleeping balls on the first slope, a long drop onto a box of
            // balls, and the way out into the bucket.
            controller.CutLine(new Vector2(0f, StartY + 0.2f), new Vector2(-1.2f, 0.6f), 0.55f);
            controller.CutHole(new Vector2(-1.25f, 0.55f), 0.75f);
            controller.CutLine(new Vector2(-1.25f, 0.55f), new Vector2(-2.2f, -0.6f), 0.55f);
            // A drop of 4.8 units, from -0.6 to -5.4. Shortening it slows the balls, and the box
            // below opens only on a hit faster than its BreakForce.
            controller.CutLine(new Vector2(-2.2f, -0.6f), new Vector2(-2.2f, -5.4f), 0.6f);
            controller.CutHole(new Vector2(-2.0f, -5.6f), 0.95f);
            controller.CutLine(new Vector2(-2.0f, -5.8f), new Vector2(0.4f, -7.6f), 0.6f);
            controller.CutLine(new Vector2(0.4f, -7.6f), new Vector2(0.3f, -9.2f), 0.7f);
        }
        var hole = Spawn("balls/HoleWithBalls", level.Transform);
        if (hole != null) hole.Transform.Position = new Vector3(-1.25f, 0.25f, 0f);
        var box = Spawn("balls/BoxWithBalls", level.Transform);
        if (box != null) box.Transform.Position = new Vector3(-2.0f, -6.05f, 0f);

        Signals.Get<LevelSpawned>().Dispatch();
        // Pocket and box must already be under the level here, as ball counts and the loop below
        // look through its children.
        level.CountBalls();
        foreach (var b in level.GetComponentsInChildren<Ball>()) b.ResetZPosition();

        yield return Wait.Seconds(1f);
        gm.GameStarted = true;
        follower?.ResetYOffset();
        machine?.LevelStarted(true);
    }

    IEnumerator PourIntoBucket(GameManager gm, Level level, CameraBallFollower follower)
    {
        if (follower != null)
        {
            // Target and position are both set, so the camera begins at the finish height; X and Z
            // stay as they were.
            follower.targetY = follower._finishY;
            follower.Transform.Position = follower.Transform.Position with { Y = follower._finishY };
        }
        var spawner = new SceneObject("Spawner").AddComponent<BallSpawner>();
        spawner.Transform.SetParent(level.Transform, false);
        spawner.Transform.Position = new Vector3(0f, -6.5f, 0f);
        spawner.ballTemplate = Templates.TryLoad<Ball>("balls/Ball", out var ball, out _) ? ball : null;
        spawner.count = 12;
        spawner.radius = 1.6f;
        // Five waves of 12 balls make 60; change this together with the spawner's count and the
        // loop.
        level.TotalBallsOnLevel = 60;
        level.InitStarsToComplete();
        gm.GameStarted = true;
        for (int wave = 0; wave < 5; wave++)
        {
            spawner.LevelStart();
            yield return Wait.Seconds(0.9f);
        }
    }
}
