/*
 * Turns the speed of the car that WayfindHud shares into three labels and a row of lamps, once per
 * late update; with no car it returns early, so the last texts and colours stay.
 */
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>The speed in km/h or mph, the gear and a bar of lamps that fills through each gear.</summary>
public sealed class Speedometer : Component
{
    public WayfindHud? hud;
    public Label? speedLabel;
    public Label? unitLabel;
    public Label? gearLabel;
    public Image[] lamps = [];

    private static readonly Color Off = new(40, 46, 64, 230);

    protected override void OnLateUpdate()
    {
        if (hud?.Car is not { } car) return;
        var r = SpeedReadout.For(car.SpeedKmh, car.Tuning.TopSpeedKmh, DrivingAids.Mph(Engine));
        speedLabel.SetText(r.Speed);
        unitLabel.SetText(r.Unit);
        gearLabel.SetText(r.Gear);
        var lit = (int)MathF.Round(r.Revs * lamps.Length);
        var p = HudPalette.Of(Engine);
        for (var i = 0; i < lamps.Length; i++)
        {
            // With 12 lamps, numbers 1 to 7 are low, 8 to 10 mid and 11 and 12 high.
            var share = (i + 1f) / lamps.Length;
            lamps[i].Color = i >= lit ? Off : share > 0.85f ? p.LampHigh : share > 0.6f ? p.LampMid : p.LampLow;
        }
    }
}
