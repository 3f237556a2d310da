using System.Numerics;
using Clipper2Lib;
using Pebblix.Engine;
using Pebblix.Engine.Content;
using Pebblix.Engine.Input;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Finish;
using Pebblix.Game.PowerUps;
using Plane = Pebblix.Engine.Rendering.Plane;

namespace Pebblix.Game.Ground;

/// <summary>
/// The diggable ground of a level: builds the column of strips, turns touches into cuts and
/// performs every cut (player digging, scripted holes, explosions). A cut queries the pieces it
/// touches before changing any, so pieces it creates are not cut again by it.
/// </summary>
public class GroundController : Component
{
    public static int MaxFingers = 5;

    /// <summary>How far the column reaches above the start point.</summary>
    public const float ColumnHeadroom = 8.78f;

    static GroundController _current;

    /// <summary>
    /// The controller of the running level. The level sets it when it builds; otherwise the first
    /// controller in the scene is used.
    /// </summary>
    public static GroundController Current
    {
        get
        {
            if (_current.IsAlive() && !_current.IsPendingDestroy && _current.SceneObject.Scene == SceneManager.ActiveScene) return _current;
            _current = FindAnyOfType<GroundController>();
            return _current;
        }
        set => _current = value;
    }

    public Ground groundPreset;
    /// <summary>y receives the number of strips built; x is unused.</summary>
    public (int x, int y) size;
    [Range(MinCutRadius, MaxCutRadius)] public float cutRadius = 0.6f;
    [Range(0, MaxCutInterval)] public float cutInterval = 0.07f;
    [NonSerialized] public List<GroundPath> gravels;
    [NonSerialized] public List<Ground> initialGrounds = new();
    [NonSerialized] public Vector2[] lastWorldPositions = new Vector2[MaxFingers];
    [NonSerialized] public Vector2[] lastDragPositions = new Vector2[MaxFingers];
    public Plane plane = new(new Vector3(0f, 0f, -1f), 0f);
    Camera _cameraRef;
    Collider2D[] _tmpColliders;
    bool[] _groundHitOnInput = new bool[MaxFingers];
    float _deltaDrag;
    public LayerMask cuttingLayerMask = LayerMask.GetMask("Ground");

    /// <summary>Colliders found by the latest cut's overlap query.</summary>
    public IReadOnlyList<Collider2D> LastQueryResult => _tmpColliders ?? Array.Empty<Collider2D>();

    protected override void Awake()
    {
        gravels = new List<GroundPath>();
        initialGrounds ??= new List<Ground>();
        plane = new Plane(new Vector3(0f, 0f, -1f), 0f);
        _cameraRef = Camera.Main;
    }

    // ----- building -----

    public void InitGrounds(float startY)
    {
        CheckSizes();
        var pos = Transform.Position;
        var startPoint = SceneObject.Find("StartPoint");
        if (startPoint != null) startPoint.Transform.Position = new Vector3(pos.X, startY, pos.Z);
        else Engine.Logging.Log.Warning("No StartPoint in the scene to place at the top of the ground");

        var follower = CameraBallFollower.Current;
        follower?.MoveToStart(this);

        float sizeY = startY + ColumnHeadroom;
        int count = Mathf.CeilToInt(sizeY / (2f * cutRadius));
        size.y = count;
        gravels.Clear();
        if (count >= 1)
        {
            float h = sizeY / count;
            var strip = getDefaultInitialPath(h);
            for (int k = 0; k < count; k++)
            {
                var path = new GroundPath(strip.Length);
                foreach (var p in strip)
                    path.Add(Utils.Convert.ToGroundPoint(new Vector2(pos.X + p.X, (h * k + p.Y) + pos.Y)));
                gravels.Add(path);
            }
        }
        foreach (var path in gravels) initialGrounds.Add(SpawnGround(path));
        if (!_warmedUp) StartRoutine(WarmUpInTheNextFrame());
    }

