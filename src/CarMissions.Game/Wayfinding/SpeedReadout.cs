using System.Globalization;

namespace CarMissions.Game;

/// <summary>What the speedometer shows: the speed in the chosen unit, a gear and how far through it the engine is.</summary>
public readonly record struct SpeedReadout(string Speed, string Unit, string Gear, float Revs)
{
    public const float MilesPerKm = 0.621371f;

    /// <summary>Gears the bar pretends to have; the car itself has one.</summary>
    public const int Gears = 5;

    public static SpeedReadout For(float speedKmh, float topSpeedKmh, bool mph)
    {
        var abs = MathF.Abs(speedKmh);
        var shown = mph ? abs * MilesPerKm : abs;
        var text = SpeedText(MathF.Round(shown));
        var unit = mph ? "mph" : "km/h";
        if (speedKmh < -1f) return new SpeedReadout(text, unit, "R", Math.Clamp(abs / 25f, 0f, 1f));
        if (abs < 1f) return new SpeedReadout(text, unit, "N", 0f);
        // Each gear covers an equal share of the top speed, so the bar climbs and drops back at each change.
        var frac = Math.Clamp(abs / MathF.Max(topSpeedKmh, 1f), 0f, 1f) * Gears;
        var gear = Math.Min(Gears, (int)frac + 1);
        var revs = gear == Gears && frac >= Gears ? 1f : frac - (gear - 1);
        return new SpeedReadout(text, unit, GearTexts[gear], revs);
    }

    // The speedometer shows a new readout every frame; its texts are made once.
    private static readonly string[] GearTexts = [.. Enumerable.Range(0, Gears + 1).Select(g => g.ToString(CultureInfo.InvariantCulture))];
    private static readonly string[] SpeedTexts = [.. Enumerable.Range(0, 1000).Select(s => ((float)s).ToString(CultureInfo.InvariantCulture))];

    private static string SpeedText(float rounded) =>
        rounded >= 0 && rounded < SpeedTexts.Length ? SpeedTexts[(int)rounded] : rounded.ToString(CultureInfo.InvariantCulture);
}
