using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;

namespace Pebblix.Game.Services.Ads;

/// <summary>
/// The local rewarded "video": a card with a little animation, a bar and a countdown over a dark
/// screen that catches every tap. Watched to the end it reports true a moment later; the close button
/// ends it at once, reporting whether the countdown had already run out.
/// </summary>
public class VideoAdOverlay : Component
{
    public const string CountdownFormat = "Reward in {0}s";
    public const string EarnedText = "Reward earned!";

    [Required] public UIRect card;
    [Required] public UIRect bouncer;
    [Required] public UIRect spinner;
    [Required] public Image progress;
    [Required] public Text countdownText;
    [Required] public Button closeButton;
    [Range(0, 600)] public float lingerSeconds = 0.8f;

    float _duration;
    float _elapsed;
    bool _earned;
    bool _ended;
    float _lingerLeft = -1f;
    Action<bool> _onEnded;

    public bool Earned => _earned;
    public float Remaining => Math.Max(0f, _duration - _elapsed);

    public void Play(float seconds, Action<bool> onEnded)
    {
        _duration = Math.Max(0.1f, seconds);
        _onEnded = onEnded;
        closeButton.OnClick.AddListener(CloseClicked);
        card.Transform.LocalScale = new Vector3(0.85f);
        card.Transform.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
        Refresh();
    }

    protected override void OnDestroy()
    {
        closeButton.OnClick.RemoveListener(CloseClicked);
    }

    protected override void Update()
    {
        if (_ended) return;
        float dt = Time.DeltaTime;
        _elapsed += dt;
        if (!_earned && _elapsed >= _duration)
        {
            _earned = true;
            _lingerLeft = lingerSeconds;
        }
        Refresh();
        if (_lingerLeft >= 0f)
        {
            _lingerLeft -= dt;
            if (_lingerLeft < 0f) End();
        }
    }

    void Refresh()
    {
        countdownText.Value = _earned ? EarnedText : string.Format(CountdownFormat, (int)Math.Ceiling(Remaining));
        progress.FillAmount = _duration > 0f ? Math.Min(1f, _elapsed / _duration) : 1f;
        // A ball hopping over the card and a ring turning: enough to read as "playing".
        float phase = _elapsed * 2.2f % 1f;
        float hop = 4f * phase * (1f - phase);
        bouncer.AnchoredPosition = new Vector2(MathF.Sin(_elapsed * 1.7f) * 180f, -60f + hop * 220f);
        spinner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -_elapsed * MathF.PI);
    }

    public void CloseClicked()
    {
        SoundManager.Instance.PlayButtonClickSound();
        End();
    }

    void End()
    {
        if (_ended) return;
        _ended = true;
        var done = _onEnded;
        _onEnded = null;
        SceneObject.Destroy(SceneObject);
        done?.Invoke(_earned);
    }
}