    /// <summary>The cut radius accepted from content, in world units.</summary>
    public const float MinCutRadius = 0.05f, MaxCutRadius = 5f, MaxCutInterval = 5f;

    // A zero radius would build the ground from endless strips; NaN or a huge one digs nonsense.
    void CheckSizes()
    {
        if (!float.IsFinite(cutRadius) || cutRadius < MinCutRadius || cutRadius > MaxCutRadius)
        {
            Engine.Logging.Log.Error($"Ground: object '{SceneObject.Name}', field 'cutRadius' is {cutRadius}, outside {MinCutRadius}..{MaxCutRadius}; using 0.6");
            cutRadius = 0.6f;
        }
        if (!float.IsFinite(cutInterval) || cutInterval < 0f || cutInterval > MaxCutInterval)
        {
            Engine.Logging.Log.Error($"Ground: object '{SceneObject.Name}', field 'cutInterval' is {cutInterval}, outside 0..{MaxCutInterval}; using 0.07");
            cutInterval = 0.07f;
        }
    }

    // ----- warm-up -----

    static bool _warmedUp;

    /// <summary>Where the throw-away ground of the warm-up lies: far to the side of any level.</summary>
    static readonly Vector2 WarmUpOrigin = new(-5000f, 0f);

    /// <summary>
    /// The first level built in a run digs a few dozen strokes into throw-away ground far from the level
    /// and removes it again, in the frame after its build. Every step of a cut (query, clipping, meshes, the
    /// collider's edges) is then compiled and past its first slow calls when the player's fingers come
    /// down, instead of costing the first frames of digging tens of milliseconds.
    /// </summary>
    // The build frame is long enough already; the next one is behind the fade too.
    System.Collections.IEnumerator WarmUpInTheNextFrame()
    {
        yield return null;
        WarmUpDigging();
    }

    internal void WarmUpDigging(bool evenIfDone = false)
    {
        if (_warmedUp && !evenIfDone) return;
        _warmedUp = true;
        SceneObject root = null;
        try
        {
            root = new SceneObject("Ground warm-up");
            root.Transform.Position = new Vector3(WarmUpOrigin.X, WarmUpOrigin.Y, 0f);
            var warm = root.AddComponent<GroundController>();
            warm.groundPreset = groundPreset;
            warm.cuttingLayerMask = cuttingLayerMask;
            float r = cutRadius > 0.05f ? cutRadius : 0.6f;
            float h = 2f * r * 0.97f;
            const int strips = 5;
            var strip = getDefaultInitialPath(h);
            for (int k = 0; k < strips; k++)
            {
                var path = new GroundPath(strip.Length);
                foreach (var p in strip) path.Add(Utils.Convert.ToGroundPoint(WarmUpOrigin + new Vector2(p.X, p.Y + h * k)));
                warm.initialGrounds.Add(warm.SpawnGround(path));
            }
            // Five fingers' worth of strokes, zig-zagging across the strips: holes where they come down,
            // then capsules that split strips, leave long ragged outlines and cut pieces away.
            const int fingers = 5, steps = 16;
            var last = new Vector2[fingers];
            for (int step = 0; step <= steps; step++)
            {
                for (int f = 0; f < fingers; f++)
                {
                    var at = WarmUpOrigin + new Vector2(-2.8f + 1.4f * f + MathF.Sin(step * 0.7f + f) * 0.5f,
                                                        h * strips * (0.5f + 0.45f * MathF.Sin(step * 0.45f + f * 0.9f)));
                    if (step == 0) warm.CutHole(at, r);
                    else warm.CutLine(last[f], at, r);
                    last[f] = at;
                }
                // What the physics step does first: the edges of the cut pieces into the broad phase.
                if (step % 4 == 0) Physics2D.SyncTransforms();
            }
            warm.CutHoleStretched(WarmUpOrigin + new Vector2(2.5f, h), r, new Vector2(1.2f, 0.8f));
            Physics2D.SyncTransforms();
            // And what a touch goes through before it cuts.
            var screen = new Vector2(Engine.Hosting.Screen.Width * 0.5f, Engine.Hosting.Screen.Height * 0.5f);
            warm.ScreenToWorldPoint(screen);
            IsPointerOverUIObject(screen);
        }
        catch (Exception e)
        {
            Engine.Logging.Log.Warning($"Digging warm-up skipped: {e.Message}");
        }
        finally
        {
            if (root != null && !root.IsDestroyed) SceneObject.DestroyImmediate(root);
        }
    }

