namespace CarMissions.Game;

/// <summary>
/// The price of each car of the line-up, index = car id: one price each, in cash or in coins. The
/// prices are rules of the game, so the content file must agree with them rather than set them.
/// </summary>
public static class CarPrices
{
    public static readonly IReadOnlyList<int> Cash = [100, 600, 2800, 4800, 0, 7000, 0, 11000, 15000, 25000];
    public static readonly IReadOnlyList<int> Coins = [0, 0, 0, 0, 45, 0, 25, 0, 0, 0];
}
