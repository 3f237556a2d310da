using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.UI;
using Pebblix.Game.Services;
using Pebblix.Game.Services.Store;

namespace Pebblix.Game.Economy;

/// <summary>
/// A purchase button of the store, set up with its product: it lists the product with the store,
/// shows the store's price, and a tap starts the purchase, whose outcome goes to the IAP manager.
/// </summary>
public class GoldPackButton : Component
{
    public string productId;
    /// <summary>The store's title and price of the product (the store-side catalogue).</summary>
    public string storeTitle;
    public string storePrice;
    [Required] public IAPManager iapManager;
    [Required] public Button button;
    [Required] public Text priceText;

    protected override void Awake()
    {
        if (IAPManager.Store is LocalStore local) local.List(new StoreCatalogueEntry { Id = productId, Title = storeTitle, Price = storePrice });
        button.OnClick.AddListener(Clicked);
    }

    protected override void Start()
    {
        priceText.Value = IAPManager.Store.GetProduct(productId)?.LocalizedPrice ?? storePrice;
    }

    protected override void OnDestroy()
    {
        button.OnClick.RemoveListener(Clicked);
    }

    public void Clicked()
    {
        SoundManager.Instance.PlayButtonClickSound();
        iapManager.BuyProduct(productId);
    }
}
