/*
 * Fills the showroom card for whichever car the spawner currently has on display. The start step
 * reads the line-up and finds its highest speed, power and grip; each late update then polls the
 * spawner's carId and the ownership check, and redraws the texts and bars when either has changed.
 * Nothing has to notify the card, so a purchase shows up through the ownership check alone.
 */
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>The showroom's card for the car on display: name, place in the line-up, ownership and how it drives.</summary>
public sealed class GarageCarInfo : Component
{
    public InstantiateVehicle? spawner;
    public Label? nameLabel;
    public Label? placeLabel;
    public Label? statusLabel;
    public Image? speedBar;
    public Image? powerBar;
    public Image? gripBar;
    private IReadOnlyList<CarEntry> _cars = [];
    /// <summary>
    /// Outside the valid ids, so the first valid car always differs from it and gets drawn.
    /// </summary>
    private int _shownId = -1;
    private bool _shownOwned;

    // The best car of the line-up fills a bar; the first one still shows a sliver.
    private float _maxSpeed = 1, _maxPower = 1, _maxGrip = 1;

    protected override void OnStart()
    {
        _cars = CarLineup.Cars(Engine);
        foreach (var c in _cars)
        {
            // The maxima start at 1, so the divisions for the bars are never by zero; a speed of
            // 150 against a best of 200 fills 0.75.
            _maxSpeed = Math.Max(_maxSpeed, c.Tuning.TopSpeedKmh);
            _maxPower = Math.Max(_maxPower, c.Tuning.EnginePower);
            _maxGrip = Math.Max(_maxGrip, c.Tuning.Grip);
        }
    }

    protected override void OnLateUpdate()
    {
        if (!spawner.IsAlive()) return;
        var id = spawner!.carId;
        if (id < 0 || id >= _cars.Count) return;
        var owned = spawner.CheckIfIsPurchasedCar(id);
        if (id == _shownId && owned == _shownOwned) return;
        _shownId = id;
        _shownOwned = owned;
        var car = _cars[id];
        nameLabel.SetText(car.Name.ToUpperInvariant());
        placeLabel.SetText($"Car {id + 1} of {_cars.Count}");
        if (statusLabel.IsAlive())
        {
            statusLabel!.Text = owned ? "OWNED" : "FOR SALE";
            statusLabel.Color = owned ? UiKit.Good : UiKit.Accent;
        }
        Fill(speedBar, car.Tuning.TopSpeedKmh / _maxSpeed);
        Fill(powerBar, car.Tuning.EnginePower / _maxPower);
        Fill(gripBar, car.Tuning.Grip / _maxGrip);
    }

    private static void Fill(Image? bar, float share)
    {
        if (bar.IsAlive()) bar!.FillAmount = Math.Clamp(share, 0.05f, 1f);
    }
}
