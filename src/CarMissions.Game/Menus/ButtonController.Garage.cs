/*
 * Lets the player step through the cars, buy one and start the mission. The index carId in
 * _choseVehicle is the shared state: the arrow handlers change it, then ShowCar rebuilds the model
 * and ShowPurchaseButton picks the button that fits. StartGarage sets the first view and needs a
 * live _choseVehicle, which OnStart checks before calling it.
 */
using CarMissions.Engine;
using CarMissions.Sdk;

namespace CarMissions.Game;

/// <summary>The garage handlers: browsing the line-up, buying and starting the mission.</summary>
public sealed partial class ButtonController : IGarageButtons
{
    public InstantiateVehicle? _choseVehicle;
    public Button? leftButton;
    public Button? rightButton;
    public SceneObject? startButton;
    public SceneObject? purchaseButton;
    public PurchaseCar? purchaseSystem;
    public SceneObject? _notEnoughtMoney;
    public SceneObject? _notEnougthDiamonds;
    public UserStatistics? _statistics;

    private int LastCar => _choseVehicle!.vehicles.Length - 1;

    private void StartGarage()
    {
        var carId = _choseVehicle!.carId;
        // Both tests run, so a line-up of one car disables both arrows.
        if (carId == 0) leftButton.SetInteractable(false);
        if (carId == LastCar) rightButton.SetInteractable(false);
        ShowPurchaseButton(carId);
    }

    public void ShowPurchaseButton(int id)
    {
        if (!_choseVehicle.IsAlive()) return;
        if (_choseVehicle!.CheckIfIsPurchasedCar(id))
        {
            purchaseButton.Show(false);
            // In garage mode 1, set by the menu's garage button, an owned car does not bring up
            // the start button.
            if (startButton.IsAlive() && GarageMode != 1) startButton!.SetActive(true);
        }
        else
        {
            purchaseButton.Show(true);
            startButton.Show(false);
            if (purchaseSystem.IsAlive()) purchaseSystem!.ShowCarPrice(id);
        }
    }

    public void OnClickLeftButton()
    {
        if (!_choseVehicle.IsAlive()) return;
        var v = _choseVehicle!;
        if (v.carId > 0)
        {
            v.carId--;
            rightButton.SetInteractable(true);
        }
        // Tested after the step: going from car 1 to 0 enables the right arrow and disables the
        // left. At 0 already, the index stays put.
        if (v.carId == 0) leftButton.SetInteractable(false);
        ShowCar(v);
    }

    public void OnClickRightButton()
    {
        if (!_choseVehicle.IsAlive()) return;
        var v = _choseVehicle!;
        if (v.carId < LastCar)
        {
            v.carId++;
            leftButton.SetInteractable(true);
        }
        if (v.carId == LastCar) rightButton.SetInteractable(false);
        ShowCar(v);
    }

    private void ShowCar(InstantiateVehicle v)
    {
        // The old model goes first, while v.car still refers to it.
        v.DeleteOldCar(v.car);
        v.InstantiateCar(v.carId);
        ShowPurchaseButton(v.carId);
        if (purchaseSystem.IsAlive()) purchaseSystem!.HideAlertText();
        // These notices concern the car shown before, so they must not outlast the switch.
        _notEnoughtMoney.Show(false);
        _notEnougthDiamonds.Show(false);
    }

    public void OnClickPurchsaseButton()
    {
        if (_choseVehicle.IsAlive() && purchaseSystem.IsAlive()) purchaseSystem!.PurchaseCarById(_choseVehicle!.carId);
    }

    public void OnClickStartButton()
    {
        Engine.Log.Info("<color=red>ChooseCar interstetial</color>");
        // The mission loads right after this call, without checking a result from the ad.
        Engine.ServiceHub.Ads.ShowInterstitial(nameof(interstitialAds.START_LEVEL));
        Engine.LoadScene(GameScenes.Mission);
    }
}
