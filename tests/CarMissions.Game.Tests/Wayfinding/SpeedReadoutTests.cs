/*
 * Checks how a signed speed in km/h becomes the digits, unit, gear and bar fill of the speed
 * display.
 */
namespace CarMissions.Game.Tests.Wayfinding;

public sealed class SpeedReadoutTests
{
    [Theory]
    [InlineData(0f, false, "0", "km/h", "N", 0f)]
    [InlineData(-12f, false, "12", "km/h", "R", 0.48f)]
    // Top speed 150 over five gears: 30 km/h each.
    [InlineData(15f, false, "15", "km/h", "1", 0.5f)]
    [InlineData(100f, false, "100", "km/h", "4", 0.333f)]
    [InlineData(100f, true, "62", "mph", "4", 0.333f)]
    [InlineData(160f, true, "99", "mph", "5", 1f)]
    public void Speed_unit_gear_and_bar(float kmh, bool mph, string speed, string unit, string gear, float revs)
    {
        // At 100 km/h with 30 per gear, three gears are used up and a third of the fourth, so the
        // bar reads 0.333.
        var r = SpeedReadout.For(kmh, 150f, mph);

        Assert.Equal(speed, r.Speed);
        Assert.Equal(unit, r.Unit);
        Assert.Equal(gear, r.Gear);
        Assert.Equal(revs, r.Revs, 0.01f);
    }
}
