/*
 * Turns captured balls into dropped chocolate balls, star by star. BallsCounter adds each arrival
 * to ballsCaptured and calls BallEntered for the sound, while Update eases currentPerc toward the
 * filled share of the current star and shapes the accordion from it. Once the star's need is met,
 * Update starts DropBallCR and uses up that many balls. isDroppingBall then holds Update off until
 * the routine has moved currentStar on.
 */
using System.Collections;
using System.Numerics;
using Pebblix.Engine;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Physics;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Game.Core;

namespace Pebblix.Game.Finish;

/// <summary>
/// The bucket's machine: its two accordion parts stretch as captured balls fill it toward the next
/// star; when the star is full it squashes, drops a chocolate ball and starts on the next star.
/// </summary>
public class EndLevelMachine : Component
{
    [Required] public SceneObject chocoBallTemplate;
    [Required] public Transform dropPos;
    [Required] public SquashAnimation dropAnim;
    public BlendShapeRenderer[] blendShapes = Array.Empty<BlendShapeRenderer>();
    [NonNegative] public float dropForce = 2f;
    [NonSerialized] public bool isDroppingBall;
    public readonly HashSet<SceneObject> ballsCaptured = new();
    [NonSerialized] public float currentPerc;
    [NonNegative] public float growSpeed = 5f;
    [NonSerialized] public int currentStar = 1;
    public AnimationCurve dropBallAccordion;
    public AudioSource ballInSound;
    public AudioSource dropBallSound;
    /// <summary>
    /// Starts so low that the first ball is sure to sound.
    /// </summary>
    [NonSerialized] public float lastBallInPlayTime = float.MinValue;

    Tween _emptyTween;

    protected override void Awake() => SetLength(currentPerc);

    // Again once every part has built its shapes.
    protected override void Start() => SetLength(currentPerc);

    /// <summary>Arrival sound: balls within 0.1 s of the last one are silent.</summary>
    public void BallEntered()
    {
        // Only a ball that sounds moves the time on: arrivals at 0, 0.06 and 0.12 s sound at 0 and
        // 0.12.
        if (Time.GameTime - lastBallInPlayTime <= 0.1f) return;
        ballInSound.PlayClipOnce();
        lastBallInPlayTime = Time.GameTime;
    }

    protected override void Update()
    {
        if (ballsCaptured.Count == 0 || isDroppingBall) return;
        int n = ballsCaptured.Count;
        var level = GameManager.Instance.CurrentLevel;
        int need = level.IsAlive() ? level.GetBallsToStar(currentStar) : -1;
        // With 3 of 4 balls the target is 0.75. A need of 0 counts as full; a negative one, as
        // when no level is alive, aims at empty and cannot start a drop.
        float target = need > 0 ? Mathf.Clamp((float)n / need, 0f, 1f) : need == 0 ? 1f : 0f;
        currentPerc = Mathf.Lerp(currentPerc, target, Time.DeltaTime * growSpeed);
        SetLength(currentPerc);
        // The count alone is not enough: the eased fill must also pass 0.9, so the accordion looks
        // nearly full before it empties.
        if (need >= 0 && n >= need && currentPerc > 0.9f && !isDroppingBall)
        {
            StartRoutine(DropBallCR());
            isDroppingBall = true;
            // Balls beyond the need stay for the next star: 7 captured with a need of 5 leaves 2.
            RemoveBalls(need);
        }
    }

    /// <summary>Accordion shape for a fill level: weight 90 when empty, 25 when full.</summary>
    public void SetLength(float perc)
    {
        float weight = 90f - 65f * perc;
        if (blendShapes == null) return;
        for (int i = 0; i < 2 && i < blendShapes.Length; i++)
            if (blendShapes[i].IsAlive()) blendShapes[i].SetBlendShapeWeight(0, weight);
    }

    /// <summary>Uses up captured balls; the bucket's own count keeps them.</summary>
    public void RemoveBalls(int ballsCount)
    {
        if (ballsCount <= 0) return;
        if (ballsCount >= ballsCaptured.Count) { ballsCaptured.Clear(); return; }
        var used = new List<SceneObject>(ballsCount);
        // Which balls go is left to the set's order, as only their number matters to the fill.
        foreach (var b in ballsCaptured)
        {
            if (used.Count == ballsCount) break;
            used.Add(b);
        }
        foreach (var b in used) ballsCaptured.Remove(b);
    }

    IEnumerator DropBallCR()
    {
        isDroppingBall = true;
        dropAnim.Stop();
        dropAnim.Play();
        // A tween still running from an earlier drop would write currentPerc against the new one.
        if (_emptyTween != null && _emptyTween.IsActive) _emptyTween.Kill();
        _emptyTween = Tweens.To(() => currentPerc, v => { currentPerc = v; SetLength(v); }, 0f, 0.5f).SetDelay(0.3f).SetTarget(this);
        if (dropBallAccordion != null && dropBallAccordion.Length > 0) _emptyTween.SetEase(dropBallAccordion);
        else _emptyTween.SetEase(Ease.InOutSine);
        yield return Wait.Seconds(0.4f);

        dropBallSound.PlayClipOnce();
        var choco = Templates.Instantiate(chocoBallTemplate, dropPos.Position, Quaternion.Identity, dropPos);
        choco.GetComponent<Rigidbody2D>()?.AddForce(new Vector2(0f, -1f) * dropForce);
        yield return Wait.Seconds(0.35f);

        currentStar++;
        isDroppingBall = false;
    }

    protected override void OnDestroy()
    {
        // The tween's callbacks write to this component, so it must not outlive it.
        if (_emptyTween != null && _emptyTween.IsActive) _emptyTween.Kill();
    }
}