    public Vector2[] getDefaultInitialPath(float sizeY) => GroundOutlines.DefaultInitialPath(sizeY);

    public GroundPath getCirclePath(Vector2 center, float radius) => GroundOutlines.CirclePath(center, radius);

    public GroundPath getCirclePathStretch(Vector2 center, float radius, Vector2 scale) => GroundOutlines.CirclePathStretch(center, radius, scale);

    public static float GetPathArea(Vector2[] points) => GroundOutlines.PathArea(points);

    public Ground SpawnGround(GroundPath path) => SpawnGround(path, null);

    Ground SpawnGround(GroundPath path, Path64 clipPath)
    {
        var ground = InstantiatePiece();
        ground.path = path;
        ground.RefreshPath(clipPath);
        return ground;
    }

    public void DestroyGround(Ground ground)
    {
        if (ground.IsAlive()) SceneObject.Destroy(ground.SceneObject);
    }

    Ground InstantiatePiece()
    {
        Ground ground = null;
        if (groundPreset != null)
        {
            try { ground = Templates.Instantiate(groundPreset, Transform); }
            catch (Exception e) { Engine.Logging.Log.Error($"Ground template could not be cloned: {e.Message}"); }
        }
        if (ground == null)
        {
            // No usable template: a plain piece still digs and collides.
            groundPreset = null;
            ground = GroundPieceBuilder.CreatePiece(Transform);
        }
        // Pieces sit at the world origin so their outlines are world coordinates.
        ground.Transform.Position = Vector3.Zero;
        ground.Transform.Rotation = Quaternion.Identity;
        return ground;
    }

    // ----- cutting -----

    // The pieces of the latest cut in the clipper's form, in step with gravels.
    readonly List<Path64> _gravelPaths = new();

    public void CutGroundPath(Ground ground, GroundPath path) => CutGroundPath(ground, GroundClipping.ToPath64(path));

    void CutGroundPath(Ground ground, Path64 clip)
    {
        GroundClipping.Subtract(ground.ClipPath, clip, gravels, _gravelPaths);
        for (int i = 1; i < gravels.Count; i++) SpawnGround(gravels[i], _gravelPaths[i]);
        if (gravels.Count == 0)
        {
            DestroyGround(ground);
            return;
        }
        ground.path = gravels[0];
        ground.RefreshPath(_gravelPaths[0]);
    }

    public void CutHole(Vector2 position, float radius)
    {
        _tmpColliders = Physics2D.OverlapCircleAll(position, radius, cuttingLayerMask, -1f, 1f);
        if (_tmpColliders.Length == 0) return;
        var circle = GroundClipping.ToPath64(getCirclePath(position, radius));
        CutAll(_tmpColliders, circle);
    }

    public void CutHoleStretched(Vector2 position, float radius, Vector2 scale)
    {
        var outline = GroundClipping.ToPath64(getCirclePathStretch(position, radius, scale));
        foreach (var ground in initialGrounds.ToArray())
            if (IsCuttable(ground)) CutGroundPath(ground, outline);
    }

