using System.Numerics;
using System.Reflection;
using Pebblix.Engine;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.UI;

/// <summary>
/// Plays authored clips (<see cref="UIAnimClip"/>) on a UI element: its scale, turn, offset and
/// opacity follow the clip's curves, and the clip's events call methods of the element's components.
/// The element's authored pose is taken when the animator wakes; clips move it relative to that.
/// Clips are looked up by name, like the states of an animation controller.
/// </summary>
public class UIAnimator : Component
{
    public List<UIAnimClip> clips = new();
    /// <summary>Played when the element is enabled; none when empty.</summary>
    public string defaultClip;
    public float speed = 1f;
    public CanvasGroup canvasGroup;
    public Graphic graphic;

    UIAnimClip _current;
    float _time;
    bool _playing;
    bool _posed;
    Vector3 _baseScale;
    Quaternion _baseRotation;
    Vector2 _basePos;
    UIRect _rect;

    public UIAnimClip CurrentClip => _current;
    public float CurrentTime => _time;
    public bool IsPlaying => _playing;

    /// <summary>Seconds the current clip lasts at speed 1 (0 with none).</summary>
    public float CurrentClipLength => _current?.length ?? 0f;

    protected override void Awake()
    {
        _rect = GetComponent<UIRect>();
        CapturePose();
    }

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(defaultClip)) Play(defaultClip);
    }

    /// <summary>Takes the element's current pose as the one clips move it from (after code has placed it).</summary>
    public void RecapturePose()
    {
        _posed = false;
        CapturePose();
    }

    void CapturePose()
    {
        if (_posed) return;
        _posed = true;
        _baseScale = Transform.LocalScale;
        _baseRotation = Transform.LocalRotation;
        _basePos = _rect != null ? _rect.AnchoredPosition : new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
    }

    public UIAnimClip FindClip(string name) => clips?.FirstOrDefault(c => c != null && c.name == name);

    /// <summary>Plays the named clip from its start; an unknown name is logged and ignored.</summary>
    public void Play(string name)
    {
        var clip = FindClip(name);
        if (clip == null)
        {
            Log.Warning($"UI animator on '{Name}' has no clip '{name}'");
            return;
        }
        CapturePose();
        _current = clip;
        _time = 0f;
        _playing = true;
        Apply();
        FireEvents(0f, inclusive: true);
    }

    /// <summary>Plays the default clip (or the first one).</summary>
    public void Play()
    {
        var name = !string.IsNullOrEmpty(defaultClip) ? defaultClip : clips?.FirstOrDefault()?.name;
        if (name != null) Play(name);
    }

    public void Stop() => _playing = false;

    protected override void Update()
    {
        if (!_playing || _current == null) return;
        float length = MathF.Max(_current.length, 1e-4f);
        float before = _time;
        _time += Time.DeltaTime * speed;
        if (_time >= length)
        {
            if (_current.loop)
            {
                FireEvents(before, inclusive: false, upTo: length);
                _time %= length;
                FireEvents(0f, inclusive: true, upTo: _time);
                Apply();
                return;
            }
            _time = length;
            Apply();
            FireEvents(before, inclusive: false, upTo: length);
            _playing = false;
            var next = _current.next;
            if (!string.IsNullOrEmpty(next) && _current != null) Play(next);
            return;
        }
        Apply();
        FireEvents(before, inclusive: false, upTo: _time);
    }

    void Apply()
    {
        var c = _current;
        if (c == null || SceneObject == null) return;
        float t = _time;
        if (c.scale != null && c.scale.Length > 0) Transform.LocalScale = _baseScale * c.scale.Evaluate(t);
        if (c.rotation != null && c.rotation.Length > 0) Transform.LocalRotation = _baseRotation * Mathf.Euler(new Vector3(0f, 0f, c.rotation.Evaluate(t)));
        bool x = c.offsetX != null && c.offsetX.Length > 0, y = c.offsetY != null && c.offsetY.Length > 0;
        if ((x || y) && _rect != null)
            _rect.AnchoredPosition = _basePos + new Vector2(x ? c.offsetX.Evaluate(t) : 0f, y ? c.offsetY.Evaluate(t) : 0f);
        if (c.alpha != null && c.alpha.Length > 0)
        {
            float a = Mathf.Clamp01(c.alpha.Evaluate(t));
            if (canvasGroup.IsAlive()) canvasGroup.Alpha = a;
            else if (graphic.IsAlive()) graphic.Alpha = a;
            else if (GetComponent<CanvasGroup>() is { } g) g.Alpha = a;
        }
    }

    void FireEvents(float from, bool inclusive, float upTo = 0f)
    {
        var events = _current?.events;
        if (events == null || events.Count == 0) return;
        var clip = _current;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e == null || string.IsNullOrEmpty(e.function)) continue;
            bool after = inclusive ? e.time >= from : e.time > from;
            if (after && e.time <= upTo) Send(e.function, e.target.IsAlive() ? e.target : SceneObject);
            if (_current != clip) return; // an event started another clip
        }
    }

    void Send(string function, SceneObject receiver)
    {
        bool found = false;
        foreach (var comp in receiver.Components.ToArray())
        {
            if (comp == this || comp.IsDestroyed) continue;
            var m = comp.GetType().GetMethod(function, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (m == null) continue;
            found = true;
            try { m.Invoke(comp, null); }
            catch (TargetInvocationException e) { Log.Error($"Animation event '{function}' on '{Name}' failed: {e.InnerException}"); }
        }
        if (!found) Log.Warning($"Animation event '{function}' on '{Name}' has no receiver");
    }
}
