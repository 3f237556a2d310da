using System.Numerics;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Input;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Game.Balls;
using Pebblix.Game.Core;
using Pebblix.Game.Economy;
using Pebblix.Game.Finish;
using Pebblix.Game.Ground;
using Pebblix.Game.UI;
using Plane = Pebblix.Engine.Rendering.Plane;

namespace Pebblix.Game.PowerUps;

/// <summary>
/// The selected power-up and its effect. Selecting one spends a unit at once; the fireball is aimed
/// under the finger and fired where it lifts, duplicate balls clones every ball in play once, and the
/// magnet pulls the balls toward the finger until its time is up. A marker under the finger shows
/// where the fireball or the magnet acts. The dig input asks <see cref="AllowDigging"/> every frame.
///
/// Creation: takes the main camera; a controller made on demand loads its authored set-up.
/// First frame: follows the game manager's phase, so a level that stops being played ends the power-up.
/// Every frame: runs the state of the selected power-up.
/// </summary>
public class PowerUpController : Component
{
    public const string NoneLeftMessage = "Keep playing to get this Power Up";
    public const string SetUpTemplate = "powerups/PowerUpController";

    /// <summary>Markers float this far in front of the ground, toward the camera.</summary>
    public const float MarkerDepth = -0.254f;
    public const float FireballFlightTime = 1.2f;

    static PowerUpController _instance;
    public static PowerUpController Instance => SceneSingleton.Resolve(ref _instance);

    public Fireball fireballTemplate;
    public Transform fireballPreviewTemplate;
    public Transform magnetPreviewTemplate;
    public AudioSource previewFireballTapSound;
    public AudioSource launchFireballSound;
    public AudioSource duplicateBallsSound;
    public AudioSource activateMagnetSound;
    public PowerUpButton[] powerUpButtons = Array.Empty<PowerUpButton>();
    [Range(0, 600)] public float magnetDuration = 10f;
    public Image magnetFillDuration;
    [NonNegative] public float MagnetForce = 50f;
    /// <summary>Impulse that sends a ball and its clone apart, each the opposite way.</summary>
    [NonNegative] public float duplicateSeparationImpulse = 0.4f;
    public Plane plane = new(new Vector3(0f, 0f, -1f), 0f);

    Transform _fireballPreviewInstance;
    Transform _magnetPreviewInstance;
    PowerUpType _currentPU = PowerUpType.NONE;
    float _magnetStartTime;
    Camera _cameraRef;
    GameManager _gameManager;
    GameData _looseData;
    GameManager _phaseSource;
    bool _touchBeganOnUI;
    // False from a selection until the power-up has done something (a pull, a duplication); a level that
    // ends before then gives the unit back.
    bool _acted = true;

    public PowerUpType CurrentPowerUp => _currentPU;
    public Transform FireballPreview => _fireballPreviewInstance;
    public Transform MagnetPreview => _magnetPreviewInstance;
    /// <summary>Game time at which the running magnet began.</summary>
    public float magnetStartTime => _magnetStartTime;

    /// <summary>True unless the fireball is selected; magnet and duplicate balls leave digging on.</summary>
    public bool AllowDigging => _currentPU != PowerUpType.FIREBALL;

    public bool IsInPowerUpMode => _currentPU != PowerUpType.NONE;

    // Found, not created: a scene without a game manager (a test of the dig input) has no level to end.
    GameManager Manager => _gameManager.IsAlive() ? _gameManager : _gameManager = FindAnyOfType<GameManager>(true);

    // The store is the only truth, so a data object of our own agrees with the game manager's.
    GameData Data => Manager?.Data ?? (_looseData ??= new GameData());

    protected override void Awake()
    {
        _cameraRef = Camera.Main;
        powerUpButtons ??= Array.Empty<PowerUpButton>();
        if (fireballTemplate == null && fireballPreviewTemplate == null && magnetPreviewTemplate == null) TakeAuthoredSetUp();
        if (magnetFillDuration.IsAlive()) magnetFillDuration.FillAmount = 0f;
    }

