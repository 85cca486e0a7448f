/*
 * Plays shop purchases against a simulated store whose answer the test chooses by clicking in its
 * dialog. A purchase goes from the shop button to the dialog, then to the balances in Prefs, the
 * shop message, the analytics events and the store's list of unfinished purchases. The last test
 * cuts this path at several points and restarts the game, to show that a paid purchase is credited
 * once.
 */
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game.Tests.Menus;

public sealed class ShopStoreTests : GameTestKit
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cm-shop-store-").FullName;

    public ShopStoreTests() => UseStore(StoreBehaviour.Ask);

    public override void Dispose()
    {
        base.Dispose();
        // The folder goes after the base has been disposed, and recursively, because deleting a
        // folder that still holds files would throw.
        Directory.Delete(_dir, recursive: true);
    }

    private StoreStandIn UseStore(StoreBehaviour behaviour)
    {
        var store = new StoreStandIn(Engine, behaviour, _dir);
        Engine.ServiceHub.Store = store;
        return store;
    }

    /// <summary>
    /// Mind the keys: coins are stored under PlayerDimons13, while PlayerCoins holds the cash.
    /// </summary>
    private int Coins => Prefs.GetInt("PlayerDimons13");
    private int Cash => Prefs.GetInt("PlayerCoins");
    private string Message => Obj("ShopMessage").GetComponent<Label>()!.Text;
    private string[] Business => [.. Analytics.Events.Where(e => e.StartsWith("Business", StringComparison.Ordinal))];

    private void OpenShop(string tab)
    {
        Load(GameScenes.Shop);
        Click(tab);
    }

    [Theory]
    [InlineData("CoinPack10", 10)]
    [InlineData("CoinPack30", 30)]
    [InlineData("CoinPack80", 80)]
    public void A_confirmed_coin_pack_adds_its_coins_sends_a_business_event_and_is_logged(string pack, int coins)
    {
        new UserStatistics(Engine).SetCoins(5);
        OpenShop("TabCoins");
        Click(pack);
        // Opening the dialog must not pay anything; the balance only moves once the buy button is
        // clicked, for example from 5 to 35 with the pack of 30.
        Assert.Equal(5, Coins);
        Click(StoreStandIn.BuyButtonName);

        Assert.Equal(5 + coins, Coins);
        Assert.Equal((5 + coins).ToString(), Find<UserStatistics>().coinsLabel!.Text);
        Assert.Equal($"Added {coins} coins", Message);
        Assert.Equal([$"Business coins coins_{coins} USD 0 shop"], Business);
        Assert.Contains(Log, l => l.StartsWith($"Store purchase coins_{coins} paid (SIM-", StringComparison.Ordinal));
        Assert.Empty(Engine.ServiceHub.Store.UnfinishedPurchases());
    }

    [Theory]
    [InlineData(StoreBehaviour.Ask, StoreStandIn.CancelButtonName, "Purchase cancelled: nothing was added")]
    [InlineData(StoreBehaviour.Fail, StoreStandIn.BuyButtonName, "Purchase failed: nothing was added")]
    public void A_cancelled_or_failed_purchase_adds_nothing(StoreBehaviour behaviour, string answer, string message)
    {
        UseStore(behaviour);
        OpenShop("TabCoins");
        Click("CoinPack80");
        Click(answer);
        Assert.Equal(0, Coins);
        Assert.Empty(Business);
        Assert.Equal(message, Message);
        // No transaction record may remain either, or a later start could take the purchase for
        // one still to be paid.
        Assert.DoesNotContain(Prefs.Snapshot().Keys, k => k.StartsWith(StorePurchases.TransactionKey, StringComparison.Ordinal));
    }

    [Fact]
    public void The_starter_pack_is_sold_once_per_data_folder()
    {
        OpenShop("TabSpecials");
        Click("StarterPackButton");
        Click(StoreStandIn.BuyButtonName);
        Assert.Equal((2500, 20), (Cash, Coins));
        Assert.False(Obj("StarterPackButton").ActiveSelf);
        Assert.True(Obj("StarterPackBought").ActiveSelf);
        Assert.Equal(["Business starter_pack starter_pack USD 0 shop"], Business);

        // The button is hidden by now, so the method is called directly: the offer itself has to
        // refuse and open no dialog.
        Find<ShopOffers>().BuyStarterPack();
        Engine.RunFrames(1);
        Assert.Null(Engine.FindObject(StoreStandIn.DialogName));

        OpenShop("TabSpecials");
        Assert.False(Obj("StarterPackButton").ActiveSelf);
        Assert.True(Obj("StarterPackBought").ActiveSelf);
        Assert.Equal((2500, 20), (Cash, Coins));
    }

    /// <summary>Where a run may end after the store answered: what the game had written by then.</summary>
    public static TheoryData<string, int> KillPoints() => new()
    {
        { "nothing written", 5 },
        { "target on record", 5 },
        { "target on record and written", 35 },
        { "paid, not finished", 35 },
    };

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void A_purchase_cut_short_after_the_store_answered_is_paid_exactly_once_on_the_next_start(string killedAfter, int coinsLeft)
    {
        new UserStatistics(Engine).SetCoins(5);
        Load(GameScenes.MainMenu);
        var store = (StoreStandIn)Engine.ServiceHub.Store;
        PurchaseResult? answer = null;
        // The game dies in the store's answer: only what it wrote before then is left.
        store.Purchase(StoreProducts.Coins30.Id, StoreProducts.Coins30.Title, r => answer = r);
        Engine.RunFrames(1);
        Click(StoreStandIn.BuyButtonName);
        var key = StorePurchases.TransactionKey + answer!.TransactionId;
        // The record names the balance to reach, not the amount to add: 35 is the 5 coins held
        // plus the 30 bought. Applying it again when 35 is already written therefore cannot make
        // 65.
        if (killedAfter != "nothing written") Prefs.SetString(key, killedAfter == "paid, not finished" ? "paid" : "paying:35,0");
        Prefs.SetInt("PlayerDimons13", coinsLeft);

        // The first start settles the purchase; the second must find nothing left to pay and keep
        // the balance at 35.
        for (var run = 0; run < 2; run++)
        {
            UseStore(StoreBehaviour.Ask);
            GameSetup.Start(Engine);
            Engine.RunFrames(1);
            Assert.Equal(35, Coins);
            Assert.Empty(Engine.ServiceHub.Store.UnfinishedPurchases());
        }
        Assert.Equal("paid", Prefs.GetString(key));
        // A purchase already marked as paid sends no event, and in the other cases both starts
        // together send exactly one.
        Assert.Equal(killedAfter == "paid, not finished" ? 0 : 1, Business.Length);
    }
}
