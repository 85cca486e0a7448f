/*
 * Drives the simulated store through its purchase dialog and checks both the answer and the ledger
 * file it keeps in a temporary folder. A purchase opens the dialog, a button press plus one frame
 * settles it, and a bought item stays on record until its transaction is finished. Later runs of
 * the game are imitated by building another store over the same folder.
 */
using CarMissions.Engine;

namespace CarMissions.Sdk.Tests.Store;

public sealed class StoreStandInTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cm-store-").FullName;
    private readonly GameEngine _engine = new(new EngineOptions());

    public StoreStandInTests() => _engine.NewEmptyScene();

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string Ledger => Path.Combine(_dir, StoreStandIn.FileName);

    /// <summary>
    /// Each call gives a separate store over the same folder and engine, so a second one has to
    /// learn about earlier purchases from the ledger.
    /// </summary>
    private StoreStandIn NewStore(StoreBehaviour behaviour = StoreBehaviour.Ask) => new(_engine, behaviour, _dir);

    /// <summary>
    /// The dialog must already be open, since the button is looked up by name. The frame after the
    /// tap lets the answer arrive and the dialog go before the caller checks them.
    /// </summary>
    private void Press(string button)
    {
        Assert.Null(_engine.Ui.Tap(_engine.Ui.FindButton(button)!));
        _engine.RunFrames(1);
    }

    private string DialogText() => string.Join(" | ", _engine.FindObject(StoreStandIn.DialogName)!.GetComponentsInChildren<Label>().Select(l => l.Text));

    [Fact]
    public void The_dialog_says_nothing_is_charged_and_buy_answers_with_a_transaction_on_record_first()
    {
        var store = NewStore();
        PurchaseResult? got = null;
        // Filled inside the callback, because the order matters: the transaction must be in the
        // file before the game hears of it. Reading the ledger after the press would not show
        // which came first.
        var ledgerAtAnswer = "";
        store.Purchase("coins_30", "30 coins", r =>
        {
            got = r;
            ledgerAtAnswer = File.ReadAllText(Ledger);
        });
        _engine.RunFrames(1);

        Assert.Null(got);
        Assert.Contains("Buy 30 coins?", DialogText());
        Assert.Contains("Nothing is charged", DialogText());
        Assert.Contains("simulated", DialogText());
        Assert.Equal("Buy", _engine.FindObject(StoreStandIn.BuyButtonName + "Caption")!.GetComponent<Label>()!.Text);
        Assert.Equal("Cancel", _engine.FindObject(StoreStandIn.CancelButtonName + "Caption")!.GetComponent<Label>()!.Text);

        Press(StoreStandIn.BuyButtonName);
        Assert.Equal(PurchaseState.Purchased, got!.State);
        Assert.StartsWith("SIM-", got.TransactionId, StringComparison.Ordinal);
        Assert.Contains(got.TransactionId!, ledgerAtAnswer);
        Assert.Null(_engine.FindObject(StoreStandIn.DialogName));
        Assert.Equal([got], store.UnfinishedPurchases());
    }

    [Theory]
    [InlineData(StoreBehaviour.Ask, StoreStandIn.CancelButtonName, PurchaseState.Cancelled)]
    [InlineData(StoreBehaviour.Fail, StoreStandIn.BuyButtonName, PurchaseState.Failed)]
    public void A_cancelled_or_failed_purchase_leaves_nothing_on_record(StoreBehaviour behaviour, string button, PurchaseState expected)
    {
        var store = NewStore(behaviour);
        PurchaseResult? got = null;
        store.Purchase("coins_10", "10 coins", r => got = r);
        _engine.RunFrames(1);
        Press(button);
        Assert.Equal(expected, got!.State);
        Assert.Null(got.TransactionId);
        Assert.Empty(store.UnfinishedPurchases());
        // Either no ledger or an empty one will do. The existence check comes first because
        // ReadAllText throws on a missing file.
        Assert.False(File.Exists(Ledger) && File.ReadAllText(Ledger).Length > 0);
    }

    [Fact]
    public void A_second_purchase_while_the_dialog_is_open_fails_at_once()
    {
        var store = NewStore();
        // No frame runs between the two calls, so the first purchase counts as open from the
        // moment it is requested, and the second is answered inside its own call.
        store.Purchase("coins_10", "10 coins", _ => { });
        PurchaseResult? second = null;
        store.Purchase("coins_80", "80 coins", r => second = r);
        Assert.Equal(PurchaseState.Failed, second!.State);
    }

    [Fact]
    public void Unfinished_purchases_are_handed_out_again_by_a_later_run_until_finished()
    {
        var first = NewStore();
        var bought = new List<PurchaseResult>();
        foreach (var product in new[] { "coins_10", "starter_pack" })
        {
            // Each purchase is settled by Press before the next begins, since one requested while
            // a dialog is open would fail.
            first.Purchase(product, product, bought.Add);
            _engine.RunFrames(1);
            Press(StoreStandIn.BuyButtonName);
        }
        first.FinishTransaction(bought[0].TransactionId!);
        // The run ends in the middle of a line: that line was never answered.
        File.AppendAllText(Ledger, "{\"transactionId\":\"SIM-cut");

        var second = NewStore();
        // This store read its purchases from the file, so the match is by value. The finished
        // coins_10 and the half-written line must both be left out.
        Assert.Equal([bought[1]], second.UnfinishedPurchases());
        second.FinishTransaction(bought[1].TransactionId!);
        // A third store shows that the finish reached the ledger, although it was recorded after
        // the cut-off line, and not just the second store's memory.
        Assert.Empty(NewStore().UnfinishedPurchases());
    }
}
