/*
 * Sells products through a dialog and keeps an append-only ledger of JSON lines. Purchase opens
 * the dialog and returns; a button press later reaches Answer through _answer, which closes the
 * dialog, records a bought product and then runs the caller's callback. The constructor replays
 * the ledger into _unfinished, so UnfinishedPurchases also lists what earlier runs left open.
 * FinishTransaction takes an entry off that list and appends a closing line, and existing lines
 * are not rewritten. Nothing here locks, so calls and button presses must come from one thread.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using CarMissions.Engine;

namespace CarMissions.Sdk;

/// <summary>One line of the store's ledger: a purchase answered, or later finished.</summary>
internal sealed record StoreLedgerLine(
    [property: JsonPropertyName("transactionId")] string TransactionId,
    [property: JsonPropertyName("productId")] string? ProductId,
    [property: JsonPropertyName("state")] string State);

/// <summary>
/// The app store in place of the real one. It charges nothing: a dialog says so and asks Buy or
/// Cancel. Like a real store it keeps its own record of every bought product (store.jsonl in the
/// data folder, written to disk before the game hears of the purchase) and hands unfinished ones
/// out again, so a run that ends before the game has paid loses nothing.
/// </summary>
public sealed class StoreStandIn : IStore
{
    public const string FileName = "store.jsonl";
    public const string DialogName = "StoreDialog";
    public const string BuyButtonName = "StoreBuy";
    public const string CancelButtonName = "StoreCancel";
    public const string NothingChargedText = "Nothing is charged: this purchase is simulated. No money is taken and no payment details are asked for.";

    /// <summary>
    /// These words are stored in the ledger and compared on the next start. Changing one makes
    /// older lines match neither state, so their purchases would no longer be restored or closed.
    /// </summary>
    private const string Purchased = "purchased";
    private const string Finished = "finished";

    private readonly GameEngine? _engine;
    private readonly DebugLog? _log;
    /// <summary>
    /// Kept oldest first: ReadLedger fills it in file order and Answer adds at the end.
    /// </summary>
    private readonly List<PurchaseResult> _unfinished = [];
    private SceneObject? _dialog;
    /// <summary>
    /// Holds the pending purchase while its dialog is open. Answer sets it to null, which turns a
    /// second button press into a no-op.
    /// </summary>
    private Action<bool>? _answer;

    /// <param name="dataDirectory">Where store.jsonl goes; null keeps the record in memory.</param>
    public StoreStandIn(GameEngine? engine, StoreBehaviour behaviour, string? dataDirectory, DebugLog? log = null)
    {
        _engine = engine;
        _log = log ?? engine?.Log;
        Behaviour = behaviour;
        FilePath = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);
        // Must stay last, because it reads FilePath and reports through _log.
        ReadLedger();
    }

    /// <summary>
    /// Read when the player presses Buy, so a change made while the dialog is open still counts for
    /// that purchase.
    /// </summary>
    public StoreBehaviour Behaviour { get; set; }

    public string? FilePath { get; }

    /// <summary>
    /// Tests that the object is alive, not just that the field is set, so a dialog destroyed along
    /// with its overlay does not block later purchases.
    /// </summary>
    public bool DialogShown => _dialog.IsAlive();

    private void Say(string line) => _log?.Info("[store] " + line);

    public void Purchase(string productId, string title, Action<PurchaseResult> done)
    {
        // Only one dialog can be open, since _answer holds a single purchase. On this path the
        // callback runs before Purchase returns.
        if (DialogShown || _engine is null)
        {
            var why = _engine is null ? "the store has no screen to ask on" : "another purchase is waiting for an answer";
            Say($"purchase of {productId} failed: {why}");
            done(new PurchaseResult(PurchaseState.Failed, productId, Error: why));
            return;
        }
        Say($"asking to buy {productId} (simulated, nothing is charged)");
        // The closure carries the product and callback, so the buttons only need to pass true or
        // false.
        _answer = buy => Answer(buy, productId, done);
        _dialog = BuildDialog(ServiceOverlay.For(_engine), title);
    }

    /// <summary>
    /// A copy, so the caller can finish transactions while looping over the result.
    /// </summary>
    public IReadOnlyList<PurchaseResult> UnfinishedPurchases() => _unfinished.ToArray();

    public void FinishTransaction(string transactionId)
    {
        // An unknown or already finished id removes nothing, so repeated calls write no second
        // closing line.
        if (_unfinished.RemoveAll(p => p.TransactionId == transactionId) == 0) return;
        Append(new StoreLedgerLine(transactionId, null, Finished));
        Say($"transaction {transactionId} finished");
    }

    private void Answer(bool buy, string productId, Action<PurchaseResult> done)
    {
        // The dialog and _answer are cleared before any callback runs, so the callback can start
        // another purchase without being told that one is still waiting.
        if (_dialog.IsAlive()) _dialog!.Destroy();
        _dialog = null;
        _answer = null;
        if (!buy)
        {
            Say($"purchase of {productId} cancelled");
            done(new PurchaseResult(PurchaseState.Cancelled, productId));
            return;
        }
        // Decided before an id is made or a line is written, so a declined payment leaves no trace
        // in the ledger.
        if (Behaviour == StoreBehaviour.Fail)
        {
            const string declined = "the payment was declined (simulated failure)";
            Say($"purchase of {productId} failed: {declined}");
            done(new PurchaseResult(PurchaseState.Failed, productId, Error: declined));
            return;
        }
        var id = "SIM-" + Guid.NewGuid().ToString("N");
        // On record before the game hears of it: the game may be gone before it has paid.
        if (!Append(new StoreLedgerLine(id, productId, Purchased)))
        {
            const string unrecorded = "the store could not record the purchase";
            Say($"purchase of {productId} failed: {unrecorded}");
            done(new PurchaseResult(PurchaseState.Failed, productId, Error: unrecorded));
            return;
        }
        var result = new PurchaseResult(PurchaseState.Purchased, productId, id);
        // Added before the callback, because the game may call FinishTransaction from inside it
        // and the entry must be there to remove.
        _unfinished.Add(result);
        Say($"purchase of {productId} done, transaction {id}");
        done(result);
    }

    private void ReadLedger()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"[store] cannot read {FilePath}: {ex.Message}");
            return;
        }
        // Replays the file in order: purchased A, purchased B, finished A leaves only B open.
        var open = new List<PurchaseResult>();
        var n = 0;
        foreach (var text in lines)
        {
            // Counted before blank lines are skipped, so the number in the warning matches the
            // line in the file, starting at 1.
            n++;
            if (text.Length == 0) continue;
            StoreLedgerLine? line = null;
            try
            {
                line = JsonSerializer.Deserialize<StoreLedgerLine>(text);
            }
            catch (JsonException)
            {
            }
            // A line cut short by a kill was never answered to the game.
            if (line is null || string.IsNullOrEmpty(line.TransactionId))
            {
                _log?.Warning($"[store] {FilePath}:{n}: not a ledger line; skipped");
                continue;
            }
            // A purchase needs a product id to be restored. Closing lines are written with a null
            // product id and are matched by transaction id alone.
            if (line.State == Purchased && line.ProductId is { Length: > 0 } product)
                open.Add(new PurchaseResult(PurchaseState.Purchased, product, line.TransactionId));
            else if (line.State == Finished)
                open.RemoveAll(p => p.TransactionId == line.TransactionId);
        }
        _unfinished.AddRange(open);
        if (open.Count > 0) Say($"{open.Count} unfinished purchase(s) from an earlier run");
    }

    /// <summary>
    /// Returns true once the line is flushed, or at once when there is no file. Answer reports a
    /// purchase as bought only after true.
    /// </summary>
    private bool Append(StoreLedgerLine line)
    {
        if (FilePath is null) return true;
        try
        {
            // Opened for reading too, because the last byte is checked below. A missing folder
            // raises an IOException type, so it ends in the warning and false.
            using var file = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            var text = JsonSerializer.Serialize(line) + "\n";
            // A line cut short by a kill must not swallow the next one.
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                // If the file ends in a fragment such as {"trans, the new text starts with a line
                // break. The fragment then stands alone and ReadLedger skips it, while the new
                // line stays readable.
                if (file.ReadByte() != '\n') text = "\n" + text;
            }
            file.Seek(0, SeekOrigin.End);
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            file.Write(bytes);
            // Asks the system to push its own buffers to disk as well, so the record does not
            // depend on a later write-back.
            file.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"[store] cannot write {FilePath}: {ex.Message}");
            return false;
        }
    }

    private SceneObject BuildDialog(ServiceOverlay overlay, string title)
    {
        var root = ServiceOverlay.Fill(overlay.SceneObject, DialogName);
        root.AddComponent(new Image { Color = new Color(0, 0, 0, 170) });
        var box = ServiceOverlay.Node(root, "StoreDialogBox", new Vector2(0.5f, 0.5f), new Vector2(640, 340));
        box.AddComponent(new Image { Color = new Color(245, 246, 250), Roundness = 0.1f });
        var badge = ServiceOverlay.Node(box, "StoreDialogBadge", new Vector2(0.5f, 1f), new Vector2(260, 34), new Vector2(0, -22));
        badge.AddComponent(new Image { Color = new Color(255, 190, 40), Roundness = 1f, RaycastTarget = false });
        var badgeText = ServiceOverlay.Fill(badge, "StoreDialogBadgeText");
        badgeText.AddComponent(new Label { Text = "SIMULATED STORE", FontSize = 19, Color = new Color(40, 30, 10) });
        var heading = ServiceOverlay.Text(box, "StoreDialogTitle", "Buy " + title + "?", new Vector2(0.5f, 0.7f), new Vector2(580, 50), default, 34,
            new Color(25, 28, 40));
        heading.Outline = false;
        var body = ServiceOverlay.Text(box, "StoreDialogText", NothingChargedText, new Vector2(0.5f, 0.47f), new Vector2(560, 80), default, 22,
            new Color(70, 75, 90));
        body.Outline = false;
        body.WordWrap = true;
        // Both buttons read _answer when pressed, not when built, so they act on its current value
        // and do nothing once it is null.
        ServiceOverlay.TextButton(box, CancelButtonName, "Cancel", new Vector2(0.28f, 0.16f), new Vector2(240, 60), default,
            new Color(120, 125, 140), () => _answer?.Invoke(false));
        ServiceOverlay.TextButton(box, BuyButtonName, "Buy", new Vector2(0.72f, 0.16f), new Vector2(240, 60), default,
            new Color(40, 120, 230), () => _answer?.Invoke(true));
        return root;
    }
}
