/*
 * Starts store purchases for the coin packs and the starter pack, and reports how they ended. The
 * Buy methods pass a product to StorePurchases, whose callback leads to Answered; that refreshes
 * the starter offer and then writes the message.
 */
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>The shop's store offers: the coin packs of the coins tab and the starter pack of the specials tab.</summary>
public sealed class ShopOffers : Component
{
    public Label? messageLabel;
    public SceneObject? starterButton;
    public SceneObject? starterBought;

    protected override void OnStart() => ShowStarterPack();

    public void BuyCoins10() => Buy(StoreProducts.Coins10);
    public void BuyCoins30() => Buy(StoreProducts.Coins30);
    public void BuyCoins80() => Buy(StoreProducts.Coins80);

    public void BuyStarterPack()
    {
        // A starter pack already owned is not bought again, even if this is called while its
        // button is hidden.
        if (StorePurchases.StarterPackBought(Engine)) return;
        Buy(StoreProducts.StarterPack);
    }

    private void Buy(StoreProduct product) => StorePurchases.Buy(Engine, product, result => Answered(product, result));

    private void Answered(StoreProduct product, PurchaseResult result)
    {
        // The answer may arrive after the shop has been destroyed, when its labels must not be
        // touched.
        if (!this.IsAlive()) return;
        ShowStarterPack();
        if (!messageLabel.IsAlive()) return;
        // The first case needs a non-zero Cash, so coin-only products fall to the second. A state
        // other than purchased or cancelled reads as failed.
        messageLabel!.Text = result.State switch
        {
            PurchaseState.Purchased when product.Cash != 0 => $"Added {product.Cash} cash and {product.Coins} coins",
            PurchaseState.Purchased => $"Added {product.Coins} coins",
            PurchaseState.Cancelled => "Purchase cancelled: nothing was added",
            _ => "Purchase failed: nothing was added",
        };
        messageLabel.Color = result.State == PurchaseState.Purchased ? UiKit.Good : UiKit.TextDim;
    }

    private void ShowStarterPack()
    {
        var bought = StorePurchases.StarterPackBought(Engine);
        starterButton.Show(!bought);
        starterBought.Show(bought);
    }
}
