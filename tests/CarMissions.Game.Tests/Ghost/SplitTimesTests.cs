/*
 * Checks the arithmetic and colours of a split without running a game. SplitTimes.GapHundredths
 * turns two times into a signed number of hundredths, and Format and ColourOf both work from that
 * number, so text and colour cannot disagree about who is ahead. BestAt finds the time to compare
 * with.
 */
namespace CarMissions.Game.Tests;

public sealed class SplitTimesTests
{
    /// <summary>
    /// Gaps are rounded, not cut: 0.466 reads +0.47 and -0.006 reads -0.01, while 0.004 becomes 0
    /// and so has no sign and stays white.
    /// </summary>
    [Theory]
    // this run, best run -> text, sign of the gap
    [InlineData(20.42f, 20f, "+0.42", 1)]
    [InlineData(18.9f, 20f, "-1.10", -1)]
    [InlineData(20f, 20f, "0.00", 0)]
    [InlineData(21.666f, 21.2f, "+0.47", 1)]
    [InlineData(10.004f, 10f, "0.00", 0)]
    [InlineData(9.994f, 10f, "-0.01", -1)]
    [InlineData(65.5f, 1.25f, "+64.25", 1)]
    [InlineData(0.05f, 70.3f, "-70.25", -1)]
    public void The_gap_reads_with_its_sign_and_colour(float time, float best, string text, int sign)
    {
        var gap = SplitTimes.GapHundredths(time, best);
        Assert.Equal(text, SplitTimes.Format(gap));
        Assert.Equal(sign, Math.Sign(gap));
        Assert.Equal(sign switch { > 0 => UiKit.Bad, < 0 => UiKit.Good, _ => CarMissions.Engine.Color.White }, SplitTimes.ColourOf(gap));
    }

    [Fact]
    public void The_colour_blind_palette_tells_a_gain_from_a_loss_by_lightness_and_without_red_against_green()
    {
        var p = HudPalette.ColourBlind;
        var gain = SplitTimes.ColourOf(-42, p);
        var loss = SplitTimes.ColourOf(42, p);
        // The weights add up to 1, so lightness stays on the 0 to 255 scale of the channels and 40
        // is about a sixth of it.
        static float Light(CarMissions.Engine.Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

        Assert.Equal((p.Good, p.Bad), (gain, loss));
        Assert.True(MathF.Abs(Light(gain) - Light(loss)) > 40f, $"{Light(gain)} against {Light(loss)}");
        // Neither is the green that a red-green blind player confuses with the red.
        Assert.All(new[] { gain, loss, p.Gate, p.Finish, p.LampLow, p.LampHigh }, c => Assert.False(c.G > c.R + 40 && c.G > c.B + 40, $"{c} reads as green"));
        Assert.True(MathF.Abs(Light(p.Gate) - Light(p.Finish)) > 40f);
    }

    [Fact]
    public void A_checkpoint_is_matched_with_the_best_runs_same_checkpoint()
    {
        // Checkpoints are numbered from 1, so 3 reads the last of three times. Numbers 0 and 4
        // fall outside and give null, as does a missing best run.
        var best = new GhostRun(1, 0, 0.05f, 20f, [5f, 12f, 20f], [new GhostPose()]);
        Assert.Equal(5f, SplitTimes.BestAt(best, 1));
        Assert.Equal(20f, SplitTimes.BestAt(best, 3));
        Assert.Null(SplitTimes.BestAt(best, 4));
        Assert.Null(SplitTimes.BestAt(best, 0));
        Assert.Null(SplitTimes.BestAt(null, 1));
    }
}
