/*
 * Covers buying a car in the garage: the price tables, payment in cash or coins, and the alert and
 * shop that follow a short balance. Most tests store a balance, open the garage on a chosen car,
 * click the purchase button and then read the preferences, labels and active objects. A few call
 * PurchaseCar directly to reach states that the buttons would not produce.
 */
using CarMissions.Game.Tests.Menus;

namespace CarMissions.Game.Tests.Garage;

public sealed class PurchaseTests : GameTestKit
{
    /// <summary>
    /// The choice is stored before the scene loads, because the garage takes the car to display
    /// from the stored value.
    /// </summary>
    private void OpenGarageOn(int carId)
    {
        Stats.SetChoosedCar(carId);
        Stats.SetChoosedLevetType(levelsType.Challenges);
        Load(GameScenes.Garage);
    }

    [Fact]
    public void The_price_tables_hold_one_price_per_car_in_id_order()
    {
        OpenGarageOn(0);
        var p = Find<PurchaseCar>();
        Assert.Equal([100, 600, 2800, 4800, 0, 7000, 0, 11000, 15000, 25000], p.cars.Select(c => c.price));
        Assert.Equal(Enumerable.Range(0, 10), p.cars.Select(c => c.id));
        // The coin table has 100 entries for ten cars; the first ten follow the car ids and the
        // remaining 90 must be zero.
        Assert.Equal([0, 0, 0, 0, 45, 0, 25, 0, 0, 0], p.carPriceByDiamonds.Take(10));
        Assert.Equal(100, p.carPriceByDiamonds.Length);
        Assert.All(p.carPriceByDiamonds.Skip(10), d => Assert.Equal(0, d));
    }

    [Fact]
    public void Cash_exactly_equal_to_the_price_buys_the_car_and_leaves_zero()
    {
        // Car 1 costs 600, so this is the lowest balance that may buy it, and 600 minus 600 must
        // show as 0.
        Stats.SetCash(600);
        OpenGarageOn(1);
        Assert.True(Obj("PurchaseButton").ActiveSelf);
        Assert.Equal("600", Obj("PriceLabel").GetComponent<CarMissions.Engine.Label>()!.Text);

        Click("PurchaseButton");

        Assert.Equal(0, Stats.getCash());
        // A car counts as owned when its flag is at least its id, so 13 is high enough for each id
        // from 0 to 9.
        Assert.Equal(13, Prefs.GetInt("openCar1"));
        Assert.False(Obj("PurchaseButton").ActiveSelf);
        Assert.True(Obj("StartButton").ActiveSelf);
        Assert.Equal("0", Obj("CashLabel").GetComponent<CarMissions.Engine.Label>()!.Text);
    }

    [Fact]
    public void A_coin_car_is_paid_with_coins_whatever_the_cash()
    {
        // Ample cash shows that a coin price is taken from coins only; 45 is exactly the price of
        // car 4.
        Stats.SetCash(1_000_000);
        Stats.SetCoins(45);
        OpenGarageOn(4);

        Click("PurchaseButton");

        Assert.Equal(0, Stats.GetCoins());
        Assert.Equal(1_000_000, Stats.getCash());
        Assert.Equal(13, Prefs.GetInt("openCar4"));
        Assert.Equal("0", Obj("CoinsLabel").GetComponent<CarMissions.Engine.Label>()!.Text);
        Assert.True(Obj("StartButton").ActiveSelf);
    }

