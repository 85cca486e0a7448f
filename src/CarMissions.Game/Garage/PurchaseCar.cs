/*
 * Prices the cars, shows a price in the garage and carries out a purchase. Creation fills two
 * tables from the line-up, coins prices in an array and cash prices in a list, and both
 * PurchaseCarById and ShowCarPrice look the car up in them. A purchase reads both balances afresh,
 * charges one, records ownership and asks the buttons to redraw; when the balance is short, an
 * alert is shown and a routine opens the shop after a delay.
 */
using System.Collections;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// The garage's price tables and the purchase: takes the price off the right balance, marks the
/// car owned and lets the garage redraw; a short balance shows an alert and opens the shop.
/// </summary>
public sealed class PurchaseCar : Component
{
    public UserStatistics? _statistics;
    public SceneObject? _dontHaveMoney;
    public SceneObject? _dontHaveDiamonds;
    public IGarageButtons? buttonController;
    public Image? _cashImage;
    public Image? _coinsImage;
    public Label? _priceLabel;
    public List<Car> cars;
    public int purchasePrice;
    /// <summary>
    /// Holds what getCash returns, while userDiamons holds what GetCoins returns; both are read
    /// again at the start of each purchase.
    /// </summary>
    public int userCoins;
    public int userDiamons;
    public int[] carPriceByDiamonds;

    public const float ShopDelay = 2.5f;

    public PurchaseCar()
    {
        cars = [];
        carPriceByDiamonds = new int[100];
    }

    protected override void OnCreate()
    {
        var lineup = CarLineup.Cars(Engine);
        // Coins prices first, then the cash catalogue in id order, as the tables have always been filled.
        foreach (var car in lineup)
        {
            if (car.CoinsPrice != 0) carPriceByDiamonds[car.Id] = car.CoinsPrice;
        }
        // Lookups use cars[carId], so the list position must equal the id, which holds only while
        // the line-up is in id order without gaps.
        foreach (var car in lineup) cars.Add(new Car(car.Id, car.CashPrice));
    }

    public void PurchaseCarById(int carId)
    {
        if (!_statistics.IsAlive()) return;
        var stats = _statistics!;
        userCoins = stats.getCash();
        userDiamons = stats.GetCoins();
        purchasePrice = cars[carId].price;

        var d = carPriceByDiamonds[carId];
        // A nonzero coins price decides the currency; 0, the array's default, means the car is
        // charged in cash.
        if (d != 0)
        {
            purchasePrice = d;
            if (userDiamons >= d)
            {
                userDiamons -= d;
                stats.SetCoins(userDiamons);
                stats.SetOpenCar(carId);
                stats.ShowUserCoins();
                if ((buttonController as Component).IsAlive()) buttonController!.ShowPurchaseButton(carId);
                return;
            }
            _dontHaveDiamonds.Show(true);
            Engine.Log.Info("Do not have enought coins");
        }
        else
        {
            // An exact balance is enough: 500 against a price of 500 leaves 0.
            if (userCoins >= purchasePrice)
            {
                userCoins -= purchasePrice;
                stats.SetCash(userCoins);
                stats.SetOpenCar(carId);
                stats.ShowUserCash();
                if ((buttonController as Component).IsAlive()) buttonController!.ShowPurchaseButton(carId);
                return;
            }
            _dontHaveMoney.Show(true);
            Engine.Log.Info("Do not have enought dollars");
        }
        // Reached only with a short balance, as both paid branches return above.
        StartRoutine(nameof(StartShop));
    }

    public IEnumerator StartShop()
    {
        Engine.Log.Info("StartShop PurchaseCoins");
        // Keeps the alert on screen for a while before the scene changes.
        yield return Wait.ForSeconds(ShopDelay);
        Engine.LoadScene(GameScenes.Shop);
    }

    public void ShowCarPrice(int carId)
    {
        _dontHaveDiamonds.Show(false);
        _dontHaveMoney.Show(false);
        if (!_statistics.IsAlive()) return;
        var cash = cars[carId].price;
        if (cash != 0)
        {
            _priceLabel.SetText(cash.ToString());
            _coinsImage.ShowObjectOf(false);
            _cashImage.ShowObjectOf(true);
        }
        else
        {
            _priceLabel.SetText(carPriceByDiamonds[carId].ToString());
            _coinsImage.ShowObjectOf(true);
            _cashImage.ShowObjectOf(false);
        }
    }

    public void HideAlertText() => _dontHaveMoney.Show(false);
}