    protected override void Start()
    {
        _phaseSource = Manager;
        if (_phaseSource != null) _phaseSource.PhaseChanged += HandlePhaseChanged;
    }

    protected override void OnDestroy()
    {
        if (_phaseSource != null) _phaseSource.PhaseChanged -= HandlePhaseChanged;
        if (_instance == this) _instance = null;
    }

    // A controller made on demand (a scene without one) still fires real fireballs and shows real markers.
    void TakeAuthoredSetUp()
    {
        if (!Templates.Exists(SetUpTemplate)) return;
        if (!Templates.TryLoad<PowerUpController>(SetUpTemplate, out var authored, out var error))
        {
            Log.Warning("Power-up set-up couldn't be read: " + error);
            return;
        }
        fireballTemplate = authored.fireballTemplate;
        fireballPreviewTemplate = authored.fireballPreviewTemplate;
        magnetPreviewTemplate = authored.magnetPreviewTemplate;
        magnetDuration = authored.magnetDuration;
        MagnetForce = authored.MagnetForce;
        duplicateSeparationImpulse = authored.duplicateSeparationImpulse;
    }

    // ----- selection -----

    public void SelectPowerUp(PowerUpType type)
    {
        if (type == PowerUpType.NONE)
        {
            _currentPU = PowerUpType.NONE;
            if (magnetFillDuration.IsAlive()) magnetFillDuration.FillAmount = 0f;
            RefreshButtons();
            return;
        }

        var data = Data;
        int count = data.GetPowerupCount(type);
        if (count <= 0)
        {
            PopupTextController.Instance.CreatePopupText(NoneLeftMessage, 1f, GeneralUtils.BtnPosToFloat(0.1f));
            return;
        }
        data.SetPowerupCount(type, count - 1);
        if (!(type == PowerUpType.MAGNET && _currentPU == PowerUpType.MAGNET)) _acted = false;
        HandlePowerUpSelected(type);
        _currentPU = type;
        RefreshButtons();
    }

    void RefreshButtons()
    {
        foreach (var button in powerUpButtons)
        {
            if (!button.IsAlive()) continue;
            button.isEnabled = button.Type == _currentPU;
            button.UpdateVisual();
        }
    }

    // Runs while the previous selection is still current.
    void HandlePowerUpSelected(PowerUpType type)
    {
        switch (type)
        {
            case PowerUpType.MAGNET:
                if (_currentPU == PowerUpType.MAGNET) return;
                _magnetStartTime = Time.GameTime;
                if (magnetFillDuration.IsAlive()) magnetFillDuration.FillAmount = 1f;
                activateMagnetSound.PlayClipOnce();
                DestroyFireballPreview();
                break;
            case PowerUpType.DUPLICATE_BALLS:
                DestroyMagnetPreview();
                DestroyFireballPreview();
                if (magnetFillDuration.IsAlive()) magnetFillDuration.FillAmount = 0f;
                break;
            case PowerUpType.FIREBALL:
                DestroyMagnetPreview();
                if (magnetFillDuration.IsAlive()) magnetFillDuration.FillAmount = 0f;
                break;
        }
    }

    // A power-up lives while its level is played: the booked outcome, a quit or a new level end it.
    void HandlePhaseChanged(PlayPhase from, PlayPhase to)
    {
        if (to != PlayPhase.Playing && to != PlayPhase.Starting) EndPowerUp();
    }

    /// <summary>
    /// Ends whatever is selected, markers and all: a level that is over takes its running power-up with
    /// it, and the next one starts without. A power-up that never acted (a fireball still aimed, a magnet
    /// that pulled no ball) is given back, so the end of its level does not eat it.
    /// </summary>
    public void EndPowerUp()
    {
        if (_currentPU != PowerUpType.NONE && !_acted)
        {
            _acted = true;
            Data.IncreasePowerupCount(_currentPU, 1);
        }
        DestroyMagnetPreview();
        DestroyFireballPreview();
        if (_currentPU != PowerUpType.NONE) SelectPowerUp(PowerUpType.NONE);
    }

