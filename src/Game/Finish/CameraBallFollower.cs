using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Input;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Ground;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Finish;

/// <summary>
/// Moves the camera rig vertically along the shaft so the lowest ball in play stays in sight, smoothly
/// and never faster than a limit, and never below the finish. A press on the ground first holds the
/// view still (digging must not slide away under the finger), then follows more slowly.
/// </summary>
public class CameraBallFollower : Component
{
    [NonNegative] public float Speed = 15f;
    [NonNegative] public float SpeedWhileHolding = 7f;
    [Range(0, 60)] public float SmoothTime = 0.45f;
    [Range(0, 60)] public float SmoothTimeWhileHolding = 1.3f;
    [Range(0, 60)] public float HoldTimeToStartMoving = 1.2f;
    public float StartPointOffsetY = -2f;
    public float yOffset = -4f;
    public float defaultYOffset = -4f;
    [NonSerialized] public float targetY;
    [NonSerialized] public float timeToStartMoving;
    public Vector3 currentVelocity;
    public float _finishY = -10.78f;
    [NonSerialized] public float deltaYFromStart;

    static CameraBallFollower _current;

    /// <summary>The follower of the active scene (the camera rig), or null.</summary>
    public static CameraBallFollower Current
    {
        get
        {
            if (_current.IsAlive() && _current.SceneObject.Scene == SceneManager.ActiveScene) return _current;
            _current = FindAnyOfType<CameraBallFollower>(true);
            return _current;
        }
    }

    /// <summary>
    /// Puts the camera a little above where it will settle, so the first frames ease down onto the
    /// start point. The controller is not needed: the start point was already placed by it.
    /// </summary>
    public void MoveToStart(GroundController controller)
    {
        var start = SceneObject.Find("StartPoint");
        if (start == null)
        {
            Engine.Logging.Log.Warning("No StartPoint in the scene; the camera stays where it is");
            return;
        }
        float s = start.Transform.Position.Y;
        var p = Transform.Position;
        Transform.Position = p with { Y = s - StartPointOffsetY + 2f };
        targetY = s - StartPointOffsetY;
    }

    /// <summary>Aims at the lowest of the balls (plus the offset); no balls leave the target as it was.</summary>
    public void MoveToLastBall(IReadOnlyDictionary<SceneObject, Ball> balls)
    {
        if (balls == null || balls.Count == 0) return;
        float lowest = float.PositiveInfinity;
        foreach (var obj in balls.Keys)
        {
            if (!obj.IsAlive()) continue;
            float y = obj.Transform.Position.Y;
            if (y < lowest) lowest = y;
        }
        if (float.IsPositiveInfinity(lowest)) return;
        targetY = lowest + yOffset;
    }

    public void ResetYOffset() => yOffset = defaultYOffset;

    int _movedInFrame = -1;

    protected override void LateUpdate() => MoveThisFrame();

    /// <summary>
    /// The view's move for this frame, made at most once. The dig calls it before it turns touches into
    /// cuts, so a cut is made with the camera the frame is drawn with and lands under the finger.
    /// </summary>
    public void MoveThisFrame()
    {
        if (_movedInFrame == Time.FrameCount) return;
        _movedInFrame = Time.FrameCount;
        ReadPointer(out bool wentDown, out bool wentUp, out bool held, out var position);
        if (wentDown && !GroundController.IsPointerOverUIObject(position)) timeToStartMoving = HoldTimeToStartMoving;
        if (wentUp && !GroundController.IsPointerOverUIObject(position)) timeToStartMoving = 0f;

        float maxSpeed = held ? SpeedWhileHolding : Speed;
        float smooth = held ? SmoothTimeWhileHolding : SmoothTime;
        if (timeToStartMoving > 0f)
        {
            maxSpeed = 0f;
            smooth = 0f;
        }

        var gm = GameManager.Instance;
        if (gm.GameStarted)
        {
            var manager = BallsManager.Of(gm);
            if (manager != null) MoveToLastBall(manager.ActiveBalls);
        }

        float aim = MathF.Max(targetY, _finishY);
        var p = Transform.Position;
        float dt = Time.DeltaTime;
        if (dt > 0f)
        {
            float vy = currentVelocity.Y;
            float y = Mathf.SmoothDamp(p.Y, aim, ref vy, smooth, maxSpeed, dt);
            currentVelocity = new Vector3(0f, vy, 0f);
            Transform.Position = p with { Y = y };
        }
        deltaYFromStart = targetY - Transform.Position.Y;
        timeToStartMoving -= dt;
    }

    /// <summary>The primary pointer: the first touch.</summary>
    static void ReadPointer(out bool wentDown, out bool wentUp, out bool held, out Vector2 position)
    {
        wentDown = wentUp = held = false;
        position = default;
        if (Input.TouchCount <= 0) return;
        var touch = Input.GetTouch(0);
        position = touch.Position;
        wentDown = touch.Phase == TouchPhase.Began;
        wentUp = touch.Phase == TouchPhase.Ended || touch.Phase == TouchPhase.Canceled;
        held = !wentUp;
    }
}
