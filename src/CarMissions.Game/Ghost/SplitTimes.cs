using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// The gap between this run and the best run at a checkpoint or the finish, as the HUD shows it:
/// "+0.42" behind (red), "-1.10" ahead (green), "0.00" level; the sign carries it without the colour.
/// </summary>
public static class SplitTimes
{
    /// <summary>This run's time less the best run's, in hundredths of a second, rounded half away from zero.</summary>
    public static int GapHundredths(float time, float best) =>
        (int)Math.Round(((double)time - best) * 100, MidpointRounding.AwayFromZero);

    public static string Format(int hundredths)
    {
        var sign = hundredths > 0 ? "+" : hundredths < 0 ? "-" : "";
        var abs = Math.Abs((long)hundredths);
        return sign + (abs / 100).ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + (abs % 100).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string Format(float time, float best) => Format(GapHundredths(time, best));

    public static Color ColourOf(int hundredths) => ColourOf(hundredths, HudPalette.Standard);

    public static Color ColourOf(int hundredths, HudPalette palette) => hundredths > 0 ? palette.Bad : hundredths < 0 ? palette.Good : Color.White;

    /// <summary>The best run's time at the checkpoint passed as number <paramref name="passed"/> (1 for the first), if it has one.</summary>
    public static float? BestAt(GhostRun? best, int passed) =>
        best is not null && passed >= 1 && passed <= best.CheckpointTimes.Length ? best.CheckpointTimes[passed - 1] : null;
}
