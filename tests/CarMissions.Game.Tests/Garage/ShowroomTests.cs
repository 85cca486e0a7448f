/*
 * Covers the garage display: which car is spawned, how the arrows browse, and which buttons fit an
 * owned or unowned car. The stored choice decides the first car when the scene loads; each browse
 * then destroys the car on display, spawns the next and stores its id, so the choice survives
 * leaving the scene. The owned flags and the openGarage preference together decide whether the
 * purchase or the start button shows.
 */
using System.Numerics;
using CarMissions.Engine;
using CarMissions.Game.Tests.Menus;
using CarMissions.Vehicles;

namespace CarMissions.Game.Tests.Garage;

public sealed class ShowroomTests : GameTestKit
{
    private InstantiateVehicle Spawner => Find<InstantiateVehicle>();

    private bool Interactable(string name) => Obj(name).GetComponent<Button>()!.Interactable;

    /// <summary>
    /// A null car id leaves the stored choice untouched, which is how a fresh install is tested.
    /// The preferences are written before the load so that the scene's start hooks see them.
    /// </summary>
    private void OpenGarage(int? carId = null, int garageMode = 0)
    {
        if (carId is { } id) Stats.SetChoosedCar(id);
        Prefs.SetInt("openGarage", garageMode);
        Stats.SetChoosedLevetType(levelsType.Challenges);
        Load(GameScenes.Garage);
    }

    [Fact]
    public void A_fresh_install_shows_car_0_owned_ready_to_start()
    {
        OpenGarage();

        Assert.Equal(0, Spawner.carId);
        Assert.Equal("Car0", Spawner.car!.Name);
        Assert.False(Obj("PurchaseButton").ActiveSelf);
        Assert.True(Obj("StartButton").ActiveSelf);
        Assert.False(Interactable("LeftButton"));
        Assert.True(Interactable("RightButton"));
        Assert.Contains("Start GAME_FLOW CHOOSE_CAR", Analytics.Events);
    }

    /// <summary>
    /// Valid ids run from 0 to 9, so the cases lie above and below the range.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(-1)]
    public void A_stored_car_outside_the_line_up_is_car_0_in_the_garage_and_on_the_main_menu(int stored)
    {
        Stats.SetChoosedCar(stored);
        // The main menu comes first because opening the garage makes the stored choice read 0,
        // after which the menu would no longer meet the bad value.
        Load(GameScenes.MainMenu);
        Assert.NotNull(Engine.FindObject("Car0"));

        OpenGarage();
        Assert.Equal(0, Spawner.carId);
        Assert.Equal("Car0", Spawner.car!.Name);
        Assert.Equal(0, Stats.GetChoosedCar());
        Assert.True(Obj("StartButton").ActiveSelf);
        Assert.False(Interactable("LeftButton"));
    }

    [Fact]
    public void The_car_on_display_stands_one_unit_above_the_spot_turned_and_switched_off()
    {
        OpenGarage(3);
        var car = Spawner.car!;
        var spot = Spawner.Transform.Position;

        // Placed one unit up; the physics may have let it settle a few millimetres since.
        Assert.True(Vector3.Distance(spot + Vector3.UnitY, car.Transform.Position) < 0.01f, $"car at {car.Transform.Position}");
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -120 * MathUtil.Deg2Rad);
        // A quaternion and its negation describe the same turn, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, car.Transform.Rotation)) > 0.9999f);
        Assert.False(car.GetComponent<CarController>()!.CanControl);
        Assert.Same(car, Find<ChaseCamera>().Target);
        Assert.Equal(3, Stats.GetChoosedCar());

