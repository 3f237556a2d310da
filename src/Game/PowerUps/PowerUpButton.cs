using System.Globalization;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Signals;
using Pebblix.Engine.Tweens;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Services;

namespace Pebblix.Game.PowerUps;

/// <summary>
/// An in-level button for one power-up: shows how many the player owns, lights its highlight while its
/// power-up is the selected one, and hands presses to the power-up controller.
///
/// Creation: listens for count changes (and stops when destroyed). First frame: shows the stored count.
/// </summary>
public class PowerUpButton : Component
{
    public const float HighlightFadeTime = 0.3f;

    public PowerUpType Type;
    [Required] public Image highlight;
    [Required] public Text countText;

    bool _isEnabled;
    Button _button;
    Tween _fade;

    /// <summary>True while this button's power-up is the selected one; set by the controller.</summary>
    public bool isEnabled { get => _isEnabled; set => _isEnabled = value; }

    protected override void Awake()
    {
        Signals.Get<PowerUpAmountChanged>().AddListener(UpdatePowerUpText);
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(ButtonPressed);
        highlight.Alpha = 0f;
    }

    protected override void OnDestroy()
    {
        Signals.Get<PowerUpAmountChanged>().RemoveListener(UpdatePowerUpText);
        if (_button.IsAlive()) _button.OnClick.RemoveListener(ButtonPressed);
    }

    protected override void Start()
    {
        ShowCount(GameManager.Instance.Data.GetPowerupCount(Type));
    }

    public void ButtonPressed()
    {
        SoundManager.Instance.PlayButtonClickSound();
        var controller = PowerUpController.Instance;
        // A second press on the aimed fireball puts it away; the unit stays spent.
        if (_isEnabled && Type == PowerUpType.FIREBALL) controller.SelectPowerUp(PowerUpType.NONE);
        else controller.SelectPowerUp(Type);
    }

    public void SetState(bool newState)
    {
        _isEnabled = newState;
        UpdateVisual();
    }

    public void UpdateVisual()
    {
        _fade?.Kill();
        _fade = highlight.TweenAlpha(_isEnabled ? 1f : 0f, HighlightFadeTime);
    }

    public void UpdatePowerUpText(PowerUpType type, int newAmount)
    {
        if (type == Type) ShowCount(newAmount);
    }

    void ShowCount(int amount)
    {
        countText.Value = amount.ToString(CultureInfo.InvariantCulture);
    }
}