    // ----- markers -----

    public void DestroyFireballPreview()
    {
        if (!ShrinkAway(ref _fireballPreviewInstance)) return;
        SelectPowerUp(PowerUpType.NONE);
    }

    public void DestroyMagnetPreview() => ShrinkAway(ref _magnetPreviewInstance);

    static bool ShrinkAway(ref Transform marker)
    {
        if (!marker.IsAlive() || marker.SceneObject.IsPendingDestroy)
        {
            marker = null;
            return false;
        }
        var t = marker;
        marker = null;
        Tweens.Kill(t);
        t.TweenScale(Vector3.Zero, 0.3f).SetEase(Ease.InCubic);
        SceneObject.Destroy(t.SceneObject, 0.31f);
        return true;
    }

    Transform ShowMarker(Transform template, AudioSource sound)
    {
        if (template == null) return null;
        var marker = Templates.Instantiate(template);
        var full = template.LocalScale;
        marker.LocalScale = new Vector3(0.4f);
        marker.TweenScale(full, 0.2f).SetEase(Ease.InCubic).OnComplete(() =>
        {
            if (!marker.IsAlive()) return;
            marker.PunchScale(new Vector3(0.2f), 0.3f, 8, 1f).OnComplete(() =>
            {
                if (!marker.IsAlive()) return;
                // Keeps pulsing while it lives: a pause, then the same punch again.
                Tweens.Sequence()
                    .AppendInterval(1f)
                    .Append(marker.PunchScale(new Vector3(0.2f), 0.3f, 8, 1f))
                    .SetLoops(-1, LoopType.Restart)
                    .SetTarget(marker);
            });
        });
        sound.PlayClipOnce();
        return marker;
    }

    static void Place(Transform marker, Vector2 groundPoint)
    {
        if (marker.IsAlive()) marker.Position = new Vector3(groundPoint.X, groundPoint.Y, MarkerDepth);
    }

    // ----- every frame -----

    protected override void Update()
    {
        switch (_currentPU)
        {
            case PowerUpType.FIREBALL: FireballState(); break;
            case PowerUpType.DUPLICATE_BALLS: DuplicateBallsState(); break;
            case PowerUpType.MAGNET: MagnetState(); break;
        }
    }