        // Two more seconds show that the car neither falls nor rolls away while its controls are
        // off.
        Engine.RunSeconds(2);
        Assert.True(Vector3.Distance(spot + Vector3.UnitY, car.Transform.Position) < 0.01f, $"car at {car.Transform.Position}");
    }

    /// <summary>
    /// Car 0 is owned without any flag, and other cars are not. For car 5 a flag of 4 is too low,
    /// while 5 is just enough.
    /// </summary>
    [Theory]
    [InlineData(0, null, true)]
    [InlineData(1, null, false)]
    [InlineData(5, 13, true)]
    [InlineData(5, 4, false)]
    [InlineData(5, 5, true)]
    [InlineData(9, 1, false)]
    public void A_car_is_owned_when_its_stored_flag_is_at_least_its_id(int id, int? stored, bool owned)
    {
        // The flag belongs to the car under test while car 0 is on display, so ownership is
        // answered for a car that is not spawned.
        if (stored is { } s) Prefs.SetInt("openCar" + id, s);
        OpenGarage(0);
        Assert.Equal(owned, Spawner.CheckIfIsPurchasedCar(id));
    }

    [Fact]
    public void The_last_car_locks_the_right_arrow_until_browsing_left()
    {
        OpenGarage(9);
        Assert.False(Interactable("RightButton"));
        Assert.True(Interactable("LeftButton"));

        // One step left from 9 must both unlock the right arrow and store 8 as the new choice.
        Click("LeftButton");

        Assert.Equal(8, Spawner.carId);
        Assert.True(Interactable("RightButton"));
        Assert.Equal(8, Stats.GetChoosedCar());
        Assert.Equal("Car8", Spawner.car!.Name);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(9, true)]
    public void A_press_at_an_end_respawns_the_same_car(int carId, bool right)
    {
        OpenGarage(carId);
        var old = Spawner.car!;
        var controller = Find<ButtonController>();

        // The arrow at an end is not interactable, so the handler is called directly instead of
        // through a click.
        if (right) controller.OnClickRightButton();
        else controller.OnClickLeftButton();

        Assert.Equal(carId, Spawner.carId);
        // The id stays at the end of the range, but the displayed car is still replaced: the old
        // object is destroyed and a new one takes its name.
        Assert.False(old.IsAlive());
        Assert.NotSame(old, Spawner.car);
        Assert.Equal("Car" + carId, Spawner.car!.Name);
        Assert.False(Interactable(right ? "RightButton" : "LeftButton"));
    }

    [Fact]
    public void Browsing_to_a_car_not_owned_shows_its_price_and_is_remembered_for_the_next_visit()
    {
        OpenGarage(0);
        Click("RightButton");
        Click("RightButton");

        Assert.Equal(2, Stats.GetChoosedCar());
        Assert.True(Obj("PurchaseButton").ActiveSelf);
        Assert.False(Obj("StartButton").ActiveSelf);
        Assert.Equal("2800", Obj("PriceLabel").GetComponent<Label>()!.Text);
        // After two browses only one controller may remain, which shows that replaced cars are
        // removed and do not pile up.
        Assert.Single(Engine.FindObjectsOfType<CarController>());

        Click("BackButton");
        // The new visit has a new spawner, so car 2 can only come from the stored choice.
        Load(GameScenes.Garage);
        Assert.Equal(2, Spawner.carId);
        Assert.True(Obj("PurchaseButton").ActiveSelf);
    }

    [Fact]
    public void Browsing_hides_both_short_balance_alerts()
    {
        OpenGarage(4);
        // No purchase was tried, so the alerts are raised by hand to give browsing something to
        // hide.
        Obj("NotEnoughCashAlert").SetActive(true);
        Obj("NotEnoughCoinsAlert").SetActive(true);
        Click("RightButton");
        Assert.False(Obj("NotEnoughCashAlert").ActiveSelf);
        Assert.False(Obj("NotEnoughCoinsAlert").ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Garage_mode_never_shows_the_start_button(int carId, bool purchase)
    {
        OpenGarage(carId, garageMode: 1);
        Assert.False(Obj("StartButton").ActiveSelf);
        Assert.Equal(purchase, Obj("PurchaseButton").ActiveSelf);

        // 600 is the exact price of car 1, so the purchase succeeds. An owned car would normally
        // offer the start button, but garage mode must keep it hidden.
        Stats.SetCash(600);
        if (purchase) Click("PurchaseButton");
        Assert.False(Obj("StartButton").ActiveSelf);
        Assert.False(Obj("PurchaseButton").ActiveSelf);
    }

    [Fact]
    public void Start_shows_the_interstitial_and_opens_the_mission()
    {
        OpenGarage(0);
        // Click also runs the frame that carries out the requested load, so the mission scene is
        // already active in the checks below.
        Click("StartButton");
        Assert.Contains("<color=red>ChooseCar interstetial</color>", Log);
        Assert.Contains("ShowInterstitial START_LEVEL", Ads.Calls);
        Assert.Equal(GameScenes.Mission, Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void The_info_panel_names_the_car_and_its_state()
    {
        OpenGarage(0);
        // One more frame gives the panel time to refresh its text before it is read.
        Engine.RunFrames(1);
        // The place counts from 1, so car id 0 reads as car 1.
        Assert.Equal("Car 1 of 10", Obj("CarPlace").GetComponent<Label>()!.Text);
        Assert.Equal("OWNED", Obj("CarStatus").GetComponent<Label>()!.Text);
        Click("RightButton");
        Engine.RunFrames(1);
        Assert.Equal("FOR SALE", Obj("CarStatus").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_arrow_keys_browse_and_escape_goes_back()
    {
        OpenGarage(0);
        // The key is down for a single frame and then released, which must move the choice by
        // exactly one car.
        Engine.Input.SetKey(Key.Right, true);
        Engine.RunFrames(1);
        Engine.Input.SetKey(Key.Right, false);
        Assert.Equal(1, Spawner.carId);
        Engine.Input.SetKey(Key.Escape, true);
        // Two frames are needed: one sees the key and requests the load, and the next carries it
        // out.
        Engine.RunFrames(2);
        Assert.Equal("MissionSelect", Scene);
    }
}