    public void CutLine(Vector2 from, Vector2 to, float radius)
    {
        var mid = (from + to) * 0.5f;
        float angle = MathF.Atan2(to.Y - mid.Y, to.X - mid.X) * 57.29578f;
        float d = Vector2.Distance(from, to);
        _tmpColliders = Physics2D.OverlapCapsuleAll(mid, new Vector2(2f * radius + d, 2f * radius), CapsuleDirection2D.Horizontal, angle, cuttingLayerMask, -1f, 1f);
        if (_tmpColliders.Length == 0) return;
        // The same outline as CapsuleOutline of the two end circles and the band, built without them.
        var capsule = GroundClipping.CapsuleOutline64(from, to, radius);
        if (capsule == null) return;
        CutAll(_tmpColliders, capsule);
    }

    void CutAll(Collider2D[] colliders, Path64 outline)
    {
        if (colliders == null) return;
        foreach (var collider in colliders)
        {
            if (!collider.IsAlive()) continue;
            var ground = collider.GetComponent<Ground>();
            if (IsCuttable(ground)) CutGroundPath(ground, outline);
        }
    }

    static bool IsCuttable(Ground ground) => ground.IsAlive() && !ground.IsPendingDestroy && !ground.SceneObject.IsPendingDestroy && ground.path != null;

    // ----- dig input -----

    protected override void Update()
    {
        if (!PowerUpController.Instance.AllowDigging) return;
        if (Input.TouchCount > 0)
        {
            var view = CameraBallFollower.Current;
            if (view.IsAlive() && view.IsActiveAndEnabled) view.MoveThisFrame();
        }
        HandleInput();
        UpdateDrag();
    }

    void HandleInput()
    {
        int count = Input.TouchCount;
        for (int i = 0; i < count && i < MaxFingers; i++)
        {
            var touch = Input.GetTouch(i);
            int f = touch.FingerId;
            if (f < 0 || f >= MaxFingers) continue;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    _groundHitOnInput[f] = IsPointerOverUIObject(touch.Position);
                    if (!_groundHitOnInput[f])
                    {
                        var w = ScreenToWorldPoint(touch.Position);
                        lastWorldPositions[f] = w;
                        CutHole(w, cutRadius);
                    }
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (_groundHitOnInput[f]) break;
                    var p = ScreenToWorldPoint(touch.Position);
                    if (Vector2.Distance(lastWorldPositions[f], p) >= cutInterval)
                    {
                        // A finger never seen coming down has no last cut point yet.
                        if (lastWorldPositions[f].LengthSquared() < 9.9999994e-11f) CutHole(p, cutRadius);
                        else CutLine(lastWorldPositions[f], p, cutRadius);
                        lastWorldPositions[f] = p;
                    }
                    break;
            }
        }
    }

    void UpdateDrag()
    {
        _deltaDrag = 0f;
        bool moved = false;
        int count = Input.TouchCount;
        for (int i = 0; i < count && i < MaxFingers; i++)
        {
            var touch = Input.GetTouch(i);
            int f = touch.FingerId;
            if (f < 0 || f >= MaxFingers) continue;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (!_groundHitOnInput[f]) lastDragPositions[f] = ScreenToWorldPoint(touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (_groundHitOnInput[f]) break;
                    var w = ScreenToWorldPoint(touch.Position);
                    _deltaDrag = (w - lastDragPositions[f]).Length() * 5f;
                    lastDragPositions[f] = w;
                    moved = true;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    _deltaDrag = 0f;
                    break;
            }
        }
        if (!moved) _deltaDrag = 0f;
        DigLoopManager.Instance.DeltaDrag = _deltaDrag;
    }

    /// <summary>The touch's point on the ground plane z = 0.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screenPoint)
    {
        if (!_cameraRef.IsAlive() || !_cameraRef.IsActiveAndEnabled) _cameraRef = Camera.Main;
        if (_cameraRef == null) return screenPoint;
        var ray = _cameraRef.ScreenPointToRay(screenPoint);
        plane.Raycast(ray, out float enter);
        var hit = ray.GetPoint(enter);
        return new Vector2(hit.X, hit.Y);
    }

    public static bool IsPointerOverUIObject(Vector2 screenPoint) => EventSystem.IsPointerOverUI(screenPoint);
}
