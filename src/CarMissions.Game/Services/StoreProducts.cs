namespace CarMissions.Game;

/// <summary>One product of the shop: what the store sells it as and what it pays into the balances.</summary>
public sealed record StoreProduct(string Id, string Title, string ItemType, int Coins, int Cash);

/// <summary>What the shop sells through the store: three coin packs and a starter pack sold once per data folder.</summary>
public static class StoreProducts
{
    public static readonly StoreProduct Coins10 = new("coins_10", "10 coins", "coins", 10, 0);
    public static readonly StoreProduct Coins30 = new("coins_30", "30 coins", "coins", 30, 0);
    public static readonly StoreProduct Coins80 = new("coins_80", "80 coins", "coins", 80, 0);
    public static readonly StoreProduct StarterPack = new("starter_pack", "the starter pack", "starter_pack", 20, 2500);

    public static readonly IReadOnlyList<StoreProduct> All = [Coins10, Coins30, Coins80, StarterPack];

    public static StoreProduct? Find(string productId) => All.FirstOrDefault(p => p.Id == productId);
}
