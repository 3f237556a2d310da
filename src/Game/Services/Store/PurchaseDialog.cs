using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;

namespace Pebblix.Game.Services.Store;

/// <summary>
/// The local store's purchase sheet: the product and its price, buy, cancel, and a row of test
/// buttons that make the purchase fail for a chosen reason.
/// </summary>
public class PurchaseDialog : Component
{
    [Required] public Text titleText;
    [Required] public Text priceText;
    public Button buyButton;
    public Button cancelButton;
    public Button declinedButton;
    public Button unavailableButton;
    public Button pendingButton;
    public Button dimButton;
    /// <summary>The sheet that slides up from the bottom.</summary>
    [Required] public UIRect sheet;

    /// <summary>null: bought; otherwise the reason it failed.</summary>
    public event Action<PurchaseFailureReason?> Answered;

    bool _answered;

    public void Show(StoreProduct product)
    {
        float h = sheet.SizeDelta.Y;
        sheet.AnchoredPosition = new System.Numerics.Vector2(sheet.AnchoredPosition.X, -h);
        sheet.TweenAnchoredPositionY(0f, 0.3f).SetEase(Pebblix.Engine.Tweens.Ease.OutCubic);
        titleText.Value = product.LocalizedTitle;
        priceText.Value = product.LocalizedPrice;
        Wire(buyButton, () => Answer(null));
        Wire(cancelButton, () => Answer(PurchaseFailureReason.UserCancelled));
        Wire(dimButton, () => Answer(PurchaseFailureReason.UserCancelled));
        Wire(declinedButton, () => Answer(PurchaseFailureReason.PaymentDeclined));
        Wire(unavailableButton, () => Answer(PurchaseFailureReason.ProductUnavailable));
        Wire(pendingButton, () => Answer(PurchaseFailureReason.ExistingPurchasePending));
    }

    static void Wire(Button b, Action a)
    {
        if (b.IsAlive()) b.OnClick.AddListener(a);
    }

    public void Answer(PurchaseFailureReason? reason)
    {
        if (_answered) return;
        _answered = true;
        SoundManager.Instance.PlayButtonClickSound();
        SceneObject.Destroy(SceneObject);
        Answered?.Invoke(reason);
    }
}