    /// <summary>
    /// Each balance is one short: 44 of 45 coins, 6999 of 7000 and 24999 of 25000 dollars. In the
    /// first two rows the other currency is plentiful and must not help.
    /// </summary>
    [Theory]
    [InlineData(4, 999_999, 44, "NotEnoughCoinsAlert", "Do not have enought coins")]
    [InlineData(5, 6_999, 1_000, "NotEnoughCashAlert", "Do not have enought dollars")]
    [InlineData(9, 24_999, 0, "NotEnoughCashAlert", "Do not have enought dollars")]
    public void A_short_balance_alerts_stores_nothing_and_opens_the_shop_after_two_and_a_half_seconds(
        int carId, int cash, int coins, string alert, string line)
    {
        Stats.SetCash(cash);
        Stats.SetCoins(coins);
        OpenGarageOn(carId);
        // Taken after the garage has opened, since opening can itself store a car choice; any
        // later difference would come from the refused purchase.
        var before = Prefs.Snapshot();

        Click("PurchaseButton");

        Assert.True(Obj(alert).ActiveSelf);
        Assert.Contains(line, Log);
        Assert.Contains("StartShop PurchaseCoins", Log);
        Assert.Equal(before, Prefs.Snapshot());
        Assert.False(Prefs.HasKey("openCar" + carId));
        Assert.True(Obj("PurchaseButton").ActiveSelf);

        // Checks at about 2.4 and 2.6 seconds bracket the wait of two and a half seconds; the
        // frame run by Click adds only a little.
        Engine.RunSeconds(2.4f);
        Assert.Equal("Garage", Scene);
        Engine.RunSeconds(0.2f);
        Assert.Equal("PurchaseCoins", Scene);
    }

    [Fact]
    public void Leaving_the_garage_before_the_wait_ends_cancels_the_shop()
    {
        OpenGarageOn(5);
        Click("PurchaseButton");
        Click("BackButton");
        Assert.Equal("MissionSelect", Scene);
        // Three seconds outlast the wait, so a timer that survived the scene change would have
        // opened the shop by now.
        Engine.RunSeconds(3);
        Assert.Equal("MissionSelect", Scene);
    }

    [Theory]
    [InlineData(4, "45", true)]
    [InlineData(6, "25", true)]
    [InlineData(5, "7000", false)]
    [InlineData(1, "600", false)]
    public void The_price_shows_with_the_icon_of_its_currency(int carId, string text, bool coins)
    {
        OpenGarageOn(0);
        var p = Find<PurchaseCar>();
        // Both alerts are switched on by hand, so finding them off later proves that ShowCarPrice
        // hid them.
        p._dontHaveMoney!.SetActive(true);
        p._dontHaveDiamonds!.SetActive(true);

        p.ShowCarPrice(carId);

        Assert.Equal(text, p._priceLabel!.Text);
        Assert.Equal(coins, p._coinsImage!.SceneObject.ActiveSelf);
        Assert.Equal(!coins, p._cashImage!.SceneObject.ActiveSelf);
        Assert.False(p._dontHaveMoney.ActiveSelf);
        Assert.False(p._dontHaveDiamonds.ActiveSelf);
    }

    [Fact]
    public void Hiding_the_alert_text_hides_only_the_cash_alert()
    {
        OpenGarageOn(0);
        var p = Find<PurchaseCar>();
        p._dontHaveMoney!.SetActive(true);
        p._dontHaveDiamonds!.SetActive(true);
        p.HideAlertText();
        Assert.False(p._dontHaveMoney.ActiveSelf);
        Assert.True(p._dontHaveDiamonds.ActiveSelf);
    }

    [Fact]
    public void Without_a_store_facade_buying_does_nothing()
    {
        // The balance covers the 4800 that car 3 costs, so only the missing facade can stop the
        // purchase.
        Stats.SetCash(100_000);
        OpenGarageOn(3);
        var p = Find<PurchaseCar>();
        p._statistics = null;
        p.PurchaseCarById(3);
        Assert.Equal(100_000, Stats.getCash());
        Assert.False(Prefs.HasKey("openCar3"));
        Assert.DoesNotContain("StartShop PurchaseCoins", Log);
    }

    [Fact]
    public void Cars_compare_by_the_plain_price_difference_and_after_a_missing_car()
    {
        // The result is the difference itself, not just its sign: 600 minus 7000 gives -6400.
        // Comparing with null gives 1, which sorts a real car after a missing one.
        Assert.Equal(-6400, new Car(2, 600).CompareTo(new Car(3, 7000)));
        Assert.Equal(24900, new Car(9, 25000).CompareTo(new Car(0, 100)));
        Assert.Equal(1, new Car(0, 0).CompareTo(null));
    }
}
