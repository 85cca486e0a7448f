using System.Globalization;
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>
/// Pays what the store sold: coins and cash through the progress store, once per transaction id.
/// Each purchase is recorded under "storePurchase" + its id; the balances it is to reach go on
/// record before they are written, so a run cut short anywhere pays it on the next start, never twice.
/// </summary>
public static class StorePurchases
{
    public const string TransactionKey = "storePurchase";
    public const string StarterPackKey = "starterPackBought";

    // Nothing is charged, so the business event carries no money.
    public const string Currency = "USD";
    public const string CartType = "shop";

    private const string Paid = "paid";
    private const string Paying = "paying:";

    public static bool StarterPackBought(GameEngine engine) => engine.Prefs.GetInt(StarterPackKey) == UserStatistics.FlagSet;

    /// <summary>Asks the store for a product and pays it when bought; <paramref name="answered"/> runs after.</summary>
    public static void Buy(GameEngine engine, StoreProduct product, Action<PurchaseResult>? answered = null)
    {
        engine.Log.Info("Store purchase " + product.Id + " asked");
        engine.ServiceHub.Store.Purchase(product.Id, product.Title, result =>
        {
            switch (result.State)
            {
                case PurchaseState.Purchased:
                    Deliver(engine, result);
                    break;
                case PurchaseState.Cancelled:
                    engine.Log.Info("Store purchase " + product.Id + " cancelled; nothing added");
                    break;
                default:
                    engine.Log.Warning("Store purchase " + product.Id + " failed: " + result.Error + "; nothing added");
                    break;
            }
            answered?.Invoke(result);
        });
    }

    /// <summary>Pays the purchases an earlier run left unfinished (the store hands them out again).</summary>
    public static int RestoreUnfinished(GameEngine engine)
    {
        var paid = 0;
        foreach (var purchase in engine.ServiceHub.Store.UnfinishedPurchases())
        {
            if (Deliver(engine, purchase)) paid++;
        }
        return paid;
    }

    /// <summary>Pays one bought product unless its transaction is already paid; true when this call paid it.</summary>
    public static bool Deliver(GameEngine engine, PurchaseResult purchase)
    {
        if (purchase.State != PurchaseState.Purchased || purchase.TransactionId is not { Length: > 0 } id) return false;
        var prefs = engine.Prefs;
        var key = TransactionKey + id;
        var state = prefs.GetString(key);
        if (state == Paid)
        {
            engine.Log.Info("Store purchase " + purchase.ProductId + " (" + id + ") was paid before");
            engine.ServiceHub.Store.FinishTransaction(id);
            return false;
        }
        if (StoreProducts.Find(purchase.ProductId) is not { } product)
        {
            // Left unfinished: a game that knows the product pays it later.
            engine.Log.Error("Store purchase of unknown product " + purchase.ProductId + " (" + id + ") not paid");
            return false;
        }
        var stats = engine.FindObjectOfType<UserStatistics>() ?? new UserStatistics(engine);
        if (!TryReadTargets(state, out var coins, out var cash))
        {
            coins = Add(stats.GetCoins(), product.Coins);
            cash = Add(stats.getCash(), product.Cash);
            prefs.SetString(key, Paying + coins.ToString(CultureInfo.InvariantCulture) + "," + cash.ToString(CultureInfo.InvariantCulture));
        }
        if (product.Coins != 0) stats.SetCoins(coins);
        if (product.Cash != 0) stats.SetCash(cash);
        if (product == StoreProducts.StarterPack) prefs.SetInt(StarterPackKey, UserStatistics.FlagSet);
        prefs.SetString(key, Paid);
        stats.ShowUserCoins();
        stats.ShowUserCash();
        engine.ServiceHub.Analytics.NewBusinessEvent(Currency, 0, product.ItemType, product.Id, CartType);
        engine.Log.Info($"Store purchase {product.Id} paid ({id}): +{product.Coins} coins, +{product.Cash} cash");
        engine.ServiceHub.Store.FinishTransaction(id);
        return true;
    }

    private static bool TryReadTargets(string state, out int coins, out int cash)
    {
        coins = cash = 0;
        if (!state.StartsWith(Paying, StringComparison.Ordinal)) return false;
        var parts = state[Paying.Length..].Split(',');
        return parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out coins) &&
            int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out cash);
    }

    // A balance never wraps round to a negative one.
    private static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);
}
