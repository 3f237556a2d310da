using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Misc;

namespace Pebblix.Game.UI;

/// <summary>
/// Pans the main camera sideways with the start screen's pages, so the level behind them moves too:
/// the middle of the scroll range (0.5) is the level's centre, and the range 0.3 to 0.7 spans the
/// half width seen at <see cref="depth"/> to each side. Put back in the middle when the pages go.
/// </summary>
public class MoveCameraWithScrollSnap : Component
{
    public HorizontalScrollSnapImp _horizontalScrollSnap;
    [Required] public ScrollView dragUIScrollRect;
    public Camera _camera;
    public float depth = 10f;
    public float _minX, _maxX;

    protected override void Awake()
    {
        dragUIScrollRect.OnValueChanged.AddListener(OnScrollChanged);
    }

    protected override void OnDestroy()
    {
        dragUIScrollRect.OnValueChanged.RemoveListener(OnScrollChanged);
    }

    protected override void Start() => Measure();

    protected override void OnEnable()
    {
        OnScrollChanged(dragUIScrollRect.NormalizedPosition);
    }

    // The camera's shape can change with the window, so the reach is measured again on each move.
    void Measure()
    {
        if (!_camera.IsAlive()) _camera = Camera.Main;
        if (!_camera.IsAlive()) return;
        float h = depth * MathF.Tan(_camera.FieldOfView * 0.5f * MathF.PI / 180f) * _camera.Aspect;
        _minX = -h;
        _maxX = h;
    }

    void OnScrollChanged(Vector2 normalized)
    {
        Measure();
        if (!_camera.IsAlive()) return;
        float x = normalized.X.Remap(0.3f, 0.7f, _minX, _maxX);
        var p = _camera.Transform.Position;
        _camera.Transform.Position = p with { X = x };
    }

    // Play always happens with the level in the middle.
    protected override void OnDisable()
    {
        if (!_camera.IsAlive()) return;
        var p = _camera.Transform.Position;
        _camera.Transform.Position = p with { X = 0f };
    }
}
