using System.Globalization;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Services;
using Pebblix.Game.UI;

namespace Pebblix.Game.Economy;

/// <summary>
/// The chest on the game page: "{stars}/{price}" and a progress bar. With enough stars a tap opens the
/// chest and spends the price; with too few it says so. A chest that can open says so too: a badge,
/// a pulsing glow and a hopping lid, so a full bar is not mistaken for an empty one.
/// </summary>
public class ChestButton : Component
{
    public const string NotEnoughStarsMessage = "Keep playing to earn more stars";

    [Engine.Content.Serialized] public int StarsToUnlock { get; set; } = 10;
    [Required] public Slider progress;
    [Required] public Text text;
    /// <summary>The chest's button; its taps call <see cref="ChestClicked"/>.</summary>
    public Button button;
    /// <summary>Shown while the chest can open.</summary>
    [Required] public UIRect readyBadge;
    [Required] public Image glow;
    [Required] public UIRect lid;

    /// <summary>There are stars enough to open the chest.</summary>
    public bool Ready { get; private set; }

    float _glowAlpha = -1f, _readySince;
    System.Numerics.Vector2 _lidHome;

    protected override void Awake()
    {
        Signals.Get<StarCountChanged>().AddListener(Refresh);
        if (!button.IsAlive()) button = GetComponent<Button>();
        if (button.IsAlive()) button.OnClick.AddListener(ChestClicked);
    }

    protected override void OnDestroy()
    {
        Signals.Get<StarCountChanged>().RemoveListener(Refresh);
        if (button.IsAlive()) button.OnClick.RemoveListener(ChestClicked);
    }

    public void Refresh(int stars)
    {
        bool ready = StarsToUnlock > 0 && stars >= StarsToUnlock;
        if (ready != Ready)
        {
            Ready = ready;
            _readySince = Engine.Frames.Time.RealTime;
            if (!ready) RestPose();
        }
        readyBadge.SceneObject.SetActive(ready);
        text.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", stars, StarsToUnlock);
        progress.Value = StarsToUnlock > 0 ? (float)stars / StarsToUnlock : 1f;
    }

    protected override void Start()
    {
        _glowAlpha = glow.Alpha;
        _lidHome = lid.AnchoredPosition;
    }

    // Real time: the start screen waits with the game clock running, but a paused clock must not freeze the call to open.
    protected override void Update()
    {
        if (!Ready) return;
        float t = Engine.Frames.Time.RealTime - _readySince;
        if (_glowAlpha >= 0f) glow.Alpha = Math.Clamp(_glowAlpha * 2f + 0.35f * MathF.Sin(t * 4f), 0f, 1f);
        // A hop every 1.6 s: the lid lifts and drops back.
        float phase = t % 1.6f;
        float hop = phase < 0.4f ? MathF.Sin(phase / 0.4f * MathF.PI) * 14f : 0f;
        lid.AnchoredPosition = _lidHome + new System.Numerics.Vector2(0f, hop);
        readyBadge.Transform.LocalScale = new System.Numerics.Vector3(1f + 0.08f * MathF.Sin(t * 5f));
    }

    void RestPose()
    {
        readyBadge.Transform.LocalScale = System.Numerics.Vector3.One;
        // Before the first frame there is no rest pose to go back to.
        if (_glowAlpha < 0f) return;
        glow.Alpha = _glowAlpha;
        lid.AnchoredPosition = _lidHome;
    }

    public void ChestClicked()
    {
        SoundManager.Instance.PlayButtonClickSound();
        var gm = GameManager.Instance;
        var data = gm.Data;
        if (data.GetCurrentStars() >= StarsToUnlock)
        {
            var chest = gm.ChestRewardManager.IsAlive() ? gm.ChestRewardManager : FindAnyOfType<ChestRewardManager>(true);
            // Stars are only spent on a chest that can really open.
            if (!chest.IsAlive() || !chest.CanOpen)
            {
                Engine.Logging.Log.Error("The chest can't be opened: no chest manager, panel or prize table");
                return;
            }
            chest.ShowChestScreen();
            data.IncreaseStars(-StarsToUnlock);
            return;
        }
        PopupTextController.Instance.CreatePopupText(NotEnoughStarsMessage, 1f, GeneralUtils.BtnPosToFloat(0.1f));
    }
}
