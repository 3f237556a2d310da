using System.Collections;
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;

namespace Pebblix.Game.Elements;

/// <summary>
/// A part that travels forever between stops given as offsets from where it starts: stop 0, 1, …, the
/// last, 0, 1, … Moves to odd stops take <see cref="Duration"/> and <see cref="easeType"/>; moves to even
/// stops take <see cref="DurationOut"/> and <see cref="easeTypeOut"/> when the "diff" flags say so.
/// </summary>
public abstract class MovingPart : Component, IContentCheck, IDigTarget
{
    const float FallbackDuration = 1f;

    [Range(-100, 100)] public Vector2[] pointsOffset = Array.Empty<Vector2>();
    public Ease easeType = Ease.InOutCubic;
    public Ease easeTypeOut = Ease.InOutCubic;
    public bool useDiffEaseType;
    [Range(0, 600)] public float StartDelay;
    [Range(0, 600)] public float Duration = 1f;
    [Range(0, 600)] public float DurationOut = 1f;
    public bool useDiffOutDur;
    /// <summary>A line through the stops, drawn behind the part, so the player sees where it travels.</summary>
    public Pebblix.Engine.Rendering.LineRenderer track;
    /// <summary>Optional puff played each time the part reaches a stop, so its stops read as stops.</summary>
    public Pebblix.Engine.Rendering.ParticleBurst stopEffect;
    /// <summary>Whether the built-in digger's tunnel runs through the middle of the part's travel.</summary>
    public bool digVisit;

    Vector2 _initialPos;
    Tween _tween;
    int _targetIdx;

    /// <summary>Where the cycle is measured from (x and y on creation).</summary>
    public Vector2 InitialPosition => _initialPos;

    protected override void Awake() => _initialPos = CurrentPosition();

    public bool WantsDigVisit => digVisit;

    /// <summary>The middle of the stops.</summary>
    public Vector2 DigPosition
    {
        get
        {
            var start = _initialPos;
            if (pointsOffset == null || pointsOffset.Length == 0) return start;
            var sum = Vector2.Zero;
            foreach (var p in pointsOffset) sum += p;
            return start + sum / pointsOffset.Length;
        }
    }

    protected override void Start()
    {
        if (track != null && pointsOffset != null && pointsOffset.Length > 1)
        {
            float z = track.Transform.Position.Z;
            track.UseWorldSpace = true;
            track.Loop = pointsOffset.Length > 2;
            track.Positions = pointsOffset.Select(p => new Vector3(_initialPos + p, z)).ToArray();
        }
        StartRoutine(MoveCR());
    }

    protected override void OnDestroy() => _tween?.Kill();

    IEnumerator MoveCR()
    {
        if (StartDelay > 0f) yield return Wait.Seconds(StartDelay);
        // No stops: it stays where it is (reported when the content was read).
        if (pointsOffset == null || pointsOffset.Length == 0) yield break;
        while (true)
        {
            int i = _targetIdx;
            bool odd = (i & 1) == 1;
            float duration = odd || !useDiffOutDur ? Duration : DurationOut;
            var ease = odd || !useDiffEaseType ? easeType : easeTypeOut;
            if (!(duration > 0f) || !float.IsFinite(duration)) duration = FallbackDuration;
            _tween = MoveTo(_initialPos + pointsOffset[i], duration).SetEase(ease);
            _targetIdx = (i + 1) % pointsOffset.Length;
            yield return _tween;
            stopEffect?.Play();
        }
    }

    protected abstract Vector2 CurrentPosition();

    /// <summary>Starts the move to <paramref name="destination"/>.</summary>
    protected abstract Tween MoveTo(Vector2 destination, float duration);

    public virtual void CheckContent(ContentCheckReport report)
    {
        if (pointsOffset == null || pointsOffset.Length == 0) report.Warn(nameof(pointsOffset), "no stops; the part stays where it is");
        if (!(Duration > 0f) || !float.IsFinite(Duration)) report.Warn(nameof(Duration), $"duration {Duration}: moves take {FallbackDuration} s instead");
        if (useDiffOutDur && (!(DurationOut > 0f) || !float.IsFinite(DurationOut))) report.Warn(nameof(DurationOut), $"duration {DurationOut}: moves take {FallbackDuration} s instead");
    }
}
