using System.Collections;
using System.Globalization;
using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Random;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.UI;

namespace Pebblix.Game.Economy;

/// <summary>
/// The chest-opening panel. The prize's gold is granted the moment the panel is configured, before any
/// animation, so closing early or leaving the game loses nothing. A close tap counts only once more
/// than 1.5 s have passed.
/// </summary>
public class ChestOpeningPanelController : Component
{
    public const float minTimeToClose = 1.5f;

    public PrizeItemInfo prize;
    [Required] public Image prizeImage;
    [Required] public Text resourceType;
    [Required] public Text amount;
    [Required] public CanvasGroup generalCanvasGroup;
    [Required] public UIAnimator chestAnimator;
    public int calculatedAmount;
    [NonSerialized] public float _openedTime;
    [NonSerialized] public bool _closing;
    /// <summary>The full-screen tap target that closes the panel.</summary>
    [Required] public Button closeButton;

    protected override void Awake()
    {
        closeButton.OnClick.AddListener(ClosePanel);
    }

    protected override void Start()
    {
    }

    protected override void OnDestroy()
    {
        closeButton.OnClick.RemoveListener(ClosePanel);
    }

    public void Configure(PrizeItemInfo prize)
    {
        this.prize = prize;
        if (prize == null) return;
        prizeImage.Sprite = prize.Sprite;
        resourceType.Value = prize.Name;
        calculatedAmount = CalculateAmount(prize.AmountRange);
        amount.Value = "x" + calculatedAmount.ToString(CultureInfo.InvariantCulture);
        GameManager.Instance.Data.IncreaseGold(calculatedAmount);
        _openedTime = Time.GameTime;
    }

    /// <summary>A random amount from the range's start (included) to its end (excluded); the start when the range is empty.</summary>
    public int CalculateAmount(IntRange range) => GameRandom.Range(range.Start, range.End);

    /// <summary>True once the panel accepts a close tap.</summary>
    public bool CanClose => !_closing && Time.GameTime - _openedTime > minTimeToClose;

    public void ClosePanel()
    {
        if (!CanClose) return;
        _closing = true;
        StartRoutine(CloseRoutine());
    }

    IEnumerator CloseRoutine()
    {
        chestAnimator.Play("ChestClose");
        yield return Wait.Seconds(0.9f);
        generalCanvasGroup.TweenAlpha(0f, 0.3f);
        SceneObject.Destroy(SceneObject, 0.35f);
        yield return null;
    }
}
