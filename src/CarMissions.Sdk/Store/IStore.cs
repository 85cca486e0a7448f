namespace CarMissions.Sdk;

public enum PurchaseState
{
    Purchased,
    Cancelled,
    Failed,
}

/// <summary>The store's answer to one purchase; a bought one carries the transaction id the game records it under.</summary>
public sealed record PurchaseResult(PurchaseState State, string ProductId, string? TransactionId = null, string? Error = null);

/// <summary>
/// The app store's in-app purchases. A bought product stays unfinished, and is handed out again
/// by <see cref="UnfinishedPurchases"/> on later runs, until the game has paid it and calls
/// <see cref="FinishTransaction"/>.
/// </summary>
public interface IStore
{
    /// <summary>Asks the player to buy a product; <paramref name="done"/> runs once, on the main thread.</summary>
    void Purchase(string productId, string title, Action<PurchaseResult> done);

    /// <summary>Purchases the store answered but the game has not finished yet, oldest first.</summary>
    IReadOnlyList<PurchaseResult> UnfinishedPurchases();

    /// <summary>The game has paid this purchase: the store stops handing it out.</summary>
    void FinishTransaction(string transactionId);
}

/// <summary>No store: every purchase fails.</summary>
public sealed class NullStore : IStore
{
    public void Purchase(string productId, string title, Action<PurchaseResult> done) =>
        done(new PurchaseResult(PurchaseState.Failed, productId, Error: "no store is installed"));

    public IReadOnlyList<PurchaseResult> UnfinishedPurchases() => [];

    public void FinishTransaction(string transactionId) { }
}

/// <summary>How the stand-in store answers a confirmed purchase.</summary>
public enum StoreBehaviour
{
    /// <summary>The purchase goes through.</summary>
    Ask,
    /// <summary>Every confirmed purchase fails, as a declined payment would.</summary>
    Fail,
}