    void FireballState()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        var point = ScreenToWorldPoint(touch.Position);
        // A touch that began on a control aims nothing, wherever it moves.
        if (touch.Phase == TouchPhase.Began) _touchBeganOnUI = GroundController.IsPointerOverUIObject(touch.Position);
        if (_touchBeganOnUI) return;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
            case TouchPhase.Moved:
                if (GroundController.IsPointerOverUIObject(touch.Position)) return;
                if (!_fireballPreviewInstance.IsAlive()) _fireballPreviewInstance = ShowMarker(fireballPreviewTemplate, previewFireballTapSound);
                Place(_fireballPreviewInstance, point);
                break;
            case TouchPhase.Ended:
                // Lifted over a button or not, the fireball goes where the finger left the screen.
                if (!_fireballPreviewInstance.IsAlive()) return;
                LaunchFireball(point);
                launchFireballSound.PlayClipOnce();
                DestroyFireballPreview();
                break;
        }
    }

    void DuplicateBallsState()
    {
        duplicateBallsSound.PlayClipOnce();
        _acted = true;
        var balls = BallsManager.Of(Manager);
        if (balls != null) DuplicateAll(balls);
        SelectPowerUp(PowerUpType.NONE);
    }

    void DuplicateAll(BallsManager balls)
    {
        var sources = balls.ActiveBalls;
        var clones = new Ball[sources.Count];
        var taken = new List<(Vector2 at, float radius)>(sources.Count * 2);
        foreach (var ball in sources.Values)
            if (ball.IsAlive()) taken.Add((ball.Body?.Position ?? Flat(ball.Transform.Position), RadiusOf(ball)));

        int made = 0;
        var palette = BallsMaterialManager.Instance;
        // The map is only read here; the clones join it after the walk.
        foreach (var ball in sources.Values)
        {
            if (!ball.IsAlive() || ball.IsPendingDestroy || ball.ComesFromDuplication) continue;
            var clone = Clone(ball, taken);
            var material = palette.GetMaterialForBall();
            if (material != null) clone.ActiveMaterial = material;
            clone.ComesFromDuplication = true;
            clones[made++] = clone;
        }
        for (int i = 0; i < clones.Length && clones[i] != null; i++) balls.AddBall(clones[i]);
    }

    Ball Clone(Ball source, List<(Vector2 at, float radius)> taken)
    {
        var t = source.Transform;
        var body = source.Body;
        var from = body?.Position ?? Flat(t.Position);
        float radius = RadiusOf(source);
        var velocity = body?.Velocity ?? Vector2.Zero;
        var dir = FreeDirection(source, from, radius, velocity, taken, out bool free);
        // With no free room next to it the clone starts half overlapping, so the solver parts them along dir.
        var at = from + dir * (free ? 2f * radius + 0.01f : radius);
        taken.Add((at, radius));

        var clone = Templates.Instantiate(source, new Vector3(at.X, at.Y, t.Position.Z), t.Rotation, t.Parent);
        var cloneBody = clone.Body;
        if (cloneBody != null)
        {
            cloneBody.Velocity = velocity;
            cloneBody.AddForce(dir * duplicateSeparationImpulse, ForceMode2D.Impulse);
        }
        body?.AddForce(-dir * duplicateSeparationImpulse, ForceMode2D.Impulse);
        return clone;
    }

    static readonly Vector2[] Around =
    {
        new(0f, 1f), new(1f, 0f), new(-1f, 0f), new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f),
        new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f), new(0f, -1f),
    };

    // Beside the ball, across its path first (so the pair spreads instead of queueing), where neither
    // the ground, another body nor a clone of this pass is in the way.
    static Vector2 FreeDirection(Ball source, Vector2 from, float radius, Vector2 velocity, List<(Vector2 at, float radius)> taken, out bool free)
    {
        free = true;
        if (velocity.LengthSquared() > 0.01f)
        {
            var across = Vector2.Normalize(new Vector2(-velocity.Y, velocity.X));
            if (IsFree(source, from, from + across * (2f * radius + 0.01f), radius, taken)) return across;
            if (IsFree(source, from, from - across * (2f * radius + 0.01f), radius, taken)) return -across;
        }
        foreach (var dir in Around)
            if (IsFree(source, from, from + dir * (2f * radius + 0.01f), radius, taken)) return dir;
        free = false;
        foreach (var dir in Around)
            if (!WallBetween(from, from + dir * radius, radius)) return dir;
        return Vector2.UnitY;
    }

    static bool IsFree(Ball source, Vector2 from, Vector2 at, float radius, List<(Vector2 at, float radius)> taken)
    {
        foreach (var (p, r) in taken)
            if (Vector2.Distance(p, at) < radius + r) return false;
        // Room on the far side of a thin wall (the start machine's glass is an edge) is not beside the ball.
        if (WallBetween(from, at, radius)) return false;
        foreach (var c in Physics2D.OverlapCircleAll(at, radius * 0.95f))
        {
            if (c.IsTrigger || c.SceneObject == source.SceneObject) continue;
            return false;
        }
        return true;
    }

    static readonly List<Collider2D> _probeHits = new();

    // Probes along the segment, overlapping each other, for anything solid that is not a ball.
    static bool WallBetween(Vector2 from, Vector2 to, float radius)
    {
        const int Probes = 4;
        float probe = 0.3f * radius;
        for (int i = 1; i <= Probes; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)Probes);
            Physics2D.OverlapCircle(at, probe, _probeHits);
            foreach (var c in _probeHits)
                if (!c.IsTrigger && c.GetComponent<Ball>() == null) return true;
        }
        return false;
    }

    static float RadiusOf(Ball ball)
    {
        var circle = ball.GetComponent<CircleCollider2D>();
        var s = ball.Transform.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        return (circle != null ? circle.Radius : 0.5f) * scale;
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    void MagnetState()
    {
        float elapsed = Time.GameTime - _magnetStartTime;
        if (elapsed > magnetDuration)
        {
            SelectPowerUp(PowerUpType.NONE);
            DestroyMagnetPreview();
            return;
        }
        if (magnetFillDuration.IsAlive()) magnetFillDuration.FillAmount = 1f - elapsed / magnetDuration;

        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        var point = ScreenToWorldPoint(touch.Position);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (GroundController.IsPointerOverUIObject(touch.Position)) return;
                if (!_magnetPreviewInstance.IsAlive()) _magnetPreviewInstance = ShowMarker(magnetPreviewTemplate, activateMagnetSound);
                Place(_magnetPreviewInstance, point);
                Pull(point);
                break;
            case TouchPhase.Ended:
                DestroyMagnetPreview();
                break;
        }
    }

    // A continuous force, once per rendered frame, toward the finger.
    void Pull(Vector2 toward)
    {
        var balls = BallsManager.Of(Manager);
        if (balls == null) return;
        int captured = LayerMask.NameToLayer(BallsCounter.BallInFinishLayer);
        foreach (var ball in balls.ActiveBalls.Values)
        {
            // A ball in the bucket no longer meets the ground: pulled, it would float up through it.
            if (!ball.IsAlive() || ball.SceneObject.Layer == captured) continue;
            var body = ball.Body;
            if (body == null) continue;
            var d = toward - Flat(ball.Transform.Position);
            if (d.LengthSquared() < 1e-8f) continue;
            body.AddForce(Vector2.Normalize(d) * MagnetForce, ForceMode2D.Force);
            _acted = true;
        }
    }

    // ----- fireball -----

    public void InstantiatePowerUp(PowerUpType type, Vector2 finalPos)
    {
        if (type == PowerUpType.FIREBALL) LaunchFireball(finalPos);
    }

    public void LaunchFireball(Vector2 finalPos)
    {
        if (fireballTemplate == null)
        {
            Log.Warning("The power-up controller has no fireball template; nothing is launched");
            return;
        }
        var cam = MainCamera;
        var c = cam != null ? cam.Transform.Position : new Vector3(finalPos.X, finalPos.Y, -12f);
        var up = cam != null ? cam.Transform.Up : Vector3.UnitY;
        var forward = cam != null ? cam.Transform.Forward : Vector3.UnitZ;
        // Under the level, so a fireball still flying when the level goes never hits the next one.
        var level = Manager?.CurrentLevel;
        var fireball = Templates.Instantiate(fireballTemplate, c, Quaternion.Identity, level.IsAlive() ? level.Transform : null);
        fireball.Init(c - 2f * up + 2f * forward, new Vector3(finalPos.X, finalPos.Y, 0f), FireballFlightTime);
        fireball.Launch();
    }

    Camera MainCamera
    {
        get
        {
            if (!_cameraRef.IsAlive() || !_cameraRef.IsActiveAndEnabled) _cameraRef = Camera.Main;
            return _cameraRef;
        }
    }

    /// <summary>The screen point's place on the ground plane z = 0.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screenPosition)
    {
        var cam = MainCamera;
        if (cam == null) return screenPosition;
        var ray = cam.ScreenPointToRay(screenPosition);
        plane.Raycast(ray, out float enter);
        var hit = ray.GetPoint(enter);
        return new Vector2(hit.X, hit.Y);
    }

    public Vector2 ScreenToWorldPoint(Vector3 screenPosition) => ScreenToWorldPoint(new Vector2(screenPosition.X, screenPosition.Y));
}
